using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>
/// The packed demo's start (splash, then the login bar over the update) and its words in two
/// languages, switched in the lobby: the second language's words and picture come from its sub set
/// on the content server.
/// </summary>
public sealed class DemoLanguageRoadTests : PackedDemoTestBase
{
    const string FrWords = "dat/_s/fr/dat_local.dat";

    static readonly string[] s_road =
    {
        "demo: splash splash.mp4", "demo: splash faded out", "demo: login bar", "demo: version list with ",
        "demo: words en, Orix demo", "demo: downloaded ", "demo: logged in", "demo: main screen open", "run: the game is ready",
    };

    /// <summary>Fixed words the lobby and the text effects screen show, per language.</summary>
    static readonly (string lang, string title, string caption, string worldButton, string fxWords, string fxCount, string fxCard)[] s_shown =
    {
        ("en", "Orix demo", "English", "World", "From the words", "Localised", "EF card"),
        ("fr", "Démo Orix", "Français", "Monde", "Tiré des mots", "Traduit", "Carte EF"),
    };

    int At(string start) => Array.FindIndex(Lines(LogType.Log), l => l.StartsWith(start, StringComparison.Ordinal));

    static string Text(string name) => SceneObject.Find(name)?.GetComponent<Text>()?.text ?? "";

    static string Label(string name) => SceneObject.Find(name)?.GetComponent<UILabel>()?.text ?? "";

    static string Caption => SceneObject.Find("LanguageSwitch")!.transform.Find("Caption")!.GetComponent<Text>()!.text;

    void SwitchLanguage() => Press("LanguageSwitch");

    void NoScriptError()
    {
        Assert.Empty(Exceptions());
        Assert.True(Lines(LogType.Error).Length == 0, string.Join("\n", Lines(LogType.Error)));
    }

    // The lobby's words in place; then the text effects screen, opened from the lobby, in the same
    // language; then back to the lobby.
    void AssertShown(string lang)
    {
        var want = s_shown.Single(s => s.lang == lang);
        Assert.Equal((want.title, want.caption, want.worldButton),
            (Text("Title"), Caption, SceneObject.Find("Open_screens_world")!.transform.Find("Caption")!.GetComponent<Text>()!.text));
        Assert.Equal(lang, L.Language);
        Press("Open_screens_text_effects");
        RunUntil(() => SceneObject.Find("FxWords") != null, "the text effects screen");
        Frame();
        // The card hides itself now and then; its label keeps its text while hidden.
        var card = EngineObject.FindObjectsOfType<UILabel>(true).Single(l => l.sceneObject.name == "FxCard").text;
        Assert.Equal((want.fxWords, want.fxCount, want.fxCard), (Label("FxWords"), Label("FxCount"), card));
        Press("Back");
        Assert.True(LobbyShown);
    }

    // The badge's green: only the French sub set's copy of the texture has it.
    static bool BadgeIsFrench()
    {
        // None while the set's copy is not in: the copy left behind is unloaded when the set changes.
        var tex = SceneObject.Find("LanguageIcon")!.GetComponent<RawImage>()!.texture as Texture2D;
        if (tex == null) return false;
        Assert.Equal("tex_language", tex.name);
        return tex.GetPixels32().Any(p => p.r < 64 && p.g > 160 && p.b is > 64 and < 128);
    }

    int Fetched(string path) => _run!.contentServer!.requests.Count(r => r.path.Replace("//", "/") == path && r.status is 200 or 206);

    // A file download starts with one length request, then fetches its ranges.
    int WordFetches => _run!.contentServer!.requests.Count(r => r.method == "HEAD" && r.path == "/" + FrWords && r.status == 200);

    // Where no decoder runs, the player warns and ends the video at once: the fade and the road go on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_road_goes_splash_then_login_bar_then_update_then_lobby(bool decoder)
    {
        var factory = VideoPlayer.decoderFactory;
        if (!decoder) VideoPlayer.decoderFactory = (string _, out string error) => { error = "no video decoder here"; return null; };
        try { GoTheRoad(); }
        finally { VideoPlayer.decoderFactory = factory; }
        var cannot = Lines(LogType.Warning).Where(l => l.Contains("cannot play", StringComparison.Ordinal)).ToArray();
        if (!decoder) Assert.Contains(cannot, l => l.Contains("splash.mp4", StringComparison.Ordinal) && l.Contains("no video decoder here", StringComparison.Ordinal));
        else if (FfmpegVideoDecoder.available) Assert.Empty(cannot);
    }

