using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// One piece of a broken widget: the clipped polygons of one or two grid triangles, drawn with the
/// source widget's material and texture, centred on its own position.
/// </summary>
public class NUIFragment : UIWidget
{
    public UIWidget? mWidget;
    public WidgetEffect.Triangle[]? triangle;
    public Vector2 min, max;

    public static NUIFragment? Generate(UIWidget widget, WidgetEffect.Triangle[] triangles)
    {
        if (widget == null) return null;
        // The piece takes the widget's depth, so the next free depth is not looked for (a scan
        // of every widget below, once per piece, made large cuts quadratic).
        var frag = UITools.AddChild(widget.sceneObject, "fragment").AddComponent<NUIFragment>();
        frag.Set(widget, triangles);
        frag.depth = widget.depth;
        return frag;
    }

    public void Set(UIWidget widget, WidgetEffect.Triangle[]? triangles)
    {
        mWidget = widget;
        triangle = triangles;
        if (triangles != null)
        {
            min = new Vector2(float.MaxValue, float.MaxValue);
            max = new Vector2(-float.MaxValue, -float.MaxValue);
            foreach (var t in triangles)
            {
                if (t.verts == null) continue;
                foreach (var p in t.verts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            }
            var centre = (min + max) / 2f;
            transform.localPosition = new Vector3(centre.x, centre.y, 0f);
            foreach (var t in triangles)
            {
                if (t.verts == null) continue;
                for (int i = 0; i < t.verts.Count; i++) t.verts[i] -= (Vector3)centre;
            }
        }
        MakePixelPerfect();
        MarkAsChanged();
    }

    public override Material? material
    {
        get => mWidget != null ? mWidget.material : null;
        set { }
    }

    public override Texture? mainTexture
    {
        get => mWidget != null ? mWidget.mainTexture : null;
        set { }
    }

    public override Shader? shader
    {
        get => mWidget != null ? mWidget.shader : null;
        set { if (mWidget != null) mWidget.shader = value; }
    }

    // The size only: rounding the position as the base step does would open hairline cracks
    // between the pieces, whose centres are rarely whole pixels.
    public override void MakePixelPerfect()
    {
        width = (int)Math.Round(max.x - min.x, MidpointRounding.ToEven);
        height = (int)Math.Round(max.y - min.y, MidpointRounding.ToEven);
    }

    // Polygon corners as quads: 3 repeats the first corner, 5 and 6 take a second quad.
    static readonly int[][][] s_quads =
    {
        new[] { new[] { 0, 1, 2, 0 } },
        new[] { new[] { 0, 1, 2, 3 } },
        new[] { new[] { 0, 1, 2, 3 }, new[] { 4, 0, 3, 4 } },
        new[] { new[] { 0, 1, 2, 3 }, new[] { 4, 5, 0, 3 } },
    };

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture == null || triangle == null) return;
        float alpha = EngineMath.Clamp01(finalAlpha);
        foreach (var t in triangle)
        {
            if (t.verts == null || t.verts.Count <= 2 || t.counts == null) continue;
            int k = 0;
            foreach (int n in t.counts)
            {
                if (n is < 3 or > 6) EngineLog.LogWarning("三角形超数");
                else
                    foreach (var quad in s_quads[n - 3])
                        foreach (int i in quad)
                        {
                            verts.Add(t.verts[k + i]);
                            uvs.Add(t.uvs![k + i]);
                            cols.Add(GetColor(t.cols![k + i], alpha));
                        }
                k += n;
            }
        }
    }

    static Color32 GetColor(Color32 c, float alpha)
    {
        c.a = (byte)Math.Round(c.a / 255.0 * alpha * 255.0, MidpointRounding.ToEven);
        return c;
    }
}
