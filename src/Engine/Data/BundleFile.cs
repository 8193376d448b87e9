/*
 * Opens a bundle by checking its header, entry table and trailer once, then reads payloads one at
 * a time through the resulting entries. Both public Open overloads wrap their source in a function
 * that makes a new stream; the private overload does the parsing, with TableReader walking the
 * CRC-checked table. ReadPayload calls that function again, so no stream stays open between calls,
 * and it relies on the file still having the length its offsets were checked against.
 */
using System.Buffers.Binary;

namespace Orix.Engine;

/// <summary>
/// Reads the bundle container: the header and entry table when opened, payloads on demand.
/// Every count, length and offset is checked against the file size before use; anything that
/// does not fit is refused with an <see cref="InvalidDataException"/> naming the file.
/// The file is only read, never changed, so its trailer stays as delivered.
/// </summary>
public sealed class BundleFile
{
    readonly Func<Stream> _open;
    readonly long _fileLength;
    readonly BundleEntry[] _entries;

    BundleFile(string source, Func<Stream> open, long fileLength, BundleEntry[] entries, ushort formatVersion, int assetVersion, int checksum)
    {
        this.source = source;
        _open = open;
        _fileLength = fileLength;
        _entries = entries;
        this.formatVersion = formatVersion;
        this.assetVersion = assetVersion;
        this.checksum = checksum;
    }

    /// <summary>The file path (or the name given for in-memory data), used in every message.</summary>
    public string source { get; }
    public ushort formatVersion { get; }
    /// <summary>Trailer: the asset version the bundle carries (read, not interpreted).</summary>
    public int assetVersion { get; }
    /// <summary>Trailer: the checksum the bundle carries (read, not interpreted).</summary>
    public int checksum { get; }
    public IReadOnlyList<BundleEntry> entries => _entries;

