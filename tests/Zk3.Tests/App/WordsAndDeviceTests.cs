/*
 * Tests the word table L and the device facade ENV. L gets its bytes from the wordData delegate,
 * parses them into pairs and asks the onFallback subscribers about missing keys. ENV forwards
 * calls to the service class named in serviceClassName: some tests point it at RecordingService,
 * which logs calls and returns chosen answers, while others use the desktop service with its
 * stored values. That name has to be set before the ENV call under test.
 */
using System.Globalization;
using System.Text;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.App;

/// <summary>Answers like a device service and writes down every call, in order.</summary>
public static class RecordingService
{
    /// <summary>
    /// The list is static and outlives a single test, so a test that compares it has to clear it
    /// first.
    /// </summary>
    public static readonly List<string> calls = new();
    public static string memory = "";

    public static void SetStreamAssetPath(string path) => calls.Add("SetStreamAssetPath");
    public static string GetMemoryInfo() { calls.Add("GetMemoryInfo"); return memory; }
    /// <summary>
    /// This is 2048 MiB, the figure expected when the memory text has no usable second field.
    /// </summary>
    public static long GetSystemAvailableMemory() => 2048L << 20;
    public static void CopyToClipboard(string txt, string tip) => calls.Add("CopyToClipboard(" + txt + "," + tip + ")");
    public static byte[] GetFileData(string path) => throw new IOException("no such file");
}

public sealed class WordsAndDeviceTests : AppTestBase
{
    /// <summary>
    /// A later = in the same line starts the key again after the earlier one, so a=b=c gives
    /// b&gt;c. A line without = is dropped, empty keys and values are kept, spaces stay, a lone
    /// carriage return ends a line, and the last of two equal keys wins.
    /// </summary>
    [Theory]
    [InlineData("sure=OK\n", "sure>OK")]
    [InlineData("sure=OK", "sure>OK")]
    [InlineData("a=b=c", "b>c")]
    [InlineData("a=\n=x\nabc\n", ">x|a>")]
    [InlineData("one=1\r\ntwo=2\r\n", "one>1|two>2")]
    [InlineData("k=old\rk=new\r", "k>new")]
    [InlineData(" k = v ", " k > v ")]
    [InlineData("abc", "")]
    public void Word_data_parses_into_pairs(string data, string expected)
    {
        var dic = L.Parse(Encoding.UTF8.GetBytes(data));
        var got = string.Join("|", dic.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + ">" + p.Value));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Lookups_fall_back_to_the_last_subscriber_and_formats_never_throw()
    {
        Assert.Null(L.Get("missing"));
        Assert.Equal("missing", L.Format("missing", 1));

        L.wordData = _ => Encoding.UTF8.GetBytes("hp=HP {0}/{1}\nbad=oops {\n");
        L.Load();
        Assert.Equal("HP 3/10", L.Format("hp", 3, 10));
        // The stray brace makes the text an invalid format, so the text comes back unformatted.
        Assert.Equal("oops {", L.Format("bad", 1));

        L.onFallback += k => "first " + k;
        // Invoking a delegate with several subscribers returns the last one's result. For a null
        // key the concatenation adds nothing, which leaves "last ".
        L.onFallback += k => "last " + k;
        Assert.Equal("last other", L.Get("other"));
        Assert.Equal("last ", L.Get(null));

        // Loading empty data must not wipe the words loaded before.
        L.wordData = _ => Array.Empty<byte>();
        L.Load();
        Assert.Equal("HP 3/10", L.Format("hp", 3, 10));
    }

    [Fact]
    public void Language_saves_and_loads_only_on_a_real_change()
    {
        var asked = new List<string>();
        L.wordData = lang => { asked.Add(lang); return null; };

        Assert.Equal("en", L.Language);
        L.Language = "fr";
        L.Language = "fr";
        // Neither the repeated value nor the empty one may reach the loader, so it is asked once,
        // for fr.
        L.Language = "";

        Assert.Equal(new[] { "fr" }, asked);
        Assert.Equal("fr", Preferences.GetString(L.FN_LANGUAGE));
    }

