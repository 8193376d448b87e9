using Orix.Engine;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo's audio screen: music, the click sound, the overlay and the console key.</summary>
public sealed class DemoAudioTests : PackedDemoTestBase
{
    readonly HeadlessAudioBackend _sound = new();

    public DemoAudioTests() => Audio.backend = _sound;

    public override void Dispose()
    {
        Audio.backend = null!;
        base.Dispose();
    }

    void Press(KeyCode key)
    {
        platform.SetKey(key, true);
        Frame();
        platform.SetKey(key, false);
        Frame();
    }

    [Fact]
    public void The_demo_plays_music_clicks_shows_the_overlay_and_toggles_the_console()
    {
        StartUntilReady(screen: "screens/audio");
        Assert.Contains("demo: music, click sound and overlay ready", Lines(LogType.Log));
        Assert.Equal("bgm_demo", AudioManager.Instance!.curBgm);
        for (int i = 0; i < 30 && !(AudioManager.bgmSource != null && AudioManager.bgmSource.isPlaying); i++) Frame();
        Assert.Equal("bgm_demo", AudioManager.bgmSource!.clip!.name);
        Assert.True(AudioManager.bgmSource.isPlaying);

        var hud = SceneObject.Find("DemoAudio")!.GetComponent<HUD>()!;
        Assert.Equal(3, hud.elementCount);

        int shots = _sound.oneShotCount;
        Press(KeyCode.Space);
        Assert.Equal(shots + 1, _sound.oneShotCount);

        Press(KeyCode.F1);
        var console = SceneObject.Find("DemoConsole");
        Assert.True(console != null && console.GetComponent<DebugCmp>() != null);
        Press(KeyCode.F1);
        Assert.True(console!.GetComponent<DebugCmp>() == null);
        Assert.Empty(Exceptions());
    }
}
