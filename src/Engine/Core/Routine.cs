using System.Collections;

namespace Orix.Engine;

/// <summary>
/// A routine running across frames on a behaviour. Yield null for one frame, a wait, another
/// iterator (run nested), another routine (waited for) or any polled instruction.
/// A routine can itself be yielded: it keeps the yielder waiting until it ends.
/// </summary>
public sealed class Routine : YieldInstruction
{
    internal enum Wait { NextFrame, ScaledTime, RealTime, Instruction, EndOfFrame }

    readonly Stack<IEnumerator> _stack = new();
    internal Wait _wait;
    internal double _deadline;
    internal YieldInstruction? _instruction;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        _stack.Push(body);
    }

    internal static Routine Finished(Behaviour owner) => new(owner, Array.Empty<object>().GetEnumerator()) { isDone = true };

    public Behaviour owner { get; }

    public bool isDone { get; private set; }

    public override bool keepWaiting => !isDone;

    internal void Stop()
    {
        if (isDone) return;
        isDone = true;
        _stack.Clear();
        _instruction = null;
        owner.ForgetRoutine(this);
    }

    /// <summary>True when the wait set at the last yield is over.</summary>
    internal bool Ready(bool endOfFrame)
    {
        switch (_wait)
        {
            case Wait.EndOfFrame: return endOfFrame;
            case Wait.NextFrame: return !endOfFrame;
            case Wait.ScaledTime: return !endOfFrame && Time.time >= _deadline;
            case Wait.RealTime: return !endOfFrame && Time.realtimeSinceStartup >= _deadline;
            default:
                if (endOfFrame) return false;
                try { return !_instruction!.keepWaiting; }
                catch (Exception e)
                {
                    EngineLog.LogException(e, owner);
                    Stop();
                    return false;
                }
        }
    }

    /// <summary>Runs the body up to its next yield; an exception ends the routine and is logged.</summary>
    internal void Advance()
    {
        while (!isDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.LogException(e, owner);
                Stop();
                return;
            }
            if (isDone) return; // stopped from inside its own body
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _wait = Wait.NextFrame;
                    return;
                case WaitForSeconds s:
                    _wait = Wait.ScaledTime;
                    _deadline = Time.time + s.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    _wait = Wait.RealTime;
                    _deadline = Time.realtimeSinceStartup + r.waitTime;
                    return;
                case WaitForEndOfFrame:
                    _wait = Wait.EndOfFrame;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction y:
                    if (ReferenceEquals(y, this)) { _wait = Wait.NextFrame; return; }
                    _wait = Wait.Instruction;
                    _instruction = y;
                    if (!y.keepWaiting) { _wait = Wait.NextFrame; _instruction = null; }
                    return;
                default:
                    _wait = Wait.NextFrame;
                    return;
            }
        }
        if (!isDone) Stop();
    }
}
