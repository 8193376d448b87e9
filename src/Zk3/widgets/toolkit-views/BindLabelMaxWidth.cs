/*
 * Copies the bound rect's width to the label once at start and again in each late update.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Keeps a label's overflow width at a rect's width plus an offset.</summary>
public class BindLabelMaxWidth : Behaviour
{
    [SavedField] public UIRect? bind;
    [SavedField] public int offset;
    [SavedField] public UILabel? label;

    protected override void OnStart()
    {
        if (label == null) label = GetComponent<UILabel>();
        if (bind != null && bind == label) bind = null;
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    void Apply()
    {
        if (bind == null || label == null) return;
        var c = bind.localCorners;
        // The offset is added after rounding up: corners at -100.2 and 100.2 give 201 plus offset.
        label.overflowWidth = (int)MathF.Ceiling(MathF.Abs(c[2].x - c[0].x)) + offset;
    }
}
