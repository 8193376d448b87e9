using Orix.Engine;

/// <summary>A particle widget over a <see cref="ParticleCore"/>, as the shared controls walk it with the ones below.</summary>
internal interface IParticleFace<TSelf> : IParticleHost where TSelf : class, IParticleFace<TSelf>
{
    ParticleCore system { get; }

    /// <summary>Runs <paramref name="action"/> on each particle widget directly below, in place (no allocation with a static action).</summary>
    void EachChild<TArg>(Action<TSelf, TArg> action, TArg arg);

    void FlipHorizontal(bool withChild);
}

/// <summary>
/// The controls both particle widgets offer (each widget shows them as its own methods, through its
/// <see cref="CoreFaceAttribute"/> list): each acts on the widget's core, then on the widgets below when asked.
/// </summary>
internal static class ParticleFace
{
    public static void Play<T>(T face, bool withChildren = true) where T : class, IParticleFace<T> => Apply(face, static s => s.Play(), false, withChildren);

    public static void Pause<T>(T face, bool withChildren = true) where T : class, IParticleFace<T> => Apply(face, static s => s.Pause(), false, withChildren);

    public static void Stop<T>(T face, bool withChildren = true) where T : class, IParticleFace<T> => Apply(face, static s => s.Stop(), false, withChildren);

    public static void Replay<T>(T face, bool withChildren = true) where T : class, IParticleFace<T> => Apply(face, static s => s.Replay(), false, withChildren);

    public static void Clear<T>(T face, bool withChildren = true) where T : class, IParticleFace<T> => Apply(face, static s => s.Clear(), true, withChildren);

    // One control on the face's core (then a redraw when it changed the particles), then on each face below.
    static void Apply<T>(T face, Action<ParticleCore> control, bool redraw, bool withChildren) where T : class, IParticleFace<T>
    {
        control(face.system);
        if (redraw) face.OnParticlesChanged();
        if (withChildren) face.EachChild(static (c, a) => Apply(c, a.control, a.redraw, true), (control, redraw));
    }

    /// <summary>Makes up to <paramref name="count"/> particles now; children get the count that fitted here.</summary>
    public static void Emit<T>(T face, int count, bool withChildren = true) where T : class, IParticleFace<T>
    {
        var s = face.system;
        int made = s.Emit(count, s.frameTime);
        if (made > 0) face.OnParticlesChanged();
        if (withChildren) face.EachChild(static (c, n) => Emit(c, n, true), made);
    }

    /// <summary>One step of <paramref name="t"/> seconds, the registered child widgets first; at most one per frame.</summary>
    public static void Simulate<T>(T face, float t, bool withChildren = true) where T : class, IParticleFace<T>
    {
        // Runs every frame: the static action and the walk in place allocate nothing.
        var s = face.system;
        if (s.SimulatedThisFrame) return;
        if (withChildren) face.EachChild(static (c, dt) => Simulate(c, dt, true), t);
        s.Simulate(t);
    }

    /// <summary>The late-frame step: follows the widget's move, then simulates it alone unless paused.</summary>
    public static void LateFrame<T>(T face) where T : class, IParticleFace<T>
    {
        var s = face.system;
        s.CheckMove();
        if (!s.isPaused) Simulate(face, s.frameTime, false);
    }

    /// <summary>Stores a new texture flip; the UV table is built again and the widget redraws.</summary>
    public static void SetFlip<T, TFlip>(T face, ref TFlip field, TFlip value) where T : class, IParticleFace<T> where TFlip : struct, Enum
    {
        if (EqualityComparer<TFlip>.Default.Equals(field, value)) return;
        field = value;
        face.system.uvTable.MarkChanged();
        face.OnParticlesChanged();
    }

    /// <summary>Mirrors the flip of every particle widget below, each walking on from itself.</summary>
    public static void FlipChildren<T>(T face) where T : class, IParticleFace<T> => face.EachChild(static (c, _) => c.FlipHorizontal(true), 0);

    /// <summary>The direct child objects carrying a particle widget of type <typeparamref name="T"/>.</summary>
    public static void EachChildObject<T, TArg>(Transform t, Action<T, TArg> action, TArg arg) where T : Component
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject.GetComponent<T>();
            if (c != null) action(c, arg);
        }
    }
}
