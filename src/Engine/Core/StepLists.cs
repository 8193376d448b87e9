/*
 * Sorts behaviours into per-step lists by their hook bits: Register and Unregister share Apply,
 * which finds each list through ListAt. A list's constructor number is also its StepHooks bit
 * position and its index in _slots, so all three must change together.
 */
namespace Orix.Engine;

/// <summary>One <see cref="StepList"/> per listed hook; a behaviour joins only those it overrides.</summary>
internal sealed class StepLists
{
    public const int Count = 8;

    public readonly StepList frame = new(0);
    public readonly StepList lateFrame = new(1);
    public readonly StepList fixedStep = new(2);
    public readonly StepList afterRender = new(3);
    public readonly StepList immediateGui = new(4);
    public readonly StepList appFocus = new(5);
    public readonly StepList appPause = new(6);
    public readonly StepList appQuit = new(7);

    StepList[] All => new[] { frame, lateFrame, fixedStep, afterRender, immediateGui, appFocus, appPause, appQuit };

    public void Register(Behaviour b) => Apply(b, add: true);

    public void Unregister(Behaviour b) => Apply(b, add: false);

    void Apply(Behaviour b, bool add)
    {
        // StepList indexes _slots without a null check, so a behaviour lacking it must stop here.
        if (b._slots is null) return;
        var hooks = b._hooks;
        for (int i = 0; i < Count; i++)
        {
            // Frame | FixedStep is 1 + 4 = 5, so only i = 0 and i = 2 pass.
            if (((int)hooks & (1 << i)) == 0) continue;
            var list = ListAt(i);
            if (add) list.Add(b); else list.Remove(b);
        }
    }

    StepList ListAt(int i) => i switch
    {
        0 => frame, 1 => lateFrame, 2 => fixedStep, 3 => afterRender,
        4 => immediateGui, 5 => appFocus, 6 => appPause, _ => appQuit,
    };

    public void Clear()
    {
        foreach (var l in All) l.Clear();
    }
}
