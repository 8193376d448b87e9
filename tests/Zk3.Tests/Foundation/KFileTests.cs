/*
 * Pins down how KFile reads, writes, deletes and measures files, and how its work-item methods
 * report back through a FileTask. Several tests run once per Start value: Prepare turns the value
 * into a path inside a fresh TempFolder, a KFile call follows, and then the result, the disk and
 * the captured log are checked. LogCapture replaces the process-wide logger sink while a test
 * runs, so the class belongs to the collection that does not run in parallel with others. Using
 * declarations dispose in reverse order, so the sink is restored before the folder is deleted.
 */
using Durnel.IO;

namespace Pelnor.Zk3.Tests.Foundation;

[Collection(LoggerSinkCollection.Name)]
public class KFileTests
{
    public enum Start { Missing, Empty, Present }

    public static TheoryData<Start> Starts => new() { Start.Missing, Start.Empty, Start.Present };

    /// <summary>
    /// Serves both as the earlier file content and as the expected value in later comparisons, so a
    /// test must not change its elements. The replacement contents used below differ from it in
    /// length as well as in bytes, which makes a partly overwritten file show up.
    /// </summary>
    private static readonly byte[] s_old = { 1, 2, 3 };

    /// <summary>
    /// Missing creates nothing: the returned path then names no file, although its folder exists.
    /// </summary>
    private static string Prepare(TempFolder folder, Start start)
    {
        string path = folder.File("data.bin");
        if (start == Start.Empty)
            File.WriteAllBytes(path, Array.Empty<byte>());
        else if (start == Start.Present)
            File.WriteAllBytes(path, s_old);
        return path;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Read_treats_an_empty_file_as_no_file(Start start)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = Prepare(folder, start);

        byte[]? read = KFile.ReadFile(path);

        // Missing and Empty must both answer null, not an empty array; only Present compares
        // bytes.
        Assert.Equal(start == Start.Present ? s_old : null, read);
        // The Empty case expects the file to be gone afterwards: reading a zero-length file also
        // removes it.
        Assert.Equal(start == Start.Present, File.Exists(path));
        Assert.Empty(log.Messages);
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Write_of_none_fails_and_touches_nothing(Start start)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = Prepare(folder, start);

        // Null means there is nothing to write, so the call must return before it touches the
        // disk. An existing file stays, even an empty one, and nothing is logged.
        Assert.False(KFile.WriteFile(path, null));

        Assert.Equal(start != Start.Missing, File.Exists(path));
        Assert.Empty(log.Messages);
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Write_of_an_empty_array_fails_logs_and_removes_the_file(Start start)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = Prepare(folder, start);

        // Unlike null, an empty array removes the target, even when it held bytes before. The
        // result is still false and one message is logged, so false alone does not tell a caller
        // that the old file survived.
        Assert.False(KFile.WriteFile(path, Array.Empty<byte>()));

        Assert.False(File.Exists(path));
        Assert.Single(log.Messages);
        // The folder must be empty, which also rules out a temporary file left under another name.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Write_replaces_the_whole_file_and_leaves_no_temporary_behind(Start start)
    {
        using var folder = new TempFolder();
        string path = Prepare(folder, start);
        byte[] data = { 9, 8, 7, 6, 5 };

        Assert.True(KFile.WriteFile(path, data));

        Assert.Equal(data, File.ReadAllBytes(path));
        Assert.Equal(data, KFile.ReadFile(path));
        // The folder path is absolute, so GetFiles returns full paths that compare directly with
        // the target. One entry means that no helper file remained.
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
        Assert.Equal(5, KFile.Length(path));
    }

    [Fact]
    public void Write_creates_the_whole_folder_chain()
    {
        using var folder = new TempFolder();
        // None of a, b or c exists yet, so the write has to make three nested folders before it
        // can create the file.
        string path = Path.Combine(folder.Path, "a", "b", "c", "data.bin");

        Assert.True(KFile.WriteFile(path, s_old));

        Assert.Equal(s_old, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // The target is a folder: the new bytes can not take its place, and it must survive intact.
        string path = folder.File("taken");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "inside"), s_old);

        Assert.False(KFile.WriteFile(path, new byte[] { 4, 5 }));

        Assert.Equal(s_old, File.ReadAllBytes(Path.Combine(path, "inside")));
        Assert.Single(log.Messages);
        // GetFileSystemEntries lists files and folders of the top level only: "inside" does not
        // appear, but a stray temporary file would.
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder.Path));
    }

    /// <summary>
    /// Replacing the file must not disturb a reader that already has it open. That reader keeps
    /// seeing the old bytes, while anyone who opens the path afterwards gets the new ones.
    /// </summary>
    [Fact]
    public void Write_over_a_file_open_for_reading_keeps_the_reader_whole()
    {
        using var folder = new TempFolder();
        string path = folder.File("data.bin");
        File.WriteAllBytes(path, s_old);
        // FileShare.Delete lets the file be replaced under an open handle on Windows. Sharing
        // write access as well means that an in-place overwrite would not be refused, so the byte
        // check below has to catch it.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        Assert.True(KFile.WriteFile(path, new byte[] { 7 }));

        var seen = new byte[3];
        // Nothing was read before the write, so no old bytes sit in the stream's buffer. Had the
        // file been overwritten in place, only the single byte 7 would be left and ReadExactly
        // would throw.
        reader.ReadExactly(seen);
        Assert.Equal(s_old, seen);
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delete_of_a_missing_file_or_folder_logs_nothing(bool missingFolder)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // True puts the path in a folder that does not exist, false in one that does; neither may
        // count as an error.
        string path = missingFolder ? Path.Combine(folder.Path, "none", "x") : folder.File("x");

        KFile.Delete(path);

        Assert.Empty(log.Messages);
        Assert.Equal(0, KFile.Length(path));
    }

    [Fact]
    public void Read_of_a_large_file_returns_every_byte()
    {
        using var folder = new TempFolder();
        string path = folder.File("big.bin");
        // 3,145,745 bytes: the odd 17 keep the size off a round block boundary, so a read done in
        // pieces must also handle a short last one. The fixed seed repeats the same content on
        // each run.
        var data = new byte[3 * 1024 * 1024 + 17];
        new Random(5).NextBytes(data);
        File.WriteAllBytes(path, data);

        Assert.Equal(data, KFile.ReadFile(path));
    }
    private static readonly byte[] s_fallback = { 9, 9 };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_background_read_always_ends_with_its_callback(Start start)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = Prepare(folder, start);
        byte[]? told = null;
        int calls = 0;

        // Called directly, not through the pool, so the callback must have run by the time the
        // call returns and the counter can be checked at once.
        KFile._IO_READ(new KFile.FileTask { path = path, data = s_fallback, readCallBack = b => { told = b; calls++; } });

        Assert.Equal(1, calls);
        // With no usable file the callback receives the task's own data, { 9, 9 }, where ReadFile
        // would answer null.
        Assert.Equal(start == Start.Present ? s_old : s_fallback, told);
        Assert.Equal(start == Start.Present, File.Exists(path));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_background_read_that_fails_logs_and_hands_on_the_tasks_own_data()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File("locked.bin");
        File.WriteAllBytes(path, s_old);
        byte[]? told = null;
        // FileShare.None makes the read fail while this handle is open. The handle closes right
        // after the call, before the folder is cleaned up.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            KFile._IO_READ(new KFile.FileTask { path = path, data = s_fallback, readCallBack = b => told = b });

        Assert.Equal(s_fallback, told);
        Assert.Single(log.Messages);
    }

    public static TheoryData<string, byte[]?, bool> WriteCases => new()
    {
        { "a/b/new.bin", new byte[] { 4, 5 }, true },   // the folder chain is made
        { "none.bin", null, false },
        { "empty.bin", Array.Empty<byte>(), false },
    };

    [Theory]
    [MemberData(nameof(WriteCases))]
    public void A_background_write_reports_its_outcome(string name, byte[]? data, bool ok)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File(name);
        // Starts as null so that a callback that never ran differs from one that reported false.
        bool? told = null;

        KFile._IO_WRITE(new KFile.FileTask { path = path, data = data, writeCallBack = b => told = b });

        Assert.Equal(ok, told);
        Assert.Equal(ok, File.Exists(path));
        if (ok) Assert.Equal(data, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The write must finish before the read is queued, because the read needs the file. Each wait
    /// is limited to 20 seconds, so a lost callback fails the test instead of hanging it.
    /// </summary>
    [Fact]
    public void A_task_queued_on_the_pool_is_done_there_and_a_throwing_callback_is_only_logged()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File("pool.bin");
        using var written = new ManualResetEventSlim();
        using var readDone = new ManualResetEventSlim();
        bool? ok = null;
        byte[]? back = null;
        // The result is stored before the event is set, so the waiting thread is sure to see it.
        ThreadPool.QueueUserWorkItem(KFile._IO_WRITE, new KFile.FileTask { path = path, data = s_old, writeCallBack = b => { ok = b; written.Set(); } });
        Assert.True(written.Wait(TimeSpan.FromSeconds(20)));
        // Signalled once the read's work item has returned, so its log line is in (an escaping
        // exception would end the test run instead).
        var task = new KFile.FileTask
        {
            path = path,
            readCallBack = b => { back = b; throw new InvalidOperationException("callback failure"); },
        };
        // The wrapper sets the event after _IO_READ returns, not inside the callback: the
        // exception is logged only after the callback has thrown, so an earlier signal would race
        // with the log check.
        ThreadPool.QueueUserWorkItem(state => { KFile._IO_READ(state); readDone.Set(); }, task);
        Assert.True(readDone.Wait(TimeSpan.FromSeconds(20)));

        Assert.True(ok);
        Assert.Equal(s_old, back);
        Assert.Contains(log.Messages, m => m is InvalidOperationException e && e.Message == "callback failure");
    }
}
