namespace Orix.Engine;

/// <summary>What a decoder gets: one stored payload, where it came from, and a way to reach its neighbours.</summary>
public sealed class AssetDecodeContext
{
    readonly Func<string, Type, EngineObject?>? _resolve;

    public AssetDecodeContext(string source, string name, string kind, string typeName, byte[] bytes,
        Type? requestedType = null, Func<string, Type, EngineObject?>? resolveAsset = null)
    {
        this.source = source ?? "";
        this.name = name ?? "";
        this.kind = kind ?? "";
        this.typeName = typeName ?? "";
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
        this.requestedType = requestedType ?? typeof(EngineObject);
        _resolve = resolveAsset;
    }

    /// <summary>The bundle file or resource folder the payload came from.</summary>
    public string source { get; }
    public string name { get; }
    public string kind { get; }
    public string typeName { get; }
    public byte[] bytes { get; }
    /// <summary>The type the caller asked for; decoders may use it to choose a class.</summary>
    public Type requestedType { get; }

    /// <summary>Set by a decoder that refuses the payload, saying why.</summary>
    public string? error { get; private set; }

    /// <summary>Where messages point: "file: entry".</summary>
    public string where => $"{source}: {name}";

    public void Fail(string message) => error ??= message;

    /// <summary>
    /// Another asset by name and type: first from the same container, then through
    /// <see cref="ObjectTemplate.assetResolver"/>.
    /// </summary>
    public EngineObject? ResolveAsset(string assetName, Type type)
    {
        var o = _resolve is null ? null : _resolve(assetName, type);
        if (o != null) return o;
        var fallback = ObjectTemplate.assetResolver;
        o = fallback is null ? null : fallback(assetName, type);
        if (o == null) (missing ??= new List<string>()).Add(assetName);
        return o;
    }

    /// <summary>Names asked for that were not found (perhaps not loaded yet); none when every one was.</summary>
    public List<string>? missing { get; private set; }
}
