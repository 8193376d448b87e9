/*
 * Connects asset field names of toolkit widgets to the typed properties behind them. The static
 * constructor hands AssetLink one handler per widget type, and a handler offers the field to
 * ApplyOwn for its own names first. When that returns false, the sprite, texture and label
 * handlers fall back to ApplyTkitWidget, which deals with the material shared by widgets.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The toolkit's stock widgets' asset fields, written through the widgets' own setters so they are
/// marked changed and redrawn.
/// </summary>
public static class AssetLinkTkit
{
    public const string FIELD_TKIT_MAT = "mMat";
    public const string FIELD_TKIT_TEXTURE = "mTexture";
    public const string FIELD_TKIT_SPRITE = "mAtlas";
    public const string FIELD_TKIT_LABEL_TRUETYPE = "mTrueTypeFont";
    public const string FIELD_TKIT_LABEL = "mFont";

    /// <summary>
    /// Register has an empty body because calling it is enough to run this constructor. Reading a
    /// FIELD constant does not run it, since constants are compiled into the caller.
    /// </summary>
    static AssetLinkTkit()
    {
        AssetLink.SetAssetApply(typeof(UIWidget), ApplyTkitWidget);
        AssetLink.SetAssetApply(typeof(UISprite), ApplyTkitSprite);
        AssetLink.SetAssetApply(typeof(UITexture), ApplyTkitTexture);
        AssetLink.SetAssetApply(typeof(UILabel), ApplyTkitLabel);
    }

    /// <summary>Registers the handlers (once: the class's first use does it).</summary>
    public static void Register() { }

    static bool ApplyTkitWidget(Component cmp, string field, ref EngineObject? from, EngineObject? to)
    {
        if (cmp is not UIWidget) return false;
        // The setter may throw after from has been changed by reference, so the entry value is
        // kept and put back in the catch.
        var kept = from;
        try
        {
            return AssetLink.ApplyOwn<UIWidget, Material>(cmp, field, FIELD_TKIT_MAT, ref from, to, static w => w.material, static (w, m) => w.material = m);
        }
        catch (Exception e) when (e is NotSupportedException or NotImplementedException)
        {
            // Widgets that draw with another object's material have no setter of their own.
            from = kept;
            // True stops the search here, as for a field that was applied.
            return true;
        }
    }

    static bool ApplyTkitSprite(Component cmp, string field, ref EngineObject? from, EngineObject? to) =>
        AssetLink.ApplyOwn<UISprite, Orix.Engine.Toolkit.UIAtlas>(cmp, field, FIELD_TKIT_SPRITE, ref from, to, static s => s.atlas, static (s, a) => s.atlas = a)
        || ApplyTkitWidget(cmp, field, ref from, to);

    static bool ApplyTkitTexture(Component cmp, string field, ref EngineObject? from, EngineObject? to) =>
        AssetLink.ApplyOwn<UITexture, Texture>(cmp, field, FIELD_TKIT_TEXTURE, ref from, to, static t => t.texture, static (t, x) => t.mainTexture = x, readBack: true)
        || ApplyTkitWidget(cmp, field, ref from, to);

    /// <summary>
    /// The order matters only for the fallback: TrueType font, then bitmap font, then material.
    /// </summary>
    static bool ApplyTkitLabel(Component cmp, string field, ref EngineObject? from, EngineObject? to) =>
        AssetLink.ApplyOwn<UILabel, Font>(cmp, field, FIELD_TKIT_LABEL_TRUETYPE, ref from, to, static l => l.trueTypeFont, static (l, f) => l.trueTypeFont = f)
        || AssetLink.ApplyOwn<UILabel, UIFont>(cmp, field, FIELD_TKIT_LABEL, ref from, to, static l => l.bitmapFont, static (l, f) => l.bitmapFont = f)
        || ApplyTkitWidget(cmp, field, ref from, to);
}
