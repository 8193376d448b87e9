namespace Orix.Engine.Canvas;

/// <summary>
/// Walks a root canvas's tree in drawing order (depth first, children in sibling order), carrying
/// the sorting canvas, clip rectangle, group alpha and raycast blocking down to each graphic.
/// </summary>
internal static class CanvasWalker
{
    [ThreadStatic] static Dictionary<Canvas, int>? s_tDepths;

    /// <summary>
    /// Grows whenever a canvas setting the walk reads changes (sorting override, render mode, camera, scale,
    /// group alpha and raycast blocking, mask graphic shown, rect mask softness).
    /// </summary>
    public static long settingsVersion { get; private set; }

    public static void SettingsChanged() => settingsVersion++;

    /// <summary>
    /// The root's graphics in drawing order. An overlay root walked before with no object, component, pose or
    /// canvas setting changed since gives the same entries again without walking its tree.
    /// </summary>
    public static void Walk(Canvas root, List<CanvasEntry> into)
    {
        root.FitScreen();
        var camera = root.eventCamera;
        var key = new WalkKey(SceneObject.structureVersion, Transform.poseVersion, settingsVersion);
        into.Clear();
        // a camera's view is not versioned: walks seen through one are always made again
        if (camera == null && root._lastWalk is { } kept && root._lastWalkKey == key)
        {
            into.AddRange(kept);
            return;
        }
        var depths = s_tDepths ??= new Dictionary<Canvas, int>();
        depths.Clear();
        Visit(root.transform, root, root, camera, null, default, 1f, true, depths, into);
        if (camera != null)
        {
            root._lastWalk = null;
            return;
        }
        var keep = root._lastWalk ??= new List<CanvasEntry>();
        keep.Clear();
        keep.AddRange(into);
        root._lastWalkKey = key;
    }

    static void Visit(Transform t, Canvas root, Canvas sortCanvas, Camera? camera, Rect? clip, Vector2 softness,
        float alpha, bool blocks, Dictionary<Canvas, int> depths, List<CanvasEntry> into)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;

        // one pass over the components instead of a lookup per kind: the walk visits every node each frame
        Canvas? canvas = null;
        CanvasGroup? group = null;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        Graphic? graphic = null;
        for (int i = 0, n = so.componentCount; i < n; i++)
        {
            var c = so.GetComponentAtIndex(i);
            if (!c.IsAlive) continue;
            switch (c)
            {
                case Canvas x: canvas ??= x; break;
                case CanvasGroup x: group ??= x; break;
                case Mask x: mask ??= x; break;
                case RectMask2D x: rectMask ??= x; break;
                case Graphic x: graphic ??= x; break;
            }
        }

        if (canvas != null && !ReferenceEquals(canvas, root))
        {
            if (!canvas.enabled) return;
            if (canvas.overrideSorting) sortCanvas = canvas;
        }

        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }

        bool maskOn = mask != null && mask.MaskEnabled();
        if (graphic != null && graphic.enabled)
        {
            depths.TryGetValue(sortCanvas, out int d);
            depths[sortCanvas] = d + 1;
            // bounds only without a camera (a perspective view can fold corners behind it) and for a rect already there
            Rect? bounds = camera == null && t is RectTransform own ? CanvasGeometry.ScreenRect(own, null) : null;
            into.Add(new CanvasEntry(graphic, sortCanvas, camera, clip, clip is null ? default : softness,
                alpha, blocks, !(maskOn && !mask!.showMaskGraphic), d, bounds));
        }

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

/// <summary>What a kept walk was made under.</summary>
internal readonly record struct WalkKey(long Structure, long Pose, long Settings);
