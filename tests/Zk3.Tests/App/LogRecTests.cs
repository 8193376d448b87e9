/*
 * Tests the file recorder that writes warnings and worse to one log file per day, with numbered
 * files after it once the size limit is reached. A test sets up files in its own directory, calls
 * Start, logs through EngineLog and calls Stop, which writes out what is still queued, before it
 * compares the file. The recorder's directory and clock are static and set in the constructor, so
 * the file names and times are exact. Other tests cover clean-up by age, reading a day back,
 * quitting, and a reset in the middle of a log call.
 */
using System.IO.Compression;
using System.Text;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.App;

public sealed class LogRecTests : AppTestBase
{
    static readonly DateTime s_now = new(2026, 3, 4, 10, 20, 30);
    readonly string _dir;

    public LogRecTests()
    {
        // The trailing slash is needed, as file names are simply appended to this string.
        _dir = Path.Combine(_root, "ulog") + "/";
        Directory.CreateDirectory(_dir);
        LogRec.recDir = _dir;
        LogRec.clock = () => s_now;
    }

    string Day(string suffix = "") => _dir + "20260304" + suffix + ".log";

    /// <summary>
    /// The exact layout on disk: four spaces between the fields, then the stack, and an ending of
    /// line feed before carriage return.
    /// </summary>
    static string Record(string tag, string message, string stack = "") => tag + "    2026-03-04 10:20:30    " + message + "\n" + stack + "\n\r";

