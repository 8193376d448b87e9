/*
 * Checks what a file download leaves on disk after success, a refused range, an HTTP error, a cut
 * connection or an abort. A table describes each case by the file's bytes before and after; one
 * theory writes the starting file, runs the request and compares. Every test instance makes its
 * own temporary directory and removes it in Dispose, so a count of the files there also reveals
 * leftovers.
 */
using System.Text;
using Orix.Engine.Tests.Support;
using static Orix.Engine.Tests.Web.WebServerFixture;

namespace Orix.Engine.Tests.Web;

public sealed class DownloadHandlerFileTests(WebServerFixture web) : IClassFixture<WebServerFixture>, IDisposable
{
    static readonly byte[] s_old = Encoding.ASCII.GetBytes("old contents");

    readonly string _dir = Directory.CreateTempSubdirectory("orix-web-").FullName;

    /// <summary>
    /// A null before means no file exists at the start, and a null after means none may exist at
    /// the end. The errorPart is only searched for within the error, so an empty one matches
    /// anything.
    /// </summary>
    public sealed record FileCase(byte[]? before, string method, string path, string? range, bool append,
        WebRequestResult result, string errorPart, byte[]? after);

    /// <summary>
    /// CutAt is 1000 and Length 5000, so resuming asks for bytes 1000-4999. A full answer to that
    /// range must replace the 1000 bytes already there, while an answer starting at 2000 would
    /// leave a gap and is refused.
    /// </summary>
    static readonly Dictionary<string, FileCase> s_cases = new()
    {
        ["whole replaces"] = new(s_old, "GET", "/file.bin", null, false, WebRequestResult.Success, "", Content),
        ["whole creates"] = new(null, "GET", "/file.bin", null, false, WebRequestResult.Success, "", Content),
        ["resume appends"] = new(Content[..CutAt], "GET", "/file.bin", $"bytes={CutAt}-{Length - 1}", true,
            WebRequestResult.Success, "", Content),
        ["resume from nothing"] = new(null, "GET", "/file.bin", "bytes=0-0", true, WebRequestResult.Success, "", Content[..1]),
        ["ignored range replaces, never doubles"] = new(Content[..CutAt], "GET", "/norange", $"bytes={CutAt}-{Length - 1}", true,
            WebRequestResult.Success, "", Content),
        ["range that skips bytes"] = new(Content[..CutAt], "GET", "/file.bin", "bytes=2000-2999", true,
            WebRequestResult.DataProcessingError, "starts at byte 2000 but the file holds 1000 bytes", Content[..CutAt]),
        ["missing leaves the file"] = new(s_old, "GET", "/missing", null, false, WebRequestResult.ProtocolError, "404 Not Found", s_old),
        ["missing while resuming"] = new(s_old, "GET", "/missing", "bytes=12-99", true, WebRequestResult.ProtocolError, "404 Not Found", s_old),
        ["cut leaves the file"] = new(s_old, "GET", "/cut", null, false, WebRequestResult.ConnectionError, "Bad file length", s_old),
        ["cut creates nothing"] = new(null, "GET", "/cut", null, false, WebRequestResult.ConnectionError, "Bad file length", null),
        ["head leaves the file"] = new(s_old, "HEAD", "/file.bin", null, false, WebRequestResult.Success, "", s_old),
    };

    public static TheoryData<string> CaseNames => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void FileEndsUpWholeOrUntouched(string name)
    {
        var c = s_cases[name];
        string path = Path.Combine(_dir, "sub", "target.orix3d");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (c.before != null) System.IO.File.WriteAllBytes(path, c.before);

        using var r = new WebRequest(web.Url(c.path), c.method) { downloadHandler = new DownloadHandlerFile(path, c.append) };
        // The header has to be set before the request is sent, since setting it later throws.
        if (c.range != null) r.SetRequestHeader("Range", c.range);
        Polling.Finish(r);

        Assert.Equal(c.result, r.result);
        Assert.Contains(c.errorPart, r.error);
        if (c.after == null) Assert.False(System.IO.File.Exists(path));
        else Assert.Equal(c.after, System.IO.File.ReadAllBytes(path));
        // No temporary file is left beside the target.
        Assert.Equal(c.after == null ? 0 : 1, Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).Length);
        Assert.Null(r.downloadHandler!.data);
    }

    [Fact]
    public void AbortRemovesThePartialDownload()
    {
        string path = Path.Combine(_dir, "partial.bin");
        using var r = new WebRequest(web.Url("/half"), "GET") { downloadHandler = new DownloadHandlerFile(path) };
        var op = r.Send();
        // Waits until exactly the first 1000 bytes are reported, so the abort hits a download that
        // has begun but not ended.
        Polling.Until(() => r.downloadedBytes == CutAt, op.Poll);
        r.Abort();
        Assert.Empty(Directory.GetFiles(_dir));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
