/*
 * Checks how the two serving commands, serve and game-server, start and end. The signal test
 * launches the host assembly as a real dotnet process, waits for its start line, sends a signal
 * through the external kill program and expects exit code 0. The option test calls the commands'
 * entry points directly and compares exception messages, while the port test runs them through
 * HostShot.Host and compares the exit code and both output streams. The signal and port tests each
 * work in a temporary directory that a finally block deletes.
 */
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
            // Port 0 lets the system pick a free port, so the test cannot collide with one already
            // in use.
            psi.ArgumentList.Add("0");
            using var p = Process.Start(psi)!;
            // Reading starts before the wait on standard output, because a full error pipe would
            // otherwise block the child.
            var stderr = p.StandardError.ReadToEndAsync();
            // The start line holds the signal back until the command reports itself running; null
            // means the output closed without one.
            string? first = await p.StandardOutput.ReadLineAsync();
            if (first == null || !first.StartsWith("orix " + command, StringComparison.Ordinal))
            {
                // The kill must come first: the error read finishes only when the stream closes,
                // so awaiting it beside a live child would hang.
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
            // A process ended by an unhandled TERM reports 128 + 15 = 143, so 0 shows that the
            // command handled the signal and returned normally.
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("game-server", new[] { "--port", "99999" }, "--port \"99999\" is not a port (0..65535)")]
    [InlineData("game-server", new[] { "--port", "-1" }, "--port \"-1\" is not a port (0..65535)")]
    [InlineData("game-server", new[] { "--port" }, "option \"--port\" needs a number")]
    [InlineData("game-server", new[] { "9000" }, "unknown option \"9000\" (known: --port N)")]
    [InlineData("serve", new[] { "dir", "--port", "http" }, "--port \"http\" is not a port (0..65535)")]
    [InlineData("serve", new[] { "dir", "--port" }, "option \"--port\" needs a number")]
    [InlineData("serve", new[] { "dir", "--fast" }, "unknown option \"--fast\" (known: --port N)")]
    public void Bad_serving_options_are_named(string command, string[] args, string message)
    {
        // Throws accepts exactly ArgumentException, not a derived type, and args here leaves out
        // the command name.
        var e = Assert.Throws<ArgumentException>(() => command == "serve" ? Orix.Tools.ToolCommands.Serve(args) : Orix.Host.GameServerRun.Run(args));
        Assert.Equal(message, e.Message);
    }

    // A port another program holds: one line naming it, exit 1 (not a crash with a stack).
    [Theory]
    [InlineData("serve", "orix serve: content server: cannot listen on 127.0.0.1:{0}: Address already in use")]
    [InlineData("game-server", "orix game-server: game server: cannot listen on 127.0.0.1:{0}: Address already in use")]
    public void A_port_in_use_is_named_in_one_line(string command, string message)
    {
        using var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        // The real port is known only after Start; the holder then keeps listening until the
        // method returns.
        int port = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port;
        var dir = Directory.CreateTempSubdirectory("orix-serve-").FullName;
        try
        {
            var args = command == "serve" ? new[] { command, dir, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) } : new[] { command, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            var (exit, stdout, stderr) = HostShot.Host(args);
            // Only trailing newlines are trimmed, so a second line or a stack trace breaks the
            // equality.
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, port), stderr.TrimEnd('\n'));
            Assert.Equal((1, ""), (exit, stdout));
        }
        finally { Directory.Delete(dir, true); }
    }
}
