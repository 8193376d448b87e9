/*
 * Runs WebDownTask and the WebDown list against a local content server that can be told to
 * misbehave: cut, stall, answer empty, ignore ranges or send too much. A task built directly is
 * advanced by reading its isDone, which Drive does once per frame; a task from WebDown.Create is
 * advanced by the driver while the engine steps. Tests compare the bytes on disk with the served
 * ones and the Range headers the server recorded with those expected. Engine, application paths
 * and the WebDown list are global, so the constructor resets them in order and Dispose undoes it.
 */
using Orix.Engine;
using Orix.Tools;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>File downloads against the loopback content server, on a clock that moves only when told.</summary>
[Collection(AppCollection.Name)]
public sealed class WebDownTests : IDisposable
{
    /// <summary>
    /// Deliberately no multiple of the block sizes used below, so the last range is a short one.
    /// </summary>
    const int FileBytes = 20_000;

    /// <summary>
    /// Frames do not move the clock, so a slow machine can't cause a timeout; only a test that adds
    /// to realTime can.
    /// </summary>
    readonly HeadlessPlatform _platform = new() { advanceClockWithSteps = false };
    /// <summary>
    /// A folder of its own for each test instance keeps leftovers of one test from looking like a
    /// partial download to the next.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "orix-webdown-" + Guid.NewGuid().ToString("N"));
    readonly ContentServer _server;
    readonly byte[] _served;