    [Theory]
    [InlineData(LogType.Warning, "WARNING")]
    [InlineData(LogType.Exception, "EXCEPTION")]
    [InlineData(LogType.Log, null)]
    public void Each_line_becomes_one_exact_record_and_plain_lines_none(LogType type, string? tag)
    {
        LogRec.Start();
        if (type == LogType.Warning) EngineLog.LogWarning("disk almost full");
        if (type == LogType.Exception) EngineLog.LogException(new IOException("disk almost full"));
        if (type == LogType.Log) EngineLog.Log("disk almost full");
        LogRec.Stop();

        var bytes = File.ReadAllBytes(Day());
        // A plain line is not recorded, yet Start has already created the file, so it exists and
        // is empty.
        if (tag == null) Assert.Empty(bytes);
        else if (type == LogType.Warning) Assert.Equal(Encoding.UTF8.GetBytes(Record(tag, "disk almost full")), bytes);
        else Assert.StartsWith(tag + "    2026-03-04 10:20:30    IOException: disk almost full\n", Encoding.UTF8.GetString(bytes));
        // 0xEF would be the first byte of a UTF-8 byte order mark, which must not be written.
        if (bytes.Length > 0) Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void Recording_goes_on_across_an_engine_restart()
    {
        LogRec.Start();
        // The recorder is not started again after the reset; the one already running has to pick
        // up the next line.
        Engine.Reset(_platform);
        EngineLog.LogWarning("after the restart");
        LogRec.Stop();
        Assert.Equal(Encoding.UTF8.GetBytes(Record("WARNING", "after the restart")), File.ReadAllBytes(Day()));
    }

    [Fact]
    public void Records_queued_before_quit_are_on_disk_after_the_quit_frame()
    {
        new SceneObject("main").AddComponent<ProbeMain>();
        LogRec.Start();
        var expected = new StringBuilder();
        for (int i = 0; i < 300; i++)
        {
            EngineLog.LogWarning("queued " + i);
            expected.Append(Record("WARNING", "queued " + i));
        }

        Application.Quit();
        Frame();

        Assert.False(LogRec.isRecording, "the recorder was not stopped at quit");
        // The 300 records must form one unbroken run in order, but other text may stand before or
        // after it.
        Assert.Contains(expected.ToString(), File.ReadAllText(Day()));
        // A script host stopping it again at its own quit changes nothing.
        long length = new FileInfo(Day()).Length;
        LogRec.Stop();
        Assert.Equal(length, new FileInfo(Day()).Length);
    }

    [Fact]
    public void Small_sizes_are_raised_to_one_mebibyte() 
    {
        LogRec.singleSize = 100;
        Assert.Equal(1048576, LogRec.singleSize);
    }

    [Fact]
    public void Start_appends_to_the_day_file_below_the_limit()
    {
        File.WriteAllText(Day(), "old\n");
        LogRec.Start();
        EngineLog.LogWarning("new");
        LogRec.Stop();
        Assert.Equal("old\n" + Record("WARNING", "new"), File.ReadAllText(Day()));
    }

    [Fact]
    public void Start_opens_the_first_missing_name_after_full_files()
    {
        // A file of exactly the limit counts as full, so Start passes the day file and -001 and
        // creates -002.
        var full = new byte[LogRec.singleSize];
        File.WriteAllBytes(Day(), full);
        File.WriteAllBytes(Day("-001"), full);
        LogRec.Start();
        EngineLog.LogWarning("third");
        LogRec.Stop();
        Assert.Equal(Record("WARNING", "third"), File.ReadAllText(Day("-002")));
    }

    [Fact]
    public void A_record_past_the_limit_stays_whole_and_the_next_goes_to_the_next_file()
    {
        // Leaves 10 bytes of room. The 54-byte record still starts in this file and ends 44 bytes
        // past the limit, since the file changes only between records.
        File.WriteAllBytes(Day(), new byte[LogRec.singleSize - 10]);
        LogRec.Start();
        EngineLog.LogWarning("crosses the limit");
        EngineLog.LogWarning("next file");
        LogRec.Stop();

        Assert.EndsWith(Record("WARNING", "crosses the limit"), Encoding.UTF8.GetString(File.ReadAllBytes(Day())));
        Assert.Equal(Record("WARNING", "next file"), File.ReadAllText(Day("-001")));
    }

    [Fact]
    public void Clear_deletes_only_old_files_of_its_own_names_and_never_the_open_one()
    {
        // Counted from 4 March, the February files are 12 days old and the March one 3. The last
        // three names don't fit the pattern: no date, a seven-digit date and another extension.
        string[] names = { "20260220.log", "20260220-001.log", "20260301.log", "notes.log", "2026022.log", "20260220.txt" };
        foreach (var n in names) File.WriteAllText(_dir + n, "x");
        LogRec.Start();

        Assert.True(LogRec.Exists(12));
        Assert.True(LogRec.Exists(3));
        Assert.False(LogRec.Exists(5));

        // Removes both files that are 12 days old, the numbered one included, and keeps the one of
        // 3 days.
        LogRec.Clear(7);
        Assert.Equal(new[] { "2026022.log", "20260220.txt", "20260301.log", "20260304.log", "notes.log" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal));

        // Even with no days to keep, the open file survives and goes on taking records.
        LogRec.Clear(0);
        EngineLog.LogWarning("still recorded");
        LogRec.Stop();
        Assert.Equal(Record("WARNING", "still recorded"), File.ReadAllText(Day()));
        Assert.True(File.Exists(_dir + "notes.log"));
    }

    [Fact]
    public void GetStream_joins_a_day_and_its_compressed_form_is_one_gzip_member()
    {
        File.WriteAllText(_dir + "20260303.log", "first ");
        File.WriteAllText(_dir + "20260303-001.log", "second");

        // No file exists for two days ago, which gives null and not an empty stream.
        Assert.Null(LogRec.GetStream(2, false));
        var plain = (MemoryStream)LogRec.GetStream(1, false)!;
        // The stream is handed over rewound, so a caller can read it from the start.
        Assert.Equal(0, plain.Position);
        var joined = Encoding.UTF8.GetString(plain.ToArray());
        // Six characters from each file, with nothing put between them.
        Assert.Equal(12, joined.Length);
        Assert.Contains("first ", joined);

        var packed = ((MemoryStream)LogRec.GetStream(1, true)!).ToArray();
        // Bytes 4 to 7 of a gzip header hold the modification time, which must be filled in.
        Assert.NotEqual(0u, BitConverter.ToUInt32(packed, 4));
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var back = new MemoryStream();
        gz.CopyTo(back);
        Assert.Equal(joined, Encoding.UTF8.GetString(back.ToArray()));
    }

    [Fact]
    public void Stop_writes_every_queued_main_thread_record_in_order()
    {
        // Sets up the thread manager first, so that the log calls below count as coming from the
        // main thread.
        CoreModule<ThreadManager>.Init();
        Assert.True(ThreadManager.onMainThread);
        LogRec.Start();
        for (int i = 0; i < 200; i++) EngineLog.LogWarning("line " + i);
        LogRec.Stop();
        // A second Stop must neither fail nor write anything again.
        LogRec.Stop();

        var expected = string.Concat(Enumerable.Range(0, 200).Select(i => Record("WARNING", "line " + i)));
        Assert.Equal(expected, File.ReadAllText(Day()));
    }

    [Fact]
    public void A_line_logged_while_the_recorder_is_reset_stays_out_of_the_next_recorders_file()
    {
        string next = Path.Combine(_root, "next") + "/";
        // Runs inside the log's call, before the recorder's own handler gets the same line.
        EngineLog.LogHandler reset = null!;
        reset = (_, _, _) =>
        {
            // Removes itself first, so that the reset happens for one line only.
            EngineLog.messageLoggedThreaded -= reset;
            LogRec.ResetForTests();
            LogRec.recDir = next;
            LogRec.clock = () => s_now;
            LogRec.Start();
        };
        // Subscribed before Start, so it runs ahead of the recorder's own handler.
        EngineLog.messageLoggedThreaded += reset;
        LogRec.Start();

        EngineLog.LogWarning("during the reset");
        EngineLog.LogWarning("after the reset");
        LogRec.Stop();

        Assert.Equal(Record("WARNING", "after the reset"), File.ReadAllText(next + "20260304.log"));
        // The line caught by the reset is in neither file: the old recorder was already gone and
        // the new one must not take it.
        Assert.Equal("", File.ReadAllText(Day()));
    }
}
