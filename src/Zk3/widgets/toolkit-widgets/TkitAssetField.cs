using Orix.Engine;

/// <summary>
/// The asset-field rule of the framework's toolkit widgets: a field is replaced only when the
/// expected old value is its current value or the force marker; the current value is written back
/// in every case, and a known field always answers true.
/// </summary>
static class TkitAssetField
{
    public static bool Apply<TValue>(string field, string own, ref EngineObject? from, EngineObject? to, Func<EngineObject?> get, Action<TValue?> set)
        where TValue : EngineObject
    {
        if (!string.Equals(field, own, StringComparison.Ordinal)) return false;
        if (ReferenceEquals(from, AssetLink.FORCE_APPLY_FROM) || get() == from) set(to != null ? to as TValue : null);
        from = get();
        return true;
    }
}
