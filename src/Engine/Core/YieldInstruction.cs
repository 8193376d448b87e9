namespace Orix.Engine;

/// <summary>
/// Something a routine can yield on that the frame loop polls once per frame until it is done
/// (waits, loads, web requests).
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine that yielded this must stay suspended.</summary>
    public abstract bool keepWaiting { get; }
}

/// <summary>A polled operation: loads and requests that finish in a later frame.</summary>
public class AsyncOperation : YieldInstruction
{
    Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }

    public virtual float progress { get; protected set; }

    public int priority { get; set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Raised once when the operation finishes; a handler added later runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add { if (isDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    /// <summary>Advances the operation; called by the frame loop or by whoever polls it.</summary>
    public virtual void Poll() { }

    protected void Finish()
    {
        if (isDone) return;
        isDone = true;
        progress = 1f;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
