using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Writes a widget's final alpha (times a default) into a colour of its renderer's own material.</summary>
public class BindRenderAlpha : Behaviour
{
    [SavedField] public UIWidget? binder;
    [SavedField] public float defalltAlpha = 1f;
    [SavedField] public string propName = "_Color";
    Renderer? mRenderer;

    protected override void OnAwake()
    {
        mRenderer = GetComponent<Renderer>();
        enabled = mRenderer != null && binder != null;
    }

    public void SetBind(UIWidget? binder, float defalltAlpha)
    {
        this.binder = binder;
        this.defalltAlpha = defalltAlpha;
        mRenderer = GetComponent<Renderer>();
        enabled = mRenderer != null && binder != null;
    }

    protected override void OnLateFrame()
    {
        if (binder == null || mRenderer == null || string.IsNullOrEmpty(propName)) return;
        var mat = mRenderer.material;
        if (mat == null || !mat.HasProperty(propName)) return;
        mat.SetColor(propName, mat.GetColor(propName).WithAlpha(defalltAlpha * binder.finalAlpha));
    }
}
