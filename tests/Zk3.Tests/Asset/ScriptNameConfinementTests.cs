namespace Pelnor.Zk3.Tests.Assets;

/// <summary>Names that scripts hand to the file services never reach outside the folder they are meant for.</summary>
public sealed class ScriptNameConfinementTests : AssetTestBase
{
    [Theory]
    [InlineData("..")]
    [InlineData("../victim")]
    [InlineData("..\\victim")]
    [InlineData("sub/../../victim")]
    public void A_name_that_climbs_out_deletes_reads_and_selects_nothing(string name)
    {
        PackAndStart();
        // Beside the data and bundle folders, where a climbing name would land.
        string outside = Path.Combine(AssetManager.rootPath, "victim");
        string[] victims = { outside + AssetManager.BundleExt, outside + AssetManager.ResumeExt, outside + ".dat", outside };
        foreach (var f in victims) File.WriteAllText(f, "keep");

        AssetManager.DeleteLocalAsset(name);
        Assert.Null(AssetManager.LoadExtData(name + ".dat", false));
        Assert.Null(AssetManager.LoadExtData(name, false));
        AssetManager.SetSub(name);

        Assert.All(victims, f => Assert.Equal("keep", File.ReadAllText(f)));
        Assert.Equal("", AssetManager.subName);
        Assert.Equal("", AssetManager.subDir);
        Assert.True(Logged("AssetManager.SetSub(subName); arg subName can not"));
        // A plain name still works.
        AssetManager.SetSub("fr");
        Assert.Equal("_s/fr/", AssetManager.subDir);
        Assert.True(Directory.Exists(Path.Combine(AssetManager.resPath, "_s", "fr")));
    }
}