    public WebDownTests()
    {
        // The engine is reset before anything else touches it, and Configure runs before a test
        // calls Target, which reads the persistent data path.
        Engine.Reset(_platform);
        EngineLog.writeToStderr = false;
        WebDown.ResetForTests();
        Application.Configure("webdowntest", Path.Combine(_root, "user"));
        string folder = Path.Combine(_root, "srv");
        Directory.CreateDirectory(folder);
        _served = Bytes(FileBytes, 7);
        File.WriteAllBytes(Path.Combine(folder, "app.bin"), _served);
        // The parts are 3000, 4000 and 5000 bytes long, so a length alone tells which part landed
        // at a path.
        for (int i = 0; i < 3; i++) File.WriteAllBytes(Path.Combine(folder, $"part{i}.bin"), Bytes(3000 + i * 1000, i));
        _server = ContentServer.StartAsync(folder, 0, new ContentServerFaults { recordRequests = true }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The server is stopped before its folder is deleted. A file that is still held only
        // leaves the temporary folder behind and does not fail the test.
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        WebDown.ResetForTests();
        Engine.Reset();
        EngineLog.writeToStderr = true;
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, and different seeds give contents that can be
    /// told apart.
    /// </summary>
    static byte[] Bytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    string Url(string file) => _server.rootUrl + file;

    static string Target(string name) => Path.Combine(Application.persistentDataPath, "tmp", name);

    /// <summary>
    /// Lists the GET requests in the order recorded, leaving out HEAD. A GET without a Range header
    /// shows up as an empty string, so it still counts.
    /// </summary>
    string[] RangesAsked() => _server.requests.Where(r => r.method == "GET").Select(r => r.range ?? "").ToArray();

    /// <summary>Frames until the task has ended, reading it once per frame; bounded, never timed. Returns the progress seen.</summary>
    static List<float> Drive(WebDownTask task, int maxFrames = 5000)
    {
        // Progress is noted only while the task is unfinished, so the list never holds the value
        // read after the end. The short sleep gives the network real time to deliver, since the
        // engine clock stands still.
        var seen = new List<float>();
        for (int i = 0; i < maxFrames; i++)
        {
            if (task.isDone) return seen;
            seen.Add(task.process);
            Engine.Step(0f);
            Thread.Sleep(1);
        }
        Assert.Fail("the download did not end within the frame bound");
        return seen;
    }

    static void StepUntil(Func<bool> condition, Action? eachFrame = null, int maxFrames = 5000)
    {
        // The condition is tested before each frame and once more after the loop, so reaching it
        // in the very last frame still passes. The eachFrame action runs before the step, which
        // lets a caller advance a task by reading it.
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            eachFrame?.Invoke();
            Engine.Step(0f);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the awaited state was not reached within the frame bound");
    }

    [Fact]
    public void A_download_arrives_whole_at_its_path_in_ranges_with_rising_progress()
    {
        string path = Target("app.bin");
        var task = new WebDownTask(Url("app.bin"), path, 4096);
        var seen = Drive(task);

        Assert.False(task.error);
        Assert.Equal(1f, task.process);
        Assert.Equal(FileBytes, task.size);
        // 20000 / 1024 is 19.53, and the size in kilobytes is cut down to the whole number.
        Assert.Equal(19d, task.sizekb);
        Assert.Equal(_served, File.ReadAllBytes(path));
        // The first request asks for one byte. Each later one starts at i and ends at i + 4096
        // inclusive, so a block of 4096 fetches 4097 bytes: 1-4097, 4098-8194 and so on up to
        // 16389-19999, where the end is held to the last byte.
        var expected = new List<string> { "bytes=0-0" };
        for (long i = 1; i < FileBytes; i = Math.Min(i + 4096, FileBytes - 1) + 1)
            expected.Add($"bytes={i}-{Math.Min(i + 4096, FileBytes - 1)}");
        Assert.Equal(expected, RangesAsked());
        Assert.Contains(_server.requests, r => r.method == "HEAD");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"progress fell from {seen[i - 1]} to {seen[i]}");
        Assert.Contains(seen, p => p > 0f && p < 1f);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    // A missing file is a failure too: before, a 404 ended "complete" with an empty file.
    [Theory]
    [InlineData("missing.bin", 0, 404)]
    [InlineData("app.bin", 500, 500)]
    public void A_missing_file_or_a_server_error_is_an_error_and_leaves_no_file(string file, int forced, int status)
    {
        // Zero forces nothing, so the first case gets its 404 from the server's own lookup; the
        // second makes an existing file fail.
        _server.faults.forcedStatus = forced;
        string path = Target("got.bin");
        var task = new WebDownTask(Url(file), path);
        Drive(task);

        Assert.True(task.error);
        Assert.True(task.process < 1f);
        Assert.False(File.Exists(path));
        Assert.Contains(_server.requests, r => r.method == "HEAD" && r.status == status);
        // The HEAD request already carried the failing status, so no range is ever asked for and
        // no file is opened at the path.
        Assert.Empty(RangesAsked());
    }

    [Theory]
    [InlineData(0, false, "bytes=0-0")]          // nothing yet
    [InlineData(3000, false, "bytes=3000-")]     // a part of this file: continued
    [InlineData(30000, false, "bytes=0-0")]      // longer than the file can be: started again
    [InlineData(3000, true, "bytes=3000-")]      // the server ignores ranges: its whole answer replaces the part
    public void A_file_already_at_the_path_is_continued_only_when_it_can_be_a_part_of_the_download(int have, bool ignoreRange, string firstRange)
    {
        string path = Target("app.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A part that can be continued holds true bytes of the file. The overlong one holds
        // unrelated bytes, so anything of it left in the result would fail the comparison.
        if (have > 0) File.WriteAllBytes(path, have <= FileBytes ? _served[..have] : Bytes(have, 99));
        _server.faults.ignoreRange = ignoreRange;
        var task = new WebDownTask(Url("app.bin"), path, 8192);
        Drive(task);

        Assert.False(task.error);
        Assert.Equal(1f, task.process);
        Assert.Equal(_served, File.ReadAllBytes(path));
        // Only the start of the header is compared, because the end depends on the block: from
        // 3000 it is 3000 + 8192 = 11192.
        Assert.StartsWith(firstRange, RangesAsked()[0]);
        // When ranges are ignored the first answer already holds the whole file, so no second
        // request may follow.
        if (ignoreRange) Assert.Single(RangesAsked());
    }

    [Fact]
    public void A_cut_connection_keeps_what_arrived_and_Reset_continues_from_there()
    {
        string path = Target("app.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, _served[..3000]);
        // The cut comes 1000 bytes into the answer, and the answer starts at byte 3000, so at most
        // 4000 bytes can be on disk afterwards.
        _server.faults.cutAfterBytes = 1000;
        var task = new WebDownTask(Url("app.bin"), path, 8192);
        Drive(task);

        Assert.True(task.error);
        Assert.Equal(1, _server.faults.cuts);
        // Whatever arrived before the cut (the transport may drop the last bytes) continues the part.
        int kept = (int)new FileInfo(path).Length;
        Assert.InRange(kept, 3000, 4000);
        Assert.Equal(_served[..kept], File.ReadAllBytes(path));

        // Clearing the record makes the first entry of RangesAsked the first request after Reset.
        // The file's length at that moment decides where the range starts.
        _server.ClearRequests();
        task.Reset();
        Drive(task);
        Assert.False(task.error);
        Assert.Equal(_served, File.ReadAllBytes(path));
        Assert.StartsWith($"bytes={kept}-", RangesAsked()[0]);
    }

    [Theory]
    [InlineData(0)]       // the first, one-byte range
    [InlineData(3000)]    // a later range of a continued file
    public void An_empty_206_ends_the_task_with_an_error_instead_of_asking_again(int have)
    {
        string path = Target("app.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // With 0 this creates an empty file, which the task treats like no file: it begins with
        // the one-byte range.
        File.WriteAllBytes(path, _served[..have]);
        _server.faults.emptyRanges = true;
        var task = new WebDownTask(Url("app.bin"), path, 8192);
        Drive(task);

        // An incomplete file is not a finished download: the script must be able to tell.
        Assert.True(task.error);
        Assert.True(task.process < 1f);
        // One request and no more: an answer without bytes makes no headway, so asking again for
        // the same range could go on forever.
        Assert.Single(RangesAsked());
        Assert.Equal(_served[..have], File.ReadAllBytes(path));

        _server.faults.emptyRanges = false;
        task.Reset();
        Drive(task);
        Assert.False(task.error);
        Assert.Equal(_served, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_stalled_server_times_the_task_out_keeping_its_part_which_a_reset_continues()
    {
        string path = Target("app.bin");
        // The one-byte first range stays under the 500 bytes, so it passes; the stall hits the
        // second range. That leaves 1 + 500 = 501 bytes on disk.
        _server.faults.stallAfterBytes = 500;
        var task = new WebDownTask(Url("app.bin"), path, 8192);
        // Byte 0 arrives alone; the second range is held after 500 bytes.
        StepUntil(() => _server.faults.stalls >= 1 && task.process * FileBytes >= 499f, () => Assert.False(task.isDone));

        // Within the grace the slow range is waited for; past it, given up as too slow.
        _platform.realTime += AssetManager.TIME_OUT - 1;
        Assert.False(task.isDone);
        Assert.False(task.isTimeOut);
        _platform.realTime += 3600;
        Assert.True(task.isDone);
        Assert.True(task.isTimeOut);
        Assert.True(task.error);
        Assert.Equal(_served[..501], File.ReadAllBytes(path));
        // Nothing holds the partial file any more.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }

        // The held answer is let go first, so the reset task meets a server that responds again.
        _server.faults.Release();
        task.Reset();
        Drive(task);
        Assert.False(task.error);
        Assert.False(task.isTimeOut);
        Assert.Equal(_served, File.ReadAllBytes(path));
    }

    // A range answer longer than asked for: before, only one past the announced length was refused.
    [Fact]
    public void A_range_answer_longer_than_asked_is_refused_and_cut_off_so_a_reset_continues_cleanly()
    {
        string path = Target("app.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, _served[..3000]);
        // The answer would end at byte 11492, well inside the 20000 byte file. The total length
        // therefore can't reveal the excess; only a comparison with the requested range can.
        _server.faults.overshootBytes = 300;
        var task = new WebDownTask(Url("app.bin"), path, 8192);
        Drive(task);
        Assert.True(task.error);
        Assert.True(task.process < 1f);
        Assert.Equal(new[] { "bytes=3000-11192" }, RangesAsked());
        // The range came with 300 bytes more than asked for: none of the answer is kept.
        Assert.Equal(_served[..3000], File.ReadAllBytes(path));

        _server.faults.overshootBytes = 0;
        task.Reset();
        Drive(task);
        Assert.False(task.error);
        Assert.Equal(_served, File.ReadAllBytes(path));
    }

    /// <summary>
    /// DATA and ROOT are markers that the test replaces. Static data can't know the real folders,
    /// which are chosen per instance in the constructor.
    /// </summary>
    public static TheoryData<string> RefusedPaths() => new()
    {
        "",
        "outside.bin",                                          // relative: wherever the process runs
        Path.Combine("..", "..", "outside.bin"),
        "DATA/../../outside.bin",
        "ROOT/outside.bin",                                     // beside the game's folders
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_path_outside_the_games_folders_is_refused_before_anything_is_asked(string given)
    {
        string path = given.Replace("DATA", Application.persistentDataPath).Replace("ROOT", _root);
        var task = new WebDownTask(Url("app.bin"), path);
        Drive(task);

        Assert.True(task.error);
        // Not even a HEAD request goes out, so the path is judged before the address is used.
        Assert.Empty(_server.requests);
        Assert.False(File.Exists(Path.Combine(_root, "outside.bin")));
    }

    [Fact]
    public void The_cache_folder_is_a_place_for_downloads_too()
    {
        // The voice folder is not created here, so the task has to make the missing folders
        // itself.
        string path = Path.Combine(Application.temporaryCachePath, "voice", "part0.bin");
        var task = new WebDownTask(Url("part0.bin"), path);
        Drive(task);
        Assert.False(task.error);
        Assert.Equal(3000, new FileInfo(path).Length);
    }

    [Theory]
    [InlineData(10, 1024)]
    [InlineData(1024, 1024)]
    [InlineData(5000, 5000)]
    public void Blocks_never_go_below_a_kilobyte(int given, int kept)
    {
        // Neither address nor path is usable, which doesn't matter because the task is never read
        // for its state and so never starts.
        var task = new WebDownTask("u", "p", given);
        Assert.Equal(kept, task.block);
        // Setting 1 first moves the value to the 1024 minimum, so the next line has to do real
        // work. With 5000 the block goes 5000, 1024, 5000; with 10 it stays at 1024 throughout.
        task.block = 1;
        task.block = given;
        Assert.Equal(kept, task.block);
    }

    [Fact]
    public void Create_shares_a_task_only_for_the_same_address_and_path_and_refuses_a_second_address_for_one_path()
    {
        Assert.Null(WebDown.Create("", Target("a.bin")));
        Assert.Null(WebDown.Create(Url("app.bin"), ""));
        var first = WebDown.Create(Url("app.bin"), Target("a.bin"));
        Assert.NotNull(first);
        Assert.Same(first, WebDown.Create(Url("app.bin"), Target("a.bin")));
        var other = WebDown.Create(Url("app.bin"), Target("b.bin"));
        Assert.NotNull(other);
        Assert.NotSame(first, other);
        // Two addresses for one path would have two tasks writing the same file, so the second
        // gets null. Refused calls add nothing, which leaves the count at 2.
        Assert.Null(WebDown.Create(Url("part0.bin"), Target("a.bin")));
        Assert.Equal(2, WebDown.count);
    }

    [Fact]
    public void The_driver_steps_four_tasks_a_frame_and_moves_on_in_the_same_frame_when_one_ends()
    {
        // Refused paths end at their second step without the network.
        for (int i = 0; i < 6; i++) WebDown.Create(Url("app.bin"), Path.Combine(_root, $"out{i}.bin"));
        var counts = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            Engine.Step(0f);
            // The count covers waiting tasks as well as those being stepped, so it still reads 6
            // after the first frame.
            counts.Add(WebDown.count);
        }
        // Frame 1 takes the first step of four; frame 2 ends them and takes the first step of the
        // other two; frame 3 ends those.
        Assert.Equal(new[] { 6, 2, 0 }, counts);
    }

    [Fact]
    public void The_driver_outlives_a_scene_load_and_leaves_once_its_list_is_empty()
    {
        var tasks = Enumerable.Range(0, 3).Select(i => WebDown.Create(Url($"part{i}.bin"), Target($"part{i}.bin"))!).ToArray();
        // One frame runs before the scene load so that the downloads are under way when the old
        // scene goes.
        Engine.Step(0f);
        Assert.True(SceneManager.LoadScene("Level"));
        Engine.Step(0f);
        Assert.True(SceneObject.Find("WebDown") != null);

        StepUntil(() => WebDown.count == 0);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(tasks[i].error);
            Assert.Equal(3000 + i * 1000, new FileInfo(Target($"part{i}.bin")).Length);
        }
        // The driver may take a few frames to notice the empty list, but no more than five.
        StepUntil(() => SceneObject.Find("WebDown") == null, maxFrames: 5);

        // A later task brings a new driver.
        var again = WebDown.Create(Url("part0.bin"), Target("again.bin"))!;
        StepUntil(() => WebDown.count == 0);
        Assert.False(again.error);
        Assert.Equal(3000, new FileInfo(Target("again.bin")).Length);
    }
}
