using System.Diagnostics;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>Runs the host to write one frame of the demo and reads it back.</summary>
internal static class HostShot
{
    // Every run packs the demo into the same build folder: one run at a time.
    private static readonly object s_gate = new();

    public static (ScreenImage Shot, string Output) Take(int frame, string size)
    {
        lock (s_gate) return TakeAlone(frame, size);
    }

    private static (ScreenImage Shot, string Output) TakeAlone(int frame, string size)
    {
        var dir = Directory.CreateTempSubdirectory("orix-shot-").FullName;
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { typeof(Orix.Host.Program).Assembly.Location, "run", "--screenshot", png, "--frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", size })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            // A bound so a hung window cannot stall the run; not a speed check.
            Assert.True(p.WaitForExit(120_000), "the host did not exit");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            return (ScreenImage.Load(png), stdout + stderr.Result);
        }
        finally { Directory.Delete(dir, true); }
    }
}
