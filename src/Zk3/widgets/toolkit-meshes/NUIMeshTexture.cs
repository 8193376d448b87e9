/*
 * Keeps an array of normalised points and draws each consecutive pair as a rung of the ladder,
 * with a quad between neighbouring rungs. GetPoint and SetPoint convert between those points and
 * local positions through drawingDimensions, while OnFill uses the same mapping for vertices and
 * takes texture coordinates from the same points. Moving a point therefore uncovers or hides
 * texture rather than stretching it. Edits call MarkAsChanged so that OnFill runs again.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A texture widget drawn as a ladder of quads through an editable list of points given in the
/// widget's normalised space ((0, 0) lower left, (1, 1) upper right).
/// </summary>
public class NUIMeshTexture : UITexture
{
    [SavedField("mPoints")] Vector2[]? _points = new Vector2[3];

    public Vector2[]? points
    {
        // Hands out the live array: writing into it does not mark the widget, assigning the
        // property does.
        get => _points;
        set { _points = value; MarkAsChanged(); }
    }

    public int pointCount => _points?.Length ?? 0;

    public void AddNewPoiint()
    {
        var p = _points ?? Array.Empty<Vector2>();
        var next = new Vector2[p.Length + 1];
        Array.Copy(p, next, p.Length);
        // The new point repeats the last one, so the shape stays the same until it is moved.
        next[p.Length] = p.Length > 0 ? p[^1] : Vector2.zero;
        _points = next;
        MarkAsChanged();
    }

    public void RemovePoint(int index)
    {
        // Three points are the least OnFill draws, so removal stops there.
        if (_points == null || index < 0 || index >= _points.Length || _points.Length < 4) return;
        var list = new List<Vector2>(_points);
        list.RemoveAt(index);
        _points = list.ToArray();
        MarkAsChanged();
    }

    public Vector2 GetPoint(int index)
    {
        if (_points == null || index < 0 || index >= _points.Length) return Vector2.zero;
        var d = drawingDimensions;
        var p = _points[index];
        return new Vector2(d.x + (d.z - d.x) * p.x, d.y + (d.w - d.y) * p.y);
    }

    public void SetPoint(int index, Vector2 local)
    {
        if (_points == null || index < 0 || index >= _points.Length) return;
        var d = drawingDimensions;
        // Inverse of GetPoint, clamped so that a point cannot leave the widget's rectangle.
        var p = new Vector2(EngineMath.Clamp01((local.x - d.x) / (d.z - d.x)), EngineMath.Clamp01((local.y - d.y) / (d.w - d.y)));
        if (p.x == _points[index].x && p.y == _points[index].y) return;
        _points[index] = p;
        MarkAsChanged();
    }

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var tex = mainTexture;
        if (_points == null || tex == null || _points.Length < 3) return;
        int start = verts.Count;
        var c = TkitLook.Tint(this);
        if (premultipliedAlpha) c = TkitLook.Premultiply(c);
        Color32 col = c;
        // Rounds up to whole rungs: 3 points need 4 places, 5 need 6.
        int n = _points.Length, m = (n + 1) / 2 * 2;
        var d = drawingDimensions;
        var r = uvRect;
        bool mapped = IsPackTex(tex);
        var pos = new Vector3[m];
        var uv = new Vector2[m];
        for (int i = 0; i < n; i++)
        {
            var p = _points[i];
            pos[i] = new Vector3(d.x + (d.z - d.x) * p.x, d.y + (d.w - d.y) * p.y, 0f);
            var u = new Vector2(r.xMin + p.x * r.width, r.yMin + p.y * r.height);
            if (mapped)
            {
                var pm = packMatrix;
                u = new Vector2(pm.m00 * u.x + pm.m01 * u.y + pm.m02, pm.m10 * u.x + pm.m11 * u.y + pm.m12);
            }
            uv[i] = u;
        }
        // An odd count leaves the last rung one point short; repeating its point closes the ladder
        // with a triangle.
        if (m > n) { pos[m - 1] = pos[m - 2]; uv[m - 1] = uv[m - 2]; }
        for (int q = 0; q <= m / 2 - 2; q++)
            for (int k = 0; k < 4; k++)
            {
                // Odd quads run backwards to keep the winding of a list that snakes from rung to
                // rung: quad 0 takes 0, 1, 2, 3 and quad 1 takes 5, 4, 3, 2.
                int i = q % 2 == 0 ? 2 * q + k : 2 * q + 3 - k;
                verts.Add(pos[i]);
                uvs.Add(uv[i]);
                cols.Add(col);
            }
        CallPostFill(start, verts, uvs, cols);
    }
}
