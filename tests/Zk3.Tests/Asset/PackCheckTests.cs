/*
 * Checks that ContentPacker.Pack refuses assets it cannot decode and lists each problem instead of
 * stopping at the first. Game builds a small game folder from file names and bytes, and BadFiles
 * supplies damaged demo assets and handwritten text with the messages expected for them. One test
 * packs each bad file beside a good texture; the other adds them all to a game that was already
 * packed and checks that the earlier version list survives.
 */
using Orix.Tools;
using Pelnor.Zk3.Tests.Lua;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>`orix pack` decodes every image, sound and template as the game would, and refuses what the game could not load.</summary>
public sealed class PackCheckTests : AssetTestBase
{
    static byte[] Demo(string file) => File.ReadAllBytes(Path.Combine(DemoGame.Folder(), "assets", file));

    /// <summary>
    /// Keeps the first half, so the header still identifies the format and the decoder fails later,
    /// in the data itself.
    /// </summary>
    static byte[] Cut(byte[] b) => b[..(b.Length / 2)];

    /// <summary>
    /// Holds three faults in the one child, each a value of the wrong type, so the messages must
    /// give the path root/Title and tell its two components apart.
    /// </summary>
    const string BadTemplate = """
        { "root": { "name": "Bad", "rectTransform": { "sizeDelta": { "x": 10, "y": 10 } },
          "children": [
            { "name": "Title", "rectTransform": { "anchoredPosition": "left" },
              "components": [{ "type": "Image", "fields": { "m_Color": "red" } },
                             { "type": "Text", "fields": { "m_Text": 42 } }] }
          ] } }
        """;

    // What each bad file looks like, and what its line of the refusal names.
    public static TheoryData<string, byte[], string[]> BadFiles => new()
    {
        { "tex_words.png", "this is not a picture"u8.ToArray(), ["tex_words.png: not a PNG or JPEG image"] },
        { "tex_cut.png", Cut(Demo("tex_demo.png")), ["tex_cut.png: the image data is damaged"] },
        { "ui_bad.template.json", System.Text.Encoding.UTF8.GetBytes(BadTemplate), [
            "ui_bad.template.json: Template 'ui_bad': root/Title.rectTransform.anchoredPosition: expected an object for Vector2",
            "ui_bad.template.json: Template 'ui_bad': root/Title (Image).m_Color: expected an object for Color",
            "ui_bad.template.json: Template 'ui_bad': root/Title (Text).m_Text: expected a string"] },
        { "ui_json.template.json", "{ \"root\": "u8.ToArray(), ["ui_json.template.json: Template 'ui_json': bad JSON"] },
        { "bgm_cut.ogg", Cut(Demo("bgm_demo.ogg")), ["bgm_cut.ogg: OGG 'bgm_cut'"] },
        { "soe_cut.wav", Cut(Demo("soe_click.wav")), ["soe_cut.wav: WAV 'soe_cut'"] },
    };

    string Game(params (string file, byte[] bytes)[] assets)
    {
        string game = Path.Combine(_root, "game");
        Directory.CreateDirectory(Path.Combine(game, "assets"));
        File.WriteAllText(Path.Combine(game, GameConfig.FileName), """{ "name": "checked" }""");
        foreach (var (file, bytes) in assets) File.WriteAllBytes(Path.Combine(game, "assets", file), bytes);
        return game;
    }

    [Theory, MemberData(nameof(BadFiles))]
    public void A_file_the_game_could_not_load_stops_the_pack_naming_the_file_place_and_key(string file, byte[] bytes, string[] lines)
    {
        string game = Game(("tex_demo.png", Demo("tex_demo.png")), (file, bytes));
        string output = Path.Combine(_root, "out");
        var e = Assert.Throws<InvalidDataException>(() => ContentPacker.Pack(game, output));
        // Each expected text begins with the file name, so joining it to the folder yields the
        // full path followed by the message.
        foreach (var line in lines) Assert.Contains(Path.Combine(game, "assets", line), e.Message);
        // The good texture beside the bad file must not be blamed.
        Assert.DoesNotContain("tex_demo.png", e.Message);
        // nothing was written
        Assert.False(Directory.Exists(Path.Combine(output, "server")));
    }

    [Fact]
    public void Every_problem_of_every_file_is_listed_and_a_good_pack_stays_in_place()
    {
        string game = Game(("tex_demo.png", Demo("tex_demo.png")));
        string output = Path.Combine(_root, "out");
        // This good pack leaves the version list that the refused one must not touch.
        ContentPacker.Pack(game, output);
        string versions = File.ReadAllText(Path.Combine(output, "server", ContentPacker.VersionListFile));

        // A row is the argument array of the theory above: file name, bytes, expected messages.
        foreach (var row in BadFiles) File.WriteAllBytes(Path.Combine(game, "assets", (string)row[0]), (byte[])row[1]);
        var e = Assert.Throws<InvalidDataException>(() => ContentPacker.Pack(game, output));
        var lines = e.Message.Split('\n');
        // ui_bad has three problems and the other five files one each, which makes 8 in 6 files.
        Assert.StartsWith("8 problems in 6 asset files", lines[0]);
        Assert.Equal(8, lines.Skip(1).Count(l => l.StartsWith("  " + Path.Combine(game, "assets"), StringComparison.Ordinal)));
        Assert.Equal(versions, File.ReadAllText(Path.Combine(output, "server", ContentPacker.VersionListFile)));
    }
}
