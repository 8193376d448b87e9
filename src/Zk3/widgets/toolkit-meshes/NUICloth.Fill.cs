/*
 * Turns the cloth's point grid into quads. OnFill makes sure a grid exists, has FillUVs prepare
 * the texture coordinates and adjust the tint, then works out where the grid points are now, from
 * their tracks or rest places. Cells writes the grid once per effect offset and once for the image
 * itself, taking colours from a callback. FillUVs leaves its result in _uvPoints, which the rest
 * of the class clears when the source or the grid changes.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

public partial class NUICloth
{
    static readonly Vector2[] s_shadow = { new(1, 1) };
    static readonly Vector2[] s_outline = { new(1, 1), new(-1, 1), new(1, -1), new(-1, -1) };

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        // Changing sepX or sepY drops _points, so a fill can come before OnUpdate has built the
        // new grid.
        if (_points == null || _points.Length == 0) RebuildMesh();
        var tex = mainTexture;
        if (tex == null) return;
        var tint = TkitLook.Tint(this);
        int cx = _sepX + 1, cy = _sepY + 1;
        if (!FillUVs(tex, ref tint)) return;

        var d = drawingDimensions;
        float w = width, h = height;
        int start = verts.Count;
        // _playTime is in seconds: 0.5 s gives frame 30.
        int frame = (int)Math.Round(_playTime * FRAMES_PER_SECOND, MidpointRounding.ToEven);
        bool animated = _frameIndexs != null && _frameIndexs.Length > 0;
        var pos = new Vector3[cx, cy];
        for (int i = 0; i < cy; i++)
            for (int j = 0; j < cx; j++)
            {
                // _points runs row by row, while pos is indexed by column, then row: with _sepX =
                // 2, point 4 is pos[1, 1]. A point without a track keeps its rest place.
                int k = i * cx + j;
                var q = _points![k];
                if (animated && GetKeyFrame(k) is { } track) q = track.SampleFrame(frame);
                pos[j, i] = new Vector3(d.x + q.x * w, d.y + q.y * h, q.z);
            }

        var offsets = _effectStyle switch { UILabel.Effect.Shadow => s_shadow, UILabel.Effect.Outline => s_outline, _ => null };
        // The effect copies enter the buffers before the image, so that the image is drawn over
        // them. An outline costs four extra passes: a 2 by 2 grid then emits 5 × 16 = 80 vertices.
        if (offsets != null)
        {
            var ec = _effectColor;
            ec.a *= tint.a;
            Color32 c = ec;
            foreach (var o in offsets)
            {
                var off = new Vector3(o.x * _effectDistance.x, o.y * _effectDistance.y, 0f);
                Cells(pos, off, verts, uvs, cols, (_, _) => c);
            }
        }
        if (_applyGradient)
        {
            var top = _gradientTop; var bottom = _gradientBottom;
            // The blend follows the rest height in _points, not the animated position, so the
            // colours travel with the cloth.
            Cells(pos, Vector3.zero, verts, uvs, cols, (j, i) => Color.Lerp(bottom, top, _points![i * cx + j].y) * tint);
        }
        else
        {
            Color32 c = tint;
            Cells(pos, Vector3.zero, verts, uvs, cols, (_, _) => c);
        }
        CallPostFill(start, verts, uvs, cols);
    }

    // Every cell as the quad [j, i], [j, i + 1], [j + 1, i + 1], [j + 1, i].
    void Cells(Vector3[,] pos, Vector3 off, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Func<int, int, Color32> colour)
    {
        var uv = _uvPoints!;
        for (int i = 0; i < _sepY; i++)
            for (int j = 0; j < _sepX; j++)
                for (int k = 0; k < 4; k++)
                {
                    int x = j + (k >= 2 ? 1 : 0), y = i + (k is 1 or 2 ? 1 : 0);
                    verts.Add(pos[x, y] + off);
                    uvs.Add(uv[x, y]);
                    cols.Add(colour(x, y));
                }
    }

    // The UV grid by source; false when the source cannot be drawn yet.
    bool FillUVs(Texture tex, ref Color tint)
    {
        int cx = _sepX + 1, cy = _sepY + 1;
        if (atlasSource is { } atlas)
        {
            _sprite ??= atlas.GetSprite(_value);
            if (_sprite == null) return false;
            if (atlas.premultipliedAlpha) tint = TkitLook.Premultiply(tint);
            if (UIColorSpace.isLinear)
            {
                tint.r = MathF.Pow(tint.r, 2.2f); tint.g = MathF.Pow(tint.g, 2.2f); tint.b = MathF.Pow(tint.b, 2.2f);
            }
            // The sprite's grid is kept between fills until it is cleared or its size no longer
            // fits the cell counts.
            if (_uvPoints == null || _uvPoints.GetLength(0) != cx || _uvPoints.GetLength(1) != cy)
            {
                var r = UITools.ConvertToTexCoords(new Rect(_sprite.x, _sprite.y, _sprite.width, _sprite.height), tex.width, tex.height);
                _uvPoints = new Vector2[cx, cy];
                for (int i = 0; i < cy; i++)
                    for (int j = 0; j < cx; j++)
                        _uvPoints[j, i] = new Vector2(r.xMin + j * r.width / _sepX, r.yMin + i * r.height / _sepY);
            }
            return true;
        }
        if (fontSource is { } font)
        {
            char ch = Character();
            // The character may not be in the font texture yet. It is requested and looked up once
            // more; if it is still missing, the fill ends with nothing drawn.
            if (!font.GetCharacterInfo(ch, out var info, _fontSize))
            {
                font.RequestCharactersInTexture(_value ?? "", _fontSize);
                if (!font.GetCharacterInfo(ch, out info, _fontSize)) return false;
            }
            // Font coordinates are computed anew on each fill. Blending between the four corners
            // also works for a character stored rotated or flipped, which a plain rectangle could
            // not express.
            _uvPoints = new Vector2[cx, cy];
            for (int i = 0; i < cy; i++)
            {
                float t = (float)i / _sepY;
                var left = Vector2.Lerp(info.uvBottomLeft, info.uvTopLeft, t);
                var right = Vector2.Lerp(info.uvBottomRight, info.uvTopRight, t);
                for (int j = 0; j < cx; j++) _uvPoints[j, i] = Vector2.Lerp(left, right, (float)j / _sepX);
            }
            return true;
        }
        if (_uvPoints == null || _uvPoints.GetLength(0) != cx || _uvPoints.GetLength(1) != cy)
        {
            // The pack matrix applies only while the texture being drawn is the pack texture;
            // otherwise the 0 to 1 grid spans the whole texture.
            bool mapped = _packTexture != null && tex == _packTexture;
            _uvPoints = new Vector2[cx, cy];
            for (int i = 0; i < cy; i++)
                for (int j = 0; j < cx; j++)
                {
                    var u = new Vector2((float)j / _sepX, (float)i / _sepY);
                    _uvPoints[j, i] = mapped ? _packMatrix.MultiplyPoint2x3(u) : u;
                }
        }
        return true;
    }
}
