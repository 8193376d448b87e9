using Orix.Engine;
using Orix.Engine.Toolkit;

public partial class NUICloth
{
    static readonly Vector2[] s_shadow = { new(1, 1) };
    static readonly Vector2[] s_outline = { new(1, 1), new(-1, 1), new(1, -1), new(-1, -1) };

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mPoints == null || mPoints.Length == 0) RebuildMesh();
        var tex = mainTexture;
        if (tex == null) return;
        var tint = TkitLook.Tint(this);
        int cx = mSepX + 1, cy = mSepY + 1;
        if (!FillUVs(tex, ref tint)) return;

        var d = drawingDimensions;
        float w = width, h = height;
        int start = verts.Count;
        int frame = (int)Math.Round(mPlayTime * FRAMES_PER_SECOND, MidpointRounding.ToEven);
        bool animated = mFrameIndexs != null && mFrameIndexs.Length > 0;
        var pos = new Vector3[cx, cy];
        for (int i = 0; i < cy; i++)
            for (int j = 0; j < cx; j++)
            {
                int k = i * cx + j;
                var q = mPoints![k];
                if (animated && GetKeyFrame(k) is { } track) q = track.SampleFrame(frame);
                pos[j, i] = new Vector3(d.x + q.x * w, d.y + q.y * h, q.z);
            }

        var offsets = mEffectStyle switch { UILabel.Effect.Shadow => s_shadow, UILabel.Effect.Outline => s_outline, _ => null };
        if (offsets != null)
        {
            var ec = mEffectColor;
            ec.a *= tint.a;
            Color32 c = ec;
            foreach (var o in offsets)
            {
                var off = new Vector3(o.x * mEffectDistance.x, o.y * mEffectDistance.y, 0f);
                Cells(pos, off, verts, uvs, cols, (_, _) => c);
            }
        }
        if (mApplyGradient)
        {
            var top = mGradientTop; var bottom = mGradientBottom;
            Cells(pos, Vector3.zero, verts, uvs, cols, (j, i) => Color.Lerp(bottom, top, mPoints![i * cx + j].y) * tint);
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
        var uv = mUVPoints!;
        for (int i = 0; i < mSepY; i++)
            for (int j = 0; j < mSepX; j++)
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
        int cx = mSepX + 1, cy = mSepY + 1;
        if (atlasSource is { } atlas)
        {
            mSprite ??= atlas.GetSprite(mValue);
            if (mSprite == null) return false;
            if (atlas.premultipliedAlpha) tint = TkitLook.Premultiply(tint);
            if (UIColorSpace.isLinear)
            {
                tint.r = MathF.Pow(tint.r, 2.2f); tint.g = MathF.Pow(tint.g, 2.2f); tint.b = MathF.Pow(tint.b, 2.2f);
            }
            if (mUVPoints == null || mUVPoints.GetLength(0) != cx || mUVPoints.GetLength(1) != cy)
            {
                var r = UITools.ConvertToTexCoords(new Rect(mSprite.x, mSprite.y, mSprite.width, mSprite.height), tex.width, tex.height);
                mUVPoints = new Vector2[cx, cy];
                for (int i = 0; i < cy; i++)
                    for (int j = 0; j < cx; j++)
                        mUVPoints[j, i] = new Vector2(r.xMin + j * r.width / mSepX, r.yMin + i * r.height / mSepY);
            }
            return true;
        }
        if (fontSource is { } font)
        {
            char ch = Character();
            if (!font.GetCharacterInfo(ch, out var info, mFontSize))
            {
                font.RequestCharactersInTexture(mValue ?? "", mFontSize);
                if (!font.GetCharacterInfo(ch, out info, mFontSize)) return false;
            }
            mUVPoints = new Vector2[cx, cy];
            for (int i = 0; i < cy; i++)
            {
                float t = (float)i / mSepY;
                var left = Vector2.Lerp(info.uvBottomLeft, info.uvTopLeft, t);
                var right = Vector2.Lerp(info.uvBottomRight, info.uvTopRight, t);
                for (int j = 0; j < cx; j++) mUVPoints[j, i] = Vector2.Lerp(left, right, (float)j / mSepX);
            }
            return true;
        }
        if (mUVPoints == null || mUVPoints.GetLength(0) != cx || mUVPoints.GetLength(1) != cy)
        {
            bool mapped = mPackTexture != null && tex == mPackTexture;
            mUVPoints = new Vector2[cx, cy];
            for (int i = 0; i < cy; i++)
                for (int j = 0; j < cx; j++)
                {
                    var u = new Vector2((float)j / mSepX, (float)i / mSepY);
                    mUVPoints[j, i] = mapped ? mPackMatrix.MultiplyPoint2x3(u) : u;
                }
        }
        return true;
    }
}
