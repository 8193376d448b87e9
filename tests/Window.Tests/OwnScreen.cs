using System.Diagnostics;

namespace Orix.Window.Tests;

/// <summary>
/// A virtual X screen for one host process. The tests' own window and every host run would
/// otherwise share one screen, where a window opened by a test running beside this one can land on
/// top of another (every window opens at the screen's centre): its picture reads through and the
/// pointer's events go to it. A host on a screen of its own has nothing above it.
/// </summary>
internal sealed class OwnScreen : IDisposable
{
    readonly Process _server;

    /// <summary>The display name (":N") to give a process or an <see cref="XPointer"/>.</summary>
    public string Display { get; }

    OwnScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>
    /// A new screen of the given size; none where the virtual X server is not installed (a
    /// developer's desktop without it), and the host then opens on the tests' display as before.
    /// </summary>
    public static OwnScreen? Start(int width = 1280, int height = 800)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // the server picks a free display itself and writes its number once it takes connections
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process server;
        try { server = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { return null; }
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        // a bound so a server that never comes up cannot stall the run; not a speed check
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.WaitForExit();
            server.Dispose();
            throw new InvalidOperationException("the virtual X server did not start: " + errors.Result);
        }
        return new OwnScreen(server, ":" + number.Result.Trim());
    }

    /// <summary>Points the process at this screen.</summary>
    public void Give(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Display;
        // the screen takes local connections without a cookie; the tests' own cookie file is for another display
        psi.Environment.Remove("XAUTHORITY");
    }

    public void Dispose()
    {
        // asked to end, the server takes its lock file and socket with it
        if (!_server.HasExited) kill(_server.Id, 15);
        if (!_server.WaitForExit(5000))
        {
            try { _server.Kill(); } catch (InvalidOperationException) { }
        }
        _server.WaitForExit();
        _server.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc")] static extern int kill(int pid, int signal);
}
