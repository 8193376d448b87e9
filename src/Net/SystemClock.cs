using System.Diagnostics;

namespace Orix.Net;

/// <summary>Milliseconds since the process started counting, from the monotonic timer.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    private static readonly long s_origin = Stopwatch.GetTimestamp();

    public long Milliseconds => (long)Stopwatch.GetElapsedTime(s_origin).TotalMilliseconds;
}
