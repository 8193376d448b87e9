namespace Orix.Engine;

/// <summary>
/// The engine's immediate-mode GUI, called from <c>OnImmediateGui</c>: each call lays a control out,
/// draws it and answers the mouse in the same pass. Coordinates are pixels from the top left of the
/// screen, y down. Controls inside a window flow down the window; horizontal and vertical groups
/// change the flow; a scroll view fills the rest of its group and clips its content.
/// </summary>
public static class ImmediateGui
{
    public const float Padding = 4f, Spacing = 4f, TitleHeight = 22f, ScrollBarWidth = 8f;

    /// <summary>What one control was, where it went and what it said; for tests and tools.</summary>
    public readonly record struct Control(string Kind, Rect Rect, string Text);

    sealed class Group
    {
        public Rect Area;
        public bool Horizontal;
        public float Cursor;   // next x (horizontal) or y (vertical)
        public float Extent;   // tallest child (horizontal) or widest child (vertical)
        public Rect? Clip;
        public bool FillsRest;
    }

    sealed class ScrollState
    {
        public float ContentHeight;
        public float ViewHeight;
    }

    static readonly GuiPainter s_painter = new();
    static readonly Stack<Group> s_groups = new();
    static readonly List<Control> s_controls = new();
    static readonly Dictionary<int, ScrollState> s_scrolls = new();
    static readonly Stack<(int Id, Rect View, Group Outer, Group Content)> s_openScrolls = new();
    static int s_frame = -1, s_scrollSeq, s_dragWindow = -1, s_dragScroll = -1;
    static float s_dragScrollFrom, s_dragScrollStart;
    static Vector2 s_dragFrom;
    static bool s_clickUsed;
    static Font? s_font;

    public static Color32 textColor = new(235, 235, 235, 255);
    public static Color32 windowColor = new(24, 26, 32, 230);
    public static Color32 titleColor = new(52, 58, 72, 255);
    public static Color32 buttonColor = new(70, 76, 92, 255);
    public static Color32 activeColor = new(96, 140, 220, 255);
    public static Color32 boxColor = new(0, 0, 0, 90);

    /// <summary>The captions' font; by default the engine's face (with its fallbacks for Chinese).</summary>
    public static Font font
    {
        get
        {
            if (s_font == null) s_font = new Font("GuiFont") { fontSize = 14 };
            return s_font;
        }
        set => s_font = value;
    }

    public static int fontSize
    {
        get => s_painter.fontSize;
        set => s_painter.fontSize = value > 0 ? value : 14;
    }

    /// <summary>The controls laid out in the current frame, in order.</summary>
    public static IReadOnlyList<Control> frameControls
    {
        get
        {
            BeginFrameIfNew();
            return s_controls;
        }
    }

    /// <summary>The mouse in GUI space.</summary>
    public static Vector2 mousePosition => new(Input.mousePosition.x, Screen.height - Input.mousePosition.y);

    static void BeginFrameIfNew()
    {
        if (s_frame == Time.frameCount) return;
        s_frame = Time.frameCount;
        s_controls.Clear();
        s_groups.Clear();
        s_openScrolls.Clear();
        s_scrollSeq = 0;
        s_clickUsed = false;
        if (!Input.GetMouseButton(0))
        {
            s_dragWindow = -1;
            s_dragScroll = -1;
        }
    }

    static void Begin()
    {
        BeginFrameIfNew();
        s_painter.font = font;
    }

    // A click is taken by the first control under it, so overlapping controls do not both react.
    static bool Clicked(Rect r, Rect? clip)
    {
        if (s_clickUsed || !Input.GetMouseButtonDown(0)) return false;
        var m = mousePosition;
        if (!r.Contains(m) || (clip is { } c && !c.Contains(m))) return false;
        s_clickUsed = true;
        return true;
    }

    static Group? Current => s_groups.Count > 0 ? s_groups.Peek() : null;
    static Rect? CurrentClip => Current?.Clip;

