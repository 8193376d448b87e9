/*
 * Checks that KLogger hands each message unchanged to the installed sink, Log and LogError
 * separately, and drops messages when there is none. The sink is a process-wide static, so the
 * class runs in the non-parallel collection and puts back what it found.
 */
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

[Collection(LoggerSinkCollection.Name)]
public class KLoggerTests
{
    [Fact]
    public void Without_a_sink_messages_are_dropped()
    {
        var previous = Durnel.Util.KLogger.Logger;
        Durnel.Util.KLogger.Logger = null;
        try
        {
            Durnel.Util.KLogger.Log("lost");
            Durnel.Util.KLogger.LogError(new InvalidOperationException("lost too"));
            // Nothing was kept for a later sink.
            using var log = new LogCapture();
            Durnel.Util.KLogger.Log("kept");
            Assert.Equal(new object?[] { "kept" }, log.Messages);
            Assert.Empty(log.Errors);
        }
        finally
        {
            // LogCapture took over while the sink was null and restores just that, so the sink
            // saved at the start has to be put back here.
            Durnel.Util.KLogger.Logger = previous;
        }
    }

    [Fact]
    public void The_sink_gets_the_very_object_at_its_level()
    {
        var failure = new InvalidOperationException("x");
        using var log = new LogCapture();
        Durnel.Util.KLogger.Log(failure);
        Durnel.Util.KLogger.LogError("bad");
        Assert.Same(failure, Assert.Single(log.Messages));
        Assert.Equal("bad", Assert.Single(log.Errors));
    }
}
