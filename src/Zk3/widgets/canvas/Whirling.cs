/*
 * Turns its object a little each frame while `play` is on, using `playTime` as the one clock for
 * both delay and duration. Play rewinds that clock and starts it; Begin does the whole setup from
 * code, reusing a Whirling already on the object.
 */
using Orix.Engine;

/// <summary>A constant spin about an axis in the object's own space, after a delay, for a time or without end.</summary>
public class Whirling : Behaviour
{
    [SavedField] public Vector3 axis;

    /// <summary>Degrees per second.</summary>
    [SavedField] public float angularVelocity;

    /// <summary>Seconds of spinning; 0 or less: endless.</summary>
    [SavedField] public float time;

    [SavedField] public float delay;
    [SavedField] public bool playOnAwake = true;
    [SavedField] public bool ignoreTimeScale = true;
    Transform? _trans;
    /// <summary>
    /// Clearing it pauses the spin, since playTime then keeps its value.
    /// </summary>
    public bool play;
    public float playTime;

    public static Whirling? Begin(SceneObject? obj, Vector3 axis, float angularVelocity, float time, float delay)
    {
        if (obj == null) return null;
        var w = obj.GetComponent<Whirling>() ?? obj.AddComponent<Whirling>();
        w.Set(axis, angularVelocity, time, delay);
        w.Play();
        return w;
    }

    public void Set(Vector3 axis, float angularVelocity, float time, float delay)
    {
        this.axis = axis;
        this.angularVelocity = angularVelocity;
        this.time = time;
        this.delay = delay;
    }

    /// <summary>
    /// Rewinds without touching `play`: a running spin waits through its delay again, a stopped one
    /// stays stopped.
    /// </summary>
    public void Reset() => playTime = 0f;

    public void Play(float time, float delay)
    {
        this.time = time;
        this.delay = delay;
        Play();
    }

    public void Play()
    {
        playTime = 0f;
        play = true;
    }

    protected override void OnAwake()
    {
        _trans = transform;
        playTime = 0f;
        play = playOnAwake;
    }

    protected override void OnFrame()
    {
        if (!play) return;
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        // With delay 1 and time 2 it turns while playTime is from 1 up to, not including, 3.
        if (playTime >= delay && (time <= 0f || playTime - delay < time)) _trans!.Rotate(axis, dt * angularVelocity, Space.Self);
        playTime += dt;
    }
}
