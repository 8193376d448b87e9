namespace Orix.Engine.Canvas;

/// <summary>
/// Walks a root canvas's tree in drawing order (depth first, children in sibling order), carrying
/// the sorting canvas, clip rectangle, group alpha and raycast blocking down to each graphic.
/// </summary>
internal static class CanvasWalker
{
    [ThreadStatic] static Dictionary<Canvas, int>? t_depths;

    public static void Walk(Canvas root, List<CanvasEntry> into)
    {
        root.FitScreen();
        var depths = t_depths ??= new Dictionary<Canvas, int>();
        depths.Clear();
        Visit(root.transform, root, root, root.eventCamera, null, default, 1f, true, depths, into);
    }

    static void Visit(Transform t, Canvas root, Canvas sortCanvas, Camera? camera, Rect? clip, Vector2 softness,
        float alpha, bool blocks, Dictionary<Canvas, int> depths, List<CanvasEntry> into)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;

        var canvas = so.GetComponent<Canvas>();
        if (canvas != null && !ReferenceEquals(canvas, root))
        {
            if (!canvas.enabled) return;
            if (canvas.overrideSorting) sortCanvas = canvas;
        }

        var group = so.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }

        var mask = so.GetComponent<Mask>();
        bool maskOn = mask != null && mask.MaskEnabled();
        var graphic = so.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled)
        {
            depths.TryGetValue(sortCanvas, out int d);
            depths[sortCanvas] = d + 1;
            bool clipped = graphic is MaskableGraphic { maskable: true };
            into.Add(new CanvasEntry(graphic, sortCanvas, camera, clipped ? clip : null, clipped ? softness : default,
                alpha, blocks, !(maskOn && !mask!.showMaskGraphic), d));
        }

        var rectMask = so.GetComponent<RectMask2D>();
        bool rectMaskOn = rectMask != null && rectMask.enabled;
        if ((maskOn || rectMaskOn) && t is RectTransform rt)
        {
            var r = CanvasGeometry.ScreenRect(rt, camera);
            clip = clip is { } outer ? CanvasGeometry.Intersect(outer, r) : r;
            if (rectMaskOn) softness = Vector2.Max(softness, rectMask!.softness);
        }

        for (int i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i), root, sortCanvas, camera, clip, softness, alpha, blocks, depths, into);
    }
}
