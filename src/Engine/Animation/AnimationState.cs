namespace Orix.Engine;

/// <summary>One clip of an <see cref="Animation"/> under its name, with its own time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }
    public AnimationClip clip { get; }

    /// <summary>Seconds since the clip started (unwrapped).</summary>
    public float time { get; set; }

    public float speed { get; set; } = 1f;

    public WrapMode wrapMode { get; set; }

    /// <summary>Playing.</summary>
    public bool enabled { get; set; }

    public float weight { get; set; } = 1f;

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    internal ClipTargets.Bound? _bound;
}
