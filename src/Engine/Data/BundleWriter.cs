/*
 * Collects named payloads in memory and writes them as one little-endian container of header,
 * entry table, payloads and trailer. AddEntry and SetTrailer only gather state and return the
 * writer for chaining; WriteTo lays out the bytes, and WriteToFile and ToArray call it with a
 * stream of their own. Table and payloads come from separate loops over the same list, so both
 * must keep its order for the stored offsets to match.
 */
using System.Buffers.Binary;

namespace Orix.Engine;

/// <summary>
/// Builds a bundle container: entries in the order added, payloads after the table, and the
/// 8-byte trailer (asset version, checksum) at the very end, written as given.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Payload arrays are held by reference until they are written, so changing one after AddEntry
    /// changes the output.
    /// </summary>
    readonly List<(string name, string kind, string typeName, byte[] data)> _entries = new();

    public int assetVersion { get; private set; }
    public int checksum { get; private set; }
    public int count => _entries.Count;

    public BundleWriter AddEntry(string name, string kind, string typeName, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(data);
        typeName ??= "";
        // Limits count UTF-8 bytes, not characters, and match the length prefixes PutString
        // writes: a kind of 130 two-byte letters is 260 bytes and is refused, as one byte counts
        // only to 255.
        CheckSize(name, BundleLayout.MaxNameBytes, "name");
        CheckSize(kind, BundleLayout.MaxKindBytes, "kind");
        CheckSize(typeName, BundleLayout.MaxNameBytes, "type name");
        _entries.Add((name, kind, typeName, data));
        return this;
    }

    public BundleWriter SetTrailer(int version, int checksum)
    {
        assetVersion = version;
        this.checksum = checksum;
        return this;
    }

    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Built before the header, which carries the table's length and CRC.
        var table = BuildTable();
        Span<byte> head = stackalloc byte[BundleLayout.HeaderSize];
        BundleLayout.Magic.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[6..], BundleLayout.FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(head[8..], (uint)_entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(head[12..], (uint)table.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[16..], Crc32.Compute(table));
        output.Write(head);
        output.Write(table);
        foreach (var e in _entries) output.Write(e.data);
        Span<byte> trailer = stackalloc byte[BundleLayout.TrailerSize];
        BinaryPrimitives.WriteInt32LittleEndian(trailer, assetVersion);
        BinaryPrimitives.WriteInt32LittleEndian(trailer[4..], checksum);
        output.Write(trailer);
    }

    public void WriteToFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        WriteTo(f);
    }

    public byte[] ToArray()
    {
        var ms = new MemoryStream();
        WriteTo(ms);
        return ms.ToArray();
    }

    byte[] BuildTable()
    {
        int size = 0;
        foreach (var e in _entries)
            size += BundleLayout.MinEntrySize + Utf8(e.name) + Utf8(e.kind) + Utf8(e.typeName);
        var t = new byte[size];
        // Offsets count from the start of the container. A single entry with name "ab", kind "c"
        // and no type name takes 21 + 2 + 1 = 24 table bytes, so its payload starts at 20 + 24 =
        // 44.
        long offset = BundleLayout.HeaderSize + (long)size;
        int p = 0;
        foreach (var e in _entries)
        {
            p = PutString(t, p, e.name, 2);
            p = PutString(t, p, e.kind, 1);
            p = PutString(t, p, e.typeName, 2);
            BinaryPrimitives.WriteUInt64LittleEndian(t.AsSpan(p), (ulong)offset); p += 8;
            BinaryPrimitives.WriteUInt32LittleEndian(t.AsSpan(p), (uint)e.data.Length); p += 4;
            BinaryPrimitives.WriteUInt32LittleEndian(t.AsSpan(p), Crc32.Compute(e.data)); p += 4;
            offset += e.data.Length;
        }
        return t;
    }

    static int Utf8(string s) => BundleLayout.StrictUtf8.GetByteCount(s);

    static int PutString(byte[] t, int p, string s, int prefix)
    {
        // The text is encoded behind the space left for its prefix, because the byte count is
        // known only afterwards.
        int n = BundleLayout.StrictUtf8.GetBytes(s, 0, s.Length, t, p + prefix);
        if (prefix == 1) t[p] = (byte)n;
        else BinaryPrimitives.WriteUInt16LittleEndian(t.AsSpan(p), (ushort)n);
        return p + prefix + n;
    }

    static void CheckSize(string s, int max, string what)
    {
        if (Utf8(s) > max) throw new ArgumentException($"Bundle entry {what} '{s[..Math.Min(s.Length, 40)]}...' is longer than {max} bytes.");
    }
}
