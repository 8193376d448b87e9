namespace Orix.Engine.Toolkit;

/// <summary>Static helpers of the toolkit: depths, adding widgets, colours and texture coordinates.</summary>
public static class UITools
{
    /// <summary>One more than the highest widget depth under <paramref name="parent"/> (0 when it has none).</summary>
    public static int CalculateNextDepth(SceneObject parent)
    {
        if (parent == null) return 0;
        var widgets = parent.GetComponentsInChildren<UIWidget>(true);
        if (widgets.Length == 0) return 0;
        int max = int.MinValue;
        foreach (var w in widgets) max = Math.Max(max, w.depth);
        return max + 1;
    }

    /// <summary>A new child object under <paramref name="parent"/>, on its layer, with identity pose.</summary>
    public static SceneObject AddChild(SceneObject parent, string? name = null)
    {
        var go = new SceneObject(name);
        if (parent != null)
        {
            go.transform.SetParent(parent.transform, false);
            go.layer = parent.layer;
        }
        return go;
    }

    /// <summary>A new child with a widget of type <typeparamref name="T"/> at the next free depth.</summary>
    public static T AddWidget<T>(SceneObject parent, string? name = null) where T : UIWidget
    {
        int depth = CalculateNextDepth(parent);
        var go = AddChild(parent, name ?? typeof(T).Name);
        var w = go.AddComponent<T>();
        w.depth = depth;
        return w;
    }

    /// <summary>The colour with its channels multiplied by its alpha.</summary>
    public static Color ApplyPMA(Color c)
    {
        if (c.a != 1f) { c.r *= c.a; c.g *= c.a; c.b *= c.a; }
        return c;
    }

    /// <summary>
    /// Pixel rectangle (origin top left) to texture coordinates (v = 0 bottom row); the pixel values
    /// stay when a texture side is 0.
    /// </summary>
    public static Rect ConvertToTexCoords(Rect rect, int width, int height)
    {
        var r = rect;
        if (width != 0f && height != 0f)
        {
            r.x = rect.x / width;
            r.y = 1f - (rect.y + rect.height) / height;
            r.width = rect.width / width;
            r.height = rect.height / height;
        }
        return r;
    }

    /// <summary>Texture coordinates back to a pixel rectangle (origin top left), rounded.</summary>
    public static Rect ConvertToPixels(Rect rect, int width, int height, bool round)
    {
        var r = new Rect(rect.x * width, (1f - rect.yMax) * height, rect.width * width, rect.height * height);
        if (round) r = new Rect(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));
        return r;
    }

    /// <summary>Sends <paramref name="message"/> to every object under the toolkit's roots.</summary>
    public static void Broadcast(string message, object? arg = null)
    {
        foreach (var root in UIRoot.list.ToArray())
            if (root != null) root.sceneObject.BroadcastMessage(message, arg);
    }
    /// <summary>
    /// Bounds of the widgets at and below <paramref name="content"/>, in <paramref name="relativeTo"/>'s
    /// space; widgets that are disabled or (unless asked) inactive are left out. Zero size when none count.
    /// </summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content, bool considerInactive = false)
    {
        if (relativeTo == null || content == null) return new Bounds(Vector3.zero, Vector3.zero);
        var toLocal = relativeTo.worldToLocalMatrix;
        bool found = false;
        Vector3 min = Vector3.zero, max = Vector3.zero;
        foreach (var w in content.sceneObject.GetComponentsInChildren<UIWidget>(considerInactive))
        {
            if (!w.enabled || (!considerInactive && !w.sceneObject.activeInHierarchy)) continue;
            foreach (var c in w.worldCorners)
            {
                var p = toLocal.MultiplyPoint3x4(c);
                if (!found) { min = max = p; found = true; }
                else { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            }
        }
        var b = new Bounds(Vector3.zero, Vector3.zero);
        if (found) b.SetMinMax(min, max);
        return b;
    }

    /// <summary>After a re-parent: the widgets and panels at and below <paramref name="go"/> find their panels again.</summary>
    public static void MarkParentAsChanged(SceneObject go)
    {
        if (go == null) return;
        foreach (var p in go.GetComponentsInChildren<UIPanel>(true)) p.ParentHasChanged();
        foreach (var w in go.GetComponentsInChildren<UIWidget>(true))
        {
            if (w.panel == null) continue;
            w.RemoveFromPanel();
            w.CreatePanel();
        }
    }
}