    /// <summary>Places a control of a wanted size (negative: fill the group's width) in the current flow.</summary>
    static Rect Place(float width, float height)
    {
        var g = Current;
        if (g == null) return new Rect(0, 0, MathF.Max(0, width), height);
        Rect r;
        if (g.Horizontal)
        {
            float w = width >= 0 ? width : MathF.Max(0, g.Area.xMax - g.Cursor);
            r = new Rect(g.Cursor, g.Area.y, w, height);
            g.Cursor += w + Spacing;
            g.Extent = MathF.Max(g.Extent, height);
        }
        else
        {
            float w = width >= 0 ? width : g.Area.width;
            r = new Rect(g.Area.x, g.Cursor, w, height);
            g.Cursor += height + Spacing;
            g.Extent = MathF.Max(g.Extent, w);
        }
        return r;
    }

    static void Record(string kind, Rect r, string text) => s_controls.Add(new Control(kind, r, text ?? ""));

    static void Caption(Rect r, string text, Color32 color, bool centre)
    {
        var runs = GuiRichText.Parse(text, color);
        var size = s_painter.Measure(Plain(runs));
        float x = centre ? r.x + (r.width - size.x) * 0.5f : r.x + Padding;
        float y = r.y + (r.height - size.y) * 0.5f;
        var clip = Intersect(CurrentClip, r);
        s_painter.Text(new Vector2(x, y), runs, clip);
    }

