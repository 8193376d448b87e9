using System.Diagnostics;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>Runs the host as a process: to write one frame of a game (default: the demo; with a screen, that screen opened at once) and read it back, or with any arguments.</summary>
internal static class HostShot
{
    // Demo runs share one build folder and one per-user data folder (the downloads): one run at a time.
    internal static readonly object Gate = new();

    public static (ScreenImage Shot, string Output) Take(int frame, string size, string? game = null, string? screen = null)
    {
        lock (Gate) return TakeAlone(frame, size, game, screen);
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

    public static (int Exit, string Stdout, string Stderr) Host(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Orix.Host.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        // A bound so a hung window cannot stall the run; not a speed check.
        Assert.True(p.WaitForExit(120_000), "the host did not exit");
        return (p.ExitCode, stdout, stderr.Result);
    }
}
