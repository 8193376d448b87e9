namespace Pelnor.Zk3.Tests.Assets;

public sealed class VersionListTests : AssetTestBase
{
    [Theory]
    // entry applied over the packaged record of tex_a (version 1) → version and checksum after (0: the packaged one)
    [InlineData("""{ "name": "tex_a", "ver": 5, "crc": "0xFFFFFFFF", "size": 9 }""", 5, -1)]
    [InlineData("""{ "name": "tex_a", "ver": 5, "crc": 1234 }""", 5, 0x1234)]     // a number is read from its digits as hex
    [InlineData("""{ "name": "tex_a", "ver": 1, "crc": "77" }""", 1, 0)]          // not newer: kept as it was
    [InlineData("""{ "name": "tex_a", "ver": 5, "crc": "0" }""", 1, 0)]           // no checksum: refused
    [InlineData("""{ "name": "tex_a", "ver": 5, "crc": "zz" }""", 1, 0)]          // unreadable checksum: refused
    [InlineData("""{ "name": "", "ver": 5, "crc": "7" }""", 1, 0)]
    public void Base_entries_update_a_record_only_with_a_newer_version_and_a_checksum(string entry, int ver, int crc)
    {
        PackAndStart();
        var meta = AssetManager.GetAssetMeta("tex_a")!;
        int packagedCrc = meta.crc;
        meta.AddTag(AssetMetaTag.CrcChecked | AssetMetaTag.Fixed);
        // Elements that are no objects are skipped.
        AssetManager.SyncFromJson("[7, \"x\", " + entry + "]");

        Assert.Same(meta, AssetManager.GetAssetMeta("tex_a"));
        Assert.Equal(ver, meta.ver);
        Assert.Equal(crc == 0 ? packagedCrc : crc, meta.crc);
        bool updated = ver != 1;
        Assert.Equal(updated, meta.HasTag(AssetMetaTag.IsExt));
        Assert.Equal(!updated, meta.HasTag(AssetMetaTag.CrcChecked));
        Assert.True(meta.HasTag(AssetMetaTag.Fixed));
    }

    [Fact]
    public void A_sub_set_entry_makes_its_set_without_selecting_it_and_marks_both_records()
    {
        PackAndStart();
        var baseMeta = AssetManager.GetAssetMeta("tex_a")!;
        var meta = AssetManager.SetAssetMeta("tex_a", 4, "ab", 10, 0, " /de\\ ", 3);
        Assert.NotNull(meta);
        Assert.NotSame(baseMeta, meta);
        Assert.Equal(0, AssetManager.subDirIndex);
        Assert.Same(baseMeta, AssetManager.GetAssetMeta("tex_a"));
        Assert.True(baseMeta.HasTag(AssetMetaTag.HasSub));
        Assert.True(meta!.HasTag(AssetMetaTag.HasSub | AssetMetaTag.IsExt));
        // The same set by its bare name, and selecting it gives its record.
        Assert.Same(meta, AssetManager.SetAssetMeta("tex_a", 4, "cd", 10, 0, "de", 3));
        AssetManager.SetSub("de");
        Assert.True(AssetManager.subDirIndex > 0);
        Assert.Same(meta, AssetManager.GetAssetMeta("tex_a"));
        Assert.Equal(0xab, meta.crc);
    }
}
