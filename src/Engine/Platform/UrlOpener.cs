using System.Diagnostics;

namespace Orix.Engine;

/// <summary>
/// Hands web addresses to the desktop (xdg-open). Only absolute http and https addresses go out:
/// a script-given text must not open local files or start other handlers. The address is passed
/// as one argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    /// <summary>What actually opens an address; tests and hosts may replace it.</summary>
    public static Func<string, bool> launcher = Launch;

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            EngineLog.LogWarning($"OpenURL refused '{url}': only http and https addresses are opened.");
            return false;
        }
        try { return launcher(uri!.AbsoluteUri); }
        catch (Exception e)
        {
            EngineLog.LogWarning($"OpenURL '{uri!.AbsoluteUri}' failed: {e.Message}");
            return false;
        }
    }

    static bool Launch(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
        return p != null;
    }
}
