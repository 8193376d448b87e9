/*
 * Static helpers for toolkit widgets, mostly independent of each other. The text helpers share
 * CharacterIndexAt, which lays out a label's processed text and finds the character under a world
 * point; GetByteIndexAtPosition turns that into a UTF-8 offset, and UrlPressColor uses it to edit
 * the link markup. ConstraintPivot and MoveTo both compare content bounds with the clip region
 * from Inner and then jump or spring. CreatAtlas trims textures if asked, packs them and records
 * where each one landed.
 */
using System.Text;
using Durnel.Reflection;
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Chores on toolkit widgets: adding and cloning widgets, enabling a subtree, moving a widget to
/// another panel, colouring the link under the pointer, the byte index under a point, scrolling
/// to a side or a point, resetting a tweener, scaling a sprite record, building an atlas at run time.
/// </summary>
public static class TkitExtend
{
    /// <summary>
    /// Scratch lists shared by calls to CharacterIndexAt, which empties them before and after use.
    /// They are static, so two calls must not overlap.
    /// </summary>
    static readonly List<Vector3> s_tempVerts = new();
    static readonly List<int> s_tempIndices = new();

    // The engine's and the toolkit's namespaces: a widget named by its full type name drops them,
    // so both forms of AddWidget name a toolkit sprite "Sprite".
    static readonly string[] s_enginePrefixes = { "Orix.Engine.Toolkit.", "Orix.Engine.", "OrixEngine." };

    /// <summary>The name a widget gets when none is given: its type name without the engine namespace and a leading "UI".</summary>
    static string DefaultName(string typeName)
    {
        // The first match ends the search, so the longer toolkit prefix has to come before
        // "Orix.Engine.". "Orix.Engine.Toolkit.UISprite" becomes "UISprite" and then "Sprite";
        // with the shorter prefix first, "Toolkit.UISprite" would keep its "UI".
        foreach (var p in s_enginePrefixes)
            if (typeName.StartsWith(p, StringComparison.Ordinal)) { typeName = typeName[p.Length..]; break; }
        return typeName.StartsWith("UI", StringComparison.Ordinal) ? typeName[2..] : typeName;
    }

    public static T? AddWidget<T>(SceneObject? parent, string? name) where T : UIWidget
    {
        if (parent == null) return null;
        // Taken before the child is added, so the new widget cannot influence its own depth.
        int depth = UITools.CalculateNextDepth(parent);
        if (string.IsNullOrEmpty(name)) name = DefaultName(typeof(T).Name);
        var child = OrixExtend.AddChild(parent, name, false)!;
        var w = child.AddComponent<T>();
        w.width = 100;
        w.height = 100;
        w.depth = depth;
        child.layer = parent.layer;
        return w;
    }

    /// <summary>
    /// Accepts component types that are not widgets too; those are returned without size, depth or
    /// layer being set. A type that AddComponent rejects with an exception gives null.
    /// </summary>
    public static Component? AddWidget(SceneObject? parent, Type? type, string? name)
    {
        if (parent == null || type == null) return null;
        int depth = UITools.CalculateNextDepth(parent);
        if (string.IsNullOrEmpty(name)) name = DefaultName(type.ToString());
        var child = OrixExtend.AddChild(parent, name, false)!;
        Component? c;
        try { c = child.AddComponent(type); }
        catch (Exception) { c = null; }
        if (c == null) return null;
        if (c is UIWidget w)
        {
            w.width = 100;
            w.height = 100;
            w.depth = depth;
            child.layer = parent.layer;
        }
        return c;
    }

    public static T? CloneWidget<T>(T? widget, SceneObject? parent) where T : UIWidget
    {
        if (widget == null) return null;
        // Without a parent the clone becomes a sibling of the source; a source at the root has no
        // parent to use and gives null.
        if (parent == null)
        {
            var p = widget.transform.parent;
            if (p == null) return null;
            parent = p.sceneObject;
        }
        var child = OrixExtend.AddChild(parent, widget.sceneObject.name + "(Clone)", false)!;
        // The runtime type is used, so a sprite passed as UIWidget is cloned as a sprite.
        var type = widget.GetType();
        var copy = (T)child.AddComponent(type)!;
        child.layer = widget.sceneObject.layer;
        var src = widget.transform;
        child.transform.localPosition = src.localPosition;
        child.transform.localScale = src.localScale;
        child.transform.localEulerAngles = src.localEulerAngles;
        foreach (var prop in ReflectionExtensions.GetTypeProperties(type, true, true, false))
        {
            // The engine object's own properties (its name, flags, enabled state) are not the widget's look.
            if (!prop.CanRead || !prop.CanWrite || prop.GetIndexParameters().Length > 0 || !typeof(UIRect).IsAssignableFrom(prop.DeclaringType)) continue;
            // A property whose getter or setter throws is skipped, and the remaining ones are
            // still copied.
            try { prop.SetValue(copy, prop.GetValue(widget)); }
            catch (Exception) { }
        }
        return copy;
    }

