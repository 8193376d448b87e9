using Orix.Engine;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>The fixed words come through the asset system: downloaded before packaged, the language's sub set first.</summary>
public sealed class WordLookupTests : AssetTestBase
{
    public WordLookupTests() => L.ResetForTests();

    public override void Dispose()
    {
        L.ResetForTests();
        base.Dispose();
    }

    void Download(string subFolder, string word)
    {
        string dir = Path.Combine(AssetManager.datPath, subFolder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, L.WORDS_EXT_NAME), "hello=" + word + "\n");
    }

    [Fact]
    public void The_sub_set_download_wins_then_the_base_download_then_the_packaged_copies()
    {
        PackAndStart();
        // The packed words: "en" is the base set, "fr" a sub set of its own.
        L.Language = "fr";
        Assert.Equal("Bonjour", L.Get("hello"));
        Assert.Equal("fr", AssetManager.subName);
        L.Language = "de";
        Assert.Equal("Hello", L.Get("hello"));

        Download("", "base download");
        L.Language = "fr";
        Assert.Equal("base download", L.Get("hello"));

        Download(Path.Combine("_s", "fr"), "fr download");
        L.Load();
        Assert.Equal("fr download", L.Get("hello"));
        L.Language = "en";
        Assert.Equal("base download", L.Get("hello"));
    }

    [Fact]
    public void Before_the_manager_starts_nothing_outside_the_data_folder_is_read()
    {
        // A stray file where a relative path would land must not be taken for downloaded words.
        string cwd = Directory.GetCurrentDirectory();
        string stray = Path.Combine(_root, "cwd");
        Directory.CreateDirectory(stray);
        File.WriteAllText(Path.Combine(stray, L.WORDS_EXT_NAME), "hello=stray\n");
        Directory.SetCurrentDirectory(stray);
        try
        {
            L.Load();
            Assert.Null(L.Get("hello"));
        }
        finally { Directory.SetCurrentDirectory(cwd); }
    }
}
