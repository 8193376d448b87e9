using Orix.Engine;

/// <summary>The shared rule of the canvas widgets' asset fields: apply only over the expected old value.</summary>
internal static class CanvasAssetFields
{
    /// <summary>Whether <paramref name="from"/> allows replacing <paramref name="current"/>: the force marker, or the current value itself.</summary>
    public static bool Applies(EngineObject? from, EngineObject? current) =>
        ReferenceEquals(from, AssetLink.FORCE_APPLY_FROM) || from == current;
}
