using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Raylib;
using Orix.Engine.Toolkit;

namespace Orix.Window.Tests;

/// <summary>
/// Toolkit effects on the 320x240 window under a root of design height 240 (scale 1): widget-local
/// (x, y) lands at pixel (160 + x, 120 + y) counted from the bottom left.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ToolkitFxScreenshotTests(WindowFixture window)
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

    static SceneObject Root()
    {
        var root = new SceneObject("Fx root");
        root.AddComponent<UIRoot>().manualHeight = WindowFixture.Height;
        root.AddComponent<UIPanel>();
        return root;
    }

    ScreenImage[] Shots(Func<SceneObject, Action<int>?> build, params int[] at)
    {
        return window.Run(() =>
        {
            var root = Root();
            try
            {
                var step = build(root);
                var shots = new List<ScreenImage>();
                for (int i = 0; i <= at.Max(); i++)
                {
                    step?.Invoke(i);
                    var s = window.Frame(_ => { });
                    if (at.Contains(i)) shots.Add(s);
                }
                return shots.ToArray();
            }
            finally
            {
                Time.timeScale = 1f;
                EngineObject.DestroyImmediate(root);
            }
        });
    }

    static bool Lit(Color32 p) => p.r + p.g + p.b > 300;

    static Color32 At(ScreenImage s, float x, float y) => s.PixelYUp(160 + (int)x, 120 + (int)y);

    [WindowFact]
    public void A_cloth_mid_animation_bends_towards_its_moving_corner()
    {
        var shot = Shots(root =>
        {
            var c = UITools.AddWidget<NUICloth>(root, "Cloth");
            c.SetDimensions(100, 100);
            c.res = White();
            c.color = new Color(1f, 0.5f, 0.2f, 1f);
            c.RebuildMesh();
            c.CreatAnimation();
            c.totalPlayTime = 2f;
            // The top-right point (index 3 of a 1 by 1 grid) reaches (1.6, 1.6) at frame 60.
            c.AddKeyFrame(3, 60, new Vector3(1.6f, 1.6f, 0f));
            return null;
        }, 30)[0];
        // Half-way the corner is near (80, 80): (65, 65) is covered, beyond the corner is not.
        Assert.True(Lit(At(shot, 65, 65)), $"bent corner not drawn: {At(shot, 65, 65)}");
        Assert.True(Lit(At(shot, -40, -40)));
        Assert.False(Lit(At(shot, 95, 95)));
        Assert.False(Lit(At(shot, 60, -40)));       // the right edge still runs from (50, -50)
        var p = At(shot, 0, 0);
        Assert.True(p.r > 230 && p.g is > 100 and < 150 && p.b < 80, $"cloth colour {p.r},{p.g},{p.b}");
    }

    [WindowFact]
    public void A_detonation_tiles_the_widget_then_flies_apart()
    {
        UITexture? w = null;
        var shots = Shots(root =>
        {
            w = UITools.AddWidget<UITexture>(root, "Plate");
            w.mainTexture = White();
            w.color = new Color(0.9f, 0.5f, 0.2f, 1f);
            w.SetDimensions(128, 128);
            return i =>
            {
                if (i == 1)
                {
                    // Frozen time: the pieces stand where they were cut.
                    Time.timeScale = 0f;
                    WidgetEffect.s_random = new RandomSource(26);
                    WidgetEffect.Detonate(w, 4, 4, 0f, true, 30f, 30f);
                }
                if (i == 4) Time.timeScale = 1f;
            };
        }, 3, 24);
        var cut = shots[0];
        // The widget itself is hidden by now: every probe is a piece, so the pieces leave no crack.
        Assert.False(w!.enabled);
        for (int y = -60; y <= 60; y += 5)
            for (int x = -60; x <= 60; x += 5)
                Assert.True(Lit(At(cut, x, y)), $"gap at ({x}, {y}): {At(cut, x, y)}");
        Assert.False(Lit(At(cut, 70, 0)));

        var flown = shots[1];
        Assert.False(Lit(At(flown, 0, 0)), "the centre is still covered");
        int outside = 0;
        for (int y = -119; y < 120; y += 2)
            for (int x = -159; x < 160; x += 2)
                if ((Math.Abs(x) > 70 || Math.Abs(y) > 70) && Lit(At(flown, x, y))) outside++;
        Assert.True(outside > 50, $"only {outside} lit probes outside the widget");
    }

    sealed class Pending : IProgress
    {
        public float process => 0.5f;
        public bool isDone { get; set; }
        public bool isTimeOut => false;
        public string processMsg { get; set; } = "";
    }

    [WindowFact]
    public void The_loading_ring_turns_over_its_widget_and_goes_when_done()
    {
        var progress = new Pending();
        NUIAssetLoadAnim? anim = null;
        // The ring draws from the catalogue's loading texture; a test run has no catalogue.
        var before = AssetManager.state.loadingTexture;
        ScreenImage[] shots;
        try
        {
            shots = Shots(root =>
        {
            AssetManager.state.loadingTexture = White();    // made on the window's thread, as textures must be
            var back = UITools.AddWidget<UITexture>(root, "Back");
            back.mainTexture = White();
            back.SetDimensions(100, 100);
            anim = NUIAssetLoadAnim.Creat(back, progress, true);
            return i => { if (i == 21) progress.isDone = true; };
        }, 20, 45);
        }
        finally { AssetManager.state.loadingTexture = before; }
        var shot = shots[0];
        var mask = At(shot, -40, -40);
        Assert.InRange((int)mask.r, 150, 195);                  // white under a third of black
        var centre = At(shot, 0, 0);
        Assert.True(Math.Abs(centre.r - mask.r) <= 6, $"the ring's middle is only mask: {centre.r} vs {mask.r}");
        // Dot i at (-18 cos a, 18 sin a), a = i × 45°: every dot lighter than the mask.
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            var p = At(shot, (float)Math.Round(-18 * Math.Cos(a)), (float)Math.Round(18 * Math.Sin(a)));
            Assert.True(p.r > mask.r + 8, $"dot {i} is {p.r}, mask {mask.r}");
        }
        Assert.False(anim!.IsAlive);
        Assert.True(At(shots[1], -40, -40).r > 240, "the mask stayed after the ring went");
    }
}