    /// <summary>
    /// The fields are total, available and app use, in bytes: 4294967296 / 1048576 = 4096. A
    /// missing or unreadable second field is replaced by the service's 2048, and a missing or
    /// negative third one becomes 0.
    /// </summary>
    [Theory]
    [InlineData("4294967296,1073741824,536870912", 4096, 1024, 512)]
    [InlineData("4294967296,,536870912", 4096, 2048, 512)]
    [InlineData("4294967296,1073741824", 4096, 1024, 0)]
    [InlineData(" 4294967296 ,junk,-5", 4096, 2048, 0)]
    public void Memory_text_becomes_mebibytes(string text, int total, int avail, int app)
    {
        ENV.serviceClassName = typeof(RecordingService).AssemblyQualifiedName!;
        RecordingService.memory = text;
        var info = ENV.GetMemoryInfo();
        Assert.Equal((total, avail, app), (info.totalMem, info.availMem, info.appUseMem));
    }

    /// <summary>
    /// Units change at 10000 bytes and at 1000 MB, with division by 1024: 10000 / 1024 gives
    /// 9.77KB. One byte below 1048576000 rounds to 1000.00MB, while that number itself is 0.98GB.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9999B")]
    [InlineData(10000L, "9.77KB")]
    [InlineData(1048575999L, "1000.00MB")]
    [InlineData(1048576000L, "0.98GB")]
    public void Memory_sizes_read_the_same_in_any_culture(long bytes, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so a size formatted by the current culture
        // would fail here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(expected, ENV.MemoryInfo.GetMemoryStr(bytes)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_first_call_tells_the_stream_folder_and_byte_failures_read_as_none()
    {
        RecordingService.calls.Clear();
        ENV.serviceClassName = typeof(RecordingService).AssemblyQualifiedName!;
        ENV.CopyToClipboard("code");
        Assert.Null(ENV.GetFileData("/nowhere"));
        // The folder is announced ahead of the first real call and only once. GetFileData throws
        // before recording anything; ENV turns that into null.
        Assert.Equal(new[] { "SetStreamAssetPath", "CopyToClipboard(code,)" }, RecordingService.calls);
        // The system's own description, cut to 48 characters.
        string os = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        Assert.False(string.IsNullOrEmpty(ENV.DeviceInfo));
        Assert.Equal(os.Length > 48 ? os[..48] : os, ENV.DeviceInfo);
    }

    [Fact]
    public void The_desktop_service_keeps_its_own_id_and_values_and_refuses_installs()
    {
        var id = ENV.DeviceId;
        Assert.Equal(32, id!.Length);
        Assert.Equal(id, ENV.DeviceId);
        Assert.True(ENV.SetPersistLong("coins", 1L << 40));
        Assert.True(ENV.SetPersistString("name", "ann"));
        // The reset drops the service's state in memory, so the values read next must come from
        // storage. 1L << 40 does not fit in an int, which shows the full long survives.
        Pelnor.Zk3.Desktop.DesktopDeviceService.ResetForTests();
        Assert.Equal(1L << 40, ENV.GetPersistLong("coins"));
        Assert.Equal("ann", ENV.GetPersistString("name"));
        Assert.False(ENV.InstallAPK("/tmp/update.apk"));
        Assert.Equal(0, ENV.GetStreamAssetLength("../../etc/passwd"));
        Assert.True(ENV.GetMemoryInfo().totalMem > 0);
    }

    // Two instances of the game writing their values at once: neither writes into the other's file
    // before it is moved into place.
    [Fact]
    public void Persisting_leaves_another_instances_write_in_progress_alone()
    {
        var file = Path.Combine(Application.persistentDataPath, "persist.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var other = file + ".tmp";
        // CreateNew insists that the file is not there yet, and the stream stays open while the
        // game saves, like another instance halfway through its write.
        using (var s = new FileStream(other, FileMode.CreateNew, FileAccess.Write))
        {
            s.Write("{\"half\":"u8);
            s.Flush();
            Assert.True(ENV.SetPersistInt("lives", 3));
            Assert.Equal("{\"half\":", File.ReadAllText(other));
        }
        Pelnor.Zk3.Desktop.DesktopDeviceService.ResetForTests();
        Assert.Equal(3, ENV.GetPersistInt("lives"));
        // Only the other instance's file may remain, so the save has left no temporary file of its
        // own behind.
        Assert.Equal(new[] { other }, Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
    }
}
