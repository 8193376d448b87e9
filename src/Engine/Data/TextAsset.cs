using System.Text;

namespace Orix.Engine;

/// <summary>Raw bytes from a bundle or packaged resources, with their UTF-8 text.</summary>
public sealed class TextAsset : EngineObject
{
    readonly byte[] _bytes;
    string? _text;

    public TextAsset(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
        this.name = name;
    }

    public TextAsset(string text, string name = "") : this(Encoding.UTF8.GetBytes(text ?? ""), name) { _text = text ?? ""; }

    /// <summary>The payload exactly as stored (a byte-order mark stays here).</summary>
    public byte[] bytes => _bytes;

    /// <summary>The payload as UTF-8 text, without a leading byte-order mark.</summary>
    public string text => _text ??= Decode(_bytes);

    static string Decode(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