    static string Plain(List<GuiRichText.Run> runs) => runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));

    static Rect? Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = MathF.Max(r.xMin, b.xMin), y0 = MathF.Max(r.yMin, b.yMin);
        float x1 = MathF.Min(r.xMax, b.xMax), y1 = MathF.Min(r.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>
    /// A window with a title bar that the mouse can drag; <paramref name="content"/> lays its controls out
    /// inside. Returns the window's rectangle after this frame's drag.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> content, string caption)
    {
        Begin();
        var m = mousePosition;
        var title = new Rect(rect.x, rect.y, rect.width, TitleHeight);
        if (Input.GetMouseButtonDown(0) && !s_clickUsed && title.Contains(m))
        {
            s_dragWindow = id;
            s_dragFrom = m;
            s_clickUsed = true;
        }
        else if (s_dragWindow == id && Input.GetMouseButton(0))
        {
            rect.x += m.x - s_dragFrom.x;
            rect.y += m.y - s_dragFrom.y;
            s_dragFrom = m;
            title = new Rect(rect.x, rect.y, rect.width, TitleHeight);
        }
        Record("window", rect, caption);
        s_painter.Solid(rect, windowColor, null);
        s_painter.Solid(title, titleColor, null);
        var outer = s_groups.Count;
        s_groups.Push(new Group { Area = title, Clip = rect });
        Caption(title, caption, textColor, true);
        s_groups.Pop();
        var inner = new Rect(rect.x + Padding, rect.y + TitleHeight + Padding, rect.width - 2 * Padding, rect.height - TitleHeight - 2 * Padding);
        var body = new Group { Area = inner, Cursor = inner.y, Clip = rect };
        s_groups.Push(body);
        try { content?.Invoke(id); }
        finally
        {
            while (s_groups.Count > outer) s_groups.Pop();
            s_openScrolls.Clear();
            s_painter.Flush();
        }
        // The window grows to hold what was laid out in it; the next frame draws it at that size.
        rect.width = MathF.Max(rect.width, body.Extent + 2 * Padding);
        rect.height = MathF.Max(rect.height, body.Cursor - Spacing - rect.y + Padding);
        return rect;
    }

    public static bool Button(string text, float width = -1, float height = -1)
    {
        Begin();
        var size = s_painter.Measure(text);
        var r = Place(width >= 0 ? width : Current is { Horizontal: true } ? size.x + 4 * Padding : -1, height >= 0 ? height : size.y + 2 * Padding);
        Record("button", r, text);
        bool hit = Clicked(r, CurrentClip);
        bool hover = r.Contains(mousePosition);
        s_painter.Solid(r, hover ? Lighter(buttonColor) : buttonColor, CurrentClip);
        Caption(r, text, textColor, true);
        Done();
        return hit;
    }

    /// <summary>A check box with its text; a click flips the value.</summary>
    public static bool Toggle(bool value, string text, float width = -1)
    {
        Begin();
        var size = s_painter.Measure(text);
        float box = s_painter.LineHeight;
        float w = width >= 0 ? width : Current is { Horizontal: true } ? box + Padding + size.x + Padding : -1;
        var r = Place(w, box + Padding);
        Record("toggle", r, text);
        if (Clicked(r, CurrentClip)) value = !value;
        var mark = new Rect(r.x, r.y + Padding * 0.5f, box, box);
        s_painter.Solid(mark, buttonColor, CurrentClip);
        if (value) s_painter.Solid(new Rect(mark.x + 3, mark.y + 3, mark.width - 6, mark.height - 6), activeColor, CurrentClip);
        if (!string.IsNullOrEmpty(text))
            Caption(new Rect(mark.xMax, r.y, MathF.Max(0, r.width - box), r.height), text, textColor, false);
        Done();
        return value;
    }

    /// <summary>A row of tabs sharing the group's width; returns the selected index after this frame's click.</summary>
    public static int TabBar(int selected, string[] names, float height)
    {
        Begin();
        names ??= Array.Empty<string>();
        float total = Current is { Horizontal: true } g ? 0 : -1;
        float each = 0;
        if (Current is { } cur)
        {
            float avail = cur.Horizontal ? cur.Area.xMax - cur.Cursor : cur.Area.width;
            // Leave room for a closing button beside the tabs in a row.
            if (cur.Horizontal) avail -= height + Spacing;
            each = names.Length > 0 ? MathF.Max(0, avail / names.Length) : 0;
            total = each * names.Length;
        }
        var r = Place(total, height);
        Record("tabs", r, string.Join("|", names));
        for (int i = 0; i < names.Length; i++)
        {
            var tab = new Rect(r.x + i * each, r.y, each - 1, height);
            if (Clicked(tab, CurrentClip)) selected = i;
            s_painter.Solid(tab, i == selected ? activeColor : buttonColor, CurrentClip);
            Caption(tab, names[i], textColor, true);
        }
        Done();
        return selected;
    }

    /// <summary>Text with colour tags; several lines when it holds line feeds.</summary>
    public static void Label(string text, float width = -1)
    {
        Begin();
        var runs = GuiRichText.Parse(text, textColor);
        var size = s_painter.Measure(Plain(runs));
        var r = Place(width >= 0 ? width : Current is { Horizontal: true } ? size.x + Padding : -1, MathF.Max(size.y, s_painter.LineHeight));
        Record("label", r, text);
        var clip = Intersect(CurrentClip, r);
        if (clip is { } c && c.yMax > c.yMin) s_painter.Text(new Vector2(r.x, r.y), runs, clip);
        Done();
    }

    public static void BeginHorizontal()
    {
        Begin();
        var g = Current;
        var area = g == null ? new Rect(0, 0, Screen.width, 0) : g.Horizontal
            ? new Rect(g.Cursor, g.Area.y, g.Area.xMax - g.Cursor, g.Area.height)
            : new Rect(g.Area.x, g.Cursor, g.Area.width, 0);
        s_groups.Push(new Group { Area = area, Horizontal = true, Cursor = area.x, Clip = g?.Clip });
    }

    public static void EndHorizontal()
    {
        if (Current is not { Horizontal: true } g) return;
        s_groups.Pop();
        Place(g.Cursor - g.Area.x - Spacing, g.Extent);
    }

    /// <summary>A vertical group; with the style "box" it fills the rest of its parent and gets a darker back.</summary>
    public static void BeginVertical(string? style = null)
    {
        Begin();
        var g = Current;
        bool box = string.Equals(style, "box", StringComparison.Ordinal);
        Rect area;
        if (g == null) area = new Rect(0, 0, Screen.width, Screen.height);
        else if (g.Horizontal) area = new Rect(g.Cursor, g.Area.y, MathF.Max(0, g.Area.xMax - g.Cursor), g.Area.height);
        else area = new Rect(g.Area.x, g.Cursor, g.Area.width, MathF.Max(0, g.Area.yMax - g.Cursor));
        if (box)
        {
            s_painter.Solid(area, boxColor, g?.Clip);
            Record("box", area, "");
            area = new Rect(area.x + Padding, area.y + Padding, MathF.Max(0, area.width - 2 * Padding), MathF.Max(0, area.height - 2 * Padding));
        }
        s_groups.Push(new Group { Area = area, Cursor = area.y, Clip = g?.Clip, FillsRest = box });
    }

    public static void EndVertical()
    {
        if (Current is not { Horizontal: false } g || s_groups.Count < 2) return;
        s_groups.Pop();
        float used = g.FillsRest ? g.Area.height + 2 * Padding : g.Cursor - g.Area.y - Spacing;
        Place(g.FillsRest ? g.Area.width + 2 * Padding : g.Extent, MathF.Max(0, used));
    }

    /// <summary>
    /// A view over the rest of the current group, scrolled by the mouse wheel or by dragging its scroll bar.
    /// The position is clamped to the content laid out last frame, so the largest float shows the end of
    /// the content.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 position)
    {
        Begin();
        var g = Current;
        var view = g == null ? new Rect(0, 0, Screen.width, Screen.height)
            : new Rect(g.Area.x, g.Cursor, g.Area.width, MathF.Max(0, g.Area.yMax - g.Cursor));
        int id = s_scrollSeq++;
        if (!s_scrolls.TryGetValue(id, out var st)) s_scrolls[id] = st = new ScrollState();
        var clip = Intersect(g?.Clip, view);
        var m = mousePosition;
        if (view.Contains(m) && Input.mouseScrollDelta.y != 0 && position.y < float.MaxValue)
            position.y -= Input.mouseScrollDelta.y * s_painter.LineHeight * 3;
        float max = MathF.Max(0, st.ContentHeight - view.height);
        // A press on the bar's track starts a drag; the bar then follows the mouse's travel.
        var track = new Rect(view.xMax - ScrollBarWidth, view.y, ScrollBarWidth, view.height);
        if (max > 0 && Input.GetMouseButtonDown(0) && !s_clickUsed && track.Contains(m) && (clip is not { } c || c.Contains(m)))
        {
            s_dragScroll = id;
            s_dragScrollFrom = m.y;
            s_dragScrollStart = float.IsNaN(position.y) ? 0 : Math.Clamp(position.y, 0, max);
            s_clickUsed = true;
        }
        else if (s_dragScroll == id && Input.GetMouseButton(0) && view.height > 0)
            position.y = s_dragScrollStart + (m.y - s_dragScrollFrom) * st.ContentHeight / view.height;
        position.y = float.IsNaN(position.y) ? 0 : Math.Clamp(position.y, 0, max);
        position.x = 0;
        st.ViewHeight = view.height;
        var content = new Group { Area = new Rect(view.x, view.y - position.y, MathF.Max(0, view.width - ScrollBarWidth - Padding), float.MaxValue / 4), Clip = clip };
        content.Cursor = content.Area.y;
        var outer = new Group { Area = view };
        s_groups.Push(content);
        s_openScrolls.Push((id, view, outer, content));
        Record("scroll", view, "");
        return position;
    }

    public static void EndScrollView()
    {
        if (s_openScrolls.Count == 0) return;
        var (id, view, _, content) = s_openScrolls.Pop();
        while (s_groups.Count > 0 && !ReferenceEquals(s_groups.Peek(), content)) s_groups.Pop();
        if (s_groups.Count > 0) s_groups.Pop();
        var st = s_scrolls[id];
        st.ContentHeight = MathF.Max(0, content.Cursor - content.Area.y - Spacing);
        if (st.ContentHeight > view.height && view.height > 0)
        {
            float frac = view.height / st.ContentHeight;
            float top = (view.y - content.Area.y) / st.ContentHeight;
            var bar = new Rect(view.xMax - ScrollBarWidth, view.y + top * view.height, ScrollBarWidth, frac * view.height);
            s_painter.Solid(bar, buttonColor, Current?.Clip);
        }
        // The view takes the rest of its group.
        if (Current is { } g && !g.Horizontal) g.Cursor = view.yMax + Spacing;
        Done();
    }

    // Controls drawn outside any window are drawn at once.
    static void Done()
    {
        if (s_groups.Count == 0) s_painter.Flush();
    }

    static Color32 Lighter(Color32 c) => new((byte)Math.Min(255, c.r + 24), (byte)Math.Min(255, c.g + 24), (byte)Math.Min(255, c.b + 24), c.a);

    internal static void ResetForEngine()
    {
        s_frame = -1;
        s_groups.Clear();
        s_controls.Clear();
        s_scrolls.Clear();
        s_openScrolls.Clear();
        s_dragWindow = -1;
        s_dragScroll = -1;
        s_font = null;
    }
}
