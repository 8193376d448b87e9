using System.Runtime.InteropServices;

namespace Orix.Tools;

/// <summary>
/// Blocks a serving command until the process is asked to end: Ctrl+C (SIGINT) or SIGTERM from
/// kill, timeout or a service manager. Web hosting swallows SIGTERM for its own shutdown, so the
/// signals are taken here directly.
/// </summary>
public static class StopSignal
{
    /// <summary>Listens first, then prints the start line: a signal sent right after the line is never missed.</summary>
    public static void Wait(string startLine)
    {
        using var stop = new ManualResetEventSlim();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        Console.WriteLine(startLine);
        stop.Wait();
    }
}
