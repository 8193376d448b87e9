namespace Orix.Engine;

/// <summary>Resumes the running routines once per frame, and again at the end of the frame for those waiting for it.</summary>
internal sealed class RoutineRunner
{
    List<Routine> _running = new();
    List<Routine> _spare = new();

    public int Count => _running.Count;

    public void Start(Routine r)
    {
        r.Advance();
        if (!r.isDone) _running.Add(r);
    }

    /// <summary>One pass over the routines present when it begins; finished ones drop out.</summary>
    public void Resume(bool endOfFrame)
    {
        var pass = _running;
        int n = pass.Count;
        for (int i = 0; i < n; i++)
        {
            var r = pass[i];
            if (r.isDone || !r.Ready(endOfFrame)) continue;
            r.Advance();
        }
        // Keep live routines in order; those started during the pass were appended after n.
        _spare.Clear();
        foreach (var r in pass) if (!r.isDone) _spare.Add(r);
        (_running, _spare) = (_spare, _running);
    }

    public void Clear()
    {
        foreach (var r in _running.ToArray()) r.Stop();
        _running.Clear();
    }
}