    public static void SetEnable<T>(T? cmp, bool enabled) where T : Component
    {
        if (cmp == null) return;
        foreach (var w in OrixExtend.GetComponentsInAllChild<UIWidget>(cmp, true)) w.enabled = enabled;
    }

    public static void ChangePanel(UIWidget? widget, UIPanel? panel)
    {
        // A widget already on the panel is left alone, which avoids a needless removal and
        // rebuild.
        if (widget == null || panel == null || widget.panel == panel) return;
        widget.RemoveFromPanel();
        panel.AddWidget(widget);
        widget.CheckLayer();
        widget.MarkAsChangedIncludingChildren();
    }

    /// <summary>Index into the label's processed text of the character under a world point, −1 when none.</summary>
    static int CharacterIndexAt(UILabel label, Vector3 world, bool precise, out string processed)
    {
        processed = label.processedText;
        if (processed.Length == 0 || (label.bitmapFont == null && label.trueTypeFont == null)) return -1;
        // The hit point is brought into the label's local space, where the character positions are
        // compared with it.
        var local = label.transform.InverseTransformPoint(world);
        // Prepares the UIText state that the Print calls read. That state is shared, so the
        // finally block clears it on each way out, including the early return.
        label.SetupPrintingState();
        try
        {
            s_tempVerts.Clear();
            s_tempIndices.Clear();
            if (precise) UIText.PrintExactCharacterPositions(processed, s_tempVerts, s_tempIndices);
            else UIText.PrintApproximateCharacterPositions(processed, s_tempVerts, s_tempIndices);
            if (s_tempVerts.Count == 0) return -1;
            label.ApplyOffset(s_tempVerts, 0);
            var p = new Vector2(local.x, local.y);
            return precise ? UIText.GetExactCharacterIndex(s_tempVerts, s_tempIndices, p) : UIText.GetApproximateCharacterIndex(s_tempVerts, s_tempIndices, p);
        }
        finally
        {
            s_tempVerts.Clear();
            s_tempIndices.Clear();
            UIText.Clear();
        }
    }

    /// <summary>
    /// Gives the number of UTF-8 bytes before the character: index 2 in "aéb" gives 1 + 2 = 3. A
    /// missing label, a miss and the first character all give 0.
    /// </summary>
    public static int GetByteIndexAtPosition(UILabel? label, Vector3 world, bool precise)
    {
        if (label == null) return 0;
        int index = CharacterIndexAt(label, world, precise, out var processed);
        if (index <= 0) return 0;
        return Encoding.UTF8.GetByteCount(processed.AsSpan(0, Math.Min(index, processed.Length)));
    }

    public static void UrlPressColor(UILabel? label, Color color, bool pressed)
    {
        if (label == null || !label.supportEncoding) return;
        // The colour in the label's own markup, such as [RRGGBB]; release must be given the same
        // colour, because PressLink looks for this exact text.
        string code = "[" + UIText.EncodeColor(color) + "]";
        string text = label.text;
        int index = CharacterIndexAt(label, UICamera.lastHit, true, out _);
        label.text = index == -1 || index >= text.Length ? text : PressLink(text, index, code, pressed);
    }

    /// <summary>The text with the link around <paramref name="index"/> coloured (pressed) or back to plain (released).</summary>
    internal static string PressLink(string text, int index, string code, bool pressed)
    {
        // Searches backwards from the character for the nearest link start. With code "[FF0000]",
        // pressing in "a[url=x]go[/url]" gives "a[url=x][FF0000]go[-][/url]", and releasing takes
        // both marks out again.
        int open = text.LastIndexOf("[url=", index, StringComparison.Ordinal);
        if (open < 0) return text;
        int bracket = text.IndexOf(']', open + 5);
        if (bracket < 0) return text;
        int after = bracket + 1;
        int close = text.IndexOf("[/url]", after, StringComparison.Ordinal);
        if (close >= 0)
        {
            // The nearest link closed before the character, so the character lies outside it and
            // the text stays unchanged.
            if (close < index) return text;
            if (pressed) return text[..after] + code + text[after..close] + "[-]" + text[close..];
            // The end mark is cut first; it lies behind the link's opening, so the position in
            // after remains valid for the next removal.
            if (close >= 3 && string.CompareOrdinal(text, close - 3, "[-]", 0, 3) == 0) text = text.Remove(close - 3, 3);
        }
        else if (pressed) return text.Insert(after, code);
        if (string.CompareOrdinal(text, after, code, 0, code.Length) == 0) text = text.Remove(after, code.Length);
        return text;
    }

