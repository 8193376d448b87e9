/*
 * Tests how a stored bundle is judged usable, partly downloaded or stale, working on small files
 * written straight to disk. A bundle ends in eight bytes, its version and then its checksum, both
 * little-endian. An unfinished download has a resume record beside it, with the same name and
 * another extension, holding the full size, version and checksum. The tests compare both with the
 * AssetMeta of an Asset and check which files remain, since a rejected file is deleted so that the
 * download can start over.
 */
using System.Buffers.Binary;

namespace Pelnor.Zk3.Tests.Assets;

public sealed class BundleCheckTests : AssetTestBase
{
    const int Ver = 3, Crc = 0x55;

    static byte[] BundleBytes(int trailerVer, int trailerCrc)
    {
        // Twelve zero bytes of content, then the version at 12 and the checksum at 16, 20 bytes in
        // all.
        var b = new byte[20];
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), trailerVer);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), trailerCrc);
        return b;
    }

    /// <summary>
    /// A resume record outranks the trailer: row 7 passes although the trailer's version differs,
    /// and row 9 fails although it matches. In row 8 the record asks for 25 bytes and 20 are there,
    /// so the check fails but both files stay for the download to continue.
    /// </summary>
    public static TheoryData<string, int, int?, int[]?, bool, bool, bool, bool> Rows => new()
    {
        // row, record crc, trailer ver (null: no bundle), resume record (size offset from length, ver, crc), checked before,
        // → result, bundle left, resume record left
        { "1 no checksum, no file", 0, null, null, false, false, false, false },
        { "2 no checksum, a file", 0, Ver, new[] { 0, Ver, Crc }, false, false, false, false },
        { "3 no record, no file", Crc, null, null, false, false, false, false },
        { "4 no record, checked: trailer not read", Crc, Ver + 1, null, true, true, true, false },
        { "5 no record, trailer matches", Crc, Ver, null, false, true, true, false },
        { "6 no record, trailer differs", Crc, Ver + 1, null, false, false, false, false },
        { "7 resume record matches, complete", Crc, Ver + 1, new[] { 0, Ver, Crc }, false, true, true, false },
        { "8 resume record matches, partial", Crc, Ver + 1, new[] { 5, Ver, Crc }, false, false, true, true },
        { "9 resume record of another version", Crc, Ver, new[] { 0, Ver + 1, Crc }, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Stored_bundle_check(string row, int recordCrc, int? trailerVer, int[]? resume, bool checkedBefore,
        bool result, bool bundleLeft, bool recordLeft)
    {
        // The base class only makes up the folder's name; packing would create it, and nothing is
        // packed here.
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, "b" + AssetManager.BundleExt);
        // Row 2 has no checksum in its meta, so its trailer gets the usual one and the file is
        // deleted for the missing checksum alone.
        if (trailerVer is int tv) File.WriteAllBytes(path, BundleBytes(tv, recordCrc == 0 ? Crc : recordCrc));
        if (resume != null) Asset.WriteUnFinishedInfo(path, 20 + resume[0], resume[1], resume[2]);
        var meta = new AssetMeta { name = "b", ver = Ver, crc = recordCrc, tag = AssetMetaTag.IsExt };
        meta.SwitchTag(AssetMetaTag.CrcChecked, checkedBefore);
        var asset = new Asset(meta);

        Assert.True(result == asset.CheckBundle(path), row);
        Assert.True(bundleLeft == File.Exists(path), row + ": bundle file");
        Assert.True(recordLeft == File.Exists(Path.ChangeExtension(path, AssetManager.ResumeExt)), row + ": resume record");
        // The flag records that a check ran, not that it passed: row 6 fails and still sets it.
        // Without a checksum or a file it stays clear.
        bool checkedAfter = recordCrc != 0 && (checkedBefore || trailerVer != null);
        Assert.True(checkedAfter == meta.HasTag(AssetMetaTag.CrcChecked), row + ": checked flag");
    }

    /// <summary>
    /// Size, version and checksum must all agree. A recorded size of 0 is refused even when 0 is
    /// asked for.
    /// </summary>
    [Theory]
    [InlineData("matching record", 100, Ver, Crc, 100, true)]
    [InlineData("record of another version", 100, Ver + 1, Crc, 100, false)]
    [InlineData("record of another checksum", 100, Ver, Crc + 1, 100, false)]
    [InlineData("record of another length", 90, Ver, Crc, 100, false)]
    [InlineData("record without a length", 0, Ver, Crc, 0, false)]
    [InlineData("no record", null, 0, 0, 100, false)]
    public void A_partial_download_is_continued_only_under_a_matching_resume_record(string row, int? recordSize, int recordVer, int recordCrc, int size, bool result)
    {
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, "p" + AssetManager.BundleExt);
        File.WriteAllBytes(path, new byte[40]);
        // Null writes no record, leaving the 40 bytes with nothing to vouch for them.
        if (recordSize is int rs) Asset.WriteUnFinishedInfo(path, rs, recordVer, recordCrc);
        var asset = new Asset(new AssetMeta { name = "p", ver = Ver, crc = Crc, tag = AssetMetaTag.IsExt });

        Assert.True(result == asset.CheckUnFinishedInfo(path, size), row);
        // Kept together, or both gone so the download starts again at byte 0.
        Assert.True(result == File.Exists(path), row + ": partial file");
        Assert.True(result == File.Exists(Path.ChangeExtension(path, AssetManager.ResumeExt)), row + ": resume record");
    }

    /// <summary>
    /// Fields are read as whole four-byte integers: with five bytes the size is 9, and the lone 2
    /// is not taken as a version.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], false, 0, 0, 0)]
    [InlineData(new byte[] { 9, 0, 0, 0, 2 }, true, 9, 0, 0)]
    [InlineData(new byte[] { 9, 0, 0, 0, 2, 0, 0, 0, 7, 0, 0, 0 }, true, 9, 2, 7)]
    public void Short_resume_records_read_missing_fields_as_zero(byte[] content, bool exists, int size, int ver, int crc)
    {
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, "r" + AssetManager.BundleExt);
        if (exists || content.Length == 0) File.WriteAllBytes(Path.ChangeExtension(path, AssetManager.ResumeExt), content);
        // An empty record file is deleted as it is read, but it existed: it still counts as a record.
        Assert.True(Asset.ReadUnFinishedInfo(path, out int s, out int v, out int c));
        Assert.Equal((size, ver, crc), (s, v, c));
        Assert.Equal(exists, File.Exists(Path.ChangeExtension(path, AssetManager.ResumeExt)));
    }

    /// <summary>
    /// Exactly eight bytes would be a trailer without content and read as 0 and 0. With nine, the
    /// last eight are 1 to 8, giving version 0x04030201 and checksum 0x08070605.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0)]
    [InlineData(9, 0x04030201, 0x08070605)]
    public void Trailer_reads_need_more_than_eight_bytes(int length, int ver, int crc)
    {
        Directory.CreateDirectory(_root);
        string path = Path.Combine(_root, "t");
        var bytes = new byte[length];
        for (int i = 0; i < 8; i++) bytes[length - 8 + i] = (byte)(i + 1);
        File.WriteAllBytes(path, bytes);
        Assert.Equal(crc, AssetManager.GetAssetCRCAndVer(path, out int v));
        Assert.Equal(ver, v);
        // A missing file gives checksum 0 instead of an exception.
        Assert.Equal(0, AssetManager.GetAssetCRCAndVer(Path.Combine(_root, "missing"), out v));
    }
}
