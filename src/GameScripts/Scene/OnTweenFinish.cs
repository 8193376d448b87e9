using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Keeps the tweens of <see cref="sp"/> at their start while it is hidden, so it shows from the start again.</summary>
public class OnTweenFinish : Behaviour
{
    const string HiddenLine = "aaaaaaa";

    public SceneObject? sp;

    /// <summary>Hides <see cref="sp"/>; meant for a tween's finish callback set in a scene.</summary>
    public void OnFinish()
    {
        if (sp != null) sp.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (sp == null || sp.activeSelf) return;
        EngineLog.Log(HiddenLine);
        var scale = sp.GetComponent<TweenScale>();
        if (scale != null)
        {
            EngineLog.Log(HiddenLine);
            scale.ResetToBeginning();
        }
        var position = sp.GetComponent<TweenPosition>();
        if (position != null) position.ResetToBeginning();
    }
}
