/*
 * Copies the bound widget's depth plus depthOffset to its own widget at start and in late updates,
 * so a changed binding takes effect by the next one.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Keeps a widget's depth at a bound widget's plus an offset.</summary>
public class BindWidgetDepth : Behaviour
{
    [SavedField] public UIWidget? bind;
    [SavedField] public int depthOffset;
    [NotSaved] public UIWidget? widget;

    public void Bind(UIWidget? bind, int offset)
    {
        this.bind = bind;
        depthOffset = offset;
    }

    protected override void OnStart()
    {
        widget = GetComponent<UIWidget>();
        // A widget bound to itself would climb by the offset at each update.
        if (bind != null && bind == widget) bind = null;
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    void Apply()
    {
        if (bind == null || widget == null) return;
        widget.depth = bind.depth + depthOffset;
    }
}