    void GoTheRoad()
    {
        StartPackedDemo();
        RunUntil(() => SceneObject.Find("Splash") != null, "the splash");
        // While the splash plays there is no start screen yet.
        Assert.Null(SceneObject.Find("StartScreen"));
        Assert.NotNull(SceneObject.Find("Splash")!.GetComponent<VideoPlayer>());
        RunUntil(() => SceneObject.Find("StartScreen") != null, "the start screen");
        Assert.Null(SceneObject.Find("Splash"));
        RunUntil(() => RunSettings.isReady, "the ready signal");

        var at = s_road.Select(At).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, $"missing step; log:\n{string.Join("\n", Lines(LogType.Log))}"));
        Assert.Equal(at.OrderBy(i => i), at);
        // The base language ships with the app: no words were fetched.
        Assert.Equal(0, WordFetches);
        AssertShown("en");
        Assert.False(BadgeIsFrench());
        NoScriptError();
    }

    new void StartUntilReady()
    {
        base.StartUntilReady();
        Frame();
    }

    [Fact]
    public void The_switch_fetches_the_sub_set_and_every_word_changes_and_switching_back_restores_them()
    {
        StartUntilReady();
        var captions = new List<string>();
        foreach (var (lang, french, switches, wordFetches) in new[] { ("fr", true, 1, 1), ("en", false, 1, 1), ("fr", true, 2, 2) })
        {
            SwitchLanguage();
            RunUntil(() => { captions.Add(Caption); return Lines(LogType.Log).Count(l => l == "demo: language " + lang) == switches; },
                "the switch to " + lang);
            AssertShown(lang);
            Assert.Equal(french ? "fr" : "en", AssetManager.subName);
            Assert.Equal(french, BadgeIsFrench());
            // The words of a served language are fetched on each switch to it, never for the base one.
            Assert.Equal(wordFetches, WordFetches);
        }
        // The sub set's copy of the badge came from its own folder on the server.
        Assert.True(Fetched("/res/adr/_s/fr/tex_language" + AssetManager.BundleExt) >= 1);
        Assert.True(File.Exists(Path.Combine(AssetManager.datPath, "_s", "fr", "dat_local.dat")));
        // The progress was on the button while the switch worked.
        Assert.Contains(captions, c => c.EndsWith('%'));
        Assert.Equal("", Text("LanguageMessage"));
        NoScriptError();
    }

    [Fact]
    public void A_saved_language_is_taken_at_start_and_its_sub_set_copies_are_downloaded_in_place_of_the_base_ones()
    {
        StartPackedDemo(_ => Preferences.SetString(L.FN_LANGUAGE, "fr"));
        RunUntil(() => RunSettings.isReady, "the ready signal");
        Frame();
        AssertShown("fr");
        Assert.True(BadgeIsFrench());
        Assert.True(At("demo: words fr, Démo Orix") < At("demo: downloaded "));
        Assert.Equal(1, WordFetches);
        Assert.Equal(0, Fetched("/res/adr/tex_language" + AssetManager.BundleExt));
        NoScriptError();
    }

    [Fact]
    public void A_lobby_opened_again_follows_the_switch_and_the_words_of_the_old_one_are_let_go()
    {
        StartUntilReady();
        EngineObject.DestroyImmediate(SceneObject.Find("Screens")!);
        State.DoString("require('demo/lobby').Open('again')");
        Frame();
        SwitchLanguage();
        RunUntil(() => At("demo: language fr") >= 0, "the switch in the new lobby");
        Frame();
        AssertShown("fr");
        // Other screens' frame functions may stumble over their destroyed objects; the words' do not.
        Assert.DoesNotContain(Lines(LogType.Error), l => l.Contains("word listener", StringComparison.Ordinal));
        Assert.DoesNotContain(Exceptions(), l => l.Contains("demo/words", StringComparison.Ordinal) || l.Contains("demo/language", StringComparison.Ordinal));
    }

    // A file of the sub set missing on the server: the words file keeps the old words, the badge's
    // copy lets the new words show and offers a retry; once the file is back a press gets through.
    // A words file of random bytes (before, stored and used: raw keys on screen) is refused like a missing one.
    [Theory]
    [InlineData(FrWords, "The words could not be changed (the words of fr could not be fetched)", "en", false, false)]
    [InlineData(FrWords, "The words could not be changed (the words of fr are damaged)", "en", false, true)]
    [InlineData("res/adr/_s/fr/tex_language.orix3d", "Download failed: tex_language", "fr", true, false)]
    public void A_missing_sub_set_file_shows_a_message_and_a_later_press_gets_through(string hidden, string message, string shown, bool retry, bool damaged)
    {
        StartUntilReady();
        string onServer = Path.Combine(_run!.pack.serverFolder, hidden);
        byte[] good = File.ReadAllBytes(onServer);
        if (damaged)
        {
            var junk = new byte[good.Length];
            new Random(5).NextBytes(junk);
            File.WriteAllBytes(onServer, junk);
        }
        else _faults.Hide(hidden);
        SwitchLanguage();
        RunUntil(() => Text("LanguageMessage") != "", "the message");
        Assert.Equal(message, Text("LanguageMessage"));
        Assert.Contains("demo: " + message, Lines(LogType.Warning));
        AssertShown(shown);
        Assert.False(BadgeIsFrench());
        Assert.Equal(retry, File.Exists(Path.Combine(AssetManager.datPath, "_s", "fr", "dat_local.dat")));
        NoScriptErrorBut(hidden);

        if (damaged) File.WriteAllBytes(onServer, good);
        else _faults.Unhide(hidden);
        SwitchLanguage();
        RunUntil(() => At("demo: language fr") >= 0, "the switch after the file is back");
        AssertShown("fr");
        Assert.True(BadgeIsFrench());
        Assert.Equal("", Text("LanguageMessage"));
    }

    // A bundle the server lacks is logged by the asset system as an error naming it.
    void NoScriptErrorBut(string hidden)
    {
        Assert.Empty(Exceptions());
        string name = Path.GetFileNameWithoutExtension(hidden);
        var others = Lines(LogType.Error).Where(l => !l.Contains(name, StringComparison.Ordinal)).ToArray();
        Assert.True(others.Length == 0, string.Join("\n", others));
    }
}
