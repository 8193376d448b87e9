/*
 * Fades a renderer together with a toolkit widget by rewriting one material colour in each late
 * update.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Writes a widget's final alpha (times a default) into a colour of its renderer's own material.</summary>
public class BindRenderAlpha : Behaviour
{
    [SavedField] public UIWidget? binder;
    [SavedField] public float defalltAlpha = 1f;
    [SavedField] public string propName = "_Color";
    Renderer? _renderer;

    protected override void OnAwake()
    {
        _renderer = GetComponent<Renderer>();
        // Without a renderer or binder the component switches itself off; SetBind repeats the
        // check and can switch it on again.
        enabled = _renderer != null && binder != null;
    }

    public void SetBind(UIWidget? binder, float defalltAlpha)
    {
        this.binder = binder;
        this.defalltAlpha = defalltAlpha;
        _renderer = GetComponent<Renderer>();
        enabled = _renderer != null && binder != null;
    }

    protected override void OnLateFrame()
    {
        if (binder == null || _renderer == null || string.IsNullOrEmpty(propName)) return;
        var mat = _renderer.material;
        if (mat == null || !mat.HasProperty(propName)) return;
        // The alpha is computed afresh, not from the previous one, so frames do not accumulate:
        // 0.5 times 0.8 stays 0.4.
        mat.SetColor(propName, mat.GetColor(propName).WithAlpha(defalltAlpha * binder.finalAlpha));
    }
}
