using Orix.Engine;
using Orix.Engine.Raylib;
using Orix.Engine.Toolkit;

namespace Orix.Window.Tests;

/// <summary>
/// The framework's toolkit geometry widgets drawn through the window. The root maps one design unit
/// to one pixel, so local (x, y) lands at (160 + x, 120 + y). The atlas holds "tile" (red left
/// half, blue right half), "green" and "yellow".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ToolkitWidgetScreenshotTests(WindowFixture window)
{
    private static ScreenImage? s_shot;

    static readonly Color32 s_red = new(220, 30, 30, 255), s_blue = new(30, 60, 220, 255), s_green = new(40, 200, 60, 255), s_yellow = new(240, 220, 40, 255);

    static Orix.Engine.Toolkit.UIAtlas Atlas()
    {
        var tex = new Texture2D(48, 16);
        var px = new Color32[48 * 16];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 48; x++)
                px[y * 48 + x] = x < 8 ? s_red : x < 16 ? s_blue : x < 32 ? s_green : s_yellow;
        tex.SetPixels32(px);
        tex.Apply();
        static UISpriteData S(string n, int x) { var s = new UISpriteData { name = n }; s.SetRect(x, 0, 16, 16); return s; }
        var mat = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = tex };
        return Orix.Engine.Toolkit.UIAtlas.Create("shot_atlas", mat, S("tile", 0), S("green", 16), S("yellow", 32));
    }

    static T Put<T>(SceneObject root, float x, float y, int w, int h) where T : UIWidget
    {
        var widget = UITools.AddWidget<T>(root, typeof(T).Name);
        widget.pivot = UIPivot.BottomLeft;
        widget.SetDimensions(w, h);
        widget.transform.localPosition = new Vector3(x, y, 0);
        return widget;
    }

    private ScreenImage Shot() => s_shot ??= window.Run(() =>
    {
        var root = new SceneObject("Widget root");
        root.AddComponent<UIRoot>().manualHeight = WindowFixture.Height;
        root.AddComponent<UIPanel>();
        var atlas = Atlas();

        var uv = Put<NUISpriteUV>(root, -150, 40, 80, 40);
        uv.atlas = atlas; uv.spriteName = "tile";
        uv.wrapMode = TextureWrapMode.Repeat; uv.uvRect = new Rect(0, 0, 2, 1);

        var sym = Put<NUISymmetricalSprite>(root, -50, 40, 80, 40);
        sym.atlas = atlas; sym.spriteName = "tile";

        var rep = Put<NUIRepeat>(root, 50, 40, 20, 20);
        rep.atlas = atlas; rep.frontSpriteName = "green"; rep.backSpriteName = "yellow";
        rep.TotalCount = 4; rep.Count = 2; rep.Spacing = 4;

        var cd = Put<UISprite>(root, -150, -100, 60, 60);
        cd.atlas = atlas; cd.spriteName = "green";
        NUISpriteTimer.Begin(cd, 1000f, 500f);
        try
        {
            window.Frame(_ => { });
            window.Frame(_ => { });
            return window.Frame(_ => { });
        }
        finally { EngineObject.DestroyImmediate(root); }
    });

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 12)
    {
        var ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"expected about ({expected.r},{expected.g},{expected.b}), got ({actual.r},{actual.g},{actual.b})");
    }

    public static TheoryData<int, int, Color32> Probes => new()
    {
        // UV sprite, two tiles of 40 from x 10: red, blue, red, blue.
        { 18, 180, s_red }, { 42, 180, s_blue }, { 58, 180, s_red }, { 82, 180, s_blue },
        // Symmetrical sprite from x 110: the sprite, then its mirror (blue, red).
        { 118, 180, s_red }, { 142, 180, s_blue }, { 158, 180, s_blue }, { 182, 180, s_red },
        // Repeat row from x 210, icons 20 wide every 24: two front (green), two back (yellow).
        { 220, 170, s_green }, { 244, 170, s_green }, { 268, 170, s_yellow }, { 292, 170, s_yellow },
        // Between two icons the row shows nothing.
        { 232, 170, new Color32(0, 0, 0, 255) },
    };

    [WindowTheory]
    [MemberData(nameof(Probes))]
    public void Geometry_widgets_draw_where_their_quads_are(int x, int y, Color32 expected) => AssertNear(expected, Shot().PixelYUp(x, y));

    [WindowFact]
    public void A_timer_half_drained_darkens_half_of_its_sprite()
    {
        var shot = Shot();
        int dark = 0, bright = 0;
        // The sprite spans x 10..70, y 20..80; probe inside its edges.
        for (int y = 24; y < 76; y++)
            for (int x = 14; x < 66; x++)
            {
                var p = shot.PixelYUp(x, y);
                if (p.g > 170) bright++;
                else if (p.g > 60 && p.g < 140 && p.r < 60) dark++;
            }
        int all = 52 * 52;
        Assert.InRange(dark, all * 4 / 10, all * 6 / 10);
        Assert.InRange(bright, all * 4 / 10, all * 6 / 10);
    }
}
