using Orix.Engine;

// A stand-in for the toolkit's particle widget, which is being built elsewhere: only what the press
// effect calls. It goes once the real widget is in the build.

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
