using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Draws its sprite through a sub-rectangle in sprite units: clamped (the part on the sprite) or
/// repeated (the sprite tiled across the widget). Tweening the rectangle scrolls or zooms it.
/// </summary>
public class NUISpriteUV : NUISpriteWidget
{
    /// <summary>Quads a repeated fill may append; a huge tiling is cut there rather than exhaust memory.</summary>
    public const int MaxQuads = UIBasicSprite.MaxVertices / 4;

    [SavedField("mRect")] Rect _rect = new(0f, 0f, 1f, 1f);
    [SavedField("mWrapMode")] TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    public Rect uvRect
    {
        get => _rect;
        set { if (_rect != value) { _rect = value; mChanged = true; } }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrapMode;
        set { if (_wrapMode != value) { _wrapMode = value; mChanged = true; } }
    }

    protected override bool callsPostFill => true;

    static float C(float v) => Math.Clamp(v, 0f, 1f);

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var tex = mainTexture;
        if (tex == null) return;
        var sp = _spriteSet && _sprite != null ? _sprite : GetAtlasSprite();
        if (sp == null) return;
        var s = UITools.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), tex.width, tex.height);
        var d = drawingDimensions;
        float x0 = d.x, y0 = d.y, W = d.z - d.x, H = d.w - d.y;
        var col = DrawingColor();
        var r = _rect;
        int start = verts.Count;
        if (_wrapMode != TextureWrapMode.Repeat)
        {
            Quad(verts, uvs, cols, x0 + W * C(-r.x / r.width), y0 + H * C(-r.y / r.height), x0 + W * C((1f - r.x) / r.width), y0 + H * C((1f - r.y) / r.height),
                s.xMin + s.width * C(r.x), s.yMin + s.height * C(r.y), s.xMin + s.width * C(r.x + r.width), s.yMin + s.height * C(r.y + r.height), col);
        }
        else
        {
            if (r.width == 0f || r.height == 0f) return;
            float sx = MathF.Abs(1f / r.width), sy = MathF.Abs(1f / r.height);
            float fx = MathEx.FlotPart(r.x), fy = MathEx.FlotPart(r.y);
            if (fx < 0f) fx += 1f;
            if (fy < 0f) fy += 1f;
            int quads = 0;
            float t = 0f, rowOff = fy;
            while (t < 1f && quads < MaxQuads)
            {
                float t1 = C(sy + t - sy * rowOff);
                // The row shows as much of the sprite as its height covers, from where the row starts in the tile.
                float vEnd = rowOff + (t1 - t) / sy;
                float b = 0f, colOff = fx;
                while (b < 1f && quads < MaxQuads)
                {
                    float b1 = C(sx + b - sx * colOff);
                    float uEnd = colOff + (b1 - b) / sx;
                    Quad(verts, uvs, cols, x0 + W * b, y0 + H * t, x0 + W * b1, y0 + H * t1,
                        s.xMin + colOff * s.width, s.yMin + rowOff * s.height, s.xMin + uEnd * s.width, s.yMin + vEnd * s.height, col);
                    quads++;
                    if (b1 <= b) break;
                    b = b1;
                    colOff = 0f;
                }
                if (t1 <= t) break;
                t = t1;
                rowOff = 0f;
            }
        }
        CallPostFill(start, verts, uvs, cols);
    }

    /// <summary>One quad: corners bottom-left, top-left, top-right, bottom-right, texture coordinates in the same order.</summary>
    internal static void Quad(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 c)
    {
        verts.Add(new Vector3(x0, y0, 0f)); verts.Add(new Vector3(x0, y1, 0f)); verts.Add(new Vector3(x1, y1, 0f)); verts.Add(new Vector3(x1, y0, 0f));
        uvs.Add(new Vector2(u0, v0)); uvs.Add(new Vector2(u0, v1)); uvs.Add(new Vector2(u1, v1)); uvs.Add(new Vector2(u1, v0));
        cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
    }
}
