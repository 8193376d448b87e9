using System.Diagnostics;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>Runs the host as a process: to write one frame of a game (default: the demo; with a screen, that screen opened at once) and read it back, or with any arguments.</summary>
internal static class HostShot
{
    // Demo runs share one build folder and one per-user data folder (the downloads): one run at a time.
    internal static readonly object s_gate = new();

    public static (ScreenImage Shot, string Output) Take(int frame, string size, string? game = null, string? screen = null)
    {
        lock (s_gate) return TakeAlone(frame, size, game, screen);
    }

    private static (ScreenImage Shot, string Output) TakeAlone(int frame, string size, string? game, string? screen)
    {
        var dir = Directory.CreateTempSubdirectory("orix-shot-").FullName;
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var args = new List<string> { "run", "--screenshot", png, "--frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", size };
            if (game != null) args.Add(game);
            if (screen != null) args.AddRange(["--screen", screen]);
            var (exit, stdout, stderr) = Host(args.ToArray());
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            return (ScreenImage.Load(png), stdout + stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>How long a host run may take before it is killed: a bound so a hung window cannot stall the run; not a speed check.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>Runs the host to its end, on a screen of its own (see <see cref="OwnScreen"/>).</summary>
    public static (int Exit, string Stdout, string Stderr) Host(params string[] args)
    {
        using var screen = OwnScreen.Start();
        return Bounded(HostProcess(screen, args), Limit);
    }

    /// <summary>How to start the host with these arguments, on the screen given if any.</summary>
    public static ProcessStartInfo HostProcess(OwnScreen? screen, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(typeof(Orix.Host.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        screen?.Give(psi);
        return psi;
    }

    /// <summary>
    /// Runs a process with both outputs read as they come; one still running at the limit is killed
    /// (with its children) and the test fails, named, with what the process wrote so far.
    /// </summary>
    public static (int Exit, string Stdout, string Stderr) Bounded(ProcessStartInfo psi, TimeSpan limit)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        // the host finds out about sound output itself, as on a user's machine
        psi.Environment.Remove(AudioDevice.NullAudioHomeVariable);
        psi.Environment.Remove("ALSA_CONFIG_PATH");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            try { p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            p.WaitForExit();
            Assert.Fail($"{TestName()}: \"{psi.FileName} {string.Join(' ', psi.ArgumentList)}\" did not exit within {limit.TotalSeconds:0} s and was killed; it wrote:\n{stdout.Result}{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    // The test on the stack: the first method carrying a fact or theory attribute.
    static string TestName()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            var m = frame.GetMethod();
            if (m != null && m.GetCustomAttributes(typeof(FactAttribute), true).Length > 0) return m.DeclaringType?.Name + "." + m.Name;
        }
        return "a test";
    }
}
