using System.Diagnostics;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>Runs the host on the demo game and reads the frame it writes; one run per frame and size serves every test.</summary>
internal static class HostRun
{
    private static readonly Dictionary<(int, string), ScreenImage> s_shots = new();

    public static ScreenImage Screenshot(int frame, string size)
    {
        lock (s_shots)
        {
            if (!s_shots.TryGetValue((frame, size), out var shot)) s_shots[(frame, size)] = shot = Run(frame, size);
            return shot;
        }
    }

    private static ScreenImage Run(int frame, string size)
    {
        var dir = Directory.CreateTempSubdirectory("orix-shot-").FullName;
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var host = typeof(Orix.Host.Program).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { host, "run", "--screenshot", png, "--frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", size })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            // A bound so a hung window cannot stall the run; not a speed check.
            Assert.True(p.WaitForExit(120_000), "the host did not exit");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            return ScreenImage.Load(png);
        }
        finally { Directory.Delete(dir, true); }
    }
}
