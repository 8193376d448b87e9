using System.Reflection;
using Durnel.Util;
using Orix.Engine;

public sealed partial class ThreadManager
{
    /// <summary>
    /// One posted call. It runs at most once: whichever thread claims it first runs it; a caller that
    /// reports its time-out as a failure withdraws it so it never runs late.
    /// </summary>
    public sealed class Task : IProgress
    {
        const int Pending = 0, Running = 1, Done = 2, Cancelled = 3;

        int _state;
        Delegate? _delegate;
        object?[]? _args;
        object? _returnObject;

        public Task(Delegate callable, object?[]? args)
        {
            _delegate = callable ?? throw new ArgumentNullException(nameof(callable));
            _args = args;
        }

        public float process => isDone ? 1f : 0f;

        /// <summary>The call ran or failed (or was given up); the result is readable once this is true.</summary>
        public bool isDone => Volatile.Read(ref _state) >= Done;

        public bool isTimeOut => false;

        public string processMsg => "";

        public object? returnObject => _returnObject;

        /// <summary>Runs the call on this thread unless another thread claimed it already.</summary>
        public void Do()
        {
            if (Interlocked.CompareExchange(ref _state, Running, Pending) != Pending)
            {
                return;
            }
            object? result = null;
            try { result = _delegate!.DynamicInvoke(_args); }
            catch (TargetInvocationException e) { EngineLog.LogException(e.InnerException ?? e); }
            catch (Exception e) { EngineLog.LogException(e); }
            _returnObject = result;
            _delegate = null;
            _args = null;
            // Publishes the result: a reader that sees Done reads the finished value.
            Volatile.Write(ref _state, Done);
        }

        /// <summary>Gives the call up if nobody started it; false when it is running or done.</summary>
        internal bool TryCancel()
        {
            if (Interlocked.CompareExchange(ref _state, Cancelled, Pending) != Pending) return false;
            _delegate = null;
            _args = null;
            return true;
        }
    }
}
