using Orix.Engine;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo starts like `orix run` starts it: its entry logs, reads the run's addresses and shows its start screen.</summary>
public sealed class DemoEntryTests : PackedDemoTestBase
{
    [Fact]
    public void The_packed_entry_logs_and_shows_its_start_screen_with_an_empty_bar()
    {
        StartPackedDemo(r => r.contentServer!.faults.stallAfterBytes = 0);
        Frame();
        Frame();
        Assert.Contains(Lines(LogType.Log), l => l.StartsWith("demo: entry script running", StringComparison.Ordinal));
        // The start screen follows the splash.
        RunUntil(() => SceneObject.Find("StartScreen") != null, "the start screen");
        Frame();
        // Nothing has come from the stalled content server: the login bar's fill has no width yet.
        Assert.Equal(0f, SceneObject.Find("BarFill")!.transform.localScale.x);
        _run!.contentServer!.faults.Release();
        Assert.Empty(Exceptions());
    }

    [Fact]
    public void The_entry_hands_the_run_addresses_and_the_version_list_over_and_loads_an_asset_by_name()
    {
        StartUntilReady();
        Assert.Equal(_run!.contentServer!.rootUrl, AssetManager.rootUrl);
        Assert.Equal(_run.contentServer.rootUrl + "res/adr/", AssetManager.resUrl);
        var meta = AssetManager.GetAssetMeta("tex_demo");
        Assert.True(meta != null && meta.HasTag(AssetMetaTag.IsExt));
        var png = Path.Combine(DemoGame.Folder(), "assets", "tex_demo.png");
        var size = ReadPngSize(png);
        var tex = AssetManager.GetAsset("tex_demo")!.GetAsset<Texture>();
        Assert.Equal(size, (tex!.width, tex.height));
        // The scripts take the same texture with typeof.
        Assert.Contains($"demo: texture tex_demo {size.w}x{size.h}", Lines(LogType.Log));
        Assert.Empty(Exceptions());
    }

    // The splash fills the window: drawn from frames of the design size it is sharp in a window of
    // that size rather than a blocky upscale.
    [Fact]
    public void The_splash_video_has_the_design_size()
    {
        Assert.True(FfmpegVideoDecoder.available, "ffmpeg is needed (./orix installs it)");
        var design = GameConfig.Load(Path.Combine(DemoGame.Folder(), GameConfig.FileName)).design;
        using var video = FfmpegVideoDecoder.Open(Path.Combine(DemoGame.Folder(), "stream", "splash.mp4"), out string error);
        Assert.True(video != null, error);
        Assert.Equal((design.width, design.height), (video!.width, video.height));
    }

    static (int w, int h) ReadPngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }
}