    public static BundleFile Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"Bundle '{path}': no such file.", path);
        // The sharing flags let other processes write, replace or delete the file while it is
        // read, which is why ReadPayload compares the size and CRC each time.
        return Open(path, () => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
    }

    public static BundleFile Open(byte[] data, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Open(sourceName, () => new MemoryStream(data, writable: false));
    }

    static BundleFile Open(string source, Func<Stream> open)
    {
        using var s = open();
        long len = s.Length;
        // Passing this check also means the header and trailer cannot overlap, so the reads of
        // both below stay inside the file.
        if (len < BundleLayout.HeaderSize + BundleLayout.TrailerSize)
            throw Bad(source, $"{len} bytes is too short for a bundle");

        Span<byte> head = stackalloc byte[BundleLayout.HeaderSize];
        ReadAt(s, 0, head);
        if (!head[..6].SequenceEqual(BundleLayout.Magic)) throw Bad(source, "not a bundle (bad magic)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(head[6..]);
        if (version != BundleLayout.FormatVersion) throw Bad(source, $"unsupported format version {version}");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(head[8..]);
        uint tableLength = BinaryPrimitives.ReadUInt32LittleEndian(head[12..]);
        uint tableCrc = BinaryPrimitives.ReadUInt32LittleEndian(head[16..]);

        // Computed as long so that a table length near the top of the uint range cannot wrap and
        // slip past the next check.
        long payloadStart = BundleLayout.HeaderSize + (long)tableLength;
        long payloadEnd = len - BundleLayout.TrailerSize;
        if (payloadStart > payloadEnd)
            throw Bad(source, $"entry table of {tableLength} bytes runs past the end of the file ({len} bytes)");
        // Bounds the entry array before it is allocated, so a tiny file cannot ask for billions of
        // rows.
        if (count > tableLength / BundleLayout.MinEntrySize)
            throw Bad(source, $"entry count {count} does not fit in a table of {tableLength} bytes");

        var table = new byte[tableLength];
        ReadAt(s, BundleLayout.HeaderSize, table);
        if (Crc32.Compute(table) != tableCrc) throw Bad(source, "entry table is damaged (CRC mismatch)");

        Span<byte> trailer = stackalloc byte[BundleLayout.TrailerSize];
        ReadAt(s, payloadEnd, trailer);
        int assetVersion = BinaryPrimitives.ReadInt32LittleEndian(trailer);
        int checksum = BinaryPrimitives.ReadInt32LittleEndian(trailer[4..]);

        var entries = new BundleEntry[count];
        var r = new TableReader(source, table);
        for (int i = 0; i < entries.Length; i++)
        {
            // The length prefix is an argument, so it is read before String takes that many bytes:
            // a name of 3 bytes advances the cursor by 5. These reads must keep the stored field
            // order.
            string name = r.String(r.UInt16(), "name", i);
            if (name.Length == 0) throw Bad(source, $"entry {i} has an empty name");
            string kind = r.String(r.Byte(), "kind", i);
            string typeName = r.String(r.UInt16(), "type name", i);
            ulong offset = r.UInt64();
            uint length = r.UInt32();
            uint crc = r.UInt32();
            // The offset is tested first so that the unsigned subtraction cannot wrap. With a
            // payload end of 1000, offset 990 and length 20 fail because only 10 bytes remain,
            // while offset 1000 passes only with length 0.
            if (offset < (ulong)payloadStart || offset > (ulong)payloadEnd || length > (ulong)payloadEnd - offset)
                throw Bad(source, $"entry {i} '{name}' at {offset}+{length} lies outside the payload area {payloadStart}..{payloadEnd}");
            // Also makes the cast to int below lossless.
            if (length > Array.MaxLength) throw Bad(source, $"entry {i} '{name}' is too large ({length} bytes)");
            entries[i] = new BundleEntry(i, name, kind, typeName, (long)offset, (int)length, crc);
        }
        if (!r.AtEnd) throw Bad(source, "entry table has trailing bytes");

        return new BundleFile(source, open, len, entries, version, assetVersion, checksum);
    }

    /// <summary>Reads one payload and checks its CRC-32.</summary>
    public byte[] ReadPayload(BundleEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // The cast turns a negative index into a huge one, so one comparison covers both ends.
        // Identity is required because an entry's offset was checked only against the file it came
        // from.
        if ((uint)entry.index >= (uint)_entries.Length || !ReferenceEquals(_entries[entry.index], entry))
            throw new ArgumentException($"Entry '{entry.name}' does not belong to bundle '{source}'.", nameof(entry));
        var data = new byte[entry.length];
        try
        {
            using var s = _open();
            // InvalidDataException is not an IOException, so this refusal passes the catch below
            // unchanged, while a failed open or short read is rewrapped into the type Bundle
            // catches.
            if (s.Length != _fileLength) throw Bad(source, $"file changed size since it was opened ({_fileLength} -> {s.Length} bytes)");
            ReadAt(s, entry.offset, data);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"Bundle '{source}': cannot read entry '{entry.name}': {e.Message}", e);
        }
        if (Crc32.Compute(data) != entry.crc) throw Bad(source, $"entry '{entry.name}' is damaged (CRC mismatch)");
        return data;
    }

    static void ReadAt(Stream s, long offset, Span<byte> into)
    {
        s.Position = offset;
        // Throws EndOfStreamException, an IOException, if the stream ends before the span is full,
        // so a partly filled buffer is not used.
        s.ReadExactly(into);
    }

    internal static InvalidDataException Bad(string source, string what) => new($"Bundle '{source}': {what}.");

    /// <summary>Cursor over the entry table that refuses to read past its end.</summary>
    ref struct TableReader(string source, ReadOnlySpan<byte> table)
    {
        readonly ReadOnlySpan<byte> _t = table;
        int _pos;

        public readonly bool AtEnd => _pos == _t.Length;

        ReadOnlySpan<byte> Take(int n)
        {
            // Compares with the bytes left, leaving the cursor unmoved when it refuses.
            if (n > _t.Length - _pos) throw Bad(source, "entry table ends in the middle of an entry");
            var s = _t.Slice(_pos, n);
            _pos += n;
            return s;
        }

        public byte Byte() => Take(1)[0];
        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public string String(int byteCount, string what, int entry)
        {
            var bytes = Take(byteCount);
            // Invalid bytes raise DecoderFallbackException, which derives from ArgumentException,
            // hence the type caught here.
            try { return BundleLayout.StrictUtf8.GetString(bytes); }
            catch (ArgumentException) { throw Bad(source, $"entry {entry} has a {what} that is not UTF-8"); }
        }
    }
}
