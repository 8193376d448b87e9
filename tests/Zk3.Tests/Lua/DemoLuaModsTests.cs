/*
 * Opens the settings screen of the packed demo and checks, through the log and the saved file, a
 * first launch, the measured player name and a job that finishes in its own time.
 */
using System.Diagnostics;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The demo's settings file, its measured text and its pool job.</summary>
public sealed class DemoLuaModsTests : PackedDemoTestBase
{
    public override void Dispose()
    {
        base.Dispose();
        LuaThreadManagerExtend.ResetForTests();
    }

    [Fact]
    public void TheDemoCountsItsLaunchesInItsSettingsAndRunsItsPoolJob()
    {
        StartUntilReady(screen: "screens/luamods");
        Assert.Contains("demo: settings saved    True    launches    1", Lines(LogType.Log));
        Assert.Contains("demo: player name has 7 characters, 11 bytes", Lines(LogType.Log));
        var watch = Stopwatch.StartNew();
        // The job's line may come some frames later, so frames run until it appears or ten seconds
        // pass; 500500 is 1000 × 1001 / 2.
        while (!Lines(LogType.Log).Contains("demo: pool job summed 500500") && watch.Elapsed.TotalSeconds < 10)
        {
            Frame();
            Thread.Sleep(2);
        }
        Assert.Contains("demo: pool job summed 500500", Lines(LogType.Log));
        string settings = Path.Combine(Application.persistentDataPath, "demo", "settings.dat");
        Assert.True(File.Exists(settings));
        Assert.Empty(Exceptions());
    }
}
