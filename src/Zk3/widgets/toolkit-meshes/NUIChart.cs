/*
 * Draws a polygon whose corners stand at their values' share of the widget's radius, with texture
 * coordinates shrunk by the same shares. Vertices sets the corner count, and the VertexValues
 * getter fits the stored array to that count when it is read, which OnFill does too.
 * SetVertexValues stores a fitted copy of its input and marks the widget changed. OnFill then
 * turns the values into corner points and emits quads.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The toolkit's radar chart: corner i at angle 2π·i/n clockwise from the top, at its value's share
/// of the radius; the texture follows the values.
/// </summary>
public class NUIChart : NUISpriteWidget
{
    [SavedField("mVertices")] int _vertices = 3;
    [SavedField("mVertexValues")] float[]? _vertexValues;
    Rect _outerUV;

    public int Vertices
    {
        get => _vertices;
        set { int v = Math.Max(3, value); if (v != _vertices) { _vertices = v; MarkAsChanged(); } }
    }

    /// <summary>One value per corner; corners added since the last read start at 1.</summary>
    public float[] VertexValues
    {
        get
        {
            // Resizing waits for a read: going from 3 to 5 corners keeps the three stored values
            // and gives the two new ones 1; going down drops the surplus.
            if (_vertexValues == null || _vertexValues.Length != _vertices)
            {
                var next = new float[_vertices];
                int old = _vertexValues?.Length ?? 0;
                for (int i = 0; i < next.Length; i++) next[i] = i < old ? _vertexValues![i] : 1f;
                _vertexValues = next;
            }
            return _vertexValues;
        }
    }

    public void SetVertexValues(float[]? values)
    {
        if (values == null) return;
        var next = new float[_vertices];
        // Entries missing here become 0, not 1 as in the getter. The current corner count decides
        // the length, so set Vertices before passing a longer array.
        for (int i = 0; i < next.Length; i++) next[i] = i < values.Length ? EngineMath.Clamp01(values[i]) : 0f;
        _vertexValues = next;
        MarkAsChanged();
    }

    public Rect outerUV => _outerUV;

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var tex = mainTexture;
        var sp = GetAtlasSprite();
        if (tex == null || sp == null) return;
        int start = verts.Count;
        _outerUV = UITools.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), tex.width, tex.height);
        var d = drawingDimensions;
        var c = new Vector2((d.x + d.z) / 2f, (d.y + d.w) / 2f);
        float r = MathF.Min(d.z - d.x, d.w - d.y) / 2f;
        var cu = _outerUV.center;
        float ru = MathF.Min(_outerUV.width, _outerUV.height) / 2f;
        int n = _vertices;
        var values = VertexValues;
        var p = new Vector2[n];
        var u = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n, v = values[i];
            p[i] = c + new Vector2(MathF.Sin(a) * r * v, MathF.Cos(a) * r * v);
            u[i] = cu + new Vector2(MathF.Sin(a) * ru * v, MathF.Cos(a) * ru * v);
        }
        // The final alpha already holds the widget's own alpha: it is not applied twice.
        var col = _color;
        col.a = finalAlpha;
        Color32 c32 = premultipliedAlpha ? UITools.ApplyPMA(col) : col;
        void Quad(Vector2 a, Vector2 b, Vector2 e, Vector2 f, Vector2 ua, Vector2 ub, Vector2 ue, Vector2 uf)
        {
            verts.Add(a); verts.Add(b); verts.Add(e); verts.Add(f);
            uvs.Add(ua); uvs.Add(ub); uvs.Add(ue); uvs.Add(uf);
            cols.Add(c32); cols.Add(c32); cols.Add(c32); cols.Add(c32);
        }
        // The mesh is made of quads, so a triangle repeats its first corner as the fourth.
        if (n == 3) Quad(p[0], p[1], p[2], p[0], u[0], u[1], u[2], u[0]);
        else if (n == 4) Quad(p[0], p[1], p[2], p[3], u[0], u[1], u[2], u[3]);
        else
        {
            // A quad covers two neighbouring sectors around the centre. With n = 6 the last one is
            // c, p[4], p[5], p[0], the modulo closing the ring; with n = 5 the loop stops at p[4]
            // and the odd case adds the closing sector.
            for (int k = 0; k < n / 2; k++)
                Quad(c, p[2 * k], p[2 * k + 1], p[(2 * k + 2) % n], cu, u[2 * k], u[2 * k + 1], u[(2 * k + 2) % n]);
            if (n % 2 == 1) Quad(c, p[n - 1], p[0], c, cu, u[n - 1], u[0], cu);
        }
        CallPostFill(start, verts, uvs, cols);
    }
}
