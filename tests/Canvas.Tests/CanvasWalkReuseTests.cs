/*
 * Checks that a canvas gives right results from one frame to the next: a change made after idle
 * frames must show in hover and drawing, idle frames must not allocate, and raycasts must agree
 * with an exact rectangle test. The first test builds a Scene on a CanvasFixture, runs two frames,
 * applies one named change, runs two more and compares hover, draw order, sorting order and clip
 * with the row. Hover is read from HoverLog flags, which the enter and exit events set, so it is
 * only up to date after a frame has run.
 */
namespace Orix.Engine.Canvas.Tests;

/// <summary>Notes whether the pointer is over its object, from the enter and exit events.</summary>
internal sealed class HoverLog : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public bool over;
    public void OnPointerEnter(PointerEventData e) => over = true;
    public void OnPointerExit(PointerEventData e) => over = false;
}

// Screen 800x600; the canvas centre is at (400, 300). Frames that change nothing reuse the last walk of
// the canvas tree, so every kind of change between frames must still reach hover and drawing.
public class CanvasWalkReuseTests
{
    /// <summary>
    /// A panel (600x600, rect mask) holding Back (200x200 at the centre) and, over its right half, Front
    /// (100x100, its own nested canvas with order 5 and a canvas group). The pointer rests at (440, 300).
    /// </summary>
    sealed class Scene
    {
        public readonly CanvasFixture f = new();
        public readonly RectTransform panel;
        public readonly RectMask2D rectMask;
        public readonly Image back, front;
        public readonly Canvas frontCanvas;
        public readonly CanvasGroup frontGroup;

        public Scene()
        {
            panel = CanvasFixture.Add<RectTransform>(f.canvas, "Panel", Vector2.zero, new Vector2(600, 600));
            rectMask = panel.sceneObject.AddComponent<RectMask2D>();
            back = CanvasFixture.Add<Image>(panel, "Back", Vector2.zero, new Vector2(200, 200));
            front = CanvasFixture.Add<Image>(panel, "Front", new Vector2(50, 0), new Vector2(100, 100));
            // The nested canvas has order 5 but does not override sorting, so Front is drawn with
            // order 0 until a case turns overrideSorting on or takes Front out of its parent.
            frontCanvas = front.sceneObject.AddComponent<Canvas>();
            frontCanvas.sortingOrder = 5;
            frontGroup = front.sceneObject.AddComponent<CanvasGroup>();
            back.sceneObject.AddComponent<HoverLog>();
            front.sceneObject.AddComponent<HoverLog>();
            // x 440 lies in Front (400..500) and also in Back (300..500), so a change that takes
            // Front out of the way shows up as Back.
            f.MoveTo(440, 300);
        }

        /// <summary>
        /// Names come in the order Back, Front, Extra, so a flag that was not cleared shows as a
        /// second name, as in "Back,Front". The null test covers a destroyed graphic, and the
        /// active test leaves out an inactive one whatever its flag says.
        /// </summary>
        public string Hovered => string.Join(",", new[] { back, front }.Concat(Extra)
            .Where(g => g != null && g.sceneObject.activeInHierarchy && g.sceneObject.GetComponent<HoverLog>() is { over: true }).Select(g => g.sceneObject.name)) is { Length: > 0 } s ? s : "none";

        /// <summary>
        /// Graphics that a case adds after construction; Hovered only sees them once they are in
        /// this list.
        /// </summary>
        public readonly List<Graphic> Extra = new();

        /// <summary>
        /// Keeps the order of the last frame's items, since that order is what the rows check.
        /// </summary>
        public string Drawn => string.Join(",", f.LastItems.Select(i => ((Graphic)i.owner!).sceneObject.name));

        /// <summary>
        /// Null when Front was not drawn, which the test turns into order -1 and an empty clip.
        /// </summary>
        public DrawItem? FrontItem => f.LastItems.FirstOrDefault(i => ReferenceEquals(i.owner, front));
    }

