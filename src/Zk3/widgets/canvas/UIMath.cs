using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>Geometry helpers shared by the widgets: the frame-rate independent spring and the bounds of visible graphics.</summary>
public static class UIMath
{
    /// <summary>Scratch for a rectangle transform's world corners while measuring.</summary>
    public static readonly Vector3[] UI_CORNER = new Vector3[4];

    /// <summary>Whole milliseconds in a frame time: capped at one second, halves to even.</summary>
    public static int WholeMillis(float deltaTime)
    {
        if (!(deltaTime > 0f)) return 0;
        return (int)MathF.Round(MathF.Min(deltaTime, 1f) * 1000f, MidpointRounding.ToEven);
    }

    /// <summary>The share of the way a spring of <paramref name="strength"/> covers in <paramref name="deltaTime"/>, stepped per millisecond.</summary>
    public static float SpringLerp(float strength, float deltaTime)
    {
        int n = WholeMillis(deltaTime);
        float t = strength * 0.001f;
        float f = 0f;
        for (int i = 0; i < n; i++) f = EngineMath.Lerp(f, 1f, t);
        return f;
    }

    public static float SpringLerp(float from, float to, float strength, float deltaTime)
    {
        int n = WholeMillis(deltaTime);
        float t = strength * 0.001f;
        for (int i = 0; i < n; i++) from = EngineMath.Lerp(from, to, t);
        return from;
    }

    public static Vector2 SpringLerp(Vector2 from, Vector2 to, float strength, float deltaTime) =>
        Vector2.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        Vector3.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Quaternion SpringLerp(Quaternion from, Quaternion to, float strength, float deltaTime) =>
        Quaternion.Slerp(from, to, SpringLerp(strength, deltaTime));

    /// <summary>Bounds of the graphics under <paramref name="content"/>; a hidden content (its own object inactive) is still measured.</summary>
    public static Rect CalculateUIRect(Transform? content) =>
        CalculateUIRect(content, content, InactiveSelf(content), true);

    public static Rect CalculateUIRect(Transform? content, bool considerInactive, bool considerChildren) =>
        CalculateUIRect(content, content, considerInactive, considerChildren);

    public static Rect CalculateUIRect(Transform? relativeTo, Transform? content) =>
        CalculateUIRect(relativeTo, content, InactiveSelf(content), true);

    static bool InactiveSelf(Transform? t) => t != null && !t.sceneObject.activeSelf;

    /// <summary>
    /// Bounds, in <paramref name="relativeTo"/>'s local space, of the enabled graphics under
    /// <paramref name="content"/>; nothing below an enabled mask or a disabled canvas counts. The
    /// zero rectangle when nothing qualifies.
    /// </summary>
    public static Rect CalculateUIRect(Transform? relativeTo, Transform? content, bool considerInactive, bool considerChildren)
    {
        if (relativeTo == null || content is not RectTransform rt || rt == null) return default;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        var m = relativeTo.worldToLocalMatrix;
        bool found = false;
        Visit(rt, considerInactive, considerChildren, in m, ref min, ref max, ref found);
        return found ? Rect.MinMaxRect(min.x, min.y, max.x, max.y) : default;
    }

    static void Visit(RectTransform node, bool considerInactive, bool considerChildren, in Matrix4x4 m,
        ref Vector2 min, ref Vector2 max, ref bool found)
    {
        if (node == null) return;
        var obj = node.sceneObject;
        if (!considerInactive && !obj.activeInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && !canvas.enabled) return;
        var g = obj.GetComponent<Graphic>();
        if (g != null && g.enabled)
        {
            node.GetWorldCorners(UI_CORNER);
            for (int i = 0; i < 4; i++)
            {
                var p = m.MultiplyPoint3x4(UI_CORNER[i]);
                if (p.x < min.x) min.x = p.x;
                if (p.y < min.y) min.y = p.y;
                if (p.x > max.x) max.x = p.x;
                if (p.y > max.y) max.y = p.y;
            }
            found = true;
            if (!considerChildren) return;
            var mask = obj.GetComponent<Mask>();
            if (mask != null && mask.enabled) return;
        }
        for (int i = 0; i < node.childCount; i++)
            if (node.GetChild(i) is RectTransform child) Visit(child, considerInactive, true, in m, ref min, ref max, ref found);
    }
}
