/*
 * Animates the volume of the AudioSource on the same object; without one, writes do nothing.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tweens the volume of the audio source on the object.</summary>
public sealed class TweenVolume : UIValueTweener<float>
{
    public TweenVolume()
    {
        from = 1f;
        to = 1f;
    }

    public override float value
    {
        // A missing source reads as silent, although both ends of the tween start at full volume.
        get => Source() is { } s ? s.volume : 0f;
        set { if (Source() is { } s) s.volume = value; }
    }

    protected override float Blend(float a, float b, float factor) => a + (b - a) * factor;

    public static TweenVolume Begin(SceneObject go, float duration, float to) => BeginTo<TweenVolume>(go, duration, to);

    AudioSource? Source() { var s = GetComponent<AudioSource>(); return s != null ? s : null; }
}
