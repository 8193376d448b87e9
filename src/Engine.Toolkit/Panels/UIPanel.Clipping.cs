namespace Orix.Engine.Toolkit;

// Clipping: the draw calls' screen clip, the constrain offset that keeps content inside, what is visible.
public partial class UIPanel
{
    /// <summary>Clip rectangle and softness in screen pixels, intersected with the clipping panels above.</summary>
    void ApplyClip(UIDrawCall dc, Camera? cam, Matrix4x4 l2w)
    {
        Rect? rect = null;
        Vector2 soft = Vector2.zero;
        for (var p = this; p != null; p = p.ParentPanel())
        {
            if (!p.hasClipping) continue;
            var (r, s) = p.ScreenClip(cam);
            rect = rect is { } prev ? Intersect(prev, r) : r;
            soft = new Vector2(MathF.Max(soft.x, s.x), MathF.Max(soft.y, s.y));
        }
        dc.item.clipRect = rect;
        dc.item.clipSoftness = rect is null ? Vector2.zero : soft;
        dc.UseSoftClip(rect is not null && (soft.x > 0f || soft.y > 0f));
    }

    (Rect Rect, Vector2 Softness) ScreenClip(Camera? cam)
    {
        var c = worldCorners;
        Vector3 a = c[0], b = c[2];
        if (cam != null) { a = cam.WorldToScreenPoint(a); b = cam.WorldToScreenPoint(b); }
        var r = Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
        if (_clipping != UIDrawCall.Clipping.SoftClip) return (r, Vector2.zero);
        float sx = _clipRange.z > 0 ? r.width / _clipRange.z : 1f, sy = _clipRange.w > 0 ? r.height / _clipRange.w : 1f;
        return (r, new Vector2(_clipSoftness.x * sx, _clipSoftness.y * sy));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), y1 = MathF.Max(y0, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// How far content spanning <paramref name="min"/>..<paramref name="max"/> (panel space) must move
    /// to sit inside the clip region less its softness; content larger than the region must cover it instead.
    /// </summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var r = finalClipRegion;
        var areaMin = new Vector2(r.x - r.z * 0.5f, r.y - r.w * 0.5f);
        var areaMax = new Vector2(r.x + r.z * 0.5f, r.y + r.w * 0.5f);
        if (_clipping == UIDrawCall.Clipping.SoftClip) { areaMin += _clipSoftness; areaMax -= _clipSoftness; }
        return new Vector3(ConstrainAxis(min.x, max.x, areaMin.x, areaMax.x), ConstrainAxis(min.y, max.y, areaMin.y, areaMax.y), 0f);
    }

    static float ConstrainAxis(float cMin, float cMax, float aMin, float aMax)
    {
        if (cMax - cMin > aMax - aMin)
        {
            if (cMin > aMin) return aMin - cMin;
            if (cMax < aMax) return aMax - cMax;
            return 0f;
        }
        if (cMin < aMin) return aMin - cMin;
        if (cMax > aMax) return aMax - cMax;
        return 0f;
    }

    /// <summary>Whether a world point lies inside this panel's clip region (always, without clipping).</summary>
    public bool IsVisible(Vector3 worldPos)
    {
        if (!hasClipping) return true;
        var p = transform.InverseTransformPoint(worldPos);
        var r = finalClipRegion;
        return MathF.Abs(p.x - r.x) <= r.z * 0.5f && MathF.Abs(p.y - r.y) <= r.w * 0.5f;
    }
}
