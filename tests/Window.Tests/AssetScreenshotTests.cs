/*
 * Draws widgets in the real window and checks single pixels of the resulting pictures. The tests
 * hand their work to window.Run, build a canvas with MakeCanvas and Place, and call window.Frame
 * to advance and get a picture. The window is shared through the collection and the PackTexture
 * settings are static, so the finally blocks destroy the canvas and switch rotation off again.
 * Positions are offsets from the window centre at (160, 120), with y pointing up.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>Atlas-packed widgets, upright and turned, and the loading animation, drawn in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class AssetScreenshotTests(WindowFixture window)
{
    /// <summary>
    /// Two of these colours differ by at least 190 in some channel, far over the tolerance of Near,
    /// so a swapped or mirrored quadrant cannot pass for the right one.
    /// </summary>
    static readonly Color32 s_red = new(230, 30, 30, 255), s_green = new(30, 220, 40, 255), s_blue = new(40, 60, 230, 255), s_white = new(250, 250, 250, 255);

    /// <summary>Four quadrants: bottom left red, bottom right green, top left blue, top right white.</summary>
    static Texture2D Quadrants(int w, int h)
    {
        // Point filtering keeps the quadrant edges hard when the texture is stretched.
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        var px = new Color32[w * h];
        // Rows run from the bottom up, so y = 0 is the bottom row: a 2 × 2 texture is filled red,
        // green, blue, white.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = y < h / 2 ? (x < w / 2 ? s_red : s_green) : (x < w / 2 ? s_blue : s_white);
        t.SetPixels32(px);
        t.Apply(false, false);
        return t;
    }

    static bool Near(Color32 p, Color32 q, int tol = 30) =>
        Math.Abs(p.r - q.r) <= tol && Math.Abs(p.g - q.g) <= tol && Math.Abs(p.b - q.b) <= tol;

    static Canvas MakeCanvas()
    {
        var c = new SceneObject("asset canvas").AddComponent<Canvas>();
        c.sortingOrder = 50;
        return c;
    }

    /// <summary>
    /// The RectTransform is added and laid out before the component, so T starts on an object that
    /// already has its parent, place and size. The parent is set without keeping the world
    /// position, which leaves pos relative to the canvas.
    /// </summary>
    static T Place<T>(Canvas canvas, Vector2 pos, Vector2 size) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.transform.SetParent(canvas.transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return obj.AddComponent<T>();
    }

    [WindowFact]
    public void Packed_widgets_upright_and_turned_show_their_own_texture_from_the_atlas()
    {
        window.Run(() =>
        {
            PackTexture.PackTextureSize = 1024;
            PackTexture.AllowRotation = true;
            var canvas = MakeCanvas();
            try
            {
                window.Frame(_ => { });   // the size change's rebuild runs at the end of this frame
                // Two wide strips leave a 22-pixel column at the right of the pack: the 40 × 12 goes there turned.
                var strips = new[] { Quadrants(500, 10), Quadrants(500, 10) };
                // The strips only take up room in the pack: at y = -200 they lie below the window.
                // They are added before the two tested widgets, since the space they leave is what
                // forces the turn.
                var stripQuads = strips.Select(s => { var q = Place<DemoPackedImage>(canvas, new Vector2(0, -200), new Vector2(10, 10)); q.source = s; return q; }).ToArray();
                foreach (var q in stripQuads) Assert.True(PackTexture.Add(q));
                // A square is never turned.
                var upright = Place<DemoPackedImage>(canvas, new Vector2(-60, 0), new Vector2(48, 48));
                upright.source = Quadrants(32, 32);
                var turned = Place<DemoPackedImage>(canvas, new Vector2(60, 0), new Vector2(80, 48));
                turned.source = Quadrants(40, 12);
                Assert.True(PackTexture.Add(upright));
                Assert.True(PackTexture.Add(turned));
                Assert.Same(upright.atlas, turned.atlas);
                // The matrix shows how the entry lies in the atlas: upright it scales x by x, so
                // m00 is positive and m01 zero; turned by a quarter the axes swap and m00 is zero.
                Assert.True(upright.matrix.m01 == 0f && upright.matrix.m00 > 0f, "the square entry is upright");
                Assert.True(turned.matrix.m00 == 0f, "the 40 x 12 entry is turned");
                var pack = (RenderTexture)turned.atlas!;

                window.Frame(_ => { });
                // The picture is taken one frame after the first draw, not from the frame in which
                // the pack is first shown.
                var shot = window.Frame(_ => { });
                Assert.False(PackTexture.GetAllTexture().Length == 0);
                // The centres are 160 - 60 = 100 and 160 + 60 = 220. The offsets are a quarter of
                // the widget's size, 48 / 4 = 12 and 80 / 4 = 20, so the turned widget's bottom
                // left is sampled at (200, 108), far from any quadrant edge.
                foreach (var (cx, hx, name) in new[] { (100, 12, "upright"), (220, 20, "turned") })
                {
                    // Quadrant centres of the widget centred at (cx, 120), half width 2·hx, half height 24.
                    var cases = new[] { (-hx, -12, s_red, "bottom left"), (hx, -12, s_green, "bottom right"), (-hx, 12, s_blue, "top left"), (hx, 12, s_white, "top right") };
                    foreach (var (dx, dy, want, where) in cases)
                    {
                        var p = shot.PixelYUp(cx + dx, 120 + dy);
                        Assert.True(Near(p, want), $"{name} {where} at ({cx + dx},{120 + dy}): ({p.r},{p.g},{p.b}), expected ({want.r},{want.g},{want.b})");
                    }
                }

                // A rebuild clears the pack to transparent black where nothing was drawn.
                PackTexture.ReBuild();
                window.Frame(_ => { });
                var corner = Graphics.backend.ReadTarget(pack, 1000, 1000, 1, 1)!;
                Assert.Equal(new Color32(0, 0, 0, 0), corner[0]);
                var after = window.Frame(_ => { });
                // The bottom left of the turned widget once more, at (200, 108): it has to be red
                // again from the rebuilt pack.
                var again = after.PixelYUp(220 - 20, 120 - 12);
                Assert.True(Near(again, s_red), $"after the rebuild the turned widget shows ({again.r},{again.g},{again.b})");
                foreach (var q in stripQuads.Append(upright).Append(turned)) PackTexture.Remove(q);
            }
            finally
            {
                // The setting is static and would otherwise turn entries in later tests, even when
                // an assertion here has failed.
                PackTexture.AllowRotation = false;
                EngineObject.DestroyImmediate(canvas.sceneObject);
            }
        });
    }

    /// <summary>
    /// A load that stands at half and never times out, so the animation runs until the test sets
    /// isDone.
    /// </summary>
    sealed class Pending : IProgress
    {
        public float process => 0.5f;
        public bool isDone { get; set; }
        public bool isTimeOut => false;
        public string processMsg { get; set; } = "";
    }

    [WindowFact]
    public void The_loading_animation_draws_a_ring_of_eight_dots_over_a_dark_mask_and_goes_when_done()
    {
        window.Run(() =>
        {
            var canvas = MakeCanvas();
            try
            {
                var back = Place<RawImage>(canvas, Vector2.zero, new Vector2(100, 100));
                back.texture = Texture2D.whiteTexture;
                var progress = new Pending();
                var anim = UIAssetLoadAnim.Creat(back, progress, true)!;
                for (int i = 0; i < 20; i++) window.Frame(_ => { });   // fades in over 0.2 s
                var shot = window.Frame(_ => { });
                // The image covers 110 to 210 by 70 to 170, so (120, 80) is on it but well outside
                // the ring of radius 18, and shows the mask alone.
                var mask = shot.PixelYUp(120, 80);
                // Two thirds of 255 is 170, which lies in the middle of the range.
                Assert.InRange((int)mask.r, 150, 195);                  // white under a third of black
                var centre = shot.PixelYUp(160, 120);
                Assert.True(Math.Abs(centre.r - mask.r) <= 6, $"the ring's middle is only mask: {centre.r} vs {mask.r}");
                // Dot i sits at (-18 cos a, 18 sin a), a = i × 45°: every dot is lighter than the mask.
                for (int i = 0; i < 8; i++)
                {
                    double a = i * Math.PI / 4;
                    // Dot 0 is at (142, 120), dot 1 at (147, 133) and dot 2 at (160, 138),
                    // clockwise from the left.
                    int x = 160 + (int)Math.Round(-18 * Math.Cos(a)), y = 120 + (int)Math.Round(18 * Math.Sin(a));
                    var p = shot.PixelYUp(x, y);
                    Assert.True(p.r > mask.r + 8, $"dot {i} at ({x},{y}) is {p.r}, mask {mask.r}");
                }
                // The animation is given 20 frames to go away by itself. The same point must then
                // be nearly full white, well above the 195 allowed under the mask.
                progress.isDone = true;
                for (int i = 0; i < 20; i++) window.Frame(_ => { });
                Assert.False(anim.IsAlive);
                var gone = window.Frame(_ => { }).PixelYUp(120, 80);
                Assert.True(gone.r > 240, $"the mask stayed after the animation: {gone.r}");
            }
            finally
            {
                EngineObject.DestroyImmediate(canvas.sceneObject);
            }
        });
    }
}
