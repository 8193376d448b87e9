using System.Runtime.InteropServices;

namespace Orix.Engine.Raylib;

/// <summary>Sleeps of less than a millisecond, which the class library's sleep rounds away.</summary>
internal static partial class FramePacing
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int nanosleep(in TimeSpec request, out TimeSpec remaining);

    [LibraryImport("libc", SetLastError = false)]
    private static partial int prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);

    private const int PR_SET_TIMERSLACK = 29;

    private static bool s_noNanosleep = !OperatingSystem.IsLinux();

    [ThreadStatic] private static bool s_tPrecise;

    /// <summary>
    /// Lets this thread's sleeps end within about a microsecond of the time asked for (the kernel's default
    /// slack is 50 µs), so a frame wait can sleep to its end instead of waiting out the last stretch on the clock.
    /// </summary>
    public static void MakeSleepsPrecise()
    {
        if (s_tPrecise || s_noNanosleep) return;
        s_tPrecise = true;
        try { prctl(PR_SET_TIMERSLACK, 1000, 0, 0, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public static void Sleep(double seconds)
    {
        if (seconds <= 0) return;
        if (!s_noNanosleep)
        {
            try
            {
                long ns = (long)(seconds * 1e9);
                nanosleep(new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 }, out _);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_noNanosleep = true;
            }
        }
        // whole milliseconds only: the rest is left to the caller's wait on the clock
        int ms = (int)(seconds * 1000);
        if (ms > 0) Thread.Sleep(ms);
        else Thread.Yield();
    }
}
