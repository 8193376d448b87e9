using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A button that shrinks while pressed: its first scale tween plays on press, the second on release.</summary>
public class TweenButton : Behaviour
{
    const float Duration = 0.25f;

    [NotSaved] public Transform? mTrans;
    [NotSaved] public SceneObject? mGobj;
    [NotSaved] public TweenScale[] mTs = Array.Empty<TweenScale>();

    public Vector3 VERFROM = Vector3.one;
    public Vector3 VERTO = new(0.85f, 0.85f, 0.85f);

    public TweenButton()
    {
        OnMessage("OnPress", a => OnPress(a is true));
    }

    protected override void OnAwake()
    {
        mGobj = sceneObject;
        mTs = mGobj.GetComponents<TweenScale>();
        transform.localScale = Vector3.one;
        // The template carries the two tweens; without them the button just does not shrink.
        if (mTs.Length < 2) return;
        Set(mTs[0], VERFROM, VERTO);
        Set(mTs[1], VERTO, VERFROM);
    }

    static void Set(TweenScale t, Vector3 from, Vector3 to)
    {
        t.enabled = false;
        t.from = from;
        t.to = to;
        t.duration = Duration;
    }

    void OnPress(bool pressed)
    {
        if (!enabled || mTs.Length < 2) return;
        var t = mTs[pressed ? 0 : 1];
        t.ResetToBeginning();
        t.PlayForward();
    }
}