    /// <summary>
    /// Returns the whole clip region as centre (x, y) and size (z, w). The soft border is handed
    /// out separately for callers to subtract, and is zero unless the panel uses SoftClip.
    /// </summary>
    static Vector4 Inner(UIPanel panel, out Vector2 soft)
    {
        var r = panel.finalClipRegion;
        soft = panel.clipping == UIDrawCall.Clipping.SoftClip ? panel.clipSoftness : Vector2.zero;
        return r;
    }

    public static void ConstraintPivot(UIScrollView? sv, UIPivot pivot, bool instant, bool hideInactive)
    {
        if (sv == null || sv.panel == null) return;
        var panel = sv.panel;
        // A running spring or leftover momentum would carry the view away from the new position,
        // so both are stopped first.
        sv.DisableSpring();
        sv.currentMomentum = Vector3.zero;
        var r = Inner(panel, out var s);
        var b = UITools.CalculateRelativeWidgetBounds(sv.transform, sv.transform, !hideInactive);
        float cx = r.x, cy = r.y, w = r.z, h = r.w;
        float L = cx - w / 2 + s.x, R = cx + w / 2 - s.x, B = cy - h / 2 + s.y, T = cy + h / 2 - s.y;
        // Each offset brings a content edge to 1 unit inside the view edge. With L = -100 and
        // content starting at -40, left is -100 + 40 + 1 = -59, which puts the content's edge at
        // -99.
        float left = L - b.min.x + 1f, right = R - b.max.x - 1f, top = T - b.max.y - 1f, bottom = B - b.min.y + 1f;
        var off = pivot switch
        {
            UIPivot.TopLeft => new Vector3(left, top, 0f),
            UIPivot.Top => new Vector3(0f, top, 0f),
            UIPivot.TopRight => new Vector3(right, top, 0f),
            UIPivot.Left => new Vector3(left, 0f, 0f),
            UIPivot.Center => new Vector3(cx - b.center.x, cy - b.center.y, 0f),
            UIPivot.Right => new Vector3(right, 0f, 0f),
            UIPivot.BottomLeft => new Vector3(left, bottom, 0f),
            UIPivot.Bottom => new Vector3(0f, bottom, 0f),
            _ => new Vector3(right, bottom, 0f),
        };
        if (instant) sv.MoveRelative(off);
        else SpringPanel.Begin(sv.sceneObject, sv.transform.localPosition + off, 13f);
    }

    /// <summary>
    /// Centres the view on a point given in the scroll view's local space, held back so that the
    /// view does not pass the content's edges. For a view 200 wide without soft border and content
    /// from -100 to 500, x is limited to 0..400, so a request for 450 gives 400.
    /// </summary>
    public static void MoveTo(UIScrollView? sv, Vector3 pos, bool instant)
    {
        if (sv == null || sv.panel == null) return;
        var b = UITools.CalculateRelativeWidgetBounds(sv.transform, sv.transform, true);
        var r = Inner(sv.panel, out var s);
        float hx = r.z / 2 - s.x, hy = r.w / 2 - s.y;
        float x = Clamp(pos.x, b.min.x + hx, b.max.x - hx), y = Clamp(pos.y, b.min.y + hy, b.max.y - hy);
        // MoveRelative needs the distance from the current clip centre, while SpringPanel gets a
        // local position as its goal, hence the two different vectors.
        if (instant) sv.MoveRelative(new Vector3(r.x - x, r.y - y, 0f));
        else SpringPanel.Begin(sv.sceneObject, new Vector3(-x, -y, 0f), 13f);
    }

    static float Clamp(float v, float lower, float upper)
    {
        // Content smaller than the view turns the limits round, and Math.Clamp throws when the
        // minimum exceeds the maximum. Their mean is the content's centre: content 0..50 with a
        // half view of 100 gives limits 100 and -50, so 25.
        if (lower > upper) lower = upper = (lower + upper) / 2f;
        return Math.Clamp(v, lower, upper);
    }

