/*
 * Tests the bundle format from both ends: `BundleWriter` produces the bytes, and `BundleFile` or
 * `Bundle` reads them back. The round trip also looks at the raw bytes, so that writer and reader
 * cannot agree on a wrong layout unnoticed. The damage test takes a good sample from
 * `BundleFixtures`, spoils one thing per case and expects a refusal that names the file. Cases
 * that alter an entry's table fields repair the table checksum afterwards, so that the later
 * checks are the ones reached.
 */
using System.Buffers.Binary;
using System.Text;
using Orix.Engine;

namespace Orix.Engine.Tests.Data;

public class BundleFileTests
{
    [Fact]
    public void Round_trip_keeps_entries_payloads_and_trailer_at_the_very_end()
    {
        string path = Path.Combine(BundleFixtures.TempDir(), "a.orix3d");
        var w = BundleFixtures.Sample().AddEntry("icon", AssetKind.Data, "Some.Type", Encoding.UTF8.GetBytes("{}"));
        w.WriteToFile(path);

        byte[] raw = File.ReadAllBytes(path);
        Assert.Equal("ORIX3D", Encoding.ASCII.GetString(raw, 0, 6));
        // The trailer is the last 8 bytes: the asset version, then the checksum, both
        // little-endian 32-bit integers.
        Assert.Equal(7, BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(raw.Length - 8)));
        Assert.Equal(unchecked((int)0xDEADBEEF), BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(raw.Length - 4)));

        var f = BundleFile.Open(path);
        Assert.Equal(7, f.assetVersion);
        Assert.Equal(unchecked((int)0xDEADBEEF), f.checksum);
        // Two entries may share a name if their kinds differ, and entries come back in the order
        // in which they were added.
        Assert.Equal(new[] { "hello", "icon", "icon" }, f.entries.Select(e => e.name));
        Assert.Equal(new[] { "text", "text", "data" }, f.entries.Select(e => e.kind));
        Assert.Equal("Some.Type", f.entries[2].typeName);
        // The byte order mark must still be there, since payloads are raw bytes and not decoded
        // text.
        Assert.Equal(Encoding.UTF8.GetBytes("\uFEFFhello world"), f.ReadPayload(f.entries[0]));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, f.ReadPayload(f.entries[1]));
        Assert.Equal("{}", Encoding.UTF8.GetString(f.ReadPayload(f.entries[2])));
        Assert.Equal(raw, File.ReadAllBytes(path));   // reading never rewrites the file
    }

    [Fact]
    public void Empty_bundle_is_valid_and_non_ascii_names_survive()
    {
        var empty = BundleFile.Open(new BundleWriter().ToArray(), "empty");
        Assert.Empty(empty.entries);
        var f = BundleFile.Open(new BundleWriter().AddEntry("图标/ä", AssetKind.Text, "", Array.Empty<byte>()).ToArray(), "mem");
        Assert.Equal("图标/ä", f.entries[0].name);
        Assert.Empty(f.ReadPayload(f.entries[0]));
    }

    public static TheoryData<string> Damages => new()
    {
        "cut:0", "cut:5", "cut:20", "cut:30", "cut:-9", "cut:-1",
        "bad magic", "bad version", "count too big", "table crc", "entry offset past end",
        "entry offset inside header", "length overflow", "payload crc",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_bundle_is_refused_with_the_file_named(string damage)
    {
        byte[] b = BundleFixtures.Sample().ToArray();
        int field = BundleFixtures.FirstEntryOffsetField;
        switch (damage.Split(':'))
        {
            case ["cut", var at]:
                int n = int.Parse(at);
                // A count from 0 up keeps that many leading bytes; a negative one drops bytes from
                // the end. So "cut:20" leaves the bare header, "cut:-1" breaks the trailer, and
                // "cut:-9" removes the trailer and one payload byte.
                b = b[..(n >= 0 ? n : b.Length + n)];
                break;
            case ["bad magic"]: b[0] = (byte)'X'; break;
            case ["bad version"]: b[6] = 9; break;
            case ["count too big"]: BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 1_000_000); break;
            // The byte at +3 is the second letter of "hello", after the two length bytes and the
            // "h". The flipped bit makes it "E", which is still a valid name, so only the checksum
            // can tell.
            case ["table crc"]: b[BundleFixtures.HeaderSize + 3] ^= 0x20; break;
            case ["entry offset past end"]:
                // An offset equal to the file length is the first one past the end, the tightest
                // case for the range check.
                BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(field), (ulong)b.Length);
                BundleFixtures.FixTableCrc(b);
                break;
            case ["entry offset inside header"]:
                BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(field), 4);
                BundleFixtures.FixTableCrc(b);
                break;
            case ["length overflow"]:
                // The length follows the 8-byte offset. With the largest 32-bit value, offset plus
                // length would wrap around if it were added in 32 bits.
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(field + 8), uint.MaxValue);
                BundleFixtures.FixTableCrc(b);
                break;
            case ["payload crc"]: b[b.Length - 9] ^= 0xFF; break;   // last payload byte, before the trailer
        }
        string path = Path.Combine(BundleFixtures.TempDir(), "damaged.orix3d");
        File.WriteAllBytes(path, b);

        // Opening and reading share one block because header and table damage is expected from
        // Open, while a bad payload shows only when its entry is read.
        var e = Assert.Throws<InvalidDataException>(() =>
        {
            var f = BundleFile.Open(path);
            foreach (var entry in f.entries) f.ReadPayload(entry);
        });
        Assert.Contains(path, e.Message);
        // The loader never throws: it refuses the file, or (payload damage) the damaged entry.
        var bundle = Bundle.LoadFromFile(path);
        if (bundle != null)
        {
            Assert.True(bundle.LoadAllAssets().Length < 2);
            bundle.Unload(true);
        }
    }

    [Fact]
    public void Writer_refuses_names_that_the_table_cannot_hold()
    {
        var w = new BundleWriter();
        Assert.Throws<ArgumentException>(() => w.AddEntry("", AssetKind.Text, "", new byte[1]));
        // The kind's length is stored in one byte, so 300 characters do not fit; the name's length
        // takes two bytes, so 70,000 exceed its limit of 65,535.
        Assert.Throws<ArgumentException>(() => w.AddEntry("x", new string('k', 300), "", new byte[1]));
        Assert.Throws<ArgumentException>(() => w.AddEntry(new string('n', 70_000), AssetKind.Text, "", new byte[1]));
        // A refused entry must leave nothing behind in the writer.
        Assert.Equal(0, w.count);
    }
}
