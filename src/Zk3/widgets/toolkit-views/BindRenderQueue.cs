/*
 * Copies draw order from a widget's draw call to a renderer, once after each enable or SetBind, or
 * continuously when allways is set.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Gives its renderer the sorting order and render queue of a widget's draw call (queue plus an offset).</summary>
public class BindRenderQueue : Behaviour
{
    [SavedField] public UIWidget? binder;
    [SavedField] public int offset;
    [SavedField] public bool allways;
    [NotSaved] public bool notSet = true;
    Renderer? _render;

    public void SetBind(UIWidget? binder, int offset)
    {
        this.binder = binder;
        this.offset = offset;
        notSet = true;
    }

    protected override void OnEnable() => notSet = true;

    protected override void OnLateFrame()
    {
        if (!allways && !notSet) return;
        var dc = binder != null ? binder.drawCall : null;
        // The widget may have no draw call yet; notSet stays true, so the next late update tries
        // again.
        if (dc == null) return;
        if (_render == null) _render = GetComponent<Renderer>();
        if (_render == null) return;
        // The panel's sorting order wins over the draw call's own when there is a panel.
        _render.sortingOrder = dc.panel != null ? dc.panel.sortingOrder : dc.sortingOrder;
        var mat = _render.material;
        if (mat != null) mat.renderQueue = dc.finalRenderQueue + offset;
        notSet = false;
    }
}