    public static void ResetToInit(UITweener? tw, bool direction)
    {
        if (tw == null) return;
        if (tw.enabled)
        {
            tw.enabled = false;
            tw.enabled = true;
        }
        // True puts the tweener at factor 0, false at factor 1; Sample then applies that state at
        // once instead of waiting for the next update.
        tw.tweenFactor = direction ? 0f : 1f;
        tw.Sample(tw.tweenFactor, false);
    }

    /// <summary>
    /// Changes the record in place. Each value is rounded separately, with halves going to the even
    /// number: at scale 0.5 an x of 5 becomes 2 and a width of 7 becomes 4.
    /// </summary>
    public static void Scale(UISpriteData? sp, Vector2 scale)
    {
        if (sp == null) return;
        static int R(float v) => (int)MathF.Round(v);
        sp.x = R(sp.x * scale.x); sp.width = R(sp.width * scale.x);
        sp.borderLeft = R(sp.borderLeft * scale.x); sp.borderRight = R(sp.borderRight * scale.x);
        sp.paddingLeft = R(sp.paddingLeft * scale.x); sp.paddingRight = R(sp.paddingRight * scale.x);
        sp.y = R(sp.y * scale.y); sp.height = R(sp.height * scale.y);
        sp.borderTop = R(sp.borderTop * scale.y); sp.borderBottom = R(sp.borderBottom * scale.y);
        sp.paddingTop = R(sp.paddingTop * scale.y); sp.paddingBottom = R(sp.paddingBottom * scale.y);
    }

    public static Orix.Engine.Toolkit.UIAtlas? CreatAtlas(Texture2D[]? texs, bool trimAlpha, bool unload)
    {
        if (texs == null || texs.Length == 0) return null;
        var input = texs;
        (int l, int b, int r, int t)[]? pads = null;
        if (trimAlpha)
        {
            input = new Texture2D[texs.Length];
            pads = new (int, int, int, int)[texs.Length];
            for (int i = 0; i < texs.Length; i++) input[i] = Trim(texs[i], out pads[i]);
            // The originals are unloaded only after Trim has copied their pixels.
            if (unload) AssetManager.UnLoadTexture(texs);
        }
        // From here input holds either the trimmed copies or the caller's own textures; the flag
        // is true for copies even when unload is false.
        var rects = AssetManager.PackTextures(input, out var mat, trimAlpha || unload, 1, 1024);
        var page = mat.mainTexture;
        int pw = page != null ? page.width : 1, ph = page != null ? page.height : 1;
        var sprites = new UISpriteData[texs.Length];
        for (int i = 0; i < texs.Length; i++)
        {
            // Sprites are matched to rectangles by index; a texture without a rectangle gets a
            // default one, so the sprite list keeps the length of texs.
            var px = UITools.ConvertToPixels(i < rects.Length ? rects[i] : default, pw, ph, true);
            var sp = new UISpriteData { name = texs[i] != null ? texs[i].name : "" };
            sp.SetRect((int)px.x, (int)px.y, (int)px.width, (int)px.height);
            // The padding records the transparent margin that Trim cut off, so the sprite still
            // carries its full original extent.
            if (pads != null) sp.SetPadding(pads[i].l, pads[i].b, pads[i].r, pads[i].t);
            sprites[i] = sp;
        }
        return Orix.Engine.Toolkit.UIAtlas.Create("", mat, sprites);
    }

    /// <summary>
    /// A copy of the texture's smallest rectangle holding every pixel with alpha, and its padding
    /// (left, bottom, right, top). A texture without such a pixel keeps one transparent pixel.
    /// </summary>
    static Texture2D Trim(Texture2D src, out (int l, int b, int r, int t) pad)
    {
        int w = src.width, h = src.height;
        var px = src.GetPixels32();
        // The bounds start inside out so that the first pixel with alpha sets all four; maxX still
        // at -1 means none was found.
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (px[y * w + x].a != 0)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        // Falls back to the pixel at (0, 0), since the size below must be at least 1 by 1. An
        // empty 10 by 10 texture gets padding (0, 0, 9, 9).
        if (maxX < 0) { minX = minY = 0; maxX = maxY = 0; }
        int rw = maxX - minX + 1, rh = maxY - minY + 1;
        var dst = new Texture2D(rw, rh) { name = src.name };
        dst.SetPixels32(src.GetPixels32(minX, minY, rw, rh));
        // Padding and trimmed size add up to the source size: width 10 with alpha in columns 2 to
        // 6 gives rw 5, left 2 and right 3.
        pad = (minX, minY, w - rw - minX, h - rh - minY);
        return dst;
    }
}
