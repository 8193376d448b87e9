/*
 * Combines the progress of several components into one average, one done flag, one timeout flag
 * and one message. The component slots are the source of truth, and a parallel array of the same
 * components cast to the progress interface is built from them on first use. Joining or leaving
 * edits the slots and drops that array, so the next poll rebuilds it. Polling reads the items
 * afresh and stores no totals.
 */
using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Reports the progress items among its own object and descendants as one, so a loading window can
/// poll a single object. A slot that holds nothing, or a component destroyed meanwhile, counts as
/// finished: a loader destroyed mid-load must not keep the window open for ever.
/// </summary>
public class ProgressHub : Behaviour, IProgressHub, IProgress
{
    [SavedField("mMono")] Component?[]? _mono;
    /// <summary>
    /// Null means stale: code that changes _mono must clear this, or polls keep reading the old
    /// items.
    /// </summary>
    IProgress?[]? _pros;

    IProgress?[] Items()
    {
        if (_pros == null)
        {
            int n = _mono?.Length ?? 0;
            _pros = new IProgress?[n];
            // A component that does not implement IProgress becomes null here and so counts as
            // finished.
            for (int i = 0; i < n; i++) _pros[i] = _mono![i] as IProgress;
        }
        return _pros;
    }

    static bool Present(IProgress? item) => ObjectExtend.NotNull(item);

    public virtual IProgress?[]? Progress => _mono == null || _mono.Length == 0 ? null : Items();

    public virtual void OnProgressJoin(IProgress pro)
    {
        if (pro is not Behaviour cmp || cmp == null)
        {
            EngineLog.LogWarning("OnProgressJoin, arg pro must be " + nameof(Behaviour));
            return;
        }
        if (!cmp.transform.IsChildOf(transform))
        {
            EngineLog.LogWarning("OnProgressJoin, arg pro must be child of this");
            return;
        }
        if (_mono == null) _mono = new Component?[] { cmp };
        else
        {
            if (IndexOf(cmp) >= 0) return;
            // Reusing an empty slot keeps the array from growing; it also leaves slot order
            // different from join order.
            int free = Array.FindIndex(_mono, c => c == null);
            if (free >= 0) _mono[free] = cmp;
            else
            {
                Array.Resize(ref _mono, _mono.Length + 1);
                _mono[^1] = cmp;
            }
        }
        _pros = null;
    }

    public virtual void OnProgressLeave(IProgress pro)
    {
        if (_mono == null || pro is not Behaviour cmp || cmp == null) return;
        int at = IndexOf(cmp);
        if (at < 0) return;
        var next = new Component?[_mono.Length - 1];
        Array.Copy(_mono, 0, next, 0, at);
        Array.Copy(_mono, at + 1, next, at, _mono.Length - at - 1);
        _mono = next;
        _pros = null;
    }

    public virtual bool ContainsProgress(IProgress pro) => _mono != null && pro is Component cmp && IndexOf(cmp) >= 0;

    /// <summary>
    /// Compares by reference and needs _mono to be non-null, which callers check first.
    /// </summary>
    int IndexOf(Component cmp)
    {
        for (int i = 0; i < _mono!.Length; i++)
            if (ReferenceEquals(_mono[i], cmp)) return i;
        return -1;
    }

    public virtual bool DoneAndProcess(out float progress)
    {
        var items = Items();
        if (items.Length == 0)
        {
            progress = 1f;
            return true;
        }
        float sum = 0f;
        bool done = true;
        foreach (var item in items)
        {
            if (!Present(item) || item!.isDone) sum += 1f;
            else
            {
                sum += item.process;
                done = false;
            }
        }
        // With one finished item, one at 0.5 and one empty slot this gives (1 + 0.5 + 1) / 3,
        // about 0.83.
        progress = done ? 1f : sum / items.Length;
        return done;
    }

    public virtual float process
    {
        get
        {
            DoneAndProcess(out float p);
            return p;
        }
    }

    public virtual bool isDone
    {
        get
        {
            foreach (var item in Items())
                if (Present(item) && !item!.isDone) return false;
            return true;
        }
    }

    public virtual bool isTimeOut
    {
        get
        {
            // A timeout counts even for an item that is already done.
            foreach (var item in Items())
                if (Present(item) && item!.isTimeOut) return true;
            return false;
        }
    }

    public virtual string processMsg
    {
        get
        {
            // Slot order decides whose message shows: the first unfinished item wins, even when
            // its message is empty.
            foreach (var item in Items())
                if (Present(item) && !item!.isDone) return item.processMsg ?? "";
            return "";
        }
    }
}
