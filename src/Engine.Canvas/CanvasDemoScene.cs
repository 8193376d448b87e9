/*
 * Assembles a canvas scene from code alone, with generated textures in place of image assets.
 * Build creates the root, then uses Child and Place to add each element with a set position and
 * size, while Checker and Frame paint the textures. It returns the elements a caller may want to
 * inspect. Each call makes a new root, but an event system that is already current is reused.
 */
namespace Orix.Engine.Canvas;

/// <summary>
/// A small fixed canvas scene for checking drawing by eye or by pixels: an image, a sliced panel,
/// a scroll rect whose content is clipped by its viewport, and a line of text, on one overlay canvas.
/// </summary>
public static class CanvasDemoScene
{
    /// <summary>What <see cref="Build"/> made, for tests that look at known points.</summary>
    public sealed record Parts(Canvas canvas, Image image, Image slicedPanel, ScrollRect scrollRect, RawImage scrolledContent, Text text);

    /// <summary>Builds the scene under a new root object; <paramref name="font"/> defaults to a new font named "Demo".</summary>
    public static Parts Build(Font? font = null)
    {
        var root = new SceneObject("Demo Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        // The event system is an object of its own, not a child of the root, so destroying the
        // demo root does not remove it.
        if (EventSystem.current == null) new SceneObject("Event System").AddComponent<EventSystem>();

        var checker = Checker(64, new Color32(230, 60, 60, 255), new Color32(250, 250, 250, 255));
        var image = Child<Image>(root, "Image", new Vector2(-300f, 150f), new Vector2(128f, 128f));
        image.sprite = Sprite.Create(checker, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));

        var frame = Frame(32, 8, new Color32(40, 90, 200, 255), new Color32(200, 220, 250, 255));
        var panel = Child<Image>(root, "Sliced Panel", new Vector2(0f, 150f), new Vector2(240f, 120f));
        // The sprite border of 8 must match the border painted by Frame. The corners then keep
        // their size while the 32-pixel sprite grows to 240 by 120, leaving a middle of 224 by
        // 104. At 100 pixels per unit, equal to the canvas default, 8 texels span 8 canvas units.
        panel.sprite = Sprite.Create(frame, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
        panel.type = Image.Type.Sliced;

        var viewObj = new SceneObject("Scroll View");
        viewObj.transform.SetParent(root.transform, false);
        var view = Place(viewObj, new Vector2(300f, 150f), new Vector2(160f, 160f));
        viewObj.AddComponent<RectMask2D>();
        var viewBack = viewObj.AddComponent<Image>();
        viewBack.color = new Color(0.1f, 0.1f, 0.1f, 1f);
        var scroll = viewObj.AddComponent<ScrollRect>();
        // Content is twice the view's 160 units each way, so there is always something to clip and
        // to scroll.
        var content = Child<RawImage>(viewObj, "Content", new Vector2(40f, -40f), new Vector2(320f, 320f));
        content.texture = checker;
        // The UVs run over four texture widths in 320 units, so one width covers 80 units and one
        // checker square 10.
        content.uvRect = new Rect(0f, 0f, 4f, 4f);
        scroll.viewport = view;
        scroll.content = content.rectTransform;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var text = Child<Text>(root, "Text", new Vector2(0f, -100f), new Vector2(600f, 40f));
        text.font = font != null ? font : new Font("Demo");
        text.fontSize = 24;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = "Orix canvas <color=#ffcc00>demo</color>";
        return new Parts(canvas, image, panel, scroll, content, text);
    }

    /// <summary>
    /// Parents the object and sizes its rect before adding the component, so T starts out under the
    /// canvas with its final position and size.
    /// </summary>
    static T Child<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : Component
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent.transform, false);
        Place(obj, position, size);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Adds a new RectTransform, so call it once per object, and after parenting, since the
    /// position is relative to the parent.
    /// </summary>
    static RectTransform Place(SceneObject obj, Vector2 position, Vector2 size)
    {
        var rt = obj.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Squares are 8 texels wide whatever the size. The parity of the two square indices picks the
    /// colour: (0,0) gives a, (8,0) sums to 1 and gives b, (8,8) sums to 2 and gives a again.
    /// </summary>
    static Texture2D Checker(int size, Color32 a, Color32 b)
    {
        var t = new Texture2D(size, size, TextureFormat.RGBA32, false) { name = "Demo Checker" };
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            px[y * size + x] = ((x / 8) + (y / 8)) % 2 == 0 ? a : b;
        t.SetPixels32(px);
        t.Apply(false, false);
        return t;
    }

    /// <summary>
    /// Paints a texel as edge when it lies within border texels of any side. With size 32 and
    /// border 8, columns and rows 0 to 7 and 24 to 31 are edge, leaving a 16 by 16 fill. A border
    /// of half the size or more leaves no fill.
    /// </summary>
    static Texture2D Frame(int size, int border, Color32 edge, Color32 fill)
    {
        var t = new Texture2D(size, size, TextureFormat.RGBA32, false) { name = "Demo Frame" };
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            px[y * size + x] = x < border || y < border || x >= size - border || y >= size - border ? edge : fill;
        t.SetPixels32(px);
        t.Apply(false, false);
        return t;
    }
}
