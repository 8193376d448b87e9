using System.Diagnostics;
using Orix.Engine;
using Orix.Engine.Raylib;
using Orix.Tools;

namespace Orix.Host;

/// <summary>`run [game folder]`: packs the game, starts its servers, opens the window and runs it until it is closed or the screenshot frame is written.</summary>
public static class WindowRun
{
    /// <summary>How long the screenshot mode waits for the scripts' ready signal (wall clock).</summary>
    public const int ReadyTimeoutSeconds = 60;

    /// <summary>The exit status of a screenshot run whose start script failed.</summary>
    public const int StartFailedExit = 5;

    const float Step = 1f / 60f;

    public static int Run(RunOptions options)
    {
        if (options.Help)
        {
            Console.Write(Usage.Of("run"));
            return 0;
        }
        string root = FindRoot();
        string game = Path.GetFullPath(options.GameFolder ?? Path.Combine(root, "game", "demo"));
        // The pack check and the servers start on a worker while the window opens.
        var starting = Task.Run(() => LocalGameRun.Start(game, BuildFolder(root, game), log: Console.Out, screen: options.Screen));
        if (!RaylibWindow.DisplayAvailable)
        {
            var unshown = Started(starting);
            if (unshown == null) return 1;
            unshown.Dispose();
            Console.Error.WriteLine("orix run: no display (DISPLAY is not set); ./orix run starts a virtual one, or run under xvfb-run -a");
            return 3;
        }
        // The scripts' bindings are made once on a scratch state meanwhile, so the game's own start finds them loaded.
        var warming = Task.Run(LuaManager.WarmUp);
        // The title is the folder's name until game.json has been read.
        string title = Path.GetFileName(game);
        RaylibRuntime runtime;
        try { runtime = RaylibRuntime.Start(new WindowSettings(options.Width, options.Height, title)); }
        catch
        {
            Started(starting)?.Dispose();
            throw;
        }
        LocalGameRun? run = null;
        try
        {
            run = Started(starting);
            if (run == null) return 1;
            if (run.config.name != title) RaylibWindow.SetTitle(run.config.name);
            // no state may be built while the scratch one is
            warming.Wait();
            return Play(runtime, run, options);
        }
        finally
        {
            // the window goes first, then the servers, as objects release through the window's backends
            runtime.Dispose();
            run?.Dispose();
        }
    }

    /// <summary>The started run, or null when starting it failed with an error the user can act on (printed).</summary>
    static LocalGameRun? Started(Task<LocalGameRun> starting)
    {
        try { return starting.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"orix run: {e.Message}");
            return null;
        }
    }

    static int Play(RaylibRuntime runtime, LocalGameRun run, RunOptions options)
    {
        // The game starts through its start-up object; each step of the start is logged to the console.
        EngineLog.writeToStderr = true;
        // A failing start script is shown in the window and said on the console; the game keeps its frames.
        LuaManager.startFailed += e =>
        {
            Console.Error.WriteLine($"orix run: {StartErrorScreen.Title}:{Environment.NewLine}{e.Message}{Environment.NewLine}{StartErrorScreen.Where}");
            StartErrorScreen.Show(e);
        };
        // Ctrl+C or SIGTERM while a script holds the main thread: the script is stopped where it is, so the window can close.
        RaylibWindow.onSignal = static signal => LuaManager.StopRunningScript($"the run was ended ({signal})");
        GameBoot.Start();
        if (options.ScreenshotPath is { } path) return Screenshot(runtime, path, options.ScreenshotFrame);
        Application.targetFrameRate = 60;
        // An unchanged screen is not drawn again; every screenshot frame is drawn.
        runtime.Renderer.skipsUnchangedFrames = true;
        if (run.demoServer != null)
        {
            Console.WriteLine($"run: {DropKey} drops the game server's players, {StopKey} stops or starts the game server");
            // Last in the frame, after the scripts have seen the same input.
            Engine.Engine.AddRenderStep(int.MaxValue, () => GameServerKeys(run));
        }
        // The first frame is not paced: the scripts' state is built in the frame after it, so waiting
        // out its time would only hold back the entry script.
        Engine.Engine.Step(0f);
        Engine.Engine.Run();
        return 0;
    }

    const KeyCode DropKey = KeyCode.F6, StopKey = KeyCode.F7;

    // Keys to show a dropped or vanished game server: no script is involved, so the game sees only what a player would.
    static void GameServerKeys(LocalGameRun run)
    {
        if (Input.GetKeyDown(DropKey)) Console.WriteLine($"run: dropped {run.DropGameSessions()} game server connection(s)");
        if (!Input.GetKeyDown(StopKey)) return;
        if (run.gameServerRunning) run.StopGameServer();
        else
        {
            // another program may have taken the port meanwhile: the run goes on without the server
            try { run.StartGameServer(); }
            catch (IOException e)
            {
                Console.WriteLine("run: the game server could not start again: " + e.Message);
                return;
            }
        }
        Console.WriteLine(run.gameServerRunning ? "run: game server started again" : "run: game server stopped");
    }

    // Frames run in real time until the scripts say their first screen stands (downloads and
    // answers come from other threads); from then on fixed steps, so frame N is the same picture
    // on any machine.
    static int Screenshot(RaylibRuntime runtime, string path, int frameNumber)
    {
        var clock = Stopwatch.StartNew();
        var pace = Stopwatch.StartNew();
        while (!RunSettings.isReady)
        {
            // no ready signal can come any more: the frame with the error is the picture
            if (LuaManager.startError != null)
            {
                runtime.Renderer.CaptureNextFrame(path);
                Engine.Engine.Step(Step);
                Console.Error.WriteLine($"orix run: the start script failed; the frame showing the error written to \"{path}\"");
                QuitFrame();
                return StartFailedExit;
            }
            if (clock.Elapsed.TotalSeconds > ReadyTimeoutSeconds)
            {
                Console.Error.WriteLine($"orix run: no ready signal from the scripts within {ReadyTimeoutSeconds} s (they call RunSettings.Ready() once their first screen stands)");
                return 4;
            }
            Engine.Engine.Step(Step);
            var left = TimeSpan.FromSeconds(Step) - pace.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
            pace.Restart();
        }
        for (var frame = 1; frame <= frameNumber; frame++)
        {
            if (frame == frameNumber) runtime.Renderer.CaptureNextFrame(path);
            Engine.Engine.Step(Step);
        }
        Console.WriteLine($"orix run: frame {frameNumber} written to \"{path}\"");
        QuitFrame();
        return 0;
    }

    // A screenshot run ends as a game does: its quit calls run (the scripts' OnQuit, preferences saved).
    static void QuitFrame()
    {
        Application.Quit();
        Engine.Engine.Step(Step);
    }

    // The demo packs into .orix/build/demo; any other game into its own "build" folder, as `orix pack` does.
    static string BuildFolder(string root, string game) =>
        game == Path.GetFullPath(Path.Combine(root, "game", "demo")) ? Path.Combine(root, ".orix", "build", "demo") : Path.Combine(game, "build");

    // The repository holds game/demo; the host runs from its build folder below it.
    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "game", "demo", GameConfig.FileName))) return dir.FullName;
        return Environment.CurrentDirectory;
    }
}
