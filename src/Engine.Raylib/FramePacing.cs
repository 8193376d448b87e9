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

    private static bool s_noNanosleep = !OperatingSystem.IsLinux();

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
