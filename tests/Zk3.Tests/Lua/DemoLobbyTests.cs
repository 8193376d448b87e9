/*
 * Starts the packed demo and checks its lobby against two lists of screens: the one matched out of
 * entry.lua as text and the one the running scripts hold. The first test walks through the screens
 * twice each, pressing the button and then Back, and compares the scene's root objects with those
 * noted before the first was opened. The second starts the game with a screen already named. Both
 * begin with LobbyStands, which must run before NoScriptError because it records the error count
 * from which later errors are judged.
 */
using System.Text.RegularExpressions;
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The demo's lobby: one button per registered screen; a screen opens alone and its Back button brings the lobby back.</summary>
public sealed partial class DemoLobbyTests : PackedDemoTestBase
{
    /// <summary>
    /// Only calls at the very start of a line match, so an indented or commented-out one is not
    /// counted. Add and AddTemplate both fit, with an optional third quoted argument:
    /// Screens.Add("a/b", "Title") yields "a/b" and "Title".
    /// </summary>
    [GeneratedRegex("""^Screens\.Add(?:Template)?\("([^"]+)", "([^"]+)"(?:, "[^"]+")?\)""", RegexOptions.Multiline)]
    private static partial Regex ScreenLine();

    static (string Name, string Caption)[] EntryScreens() =>
        ScreenLine().Matches(File.ReadAllText(Path.Combine(DemoGame.Folder(), "lua", "entry.lua")))
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToArray();

    static string ButtonOf(string screen) => "Open_" + screen.Replace('/', '_');

    static string HolderOf(string screen) => "Screen_" + screen.Replace('/', '_');

    // Every root, those kept across scenes too.
    static string[] Roots() => EngineObject.FindObjectsOfType<Transform>(true).Where(t => t.parent == null).Select(t => t.sceneObject.name).Order().ToArray();

    int _errorsAtReady;

    // The lobby's own errors: those of the downloads before it stood are the update's business.
    void LobbyStands(string? screen = null)
    {
        StartUntilReady(screen: screen);
        _errorsAtReady = Lines(LogType.Error).Length;
    }

    void NoScriptError(string at = "")
    {
        Assert.Empty(Exceptions());
        var errors = Lines(LogType.Error).Skip(_errorsAtReady).ToArray();
        Assert.True(errors.Length == 0, at + "\n" + string.Join("\n", errors) + "\nlog:\n" + string.Join("\n", Lines(LogType.Log).TakeLast(20)));
    }

    [Fact]
    public void Every_registered_screen_opens_alone_from_its_button_and_Back_returns_twice_in_a_row()
    {
        LobbyStands();
        var screens = EntryScreens();
        Assert.True(screens.Length >= 10, $"only {screens.Length} screen lines found in entry.lua");
        // The scripts' own list holds the same screens in the same order.
        var listed = Enumerable.Range(1, screens.Length).Select(i => (string)Eval($"require('demo/screens').list[{i}].name")!).ToArray();
        Assert.Equal(screens.Select(s => s.Name), listed);
        // Reading by index up to the parsed count would miss extra screens at the end of the
        // scripts' list, so its length is compared too. The Lua number arrives as a double.
        Assert.Equal((double)screens.Length, Eval("#require('demo/screens').list"));

        foreach (var (name, caption) in screens)
        {
            var button = SceneObject.Find(ButtonOf(name));
            Assert.True(button != null, $"no button {ButtonOf(name)}");
            Assert.Equal(caption, button!.transform.GetChild(0).sceneObject.GetComponent<Text>()!.text);
        }

        Frame();
        // Names are sorted with duplicates kept, so even a second object of a known name left
        // behind by a screen breaks the comparison after Back.
        var before = Roots();
        foreach (var (name, _) in screens)
            for (int round = 1; round <= 2; round++)
            {
                Press(ButtonOf(name));
                Assert.False(LobbyShown, $"{name}: the lobby still shows");
                Assert.True(SceneObject.Find(HolderOf(name)) != null, $"{name}: its holder is missing (round {round})");
                // The log keeps growing over the test, so the exact count is 1 in the first round
                // and 2 in the second; a screen that opened twice on one press would fail here.
                Assert.Equal(round, Lines(LogType.Log).Count(l => l == $"demo: screen {name} open"));
                NoScriptError($"{name} open, round {round}");

                Press("Back");
                Frame();
                Assert.True(LobbyShown, $"{name}: the lobby is not back\n" + string.Join("\n", Lines(LogType.Log).TakeLast(15)));
                Assert.True(SceneObject.Find(HolderOf(name)) == null && SceneObject.Find("BackBar") == null, $"{name}: still open after Back");
                // What it made of its own (canvases, event cameras, holders) went with it.
                Assert.Equal(before, Roots());
                NoScriptError($"{name} closed, round {round}");
            }
    }

    [Fact]
    public void A_screen_named_by_the_run_opens_at_once_before_the_ready_signal()
    {
        LobbyStands("ui_effects");
        Assert.True(SceneObject.Find("EffectsScreen") != null);
        Assert.False(LobbyShown);
        var log = Lines(LogType.Log);
        Assert.True(Array.IndexOf(log, "demo: screen ui_effects open") < Array.IndexOf(log, "run: the game is ready"));
        Press("Back");
        Frame();
        Assert.True(LobbyShown && SceneObject.Find("EffectsScreen") == null);
        NoScriptError();
    }
}
