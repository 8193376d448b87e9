/*
 * Downloads bodies from the shared fixture server under various byte caps and checks what each
 * request reports and what its handler holds afterwards. A case picks a memory or file handler,
 * runs the request to its end through the polling helper, then expects either the complete content
 * or an error with nothing kept. A second test covers the default cap and a larger body read from
 * memory.
 */
using Orix.Engine.Tests.Support;
using static Orix.Engine.Tests.Web.WebServerFixture;

namespace Orix.Engine.Tests.Web;

/// <summary>Bodies are capped as they arrive, whatever the server announces, for memory and for files.</summary>
public sealed class DownloadCapTests(WebServerFixture web) : IClassFixture<WebServerFixture>, IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "orix-cap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The buffer cases do not create the directory, so deleting it throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A cap of 0 means no limit, and a body exactly as long as the cap passes: 5000 bytes fit a
    /// cap of 5000 but fail one of 4999.
    /// </summary>
    public static TheoryData<string, string, long, string?> Cases => new()
    {
        // handler, path, cap, error (none: the whole body arrives)
        { "buffer", "/file.bin", 0, null },
        { "buffer", "/file.bin", Length, null },
        { "buffer", "/file.bin", Length - 1, $"The answer is too large ({Length} bytes, at most {Length - 1})" },
        // No length announced: refused once the bytes that arrived pass the cap.
        { "buffer", "/unsized", Length - 1, "The answer is too large (" },
        { "buffer", "/unsized", Length, null },
        { "file", "/file.bin", Length - 1, $"The answer is too large ({Length} bytes, at most {Length - 1})" },
        { "file", "/unsized", Length - 1, "The answer is too large (" },
        { "file", "/unsized", 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_body_over_the_cap_fails_the_request_and_keeps_nothing(string handler, string path, long cap, string? error)
    {
        string target = Path.Combine(_dir, "got.bin");
        DownloadHandler h = handler == "buffer" ? new DownloadHandlerBuffer { maxBytes = cap } : new DownloadHandlerFile(target) { maxBytes = cap };
        using var r = Polling.Finish(new WebRequest(web.Url(path), "GET") { downloadHandler = h });
        if (error == null)
        {
            Assert.Equal("", r.error);
            if (handler == "buffer") Assert.Equal(Content, h.data);
            else Assert.Equal(Content, File.ReadAllBytes(target));
            return;
        }
        // Only a prefix is compared, because without an announced length the reported size depends
        // on how much had arrived.
        Assert.StartsWith(error, r.error);
        Assert.Equal(WebRequestResult.DataProcessingError, r.result);
        if (handler == "buffer") Assert.Empty(h.data ?? []);
        else Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_buffer_is_capped_unless_told_otherwise_and_keeps_the_announced_length_without_a_copy()
    {
        Assert.Equal(DownloadHandlerBuffer.DefaultMaxBytes, new DownloadHandlerBuffer().maxBytes);
        Assert.Equal(DownloadHandlerBuffer.DefaultMaxBytes, WebRequest.Get("http://127.0.0.1/").downloadHandler!.maxBytes);
        using var r = Polling.Finish(WebRequest.Get(web.Url("/big.bin")));
        Assert.Equal(3 << 20, r.downloadHandler!.data!.Length);
        // Two reads must give the same array instance, so reading the data again costs no new
        // copy.
        Assert.Same(r.downloadHandler.data, r.downloadHandler.data);
    }
}
