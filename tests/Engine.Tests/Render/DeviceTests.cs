/*
 * Covers the calls that reach out to the host: opening a URL and reporting graphics memory. Both
 * rest on static state, so a stub launcher stands in for the desktop, and Dispose puts the statics
 * back before the base class resets the engine.
 */
namespace Orix.Engine.Tests.Render;

[Collection("MediaGlobals")]
public sealed class DeviceTests : RenderFixture
{
    readonly Func<string, bool> _saved = UrlOpener.launcher;

    public override void Dispose()
    {
        UrlOpener.launcher = _saved;
        SystemInfo.graphicsMemorySize = 0;
        base.Dispose();
    }

    [Theory]
    [InlineData("https://example.org/news?id=3", "https://example.org/news?id=3")]
    [InlineData("  http://example.org  ", "http://example.org/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org/a", null)]
    [InlineData("/relative/path", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void Open_url_hands_only_http_and_https_to_the_desktop(string url, string? opened)
    {
        var got = new List<string>();
        // The stub records instead of opening, and its true result means that a false from OpenURL
        // can only come from a refusal.
        UrlOpener.launcher = u => { got.Add(u); return true; };
        Assert.Equal(opened != null, Application.OpenURL(url));
        // The list holds the URL as handed over: surrounding spaces are gone and a bare host has
        // gained its closing slash.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, got);
        Assert.Equal(opened == null, _logged.Any(l => l.type == LogType.Warning && l.text.StartsWith("OpenURL refused")));
    }

    [Fact]
    public void A_failing_launcher_is_a_warning_not_a_crash()
    {
        UrlOpener.launcher = _ => throw new InvalidOperationException("no desktop");
        // The launcher's exception must be caught inside OpenURL, turned into false and have its
        // message logged.
        Assert.False(Application.OpenURL("https://example.org"));
        Assert.Contains(_logged, l => l.text.Contains("no desktop"));
    }

    [Fact]
    public void Graphics_memory_is_a_positive_figure_that_hosts_can_set()
    {
        Assert.True(SystemInfo.graphicsMemorySize > 0);
        SystemInfo.graphicsMemorySize = 1024;
        Assert.Equal(1024, SystemInfo.graphicsMemorySize);
    }
}
