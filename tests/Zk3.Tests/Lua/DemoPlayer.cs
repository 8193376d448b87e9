using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>
/// Plays a running game headless as a player would: it finds scene objects by name or path, works out
/// where they are on the screen (canvas rect transforms and toolkit widgets alike), and drives the
/// headless pointer at them frame by frame. It also keeps the engine log so a step can read and check
/// only the lines it caused. Every wait is bounded by frames.
/// </summary>
public sealed class DemoPlayer : IDisposable
{
    readonly HeadlessPlatform _platform;
    readonly Action _frame;
    readonly List<(string message, LogType type)> _log = new();

    /// <param name="frame">One frame of the game (with whatever pause the servers need between frames).</param>
    public DemoPlayer(HeadlessPlatform platform, Action frame)
    {
        _platform = platform;
        _frame = frame;
        EngineLog.messageLoggedThreaded += OnLine;
    }

    public void Dispose() => EngineLog.messageLoggedThreaded -= OnLine;

    void OnLine(string message, string stack, LogType type)
    {
        lock (_log) _log.Add((message, type));
    }

    public Vector2 pointer => _platform.mousePosition;

    // ---- frames ----

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) _frame();
    }

    /// <summary>
    /// Frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> with the log's
    /// tail. The servers answer from their own threads, so each frame leaves them a moment.
    /// </summary>
    public void Until(Func<bool> done, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            _frame();
            Thread.Sleep(1);
        }
        if (done()) return;
        Assert.Fail($"{what} did not happen within {maxFrames} frames; log:\n{string.Join("\n", Since(0).TakeLast(30))}");
    }

    // ---- the scene ----

    /// <summary>An active object by name, or by a path that starts at any object of that name ("ToolkitViews/List/Grid"); fails when missing.</summary>
    public static SceneObject Find(string nameOrPath)
        => Lookup(nameOrPath) ?? throw new Xunit.Sdk.XunitException($"no active scene object \"{nameOrPath}\"");

    /// <summary>Whether an active object by that name or path stands in the scene.</summary>
    public static bool Has(string nameOrPath) => Lookup(nameOrPath) != null;

    static SceneObject? Lookup(string nameOrPath)
    {
        if (SceneObject.Find(nameOrPath) is { } o) return o;
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0) return null;
        string head = nameOrPath[..slash], rest = nameOrPath[(slash + 1)..];
        foreach (var start in EngineObject.FindObjectsOfType<SceneObject>())
            if (start.name == head && start.transform.Find(rest) is { } t && t.sceneObject.activeInHierarchy) return t.sceneObject;
        return null;
    }

    /// <summary>The object's centre in screen pixels (y up from the bottom left).</summary>
    public static Vector2 ScreenPoint(SceneObject o)
    {
        var r = ScreenRect(o);
        return r.center;
    }

    /// <summary>
    /// The object's screen rectangle: a canvas rect transform through its canvas's event camera, a
    /// toolkit widget's (or a clipping panel's) corners through the event camera of its layer (none:
    /// world units are pixels).
    /// </summary>
    public static Rect ScreenRect(SceneObject o)
    {
        if (((UIRect?)o.GetComponent<UIWidget>() ?? o.GetComponent<UIPanel>()) is { } w)
        {
            var cam = UICamera.FindCameraForLayer(o.layer);
            var corners = w.worldCorners;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners)
            {
                var s = cam != null ? cam.WorldToScreenPoint(c) : c;
                x0 = MathF.Min(x0, s.x); y0 = MathF.Min(y0, s.y);
                x1 = MathF.Max(x1, s.x); y1 = MathF.Max(y1, s.y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
        if (o.transform is RectTransform rt)
        {
            var canvas = o.GetComponentInParent<Canvas>();
            return CanvasGeometry.ScreenRect(rt, canvas != null ? canvas.eventCamera : null);
        }
        var p = o.transform.position;
        var world = Camera.main is { } main ? main.WorldToScreenPoint(p) : p;
        return new Rect(world.x, world.y, 0f, 0f);
    }

    /// <summary>The topmost toolkit collider under the point, if an event camera listens.</summary>
    public static SceneObject? ToolkitHitAt(Vector2 p) => UICamera.list.Count > 0 ? UICamera.Raycast(p) : null;

    /// <summary>The topmost canvas raycast target under the point, if an event system listens.</summary>
    public static SceneObject? CanvasHitAt(Vector2 p)
    {
        if (EventSystem.current is not { } es) return null;
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = p }, hits);
        return hits.Count > 0 ? hits[0].sceneObject : null;
    }

    /// <summary>What a press at the point reaches: the toolkit's target, else the canvases'. Null when nothing takes it.</summary>
    public static SceneObject? HitAt(Vector2 p) => ToolkitHitAt(p) ?? CanvasHitAt(p);

    // The target itself or a part of it (a button's caption) takes the press.
    static bool IsSelfOrPart(SceneObject? hit, SceneObject target) => hit != null && hit.transform.IsChildOf(target.transform);

    public static string PathOf(SceneObject? o)
    {
        if (o == null) return "nothing";
        var parts = new List<string>();
        for (var t = o.transform; t != null; t = t.parent) parts.Add(t.sceneObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The object's screen point, after checking a press there reaches it (or a part of it) and not something on top.</summary>
    public static Vector2 Reachable(SceneObject target)
    {
        var p = ScreenPoint(target);
        // The toolkit and the canvases each hear every press: either may be the one the target listens to.
        SceneObject? toolkit = ToolkitHitAt(p), canvas = CanvasHitAt(p);
        if (!IsSelfOrPart(toolkit, target) && !IsSelfOrPart(canvas, target))
            throw new Xunit.Sdk.XunitException($"{PathOf(target)} is not under the pointer at ({p.x}, {p.y}): {PathOf(toolkit ?? canvas)} is");
        return p;
    }

    // ---- the pointer ----

    public void MoveTo(Vector2 p)
    {
        _platform.mousePosition = p;
        _frame();
    }

    public void Press(Vector2 p)
    {
        MoveTo(p);
        _platform.SetMouseButton(0, true);
        _frame();
    }

    public void Release()
    {
        _platform.SetMouseButton(0, false);
        _frame();
    }

    /// <summary>A press and release at the point; then <paramref name="settle"/> frames, so the next click is no double click.</summary>
    public void Click(Vector2 p, int settle = 20)
    {
        Press(p);
        Release();
        Frames(settle);
    }

    /// <summary>Clicks the object by name or path, after checking the pointer reaches it there.</summary>
    public void Click(string nameOrPath, int settle = 20) => Click(Reachable(Find(nameOrPath)), settle);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> even frames, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 2, int settle = 1)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
        Frames(settle);
    }

    /// <summary>Drags the object by name or path onto the centre of another.</summary>
    public void Drag(string item, string onto, int steps = 2) => Drag(Reachable(Find(item)), ScreenPoint(Find(onto)), steps);

    // ---- lists ----

    /// <summary>
    /// Scrolls a toolkit list as a finger does: presses on one of its entries near the edge the
    /// content moves away from, pushes the content by <paramref name="step"/> pixels a frame for
    /// <paramref name="strokeFrames"/> frames, lets go and starts again, until <paramref name="done"/>
    /// holds. Fails when no entry of the list is under the pointer where a stroke would start.
    /// </summary>
    public void Swipe(UIScrollView view, Vector2 step, Func<bool> done, string what, int strokeFrames = 4, int maxFrames = 20000)
    {
        int frames = 0;
        while (!done())
        {
            if (frames >= maxFrames) Assert.Fail($"{what} did not happen within {maxFrames} frames of swiping");
            Press(StrokeStart(view, step));
            // The move that starts the drag is not followed by the content: keep it just past the threshold.
            MoveTo(pointer + step.normalized * DragStartPixels);
            for (int i = 1; i <= strokeFrames; i++) MoveTo(pointer + step);
            Release();
            frames += strokeFrames + 4;
        }
    }

    // The mouse counts as a finger, so a drag starts past the touch threshold.
    static float DragStartPixels => (UICamera.first is { } c ? c.touchDragThreshold : 40f) + 1f;

    // The first point on an entry of the view, walking from the trailing edge of its clip towards the leading one.
    static Vector2 StrokeStart(UIScrollView view, Vector2 step)
    {
        var clip = ScreenRect(view.sceneObject);
        var dir = step.normalized;
        float reach = MathF.Abs(dir.x) * clip.width / 2f + MathF.Abs(dir.y) * clip.height / 2f;
        for (float d = -reach + 1f; d < reach; d += 1f)
        {
            var p = clip.center + dir * d;
            if (ToolkitHitAt(p) is { } hit && hit.transform.IsChildOf(view.transform)) return p;
        }
        throw new Xunit.Sdk.XunitException($"no entry of {PathOf(view.sceneObject)} takes the pointer across {clip}");
    }

    /// <summary>The indexes of a recycling list's entries whose centre its clip shows, in order (none before it found its panel).</summary>
    public static int[] EntriesShown(NUIWrapView list)
    {
        if (list.panel is not { } clip) return [];
        return list.items
            .Where(kv => kv.Value != null && kv.Value.activeInHierarchy && clip.IsVisible(kv.Value.transform.position))
            .Select(kv => kv.Key).Order().ToArray();
    }

    // ---- the log ----

    /// <summary>A mark in the log: <see cref="Since"/> reads the lines after it.</summary>
    public int Mark()
    {
        lock (_log) return _log.Count;
    }

    public string[] Since(int mark, params LogType[] types)
    {
        lock (_log) return _log.Skip(mark).Where(l => types.Length == 0 || types.Contains(l.type)).Select(l => $"{l.type}: {l.message}").ToArray();
    }

    /// <summary>Log lines after the mark (any level) that start with <paramref name="text"/>.</summary>
    public string[] LinesSince(int mark, string text)
    {
        lock (_log) return _log.Skip(mark).Where(l => l.message.StartsWith(text, StringComparison.Ordinal)).Select(l => l.message).ToArray();
    }

    /// <summary>Fails when an error, assert or exception line was logged after the mark, listing them.</summary>
    public void NoErrorSince(int mark, string step)
    {
        var bad = Since(mark, LogType.Error, LogType.Assert, LogType.Exception);
        Assert.True(bad.Length == 0, $"{step}: errors in the log:\n{string.Join("\n", bad)}");
    }
}
