using Orix.Engine;

namespace Orix.Host;

/// <summary>
/// The window's stand-in scene until the demo game runs: textured and coloured quads, a clipped
/// region, plain and premultiplied blending and a line of Latin and Chinese text, drawn every frame.
/// </summary>
public sealed class DemoScene : Behaviour
{
    public const string Greeting = "Orix 你好";
    private Texture2D _stripes = null!;
    private Font _font = null!;

    /// <summary>The scene object the demo's scripts move; drawn as a quad at its position.</summary>
    public const string ScriptQuadName = "LuaQuad";

    /// <summary>A texture loaded through the asset system, drawn beside the others.</summary>
    public Texture? loadedTexture;

    public static DemoScene Build()
    {
        var root = new SceneObject("Demo");
        return root.AddComponent<DemoScene>();
    }

    protected override void OnAwake()
    {
        // Top row red, bottom row blue: pixel rows are stored bottom first.
        _stripes = new Texture2D(2, 2, TextureFormat.RGBA32, false) { name = "Stripes", filterMode = FilterMode.Point };
        _stripes.SetPixels32([Blue, Blue, Red, Red]);
        _stripes.Apply(false, false);
        _font = new Font("Demo");
    }

    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255);

    protected override void OnLateFrame()
    {
        var list = Graphics.drawList;
        list.Add(Quad(40, 40, 200, 200, _stripes, Color.white));
        var gradient = Quad(240, 40, 400, 200, null, Color.white);
        gradient.vertices[2].color = new Color32(0, 255, 0, 255);
        gradient.vertices[3].color = new Color32(255, 255, 0, 255);
        list.Add(gradient);
        var clipped = Quad(420, 20, 640, 220, null, new Color(1f, 0.5f, 0f, 1f));
        clipped.clipRect = new Rect(460, 60, 140, 120);
        list.Add(clipped);
        var soft = Quad(660, 40, 820, 200, null, Color.white);
        soft.clipRect = new Rect(660, 40, 160, 160);
        soft.clipSoftness = new Vector2(24, 24);
        list.Add(soft);
        list.Add(Quad(40, 240, 200, 320, null, new Color(1f, 0f, 0f, 0.5f)));
        var pm = Quad(240, 240, 400, 320, null, new Color(0.5f, 0f, 0f, 0.5f));
        pm.shaderName = "Unlit/Premultiplied Colored";
        list.Add(pm);
        if (loadedTexture != null) list.Add(Quad(840, 40, 1000, 200, loadedTexture, Color.white));
        var scripted = SceneObject.Find(ScriptQuadName);
        if (scripted != null)
        {
            var p = scripted.transform.position;
            list.Add(Quad(p.x, p.y, p.x + 120, p.y + 120, loadedTexture, new Color(0.2f, 0.8f, 1f, 1f)));
        }
        if (TextItem(_font, Greeting, 32, 40, 400, Color.white) is { } text) list.Add(text);
    }

    public static DrawItem Quad(float x0, float y0, float x1, float y1, Texture? texture, Color color)
    {
        Color32 c = color;
        return new DrawItem
        {
            vertices =
            [
                new DrawVertex(new Vector3(x0, y0, 0), new Vector2(0, 0), c),
                new DrawVertex(new Vector3(x1, y0, 0), new Vector2(1, 0), c),
                new DrawVertex(new Vector3(x1, y1, 0), new Vector2(1, 1), c),
                new DrawVertex(new Vector3(x0, y1, 0), new Vector2(0, 1), c),
            ],
            indices = [0, 1, 2, 0, 2, 3],
            texture = texture,
        };
    }

    /// <summary>One line of text on a baseline at (x, y): a quad per glyph from the font's atlas.</summary>
    public static DrawItem? TextItem(Font font, string text, int size, float x, float y, Color color)
    {
        font.RequestCharactersInTexture(text, size);
        var vertices = new List<DrawVertex>();
        var indices = new List<int>();
        Color32 c = color;
        foreach (var ch in text)
        {
            if (!font.GetCharacterInfo(ch, out var g, size)) continue;
            if (g.glyphWidth > 0 && g.glyphHeight > 0)
            {
                var n = vertices.Count;
                vertices.Add(new DrawVertex(new Vector3(x + g.minX, y + g.minY, 0), g.uvBottomLeft, c));
                vertices.Add(new DrawVertex(new Vector3(x + g.maxX, y + g.minY, 0), g.uvBottomRight, c));
                vertices.Add(new DrawVertex(new Vector3(x + g.maxX, y + g.maxY, 0), g.uvTopRight, c));
                vertices.Add(new DrawVertex(new Vector3(x + g.minX, y + g.maxY, 0), g.uvTopLeft, c));
                indices.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
            }
            x += g.advance;
        }
        if (indices.Count == 0) return null;
        return new DrawItem { vertices = vertices.ToArray(), indices = indices.ToArray(), texture = font.texture };
    }
}
