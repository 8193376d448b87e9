/*
 * Supplies the bundle tests with a known two-entry bundle, fresh temporary folders and the means
 * to alter a bundle's table while keeping its checksum valid. A test changes bytes at
 * `FirstEntryOffsetField` and then calls `FixTableCrc`, which recomputes the checksum with `Crc`.
 */
using System.Buffers.Binary;
using System.Text;
using Orix.Engine;

namespace Orix.Engine.Tests.Data;

/// <summary>Small bundles written by the real writer, plus byte surgery for damaged copies.</summary>
internal static class BundleFixtures
{
    public const int HeaderSize = 20;

    /// <summary>
    /// `FirstEntryOffsetField` relies on the first entry: 20 + 2 + 5 + 1 + 4 + 2 = 34. Its type
    /// name must stay empty, as only the two length bytes are counted.
    /// </summary>
    public static BundleWriter Sample() => new BundleWriter()
        .AddEntry("hello", AssetKind.Text, "", Encoding.UTF8.GetBytes("\uFEFFhello world"))
        .AddEntry("icon", AssetKind.Text, "", new byte[] { 1, 2, 3, 4, 5 })
        .SetTrailer(7, unchecked((int)0xDEADBEEF));

    public static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "orix-data-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Offset of entry 0's (offset, length, crc) fields in the table of <see cref="Sample"/>.</summary>
    public static int FirstEntryOffsetField => HeaderSize + 2 + "hello".Length + 1 + AssetKind.Text.Length + 2;

    public static void FixTableCrc(byte[] b)
    {
        int tableLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), Crc(b.AsSpan(HeaderSize, tableLength)));
    }

    /// <summary>
    /// Plain bitwise CRC-32, computed here independently of the engine's code.
    /// </summary>
    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte x in data)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
