/*
 * Builds small canvas scenes, runs them for a fixed number of frames and checks the last picture
 * against positions worked out from the geometry. Draw owns the canvas: it calls the test's build
 * function once, runs the returned step before each frame and destroys the canvas at the end.
 * Child places a component under the canvas, and the texture from White leaves the pixel colour to
 * the component's own colour. The last test takes its picture from HostRun instead, on the demo's
 * effects screen.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// Canvas effects on the 320x240 test window, each on its own overlay canvas whose centre is the
/// window's centre (160, 120): a seeded particle burst, a trail after a scripted motion, a chart.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EffectsScreenshotTests(WindowFixture window)
{
    static Texture2D White()
    {
        var t = new Texture2D(8, 8, TextureFormat.RGBA32, false);
        var px = new Color32[64];
        Array.Fill(px, new Color32(255, 255, 255, 255));
        t.SetPixels32(px);
        t.Apply(false, false);
        return t;
    }

    /// <summary>
    /// The RectTransform gets its position and size before T is added, so the component starts with
    /// its final rectangle.
    /// </summary>
    static T Child<T>(Component parent, Vector2 pos, Vector2 size) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.transform.SetParent(parent.transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The build function may return null when nothing has to change between frames. Otherwise its
    /// step receives the frame index from 0. At least one frame is needed, or there is no picture
    /// to return.
    /// </summary>
    ScreenImage Draw(Func<Canvas, Action<int>?> build, int frames)
    {
        return window.Run(() =>
        {
            var canvas = new SceneObject("Effects canvas").AddComponent<Canvas>();
            // The canvas is destroyed even when a step throws; left alive, it would go on drawing
            // into the pictures of later tests in this window.
            try
            {
                var step = build(canvas);
                ScreenImage? shot = null;
                for (int i = 0; i < frames; i++)
                {
                    step?.Invoke(i);
                    // Nothing is added by hand: what appears comes from the canvas.
                    shot = window.Frame(_ => { });
                }
                return shot!;
            }
            finally { EngineObject.DestroyImmediate(canvas.sceneObject); }
        });
    }

    /// <summary>
    /// The sum must pass 300 of 765. The trail's colour, about (26, 230, 51), comes to roughly 306
    /// and only just counts as lit, so a slightly dimmer trail would not be noticed by the checks
    /// for empty places.
    /// </summary>
    static bool Lit(Color32 p) => p.r + p.g + p.b > 300;

    static string Rgb(Color32 p) => $"({p.r},{p.g},{p.b})";

    [WindowFact]
    public void Seeded_burst_draws_its_particles_where_they_are_at_a_fixed_frame()
    {
        UIParticle? ps = null;
        var shot = Draw(canvas => i =>
        {
            // Made once the canvas has taken the window's size: particles live in world space.
            if (i != 2) return;
            // Seeding comes before the component is made, so its random directions repeat from run
            // to run.
            ParticleRandom.InitState(2024);
            var p = Child<UIParticle>(canvas, Vector2.zero, new Vector2(10, 10));
            p.texture = White();
            p.color = new Color(1f, 0.6f, 0.1f, 1f);
            // With steady emission off, the burst at time 0 is the only source of particles. The
            // count of 12 below holds as long as their lifetime of 5 outlasts frames 2 to 21.
            p.emissionRateConst = 0;
            p.system.startSpeed = new ParticleFloat(120f);
            p.system.startLifetime = new ParticleFloat(5f);
            p.system.burstsTime = new[] { 0f };
            p.system.burstsParticles = new[] { 12 };
            p.system.shape = new ParticleEmitShape { style = ParticleShapeStyle.Box, randomDirection = true };
            ps = p;
        }, 22);
        // The particles as the last frame drew them (its step ran before its drawing).
        Assert.Equal(12, ps!.particleCount);
        // Brings the particles into the component's local space, whose origin is the canvas
        // centre; adding (160, 120) then gives window pixels.
        var positions = ps.Particles.Select(x => ps.relativeToLocal.MultiplyPoint3x4(x.position)).ToArray();
        int seen = 0;
        foreach (var q in positions)
        {
            int x = (int)MathF.Round(160 + q.x), y = (int)MathF.Round(120 + q.y);
            // Particles at the rim or outside are skipped, which also keeps the search of two
            // pixels each way inside the picture.
            if (x < 6 || x > 314 || y < 6 || y > 234) continue;
            seen++;
            bool near = false;
            for (int dy = -2; dy <= 2 && !near; dy++)
                for (int dx = -2; dx <= 2 && !near; dx++)
                    near = Lit(shot.PixelYUp(x + dx, y + dy));
            Assert.True(near, $"no particle drawn near ({x},{y})");
        }
        Assert.True(seen >= 6, $"only {seen} particles on screen: " + string.Join(" ", positions.Select(q => q.ToString())));
        // Away from every particle the window stays empty.
        int empty = 0;
        // The grid has 12 x 16 = 192 points, of which more than 100 must be clear of particles for
        // the check to count.
        for (int y = 10; y < 240; y += 20)
            for (int x = 10; x < 320; x += 20)
            {
                if (positions.Any(q => MathF.Abs(160 + q.x - x) < 9 && MathF.Abs(120 + q.y - y) < 9)) continue;
                Assert.False(Lit(shot.PixelYUp(x, y)), $"({x},{y}) is lit {Rgb(shot.PixelYUp(x, y))} far from any particle");
                empty++;
            }
        Assert.True(empty > 100);
        // At least one particle must have moved well away from the origin; a burst that never
        // spread would otherwise pass.
        Assert.Contains(positions, q => q.magnitude > 30f);
    }

    [WindowFact]
    public void Trail_follows_a_scripted_motion()
    {
        var shot = Draw(canvas =>
        {
            var t = Child<UITrail>(canvas, new Vector2(-100, 0), new Vector2(1, 1));
            t.texture = White();
            t.color = new Color(0.1f, 0.9f, 0.2f, 1f);
            t.startWidth = 10f;
            t.endWidth = 10f;
            t.minVertexDistance = 1f;
            return i =>
            {
                // 10 still frames, then right along y = 0 to x = 100, then up to y = 60.
                if (i < 10) return;
                int k = i - 10;
                // k = 20 ends the run to the right at x = 100, k = 30 gives (100, 30) and k = 40
                // reaches y = 60. That is frame 50, so the trail rests for the last four frames.
                t.rectTransform.anchoredPosition = k <= 20 ? new Vector2(-100 + 10 * k, 0) : new Vector2(100, MathF.Min(60, 3 * (k - 20)));
            };
        }, 55);
        foreach (var (x, y) in new[] { (80, 120), (160, 120), (240, 120), (260, 150), (260, 175) })
        {
            var p = shot.PixelYUp(x, y);
            Assert.True(p.g > 150 && p.r < 100, $"({x},{y}) is not the trail: {Rgb(p)}");
        }
        // The first two points are 20 pixels off a trail only 5 wide on each side, the third lies
        // inside the bend, where a cut corner would show, and the last is left of the start at x =
        // 60.
        foreach (var (x, y) in new[] { (160, 140), (160, 100), (230, 170), (40, 120) })
            Assert.False(Lit(shot.PixelYUp(x, y)), $"({x},{y}) should be empty: {Rgb(shot.PixelYUp(x, y))}");
    }

    [WindowFact]
    public void Chart_fills_its_polygon_and_nothing_outside()
    {
        var shot = Draw(canvas =>
        {
            var chart = Child<UIChart>(canvas, Vector2.zero, new Vector2(100, 100));
            var s = Sprite.Create(White(), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
            s.name = "fill";
            chart.atlas = UIAtlas.FromSprites("charts", s);
            chart.spriteName = "fill";
            chart.color = new Color(0.2f, 0.4f, 1f, 1f);
            chart.count = 4;
            // A value of 1 reaches the full half size of 50 and 0.5 reaches 25, which makes a
            // diamond taller than it is wide.
            chart.SetValues(new[] { 1f, 0.5f, 1f, 0.5f });
            return null;
        }, 2);
        // Corners: top (160, 170), right (185, 120), bottom (160, 70), left (135, 120).
        foreach (var (x, y) in new[] { (160, 160), (160, 80), (170, 125), (150, 115), (180, 120) })
        {
            var p = shot.PixelYUp(x, y);
            Assert.True(p.b > 200 && p.r < 90, $"({x},{y}) is not the chart: {Rgb(p)}");
        }
        // A point is inside when dx / 25 + dy / 50 is below 1. (178, 150) gives 0.72 + 0.6 = 1.32
        // and is outside, though within the chart's rectangle; (170, 125) above gives 0.5.
        foreach (var (x, y) in new[] { (178, 150), (142, 90), (195, 120), (160, 180) })
            Assert.False(Lit(shot.PixelYUp(x, y)), $"({x},{y}) lies outside the chart: {Rgb(shot.PixelYUp(x, y))}");
    }

    [WindowFact]
    public void Demo_effects_screen_shows_its_chart()
    {
        var shot = HostRun.Screenshot(2, "900x480", "ui_effects");
        // The chart: 160 x 160 at (300, 80) from the centre (450, 240), so its centre is (750, 320)
        // and its top corner (value 1) at (750, 400).
        foreach (var (x, y) in new[] { (750, 320), (750, 390), (730, 300) })
            Assert.True(Lit(shot.PixelYUp(x, y)) || shot.PixelYUp(x, y).b > 150, $"({x},{y}) is not the chart: {Rgb(shot.PixelYUp(x, y))}");
        // Ten pixels above the top corner, then a point inside the chart's square but beyond its
        // polygon, then one left of the square, which starts at x = 670.
        foreach (var (x, y) in new[] { (750, 410), (820, 330), (640, 300) })
            Assert.False(Lit(shot.PixelYUp(x, y)), $"({x},{y}) lies outside the chart: {Rgb(shot.PixelYUp(x, y))}");
    }
}