    // change; the hovered graphic; the drawn graphics in order; Front's sorting order and clip ("-" none,
    // "s" with softness, else its x range) as drawn.
    [Theory]
    [InlineData("nothing", "Front", "Back,Front", 0, "100..700")]
    [InlineData("pointer moved", "Back", "Back,Front", 0, "100..700")]
    [InlineData("front moved away", "Back", "Back,Front", 0, "100..700")]
    [InlineData("front inactive", "Back", "Back", -1, "")]
    [InlineData("front disabled", "Back", "Back", -1, "")]
    [InlineData("front destroyed", "Back", "Back", -1, "")]
    [InlineData("front not a target", "Back", "Back,Front", 0, "100..700")]
    [InlineData("group lets rays through", "Back", "Back,Front", 0, "100..700")]
    [InlineData("group faded out", "Front", "Back", -1, "")]
    [InlineData("group replaced", "Front", "Back,Front", 0, "100..700")]
    [InlineData("front first", "Back", "Front,Back", 0, "100..700")]
    [InlineData("front made a canvas of its own", "Back", "Back,Front", 5, "-")]
    [InlineData("canvas scaled", "none", "Back,Front", 0, "325..475")]
    [InlineData("mask shrunk", "none", "Back,Front", 0, "370..430")]
    [InlineData("mask off", "Front", "Back,Front", 0, "-")]
    [InlineData("mask softened", "Front", "Back,Front", 0, "s")]
    [InlineData("front not maskable", "Front", "Back,Front", 0, "-")]
    [InlineData("front sorts itself", "Front", "Back,Front", 5, "100..700")]
    [InlineData("graphic added on top", "Top", "Back,Front,Top", 0, "100..700")]
    [InlineData("graphic added to the panel", "Front", "Panel,Back,Front", 0, "100..700")]
    public void A_change_between_frames_reaches_hover_and_drawing(string change, string hovered, string drawn, int frontOrder, string frontClip)
    {
        var s = new Scene();
        // The first frame has to walk the new tree; the second has nothing new to find, so the
        // change below comes after a frame that could reuse the walk.
        s.f.Frame();
        s.f.Frame();
        Assert.Equal(("Front", "Back,Front"), (s.Hovered, s.Drawn));

        switch (change)
        {
            case "pointer moved": s.f.MoveTo(350, 300); break;
            // Front now covers 300..400, left of the pointer.
            case "front moved away": s.front.rectTransform.anchoredPosition = new Vector2(-50, 0); break;
            case "front inactive": s.front.sceneObject.SetActive(false); break;
            case "front disabled": s.front.enabled = false; break;
            case "front destroyed": EngineObject.Destroy(s.front.sceneObject); break;
            case "front not a target": s.front.raycastTarget = false; break;
            case "group lets rays through": s.frontGroup.blocksRaycasts = false; break;
            // Alpha 0 takes Front out of drawing but not out of hit testing, so it stays hovered.
            case "group faded out": s.frontGroup.alpha = 0f; break;
            case "group replaced":
                EngineObject.DestroyImmediate(s.frontGroup);
                // This frame runs with no group at all, so the removal and the addition are seen
                // as two separate changes.
                s.f.Frame();
                s.front.sceneObject.AddComponent<CanvasGroup>();
                break;
            // Back is now the later sibling, so it is drawn over Front and takes the pointer at
            // 440.
            case "front first": s.front.transform.SetAsFirstSibling(); break;
            // Without a parent Front is no longer under the panel's mask, so it has no clip, and
            // its canvas sorts with its own order 5.
            case "front made a canvas of its own": s.front.transform.SetParent(null); break;
            // Around the centre at 400 the panel becomes 150 wide (325..475) and Back 50 wide
            // (375..425), so the pointer at 440 misses both graphics.
            case "canvas scaled": s.f.canvas.scaleFactor = 0.25f; break;
            // The mask now spans 370..430. The pointer at 440 is still inside both rectangles but
            // outside the mask, so neither is hit.
            case "mask shrunk": s.panel.sizeDelta = new Vector2(60, 600); break;
            case "mask off": s.rectMask.enabled = false; break;
            case "mask softened": s.rectMask.softness = new Vector2(4, 4); break;
            case "front not maskable": s.front.maskable = false; break;
            case "front sorts itself": s.frontCanvas.overrideSorting = true; break;
            case "graphic added to the panel": s.panel.sceneObject.AddComponent<Image>(); break;
            case "graphic added on top":
                // Top covers 430..450 and is the last sibling, so it is drawn over Front and takes
                // the hover from it.
                var top = CanvasFixture.Add<Image>(s.panel, "Top", new Vector2(40, 0), new Vector2(20, 20));
                top.sceneObject.AddComponent<HoverLog>();
                s.Extra.Add(top);
                break;
        }
        // The first frame takes in the change; the second has nothing new and must still give the
        // same result.
        s.f.Frame();
        s.f.Frame();

        Assert.Equal(hovered, s.Hovered);
        Assert.Equal(drawn, s.Drawn);
        var item = s.FrontItem;
        Assert.Equal(frontOrder, item?.sortOrder ?? -1);
        // No item gives an empty text and an item without a clip gives "-". Softness is tested
        // before the range is printed, so a softened clip reads "s" whatever its edges are.
        var clip = item == null ? "" : item.clipRect is not { } r ? "-" : item.clipSoftness != Vector2.zero ? "s" : $"{r.xMin}..{r.xMax}";
        Assert.Equal(frontClip, clip);
    }
}

