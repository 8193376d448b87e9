namespace Orix.Engine;

/// <summary>
/// The live behaviours that have one step. Removal leaves a hole so a pass in progress stays
/// valid; additions during a pass land after its end and wait for the next pass.
/// </summary>
internal sealed class StepList
{
    readonly int _slot;
    Behaviour?[] _items = new Behaviour?[16];
    int _count;
    int _holes;
    int _passes;

    public StepList(int slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b._slots![_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b._slots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b._slots![_slot];
        if (i < 0) return;
        _items[i] = null;
        b._slots[_slot] = -1;
        _holes++;
        if (_passes == 0 && _holes > 16 && _holes * 4 > _count) Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) b._slots![_slot] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    /// <summary>Calls <paramref name="step"/> on each member present when the pass began; exceptions are logged.</summary>
    public void Run(Action<Behaviour> step, bool startFirst)
    {
        _passes++;
        try
        {
            int n = _count;
            var items = _items;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null) continue;
                if (!b._started)
                {
                    // Behaviours added during this frame wait for the next frame's start phase,
                    // except where the step comes before that phase (fixed steps).
                    if (!startFirst) continue;
                    Engine.StartNow(b);
                    if (!ReferenceEquals(items[i], b)) continue;
                }
                try { step(b); }
                catch (Exception e) { EngineLog.LogException(e, b); }
                items = _items;
            }
        }
        finally
        {
            if (--_passes == 0 && _holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            b._slots![_slot] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
