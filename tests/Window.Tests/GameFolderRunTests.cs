using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>`orix run &lt;folder&gt;` with a game folder of its own, so the runner is not tied to the demo.</summary>
public sealed class GameFolderRunTests
{
    static string CopyMiniGame()
    {
        var dir = Directory.CreateTempSubdirectory("orix-mini-").FullName;
        var from = Path.Combine(AppContext.BaseDirectory, "MiniGame");
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return dir;
    }

    [WindowFact]
    public void A_minimal_game_folder_runs_with_its_own_loopback_servers()
    {
        var game = CopyMiniGame();
        try
        {
            var (shot, output) = HostShot.Take(1, "640x360", game);
            Assert.Matches(@"mini: content http://127\.0\.0\.1:\d+/ game 127\.0\.0\.1:\d+", output);
            Assert.Contains("run: the game is ready", output);
            // The box is 200x100 around the centre (320, 180).
            var c = shot.PixelYUp(320, 180);
            Assert.True(c.g > 240 && c.r < 20 && c.b < 20, $"centre {c}");
            var outside = shot.PixelYUp(320, 250);
            Assert.True(outside.g < 20, $"above the box {outside}");
        }
        finally { Directory.Delete(game, true); }
    }

    // Folder problems end the run with their cause named (the window, opened meanwhile, closes again).
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("no-config", "has no game.json")]
    [InlineData("no-entry", "has no lua/entry.lua")]
    [InlineData("bad-key", "\"gameServer.port\" must be 1..65535")]
    [InlineData("bad-picture", "tex_words.png: not a PNG or JPEG image")]
    public void A_bad_game_folder_is_refused_naming_the_folder_file_and_key(string kind, string message)
    {
        var game = CopyMiniGame();
        try
        {
            string folder = game;
            switch (kind)
            {
                case "missing": folder = Path.Combine(game, "nowhere"); break;
                case "no-config": File.Delete(Path.Combine(game, "game.json")); break;
                case "no-entry": File.Delete(Path.Combine(game, "lua", "entry.lua")); break;
                case "bad-key": File.WriteAllText(Path.Combine(game, "game.json"), """{ "name": "mini", "gameServer": { "host": "h", "port": 0 } }"""); break;
                case "bad-picture":
                    Directory.CreateDirectory(Path.Combine(game, "assets"));
                    File.WriteAllText(Path.Combine(game, "assets", "tex_words.png"), "words, not a picture");
                    break;
            }
            var (exit, _, stderr) = HostShot.Host("run", folder);
            Assert.Equal(1, exit);
            Assert.Contains(message, stderr);
            Assert.Contains(kind == "bad-key" ? Path.Combine(folder, "game.json") : folder, stderr);
        }
        finally { Directory.Delete(game, true); }
    }

    // A start script that fails ends a screenshot run at once, non-zero, with the error on the
    // console and the frame showing it: the title in red at the top over a dark backdrop.
    [WindowTheory]
    [InlineData("local x = 1\nfunction f()\n  return x +\nend\n", "entry:4: unexpected symbol near 'end'", "")]
    [InlineData("local function boom(t)\n  return t.x\nend\nboom(nil)\n", "entry:2: attempt to index local 't'", "entry:4: in main chunk")]
    public void A_failing_start_script_ends_a_screenshot_run_at_once_and_shows_the_error(string entry, string message, string traceback)
    {
        var game = CopyMiniGame();
        var png = Path.Combine(game, "error.png");
        try
        {
            File.WriteAllText(Path.Combine(game, "lua", "entry.lua"), entry);
            var (exit, _, stderr) = HostShot.Host("run", game, "--size", "640x360", "--screenshot", png);
            Assert.Equal(Orix.Host.WindowRun.StartFailedExit, exit);
            Assert.Contains(Orix.Host.StartErrorScreen.Title, stderr);
            Assert.Contains(message, stderr);
            Assert.Contains(traceback, stderr);
            Assert.DoesNotContain("no ready signal", stderr);
            var shot = ScreenImage.Load(png);
            int red = 0;
            for (int x = 200; x < 440; x++)
                for (int y = 330; y < 350; y++)
                {
                    var c = shot.PixelYUp(x, y);
                    if (c.r > 180 && c.g < 140 && c.b < 140) red++;
                }
            Assert.True(red > 40, $"no red title at the top: {red} pixels");
            var backdrop = shot.PixelYUp(320, 20);
            Assert.True(backdrop.r < 60 && backdrop.g < 30 && backdrop.b < 30, $"backdrop {backdrop}");
        }
        finally { Directory.Delete(game, true); }
    }

    // What a game set without Preferences.Save() is there at its next start.
    [WindowFact]
    public void A_preference_set_without_save_is_there_at_the_next_start()
    {
        var game = CopyMiniGame();
        // a name of its own: runs of other games (and of other checkouts) write their own preferences
        string name = "prefs-" + Guid.NewGuid().ToString("N")[..12];
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)
            ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        try
        {
            File.WriteAllText(Path.Combine(game, "game.json"), $"{{ \"name\": \"{name}\" }}");
            string key = "probe", entry = Path.Combine(game, "lua", "entry.lua");
            File.WriteAllText(entry, $"Preferences.SetString(\"{key}\", \"kept\")\nRunSettings.Ready()\n");
            HostShot.Take(1, "320x180", game);
            File.WriteAllText(entry, $"ULog(\"probe: \" .. Preferences.GetString(\"{key}\", \"lost\"))\nPreferences.DeleteKey(\"{key}\")\nRunSettings.Ready()\n");
            var (_, output) = HostShot.Take(1, "320x180", game);
            Assert.True(output.Contains("probe: kept"), output);
        }
        finally
        {
            Directory.Delete(game, true);
            var folder = Path.Combine(data, "orix", name);
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Run_help_lists_the_options()
    {
        var (exit, output, _) = HostShot.Host("run", "--help");
        Assert.Equal(0, exit);
        foreach (var option in new[] { "[game folder]", "--size", "--screenshot", "--frame", "--help", "RunSettings.Ready()" })
            Assert.Contains(option, output);
    }

    // A developer stops a run from the terminal: the window closes through the game's quit path and
    // the process ends on its own, with the loopback servers stopped.
    [WindowTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_run_ends_cleanly_on_an_interrupt_or_terminate_signal(string signal)
    {
        var game = CopyMiniGame();
        try
        {
            var (code, _) = RunAndSignal(game, signal, "run: the game is ready");
            Assert.Equal(0, code);
        }
        finally { Directory.Delete(game, true); }
    }

    // A script that never returns holds the main thread: the watchdog logs where it loops, and a
    // signal stops it there, so the window still closes through the game's quit path.
    [WindowTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_looping_entry_script_is_logged_with_its_traceback_and_ends_on_a_signal(string signal)
    {
        var game = CopyMiniGame();
        try
        {
            File.WriteAllText(Path.Combine(game, "game.json"), File.ReadAllText(Path.Combine(game, "game.json")).TrimEnd().TrimEnd('}') + ", \"lua\": { \"stuckSeconds\": 1 } }");
            File.WriteAllText(Path.Combine(game, "lua", "entry.lua"), """
                ULog("mini: waiting for a flag nobody sets")
                local ready = false
                local function wait()
                  while not ready do
                    local check = function() return ready end
                  end
                end
                wait()
                """);
            var (code, output) = RunAndSignal(game, signal, "in function 'wait'");
            Assert.Contains("lua: a script has held the main thread for", output);
            Assert.Matches(@"stack traceback:\s+entry:\d+: in function 'wait'\s+entry:8: in main chunk", output);
            Assert.Contains("script stopped: the run was ended (SIG" + signal + ")", output);
            Assert.Equal(0, code);
        }
        finally { Directory.Delete(game, true); }
    }

    // Runs the game until a line with `waitFor` is printed, sends the signal and waits for the end: exit code and all output.
    static (int code, string output) RunAndSignal(string game, string signal, string waitFor)
    {
        using var screen = OwnScreen.Start();
        var psi = HostShot.HostProcess(screen, "run", "--size", "320x180", game);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        var ready = new ManualResetEventSlim();
        void Line(string? line)
        {
            if (line == null) return;
            lock (output) output.AppendLine(line);
            if (line.Contains(waitFor, StringComparison.Ordinal)) ready.Set();
        }
        // The engine's log goes to either stream.
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // Bounds so a hung window cannot stall the run; not speed checks.
            Assert.True(ready.Wait(90_000), $"no line with \"{waitFor}\": {output}");
            using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-s", signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
            Assert.True(p.WaitForExit(30_000), $"the run did not end on SIG{signal}: {output}");
            p.WaitForExit();
            lock (output) return (p.ExitCode, output.ToString());
        }
        finally { if (!p.HasExited) p.Kill(true); }
    }
}
