namespace Orix.Engine.Toolkit;

/// <summary>Tweens the volume of the audio source on the object.</summary>
public sealed class TweenVolume : UITweener
{
    public float from = 1f;
    public float to = 1f;

    public float value
    {
        get => Source() is { } s ? s.volume : 0f;
        set { if (Source() is { } s) s.volume = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenVolume Begin(SceneObject go, float duration, float to)
    {
        var comp = Begin<TweenVolume>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        if (duration <= 0f) { comp.Sample(1f, true); comp.enabled = false; }
        return comp;
    }

    AudioSource? Source() { var s = GetComponent<AudioSource>(); return s != null ? s : null; }
}
