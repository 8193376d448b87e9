using System.Runtime.InteropServices;

namespace Orix.Tools;

/// <summary>
/// Blocks a serving command until the process is asked to end: Ctrl+C (SIGINT) or SIGTERM from
/// kill, timeout or a service manager. Web hosting swallows SIGTERM for its own shutdown, so the
/// signals are taken here directly.
/// </summary>
public static class StopSignal
{
    public static void Wait()
    {
        using var stop = new ManualResetEventSlim();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        stop.Wait();
    }
}
