using System.Diagnostics;

namespace Orix.Window.Tests;

/// <summary>The serving commands end cleanly on the signals kill, timeout and service managers send.</summary>
public sealed class ServeCommandTests
{
    [Theory]
    [InlineData("serve", "TERM")]
    [InlineData("serve", "INT")]
    [InlineData("game-server", "TERM")]
    [InlineData("game-server", "INT")]
    public async Task A_serving_command_ends_on_the_signal(string command, string signal)
    {
        var dir = Directory.CreateTempSubdirectory("orix-serve-").FullName;
        try
        {
            var host = typeof(Orix.Host.Program).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(host);
            psi.ArgumentList.Add(command);
            if (command == "serve") psi.ArgumentList.Add(dir);
            psi.ArgumentList.Add("--port");
            psi.ArgumentList.Add("0");
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            string? first = await p.StandardOutput.ReadLineAsync();
            if (first == null || !first.StartsWith("orix " + command, StringComparison.Ordinal))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"no start line: {first} {await stderr}");
            }

            using (var kill = Process.Start("kill", new[] { "-s", signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
                kill.WaitForExit();
            // A bound so a command that ignores the signal cannot stall the run; not a speed check.
            bool ended = p.WaitForExit(60_000);
            if (!ended) p.Kill(entireProcessTree: true);
            Assert.True(ended, $"{command} still runs after SIG{signal}");
            // Read only after the exit: the error stream ends with the process.
            string errors = await stderr;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
