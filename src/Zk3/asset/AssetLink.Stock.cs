using Orix.Engine;
using Orix.Engine.Canvas;

// The canvas graphics' own fields, written through their setters so the graphic is marked changed
// and its geometry and texture follow at the next render.
public static partial class AssetLink
{
    static Dictionary<Type, OnApplyAsset> StockHandlers() => new(16)
    {
        [typeof(Graphic)] = ApplyGraphic,
        [typeof(Image)] = ApplyImage,
        [typeof(RawImage)] = ApplyRawImage,
        [typeof(Text)] = ApplyText,
        [typeof(Renderer)] = ApplyRenderer,
        [typeof(Animator)] = ApplyAnimator,
    };

    static bool ApplyAnimator(Component cmp, string field, ref EngineObject? from, EngineObject? to) =>
        ApplyOwn<Animator, RuntimeAnimatorController>(cmp, field, FIELD_ANIMATOR_CONTROLLER, ref from, to,
            static a => a.runtimeAnimatorController, static (a, c) => a.runtimeAnimatorController = c);

    // "m_Materials.N": slot N of the renderer's own list; a slot that is not a number, or outside the list, changes nothing.
    static bool ApplyRenderer(Component cmp, string field, ref EngineObject? from, EngineObject? to)
    {
        if (cmp is not Renderer r || !field.StartsWith(FIELD_RENDERER_MAT, StringComparison.Ordinal)) return false;
        if (!int.TryParse(field.AsSpan(FIELD_RENDERER_MAT.Length), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int slot)) return true;
        var mats = r.sharedMaterials;
        if (slot >= mats.Length) return true;
        if (!ReferenceEquals(from, FORCE_APPLY_FROM) && (EngineObject?)mats[slot] != from) return true;
        var m = to != null ? to as Material : null;
        mats[slot] = m;
        r.sharedMaterials = mats;
        from = m;
        return true;
    }

    static bool ApplyGraphic(Component cmp, string field, ref EngineObject? from, EngineObject? to) =>
        ApplyOwn<Graphic, Material>(cmp, field, FIELD_UI_GRAPHIC_MAT, ref from, to, OwnMaterial, static (g, m) => g.material = m!);

    static bool ApplyImage(Component cmp, string field, ref EngineObject? from, EngineObject? to) =>
        ApplyOwn<Image, Sprite>(cmp, field, FIELD_UI_IMAGE_SPRITE, ref from, to, static i => i.sprite, static (i, s) => i.sprite = s)
        || ApplyGraphic(cmp, field, ref from, to);

    static bool ApplyRawImage(Component cmp, string field, ref EngineObject? from, EngineObject? to) =>
        ApplyOwn<RawImage, Texture>(cmp, field, FIELD_UI_IMAGE_TEXTURE, ref from, to, static r => r.texture, static (r, t) => r.texture = t)
        || ApplyGraphic(cmp, field, ref from, to);

    static bool ApplyText(Component cmp, string field, ref EngineObject? from, EngineObject? to) =>
        ApplyOwn<Text, Font>(cmp, field, FIELD_UI_TEXT_FONT, ref from, to, static t => t.font, static (t, f) => t.font = f)
        || ApplyGraphic(cmp, field, ref from, to);

    // The getter falls back to the default material; the field itself then holds none, and the
    // replace rule compares against the field.
    static Material? OwnMaterial(Graphic g)
    {
        var m = g.material;
        return m == g.defaultMaterial ? null : m;
    }

    /// <summary>
    /// The stock rule: false unless the component is a <typeparamref name="TCmp"/> and the field is
    /// <paramref name="own"/>; then true, replacing only when forced or when <paramref name="from"/>
    /// still holds. An object of another kind is written as none. With <paramref name="readBack"/>
    /// the field's value after the change is handed back (for setters that may keep something else).
    /// </summary>
    internal static bool ApplyOwn<TCmp, TValue>(Component cmp, string field, string own, ref EngineObject? from, EngineObject? to,
        Func<TCmp, TValue?> get, Action<TCmp, TValue?> set, bool readBack = false)
        where TCmp : Component where TValue : EngineObject
    {
        if (cmp is not TCmp c || !string.Equals(field, own, StringComparison.Ordinal)) return false;
        if (!ReferenceEquals(from, FORCE_APPLY_FROM) && (EngineObject?)get(c) != from) return true;
        var value = to != null ? to as TValue : null;
        set(c, value);
        from = readBack ? get(c) : value;
        return true;
    }
}