public class IdleCanvasFrameTests
{
    [Fact]
    public void An_unchanged_canvas_frame_under_a_resting_pointer_allocates_nothing()
    {
        var f = new CanvasFixture();
        var panel = CanvasFixture.Add<Image>(f.canvas, "Panel", Vector2.zero, new Vector2(300, 300));
        panel.sceneObject.AddComponent<RectMask2D>();
        CanvasFixture.Add<Image>(panel, "Button", Vector2.zero, new Vector2(100, 50)).sceneObject.AddComponent<HoverLog>();
        f.MoveTo(400, 300);
        // Warms up first, so that one-time costs such as growing lists stay out of the
        // measurement.
        for (int i = 0; i < 10; i++) f.Frame();

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) f.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Panel and Button are still drawn, so the zero above is not that of an empty frame.
        Assert.Equal(2, f.LastItems.Count);
    }
}

public class PointerBoundsTests
{
    // The pointer skips graphics whose screen bounds do not hold it; it must never skip one the exact test
    // would hit: a turned, scaled graphic against a grid of points and its own corners and edge midpoints.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1.5f)]
    [InlineData(90f, 0.5f)]
    public void A_graphic_is_hit_exactly_where_its_rectangle_holds_the_pointer(float turn, float scale)
    {
        var f = new CanvasFixture();
        var panel = CanvasFixture.Add<RectTransform>(f.canvas, "Panel", new Vector2(10, 5), new Vector2(400, 400));
        panel.localScale = new Vector3(scale, scale, 1f);
        var image = CanvasFixture.Add<Image>(panel, "Image", new Vector2(30, -20), new Vector2(100, 60));
        // The turn is on the image and the scale on its parent, so the bounds must follow the
        // whole chain. At 30 degrees they are larger than the rectangle, which gives points that
        // the bounds hold and the exact test refuses.
        image.rectTransform.localRotation = Quaternion.Euler(0, 0, turn);
        f.Frame();
        f.Frame();

        var points = new List<Vector2>();
        for (float x = 200; x <= 600; x += 7) for (float y = 100; y <= 500; y += 7) points.Add(new Vector2(x, y));
        var corners = new Vector3[4];
        image.rectTransform.GetWorldCorners(corners);
        for (int i = 0; i < 4; i++)
        {
            // World corners serve as screen points here, in line with the null camera passed to
            // the exact test. Bounds that are slightly too tight would fail first on these edge
            // points.
            points.Add(new Vector2(corners[i].x, corners[i].y));
            var next = corners[(i + 1) % 4];
            points.Add(new Vector2((corners[i].x + next.x) / 2, (corners[i].y + next.y) / 2));
        }

        var hits = new List<RaycastResult>();
        int inside = 0;
        foreach (var p in points)
        {
            // The list is shared by the calls and not cleared here, so RaycastAll must replace its
            // contents.
            f.events.RaycastAll(new PointerEventData(f.events) { position = p }, hits);
            bool exact = CanvasGeometry.ContainsScreenPoint(image.rectTransform, p, null);
            Assert.True(exact == hits.Any(h => ReferenceEquals(h.graphic, image)), $"point {p}: exact test says {exact}");
            if (exact) inside++;
        }
        // Guards against a pass made of misses only. At scale 0.5 the image covers 50 by 30, about
        // 1500 / 49 = 30 grid points, so more than 20 can be reached.
        Assert.True(inside > 20, $"only {inside} points inside");
    }
}
