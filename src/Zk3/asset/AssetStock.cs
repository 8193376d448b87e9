using Orix.Engine;

/// <summary>A plain list of object references that code and scripts look up by name and type.</summary>
public sealed class AssetStock : Behaviour
{
    public EngineObject?[]? refs;

    public EngineObject? GetAsset(string assetName) => GetAsset(assetName, null);

    /// <summary>The first live entry of that name (ordinal) whose type is <paramref name="type"/> or derived from it.</summary>
    public EngineObject? GetAsset(string assetName, Type? type)
    {
        if (refs == null) return null;
        foreach (var r in refs)
            if (r != null && string.Equals(r.name, assetName, StringComparison.Ordinal) && (type == null || type.IsInstanceOfType(r)))
                return r;
        return null;
    }

    public T? GetAsset<T>(string assetName) where T : EngineObject => GetAsset(assetName, typeof(T)) as T;
}
