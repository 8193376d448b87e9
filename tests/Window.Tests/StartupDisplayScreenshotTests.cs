/*
 * Drives two start-up scripts, LoginBar and ShowSplash, inside the shared test window and checks
 * the pixels they leave. Each test builds its scene within window.Run, steps it with window.Frame
 * and hands plain results back, so the assertions on them run after the scene is destroyed. The
 * login bar is captured at half and at full value and probed at fixed points. The splash test
 * swaps the static video decoder factory for a short red video, waits for the script's end flag,
 * then records the player's alpha together with the drawn red, frame by frame.
 */
using Orix.Engine;
using Orix.Engine.Raylib;
using Orix.Engine.Toolkit;

namespace Orix.Window.Tests;

/// <summary>
/// The start-up display scripts in the 320×240 window: the login bar (toolkit root at the screen
/// centre, one unit per pixel) and the splash video fading out over its camera once it has ended.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupDisplayScreenshotTests(WindowFixture window)
{
    static readonly Color32 s_green = new(40, 200, 60, 255), s_yellow = new(240, 220, 40, 255);

    /// <summary>
    /// White texels leave a widget's tint unchanged, so probes can compare against the plain
    /// colour. The 4 is the pixel count of the 2 by 2 texture.
    /// </summary>
    static Texture2D White()
    {
        var tex = new Texture2D(2, 2);
        tex.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray());
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The pivot is the point of the quad that sits at its local position: Left keeps the fill's
    /// left edge in place at any length, Center puts the spark's middle on its coordinates.
    /// </summary>
    static UITexture Quad(SceneObject parent, string name, Texture2D tex, Color32 colour, int w, int h, UIPivot pivot)
    {
        var q = UITools.AddWidget<UITexture>(parent, name);
        q.mainTexture = tex;
        q.color = colour;
        q.pivot = pivot;
        q.SetDimensions(w, h);
        return q;
    }

    // The bar starts at x = 60 (local −100) and is 200 long; the spark rides 30 pixels above it.
    private (ScreenImage half, ScreenImage full) BarShots() => window.Run(() =>
    {
        var root = new SceneObject("Login Root");
        root.AddComponent<UIRoot>().manualHeight = WindowFixture.Height;
        root.AddComponent<UIPanel>();
        var tex = White();
        try
        {
            var barRoot = UITools.AddChild(root, "Bar");
            barRoot.transform.localPosition = new Vector3(-100, 0, 0);
            var fill = Quad(barRoot, "Fill", tex, s_green, 200, 20, UIPivot.Left);
            var spark = Quad(barRoot, "Spark", tex, s_yellow, 12, 12, UIPivot.Center);
            // The spark starts at window x 160 - 100 + 55 = 115, where no probe expects it, so
            // finding it at 160 and 260 proves the script moved it. Its height of 30 gives the
            // probe row 120 + 30 = 150.
            spark.transform.localPosition = new Vector3(55, 30, 0);
            var bar = barRoot.AddComponent<LoginBar>();
            bar.barObj = fill.sceneObject;
            bar.liziObj = spark.sceneObject;
            bar.barLength = 200;
            window.Frame(_ => { });
            bar.refreshBar(0.5f);
            window.Frame(_ => { });
            // Each capture is the second frame after its refreshBar call, which leaves one frame
            // for the change to reach the picture.
            var half = window.Frame(_ => { });
            bar.refreshBar(1f);
            window.Frame(_ => { });
            return (half, window.Frame(_ => { }));
        }
        finally
        {
            // Destroying the root takes its child widgets along, but the texture is an object of
            // its own and needs a separate call.
            EngineObject.DestroyImmediate(root);
            EngineObject.DestroyImmediate(tex);
        }
    });

    /// <summary>
    /// Compares each colour channel separately and ignores alpha; with the default tolerance an
    /// expected 40 accepts 32 to 48.
    /// </summary>
    static bool Near(Color32 expected, Color32 p, int tolerance = 8) =>
        Math.Abs(p.r - expected.r) <= tolerance && Math.Abs(p.g - expected.g) <= tolerance && Math.Abs(p.b - expected.b) <= tolerance;

    /// <summary>
    /// At half value the fill ends at x 60 + 100 = 160, so 150 is green and 170 black; at full
    /// value it ends at 260. The spark is centred on that end, and its old place must be black in
    /// the full shot.
    /// </summary>
    [WindowFact]
    public void The_login_bar_fills_to_its_value_with_the_spark_at_the_end()
    {
        var (half, full) = BarShots();
        var black = new Color32(0, 0, 0, 255);
        (ScreenImage shot, int x, int y, Color32 colour)[] points =
        {
            (half, 65, 120, s_green), (half, 150, 120, s_green), (half, 170, 120, black), (half, 250, 120, black),
            (half, 160, 150, s_yellow), (half, 260, 150, black), (half, 100, 150, black),
            (full, 65, 120, s_green), (full, 250, 120, s_green), (full, 255, 120, s_green), (full, 265, 120, black),
            (full, 260, 150, s_yellow), (full, 160, 150, black),
        };
        foreach (var (shot, x, y, colour) in points)
        {
            var p = shot.PixelYUp(x, y);
            Assert.True(Near(colour, p), $"{(shot == half ? "half" : "full")} bar ({x},{y}): expected {colour}, got {p}");
        }
    }

    /// <summary>A video of solid red frames that ends after a few of them.</summary>
    sealed class RedFrames(int count) : IVideoDecoder
    {
        int _left = count;
        public int width => 8;
        public int height => 8;
        public double frameRate => 60;

        public bool ReadFrame(Color32[] pixels)
        {
            // With a count of 3, three calls deliver a frame; the fourth and later ones return
            // false and leave the buffer untouched.
            if (_left-- <= 0) return false;
            Array.Fill(pixels, new Color32(255, 0, 0, 255));
            return true;
        }

        public void Dispose() { }
    }

    [WindowFact]
    public void The_splash_video_fades_out_by_a_twentieth_per_frame_after_its_end()
    {
        var reds = window.Run(() =>
        {
            // The factory and isPlay are static and outlive this scene, so the finally block puts
            // the factory back and clears the flag even when an assertion fails.
            var factory = VideoPlayer.decoderFactory;
            VideoPlayer.decoderFactory = (string path, out string error) => { error = ""; return new RedFrames(3); };
            ShowSplash.isPlay = false;
            var camObj = new SceneObject("Splash Camera") { tag = "MainCamera" };
            var cam = camObj.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            // Over black, the red channel alone measures the video's opacity: alpha 0.8 should
            // give about 204.
            cam.backgroundColor = Color.black;
            var splash = new SceneObject("Splash");
            var player = splash.AddComponent<VideoPlayer>();
            player.url = "splash";
            var script = new SceneObject("Splash Script").AddComponent<ShowSplash>();
            try
            {
                var seen = new List<(float alpha, int red)>();
                // Waits for the script to raise isPlay; the limit of 300 frames turns a video that
                // never ends into a failure instead of a hang.
                for (int i = 0; i < 300 && !ShowSplash.isPlay; i++) window.Frame(_ => { });
                Assert.True(ShowSplash.isPlay, "the splash video never ended");
                // A fade starting at 0.95 reaches zero at index 19, so 24 frames also cover
                // several fully faded ones.
                for (int i = 0; i < 24; i++)
                {
                    // The frame runs before alpha is read, so both values in a pair belong to the
                    // same frame.
                    var shot = window.Frame(_ => { });
                    seen.Add((player.targetCameraAlpha, shot.PixelYUp(160, 120).r));
                }
                return seen;
            }
            finally
            {
                VideoPlayer.decoderFactory = factory;
                ShowSplash.isPlay = false;
                EngineObject.DestroyImmediate(script.sceneObject);
                EngineObject.DestroyImmediate(splash);
                EngineObject.DestroyImmediate(camObj);
            }
        });

        // The end frame may already have taken its first twentieth, depending on which script ran first.
        Assert.InRange(reds[0].alpha, 0.849f, 0.951f);
        // From a first alpha of 0.95, index 3 must show 0.80 and a red of 204, give or take 6. Max
        // holds the expected value at zero once the fade is over.
        for (int i = 0; i < reds.Count; i++)
        {
            var (alpha, red) = reds[i];
            Assert.Equal(Math.Max(0f, reds[0].alpha - 0.05f * i), alpha, 3);
            Assert.InRange(red, (int)(255 * alpha) - 6, (int)(255 * alpha) + 6);
        }
        Assert.True(reds[3].red < reds[0].red && reds[0].red > 200, $"the last frame stays over the camera and fades: {reds[0].red} then {reds[3].red}");
        // The loop would still accept a red of 6 at alpha zero; here the video must be gone
        // completely.
        Assert.Equal(0, reds[^1].red);
    }
}
