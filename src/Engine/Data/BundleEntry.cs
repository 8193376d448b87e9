namespace Orix.Engine;

/// <summary>One row of a bundle's entry table: where a payload lies and what it holds.</summary>
public sealed class BundleEntry
{
    internal BundleEntry(int index, string name, string kind, string typeName, long offset, int length, uint crc)
    {
        this.index = index;
        this.name = name;
        this.kind = kind;
        this.typeName = typeName;
        this.offset = offset;
        this.length = length;
        this.crc = crc;
    }

    public int index { get; }
    public string name { get; }
    public string kind { get; }
    /// <summary>Data-object or component class for kinds that need one; empty otherwise.</summary>
    public string typeName { get; }
    public long offset { get; }
    public int length { get; }
    public uint crc { get; }

    public override string ToString() => $"{name} [{kind}] @{offset}+{length}";
}
