/*
 * Drives the running demo through its audio screen and checks what the engine's static state
 * reports. The constructor swaps in a headless sound backend before a test starts the demo, and
 * Dispose takes it out again. One test sends key presses and reads sound counts and scene objects;
 * the other enters and leaves the screen through Lua and compares what is still held after
 * collection.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo's audio screen: music, the click sound, the overlay and the console key.</summary>
public sealed class DemoAudioTests : PackedDemoTestBase
{
    readonly HeadlessAudioBackend _sound = new();

    public DemoAudioTests() => Audio.backend = _sound;

    public override void Dispose()
    {
        // The backend is static, so left in place it would outlive this test.
        Audio.backend = null!;
        base.Dispose();
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a second press of the same key, as
    /// with F1 below, is a new press and not one long hold.
    /// </summary>
    void Press(KeyCode key)
    {
        _platform.SetKey(key, true);
        Frame();
        _platform.SetKey(key, false);
        Frame();
    }

    [Fact]
    public void The_demo_plays_music_clicks_shows_the_overlay_and_toggles_the_console()
    {
        StartUntilReady(screen: "screens/audio");
        Assert.Contains("demo: music, click sound and overlay ready", Lines(LogType.Log));
        Assert.Equal("bgm_demo", AudioManager.Instance!.curBgm);
        // The track's name can be set before its source plays, so this gives it up to 30 frames;
        // if it never starts, the assertions below fail.
        for (int i = 0; i < 30 && !(AudioManager.bgmSource != null && AudioManager.bgmSource.isPlaying); i++) Frame();
        Assert.Equal("bgm_demo", AudioManager.bgmSource!.clip!.name);
        Assert.True(AudioManager.bgmSource.isPlaying);

        var hud = SceneObject.Find("DemoAudio")!.GetComponent<HUD>()!;
        Assert.Equal(3, hud.elementCount);

        // Only the difference counts, as sounds may have played before the key press.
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

    /// <summary>Counts the faces opened and not yet closed; glyph work goes to the headless backend.</summary>
    sealed class CountingFonts : IFontBackend
    {
        readonly HeadlessFontBackend _inner = new();
        /// <summary>
        /// Open adds one and Close takes one away, so a face opened on each visit and never closed
        /// would raise this by one per visit.
        /// </summary>
        public int open;
        public object Open(Font font, byte[]? fontData) { open++; return _inner.Open(font, fontData); }
        public void Close(Font font) { open--; _inner.Close(font); }
        public bool HasCharacter(Font font, char c) => _inner.HasCharacter(font, c);
        public bool RequestCharacters(Font font, string characters, int size, FontStyle style) => _inner.RequestCharacters(font, characters, size, style);
        public bool TryGetCharacter(Font font, char c, int size, FontStyle style, out CharacterInfo info) => _inner.TryGetCharacter(font, c, size, style, out info);
        public Texture2D GetAtlas(Font font) => _inner.GetAtlas(font);
        public (int LineHeight, int Ascent) GetLineMetrics(Font font, int size) => _inner.GetLineMetrics(font, size);
    }

    [Fact]
    public void Visiting_the_screen_again_and_again_holds_no_more_than_the_first_visit()
    {
        var fonts = new CountingFonts();
        var saved = Font.backend;
        // Set before the demo starts so that its font opens are counted, and put back in the
        // finally block because the field is static.
        Font.backend = fonts;
        try
        {
            StartUntilReady();
            (int fonts, int refs, int objects) Held()
            {
                for (int f = 0; f < 3; f++) Frame();
                // Lua lets go of the proxies first; references held by the delegates of the objects
                // behind them go with those objects' finalizers
                State.Collect(full: true);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                State.Collect(full: true);
                return (fonts.open, State.LiveRefCount, EngineObject.FindObjectsOfType<EngineObject>(true).Length);
            }
            void Visit()
            {
                State.DoString("require('demo/lobby').Show('screens/audio')");
                for (int f = 0; f < 5; f++) Frame();
                Assert.NotNull(SceneObject.Find("DemoAudio")!.GetComponent<HUD>()!.font);
                State.DoString("require('demo/lobby').Back()");
            }
            // The first visit may load things that stay, so it sets the baseline. One reference
            // leaked per visit would make the later count five higher, and the tuples would
            // differ.
            Visit();
            var first = Held();
            for (int i = 0; i < 5; i++) Visit();
            Assert.Equal(first, Held());
            Assert.Empty(Exceptions());
        }
        finally { Font.backend = saved; }
    }
}
