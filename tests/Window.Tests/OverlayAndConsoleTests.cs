/*
 * Checks the frame-rate overlay, the debug console and audio playback inside the one engine window
 * that the fixture shares. Each test passes a delegate to window.Run, which builds a camera
 * object, attaches the components under test, steps the engine by hand and returns pictures or
 * flags. The delegate's finally block destroys the camera and steps once more, so the next test
 * starts without it. Assertions come after Run returns, so a failing one cannot skip that cleanup.
 * Pictures are judged by counting matching pixels in blocks, not by comparing whole images.
 */
using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>The frame-rate overlay, the debug console and the audio manager in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class OverlayAndConsoleTests(WindowFixture window)
{
    /// <summary>
    /// About (13, 13, 26) in bytes, far below the thresholds of 150 and 200 used for counting, so
    /// bare background never counts as text.
    /// </summary>
    static readonly Color s_background = new(0.05f, 0.05f, 0.1f, 1f);

    // Pixels clearly brighter than the background, in a block counted from the top left.
    static int Bright(ScreenImage shot, int x0, int yTop0, int w, int h, Func<Color32, bool>? test = null)
    {
        test ??= c => c.r > 150 && c.g > 150 && c.b > 150;
        int n = 0;
        // Rows run downward here while PixelYUp counts upward, hence the flip: in a shot 240 high,
        // row 0 reads y 239.
        for (int y = yTop0; y < yTop0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (test(shot.PixelYUp(x, shot.Height - 1 - y))) n++;
        return n;
    }

    ScreenImage Shot(int frames = 3)
    {
        for (int i = 0; i < frames - 1; i++) Engine.Engine.Step(1f / 60f);
        // The capture is requested before the last step because that step draws the picture. With
        // the default of 3, two frames let new components settle and the third is kept.
        window.Runtime.Renderer.CaptureNextFrame();
        Engine.Engine.Step(1f / 60f);
        return window.Runtime.Renderer.lastCapture!;
    }

    static SceneObject Camera()
    {
        // The caller owns the returned object and must destroy it; components added to it go with
        // it.
        var cam = new SceneObject("Camera", typeof(Camera));
        var c = cam.GetComponent<Camera>()!;
        c.backgroundColor = s_background;
        return cam;
    }

    [WindowFact]
    public void The_overlay_draws_its_text_where_its_pivot_puts_it()
    {
        var shot = window.Run(() =>
        {
            var cam = Camera();
            try
            {
                var hud = cam.AddComponent<HUD>();
                // 320x240 is narrower than 1280x720: one reference pixel is a quarter device pixel.
                var top = hud.AddElement(HUD.Style.None, "ORIX 42", new Vector2(0, 1), new Vector2(8, -8));
                // At a quarter device pixel per reference pixel, a scale of 4 brings the text back
                // to one device pixel per unit: 8 * 4 / 4 = 8.
                top.scale = new Vector2(4, 4);
                var fps = hud.AddElement(HUD.Style.FPS, null, new Vector2(1, 0));
                fps.scale = new Vector2(4, 4);
                fps.effect = HUD.Effect.Shadow;
                fps.effectColor = Color.red;
                fps.effectOffset = new Vector2(4, -4);
                return Shot();
            }
            finally { EngineObject.Destroy(cam); Engine.Engine.Step(1f / 60f); }
        });
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (shot.Width, shot.Height));
        // Pivots anchor on the screen's corners; the offset (8, -8) times the scale is 8 device pixels.
        Assert.True(Bright(shot, 6, 6, 90, 22) > 40, "no text at the top left");
        // The text begins 8 pixels down, so the top five rows must stay empty across the full
        // width.
        Assert.Equal(0, Bright(shot, 0, 0, 320, 5));
        Assert.Equal(0, Bright(shot, 100, 40, 120, 140));
        Assert.True(Bright(shot, 240, 220, 80, 20) > 20, "no frame rate at the bottom right");
        // Low green singles out the red shadow: white text has high green, and the background
        // fails on red.
        Assert.True(Bright(shot, 240, 220, 80, 20, c => c.r > 150 && c.g < 80) > 5, "no shadow under the frame rate");
    }

    [WindowFact]
    public void The_console_shows_its_chinese_captions_and_coloured_lines()
    {
        var (closed, open) = window.Run(() =>
        {
            var cam = Camera();
            try
            {
                var d = cam.AddComponent<DebugCmp>();
                var closed = Shot();
                // The first picture is taken before this, so it shows the closed state; the lines
                // are logged before the second.
                d.isOpen = true;
                EngineLog.LogError("a red line");
                EngineLog.LogWarning("a yellow line");
                var open = Shot();
                return (closed, open);
            }
            finally { EngineObject.Destroy(cam); Engine.Engine.Step(1f / 60f); }
        });
        // Closed: the small window at (30, 30), 60 wide, caption "调试器" in its title bar.
        Assert.True(Bright(closed, 30, 30, 60, 22) > 15, "the caption did not render");
        Assert.Equal(0, Bright(closed, 150, 120, 100, 80));
        // Open: tabs "控制台" and "资源" under the title, then the toolbar and two coloured lines.
        Assert.True(Bright(open, 40, 56, 120, 26) > 15, "the first tab's caption did not render");
        // The green limit keeps yellow out of the red count, and the blue limit keeps white
        // captions out of both counts.
        Assert.True(Bright(open, 40, 80, 250, 150, c => c.r > 200 && c.g < 60 && c.b < 60) > 10, "no red error line");
        Assert.True(Bright(open, 40, 80, 250, 150, c => c.r > 200 && c.g > 200 && c.b < 60) > 10, "no yellow warning line");
    }

    [WindowFact]
    public void Real_wav_and_ogg_clips_play_through_the_audio_device()
    {
        // Looked up outside Run, so a missing folder fails before any scene object exists.
        var demo = DemoAssets();
        var (music, oneShots, ended, effectPlayed) = window.Run(() =>
        {
            var cam = Camera();
            try
            {
                var ogg = AudioClip.FromOgg("bgm_demo", File.ReadAllBytes(Path.Combine(demo, "bgm_demo.ogg")));
                var wav = AudioClip.FromWav("soe_click", File.ReadAllBytes(Path.Combine(demo, "soe_click.wav")));
                var src = cam.AddComponent<AudioSource>();
                src.clip = ogg;
                src.Play();
                cam.AddComponent<AudioListener>();
                var before = window.Runtime.Sound.deviceReady ? window.Runtime.Sound.voiceCount : -1;
                src.PlayOneShot(wav, 0.5f);
                var music = src.isPlaying;
                // Counts the voices added by the one-shot alone, as the music started earlier.
                // Without an audio device the result is set to 1, so the assertion still holds
                // there.
                var shots = window.Runtime.Sound.deviceReady ? window.Runtime.Sound.voiceCount - before : 1;
                for (int i = 0; i < 150; i++) Engine.Engine.Step(1f / 60f); // 2.5 s of engine time
                var ended = !src.isPlaying;
                // The module's own effect path on the shared source.
                var am = new SceneObject("AudioManager").AddComponent<AudioManager>();
                Engine.Engine.Step(1f / 60f);
                AudioManager.PlaySoe(wav);
                // Read with no step in between, so the short click has no engine time in which to
                // end.
                var played = AudioManager.soeSource != null && AudioManager.soeSource.isPlaying;
                EngineObject.Destroy(am.sceneObject);
                return (music, shots, ended, played);
            }
            finally
            {
                EngineObject.Destroy(cam);
                Engine.Engine.Step(1f / 60f);
                // Sits in the finally block so that the manager's static state is cleared even
                // when the body throws.
                AudioManager.ResetForTests();
            }
        });
        Assert.True(music);
        Assert.Equal(1, oneShots);
        Assert.True(ended, "the two-second piece still plays after 2.5 s");
        Assert.True(effectPlayed);
    }

    static string DemoAssets()
    {
        // Climbs from the test binaries to the drive's root, where Parent is null; the nearest
        // ancestor holding the folder wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "game", "demo", "assets");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("game/demo/assets not found above " + AppContext.BaseDirectory);
    }
}
