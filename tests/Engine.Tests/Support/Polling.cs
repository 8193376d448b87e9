using System.Diagnostics;

namespace Orix.Engine.Tests.Support;

/// <summary>Drives requests the way the frame loop does, with an overall cap so a hang fails instead of blocking.</summary>
public static class Polling
{
    static readonly TimeSpan s_cap = TimeSpan.FromSeconds(30);

    public static void Until(Func<bool> condition, Action? poll = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            (poll ?? WebRequest.PollAll)();
            if (condition()) return;
            if (clock.Elapsed > s_cap) throw new TimeoutException("The request did not get there within the test's cap");
            Thread.Sleep(5);
        }
    }

    public static WebRequest Finish(WebRequest request)
    {
        var op = request.Send();
        Until(() => op.isDone, op.Poll);
        return request;
    }
}
