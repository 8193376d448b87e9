using Orix.Engine;

// Stand-ins for toolkit pieces that are being built elsewhere: the grid and the table (only their
// reposition request) and the particle widget (only what the press effect calls). They go once the
// real classes are in the build.

/// <summary>The reposition request of the toolkit's grid.</summary>
public class UIGrid : Behaviour
{
    public bool repositionNow;
}

/// <summary>The reposition request of the toolkit's table.</summary>
public class UITable : Behaviour
{
    public bool repositionNow;
}

/// <summary>The play state of the toolkit's particle widget, with its child walk.</summary>
public class NUIParticle : Behaviour
{
    bool mPlaying;

    public bool isPlaying => mPlaying;

    public void Play(bool withChildren)
    {
        mPlaying = true;
        if (withChildren) foreach (var p in ChildParticles()) p.mPlaying = true;
    }

    public void Stop(bool withChildren)
    {
        mPlaying = false;
        if (withChildren) foreach (var p in ChildParticles()) p.mPlaying = false;
    }

    IEnumerable<NUIParticle> ChildParticles()
    {
        foreach (var p in GetComponentsInChildren<NUIParticle>(true))
            if (p != this) yield return p;
    }
}
