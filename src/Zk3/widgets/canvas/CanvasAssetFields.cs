using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>The asset-field rule of the canvas widgets, written once for all of them.</summary>
public static class CanvasAssetFields
{
    /// <summary>The material field every canvas graphic knows.</summary>
    public const string MATERIAL = "m_Material";

    /// <summary>
    /// Applies <paramref name="to"/> to the field named <paramref name="own"/> when <paramref name="field"/>
    /// is it: replaced only when <paramref name="from"/> is the force marker or the field's current
    /// value; the field's value afterwards is written back into <paramref name="from"/>. True when
    /// the field is that one, replaced or not.
    /// </summary>
    public static bool Apply<T>(string field, string own, ref EngineObject? from, EngineObject? to, Func<T?> get, Action<T?> set)
        where T : EngineObject
    {
        if (!string.Equals(field, own, StringComparison.Ordinal)) return false;
        T? current = get();
        if (ReferenceEquals(from, AssetLink.FORCE_APPLY_FROM) || (EngineObject?)current == from)
        {
            set(to != null ? to as T : null);
            current = get();
        }
        from = current;
        return true;
    }

    /// <summary>The graphic's own material field (none when it draws with the default).</summary>
    public static bool ApplyMaterial(Graphic g, string field, ref EngineObject? from, EngineObject? to) =>
        Apply<Material>(field, MATERIAL, ref from, to, () => OwnMaterial(g), m => g.material = m!);

    static Material? OwnMaterial(Graphic g)
    {
        var m = g.material;
        return m == g.defaultMaterial ? null : m;
    }
}
