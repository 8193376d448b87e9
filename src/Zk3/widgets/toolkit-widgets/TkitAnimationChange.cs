using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Makes the widget on its object redraw every frame, so values an animation writes into its fields show.</summary>
public sealed class TkitAnimationChange : Behaviour
{
    public UIWidget? target;

    protected override void OnStart() => target = GetComponent<UIWidget>();

    protected override void OnFrame()
    {
        if (target != null) target.MarkAsChanged();
    }
}
