/*
 * Holds delayed calls and runs the due ones once per Engine.Step. Run then copies the survivors to
 * a spare list and swaps the two, reusing both.
 */
namespace Orix.Engine;

/// <summary>Runs the delayed calls that are due; each call's exception is logged.</summary>
internal sealed class DelayedCallRunner
{
    List<DelayedCall> _calls = new();
    List<DelayedCall> _spare = new();

    public void Add(DelayedCall c) => _calls.Add(c);

    public void Run()
    {
        var pass = _calls;
        // Fixing the count here leaves calls added by an action for the next Run.
        int n = pass.Count;
        double now = Time.time;
        for (int i = 0; i < n; i++)
        {
            var c = pass[i];
            if (c.cancelled || now < c.due) continue;
            // Stepping from due, not now, avoids drift: due 3.0 with interval 1, run at 3.2, is
            // next due at 4.0.
            if (c.repeats) c.due = c.interval == 0f ? now + 1e-9 : c.due + c.interval; // interval 0: once a frame
            else
            {
                c.cancelled = true;
                c.owner.ForgetDelayedCall(c);
            }
            try { c.action(); }
            catch (Exception e) { EngineLog.LogException(e, c.owner); }
        }
        _spare.Clear();
        foreach (var c in pass) if (!c.cancelled) _spare.Add(c);
        (_calls, _spare) = (_spare, _calls);
    }

    public void Clear()
    {
        foreach (var c in _calls) c.cancelled = true;
        _calls.Clear();
    }
}
