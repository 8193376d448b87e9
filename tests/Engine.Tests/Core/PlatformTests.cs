/*
 * Checks the engine's boundary with the machine: saved preferences, folders, time, input,
 * application events and the log. Tests set state on a HeadlessPlatform and call Engine.Step,
 * because the engine picks up input, focus, pause, quit and size changes there. Tests of stored
 * data reset the engine and configure the same folder again, so that values have to come back from
 * disk. Files go under a temporary root that belongs to one test and is deleted after it.
 */
using Orix.Engine;

namespace Orix.Engine.Tests.Core;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random part keeps tests out
    /// of one another's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "orix-eng-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Engine.Reset();
        // Some tests never create the folder; deleting it then throws DirectoryNotFoundException,
        // which is an IOException and is ignored here.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Preferences_set_without_save_are_kept_when_the_game_pauses_or_quits(string how)
    {
        var platform = new HeadlessPlatform();
        Engine.Reset(platform);
        Application.Configure("test-game", _root);
        Preferences.SetString("unsaved", how);
        // Setting the flag does nothing by itself; the step below notices it and writes the
        // preferences, as the test makes no Save call.
        if (how == "pause") platform.isPaused = true;
        else platform.quitRequested = true;
        Engine.Step(0.02f);

        Engine.Reset(new HeadlessPlatform());
        Application.Configure("test-game", _root);
        Assert.Equal(how, Preferences.GetString("unsaved"));
    }

    [Fact]
    public void PreferencesRoundTripThroughAnOwnerOnlyFile()
    {
        Recorder.Fresh();
        Application.Configure("test-game", _root);
        Assert.StartsWith(_root, Preferences.path);
        Preferences.SetInt("BGM", 1);
        Preferences.SetFloat("BGM_VOL", 0.25f);
        // The quotes inside the value check that it is escaped properly on its way through the
        // JSON file.
        Preferences.SetString("language", "zh-Hans \"quoted\"");
        Preferences.SetInt("gone", 3);
        Preferences.DeleteKey("gone");
        Preferences.Save();

        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Preferences.path));
        // A save goes through a temporary file, and none may be left once it has finished.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Preferences.path)!, "*.tmp"));

        Engine.Reset(new HeadlessPlatform());
        Application.Configure("test-game", _root);
        Assert.Equal(1, Preferences.GetInt("BGM"));
        Assert.Equal(0.25f, Preferences.GetFloat("BGM_VOL"));
        Assert.Equal("zh-Hans \"quoted\"", Preferences.GetString("language"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(7, Preferences.GetInt("BGM_VOL", 7)); // wrong kind gives the default
        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("BGM"));
    }

    // Two instances of a game quitting at once: each save is written whole under a name of its own,
    // and neither deletes the other's file while it is being written.
    [Fact]
    public void A_save_leaves_another_instances_save_in_progress_alone()
    {
        Recorder.Fresh();
        Application.Configure("test-game", _root);
        var dir = Path.GetDirectoryName(Preferences.path)!;
        Directory.CreateDirectory(dir);
        // Stands for two other writers, one with a plain temporary name and one with a token in
        // the name.
        var others = new[] { Preferences.path + ".tmp", Preferences.path + ".0123456789ab.tmp" };
        var open = others.Select(f => new FileStream(f, FileMode.CreateNew, FileAccess.Write)).ToArray();
        try
        {
            // Half a JSON object is written and flushed, so that any deletion or overwriting by
            // the save below shows up when the text is read back.
            foreach (var s in open) { s.Write("{\"ints\":"u8); s.Flush(); }
            Preferences.SetInt("mine", 4);
            Preferences.Save();
            foreach (var f in others) Assert.Equal("{\"ints\":", File.ReadAllText(f));
        }
        finally { foreach (var s in open) s.Dispose(); }

        Engine.Reset(new HeadlessPlatform());
        Application.Configure("test-game", _root);
        Assert.Equal(4, Preferences.GetInt("mine"));
        // Just the two foreign files remain, so the save removed its own temporary file and left
        // theirs.
        Assert.Equal(others.Order(), Directory.GetFiles(dir, "*.tmp").Order());
    }

    [Fact]
    public void ACorruptPreferencesFileIsSetAsideNotLost()
    {
        Recorder.Fresh();
        Directory.CreateDirectory(_root);
        var file = Path.Combine(_root, "prefs.json");
        File.WriteAllText(file, "{ not json");
        // Setting the path directly avoids Configure; the file is then read on the first Get,
        // which falls back to the default of 5 when parsing fails.
        Preferences.path = file;
        Assert.Equal(5, Preferences.GetInt("x", 5));
        Assert.Equal("{ not json", File.ReadAllText(file + ".bad"));
        Assert.Contains(Recorder.logged, l => l.type == LogType.Error && l.message.Contains(file));
    }

    /// <summary>
    /// A game name has to be one plain folder name: climbing out, nesting and an empty name are all
    /// refused with an exception.
    /// </summary>
    [Theory]
    [InlineData("../up")]
    [InlineData("a/b")]
    [InlineData("")]
    public void GameNamesThatLeaveTheFolderAreRefused(string name)
    {
        Assert.Throws<ArgumentException>(() => Application.Configure(name, _root));
    }

    [Fact]
    public void ConfiguredFoldersLiveUnderTheRoot()
    {
        Recorder.Fresh();
        Application.Configure("g", _root);
        // When a root is given, the folders sit directly in it and the game name "g" is not part
        // of the path.
        Assert.Equal(Path.Combine(_root, "data"), Application.persistentDataPath);
        Assert.Equal(Path.Combine(_root, "cache"), Application.temporaryCachePath);
        Assert.True(Directory.Exists(Application.persistentDataPath));
        Assert.Equal("Headless", Application.platform);
    }

    /// <summary>
    /// The counts fit a fixed step of 0.02 s: 0.1 s gives 5 steps, 0.05 s gives 2 with 0.01 s left
    /// over, and a third of a second gives 16. A stall of 2 s is cut for scaled time only; unscaled
    /// and real time still report 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 0.1f, 5)]
    [InlineData(0.5f, 0.1f, 0.05f, 2)]
    [InlineData(0f, 0.1f, 0f, 0)]
    [InlineData(1f, 2f, 1f / 3f, 16)] // a stall is capped at maximumDeltaTime
    public void TimeScalingAndFixedSteps(float scale, float dt, float expectedDelta, int expectedFixed)
    {
        Recorder.Fresh();
        Time.timeScale = scale;
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        Engine.Step(dt);
        Assert.Equal(expectedDelta, Time.deltaTime, 5);
        Assert.Equal(dt, Time.unscaledDeltaTime, 5);
        Assert.Equal(expectedFixed, counter.steps);
        Assert.Equal(expectedDelta, Time.time, 5);
        Assert.Equal(dt, Time.realtimeSinceStartup, 5);
        Assert.Equal(1, Time.frameCount);
    }

    sealed class FixedCounter : Behaviour
    {
        public int steps;
        protected override void OnFixedStep()
        {
            // Inside a fixed step deltaTime reads as the fixed length. The assertion stands before
            // the count, so a mismatch also leaves the number of steps too low, even if the engine
            // catches the exception.
            Assert.Equal(Time.fixedDeltaTime, Time.deltaTime);
            steps++;
        }
    }

    [Fact]
    public void GameFoldersFollowTheGameFolderAndUserFoldersAreTheUsersAlone()
    {
        Recorder.Fresh();
        string game = Path.Combine(_root, "game");
        // The third argument moves only the game's own data and streaming folders; the user
        // folders stay under the root and, outside Windows, are open to their owner alone.
        Application.Configure("g", _root, game);
        Assert.Equal(game, Application.dataPath);
        Assert.Equal(Path.Combine(game, "stream"), Application.streamingAssetsPath);
        if (!OperatingSystem.IsWindows())
            foreach (var folder in new[] { Application.persistentDataPath, Application.temporaryCachePath })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void DesktopFactsComeFromTheMachine()
    {
        Recorder.Fresh();
        Assert.Equal(0, (int)Screen.orientation);
        Assert.False(string.IsNullOrWhiteSpace(Application.operatingSystem));

        // Without /proc/meminfo the engine is expected to report 0 for the memory size.
        int expected = 0;
        if (File.Exists("/proc/meminfo"))
        {
            string line = File.ReadLines("/proc/meminfo").First(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
            // The second field is in kilobytes and the engine reports megabytes, so "MemTotal:
            // 16384000 kB" gives 16000.
            expected = (int)(long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024);
        }
        Assert.Equal(expected, Application.systemMemorySize);
        if (expected > 0) Assert.InRange(Application.availableMemorySize, 1, expected);
    }

    [Fact]
    public void ScrollLastsOneFrameAndThePointerKeepsItsYUpPosition()
    {
        var p = Recorder.Fresh();
        p.mousePosition = new Vector2(5, 590);
        p.Scroll(new Vector2(0, 1));
        p.Scroll(new Vector2(0, 2));
        Engine.Step(0.1f);
        // Scrolls that arrive before the same step add up, 1 + 2 = 3, and the sum is cleared by
        // the next step.
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);
        Assert.Equal(590f, Input.mousePosition.y);
        Engine.Step(0.1f);
        Assert.Equal(Vector2.zero, Input.mouseScrollDelta);
    }

    /// <summary>
    /// A frame shows at most one edge, and edges left over wait for later frames. In "+ | -+" the
    /// second frame shows the release and the third the new press. A press while already down, or a
    /// release while already up, is no edge and takes up no frame.
    /// </summary>
    public static TheoryData<string, string> QuickEdges => new()
    {
        // presses (+) and releases (-) of the left button landing between frames, frame by frame;
        // what each frame shows: D down, U up, H held, . nothing
        { "+- | | ", "D U ." },
        { "+ | -+ | | ", "D U D H" },
        { "+-+- | | | | ", "D U D U ." },
        { "++ | -- | ", "D U ." },
        { "- | +- | | ", ". D U ." },
    };

    [Theory]
    [MemberData(nameof(QuickEdges))]
    public void Presses_and_releases_between_two_frames_each_get_a_frame_in_order(string edges, string seen)
    {
        var p = Recorder.Fresh();
        var shown = new List<string>();
        // The trailing bar leaves an empty last part, which still steps a frame, so queued edges
        // have time to appear.
        foreach (var frame in edges.Split('|').Select(f => f.Trim()))
        {
            foreach (char c in frame) p.QueueMouseButton(0, c == '+');
            Engine.Step(0.1f);
            // The edges are tested before the held state, so a frame with a press shows as D and
            // not as H.
            shown.Add(Input.GetMouseButtonDown(0) ? "D" : Input.GetMouseButtonUp(0) ? "U" : Input.GetMouseButton(0) ? "H" : ".");
        }
        Assert.Equal(seen, string.Join(" ", shown.Take(seen.Split(' ').Length)));
    }

    [Fact]
    public void MouseIsOneTouchWithPhasesAndKeysHaveEdges()
    {
        var p = Recorder.Fresh();
        var phases = new List<string>();
        // Steps once and notes the touch phase, or "-" when there is no touch, so the five calls
        // below give the five entries checked at the end.
        void Frame() { Engine.Step(0.1f); phases.Add(Input.touchCount == 0 ? "-" : Input.GetTouch(0).phase.ToString()); }

        p.mousePosition = new Vector2(10, 20);
        p.SetMouseButton(0, true);
        p.SetKey(KeyCode.Escape, true);
        p.Type("hi");
        Frame();
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal("hi", Input.inputString);
        // Nothing changes before this frame: the key counts as held but no longer as newly
        // pressed, and the typed text is gone.
        Frame();
        Assert.True(Input.GetKey(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal("", Input.inputString);
        p.mousePosition = new Vector2(15, 20);
        Frame();
        p.SetMouseButton(0, false);
        p.SetKey(KeyCode.Escape, false);
        Frame();
        Assert.True(Input.GetMouseButtonUp(0) && Input.GetKeyUp(KeyCode.Escape));
        Frame();
        Assert.Equal("Began Stationary Moved Ended -", string.Join(" ", phases));
        Assert.Equal(27, (int)KeyCode.Escape);
    }

    sealed class AppWatcher : Behaviour
    {
        protected override void OnAppFocus(bool focused) => Recorder.Add($"focus {focused}");
        protected override void OnAppPause(bool paused) => Recorder.Add($"pause {paused}");
        protected override void OnAppQuit() => Recorder.Add("quit");
    }

    [Fact]
    public void PlatformChangesBecomeEventsAndBehaviourCalls()
    {
        var p = Recorder.Fresh();
        new SceneObject("w").AddComponent<AppWatcher>();
        Application.focusChanged += f => Recorder.Add($"event focus {f}");
        Screen.resized += (w, h) => Recorder.Add($"resized {w}x{h}");
        // This first step, taken before anything is changed, must raise no events; the expected
        // string holds nothing from it.
        Engine.Step(0.1f);
        p.isFocused = false;
        p.isPaused = true;
        p.screenWidth = 1024;
        Engine.Step(0.1f);
        // Quit is carried out by the next step, and the second step after it must not report it
        // again.
        Application.Quit();
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        // The resize comes first and carries the unchanged height too. For focus, the static event
        // is raised before the behaviours are called.
        Assert.Equal("resized 1024x600 event focus False focus False pause True quit", string.Join(" ", Recorder.calls));
        Assert.True(Application.isInBackground);
    }

    [Fact]
    public void LinesFromOtherThreadsReachTheMainThreadEventNextFrame()
    {
        Recorder.Fresh();
        var threaded = new List<int>();
        // This handler runs on the thread that logged the line, which is why the list is locked.
        EngineLog.LogHandler capture = (_, _, _) => { lock (threaded) threaded.Add(Environment.CurrentManagedThreadId); };
        EngineLog.messageLoggedThreaded += capture;
        var worker = new Thread(() => EngineLog.LogWarning("from worker"));
        worker.Start();
        // Waiting for the worker makes sure the line has been logged, so its absence from Recorder
        // shows that it is held for the next step and not merely late.
        worker.Join();
        EngineLog.messageLoggedThreaded -= capture;
        Assert.DoesNotContain(Recorder.logged, l => l.message == "from worker");
        Assert.Single(threaded);
        Assert.NotEqual(Environment.CurrentManagedThreadId, threaded[0]);
        Engine.Step(0.1f);
        Assert.Contains(("from worker", LogType.Warning), Recorder.logged);
    }

    [Fact]
    public void A_line_logged_inside_a_log_handler_reaches_every_other_subscriber_but_not_its_raiser()
    {
        Recorder.Fresh();
        var byRaiser = new List<string>();
        var byOther = new List<string>();
        EngineLog.LogHandler raiser = (m, _, _) =>
        {
            // The event is shared by the whole engine, so the prefix keeps unrelated lines out of
            // the lists.
            if (!m.StartsWith("nested-log ")) return;
            lock (byRaiser) byRaiser.Add(m);
            // Logs again from inside the handler. The engine does not hand this inner line back to
            // the same handler, so there is no endless recursion.
            EngineLog.LogWarning("nested-log inner of " + m);
        };
        EngineLog.LogHandler other = (m, _, _) => { if (m.StartsWith("nested-log ")) lock (byOther) byOther.Add(m); };
        EngineLog.messageLoggedThreaded += raiser;
        EngineLog.messageLoggedThreaded += other;
        try { EngineLog.LogWarning("nested-log outer"); }
        finally
        {
            EngineLog.messageLoggedThreaded -= raiser;
            EngineLog.messageLoggedThreaded -= other;
        }

        Assert.Equal(new[] { "nested-log outer" }, byRaiser);
        // The raiser subscribed first, so its inner line is delivered in full before the outer one
        // gets to this subscriber; hence the inner line stands first.
        Assert.Equal(new[] { "nested-log inner of nested-log outer", "nested-log outer" }, byOther);
        Assert.Equal(new[] { "nested-log inner of nested-log outer", "nested-log outer" },
            Recorder.logged.Where(l => l.message.StartsWith("nested-log ")).Select(l => l.message));
    }

    [Fact]
    public void The_threaded_log_event_keeps_its_subscribers_across_a_restart()
    {
        var lines = new List<string>();
        EngineLog.LogHandler capture = (m, _, _) => { lock (lines) lines.Add(m); };
        EngineLog.messageLoggedThreaded += capture;
        try
        {
            // The reset falls between subscribing and logging, so the line arrives only if the
            // subscription outlived it.
            Engine.Reset(new HeadlessPlatform());
            // Writing to stderr is switched off for this one line and then put back, as the
            // setting is static and other tests share it.
            bool stderr = EngineLog.writeToStderr;
            EngineLog.writeToStderr = false;
            EngineLog.LogWarning("after the restart");
            EngineLog.writeToStderr = stderr;
        }
        finally { EngineLog.messageLoggedThreaded -= capture; }
        Assert.Contains("after the restart", lines);
    }
}
