/*
 * Starts the game server as a child process, sends it two malformed frames over separate loopback
 * connections, then ends it with SIGTERM and compares its error stream with the expected close
 * lines. The peers run one after the other, which ties session numbers 1 and 2 to the recorded
 * client endpoints.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Orix.Window.Tests;

/// <summary>`orix game-server` tells on its error stream, one line each, why it closed a peer.</summary>
public sealed class GameServerLogTests
{
    [Fact]
    public async Task Each_bad_peer_gives_one_line_on_the_error_stream()
    {
        var host = typeof(Orix.Host.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port; the start line on standard output tells which.
        foreach (var a in new[] { host, "game-server", "--port", "0" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            // Reading starts before any waiting, so a full pipe cannot block the server; the task
            // completes once the stream closes.
            var stderr = p.StandardError.ReadToEndAsync();
            string first = await p.StandardOutput.ReadLineAsync() ?? "";
            var m = Regex.Match(first, @"listening on 127\.0\.0\.1:(\d+)");
            Assert.True(m.Success, "no start line: " + first);
            int port = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

            // The first frame has flags 0x80 and a one-byte payload; the second has valid flags
            // but length zero.
            var peers = new[] { new byte[] { 0x80, 0, 0, 0, 1, 0 }, new byte[] { 0x00, 0, 0, 0, 0 } };
            var ends = new List<string>();
            foreach (var bytes in peers)
            {
                using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                s.Connect(IPAddress.Loopback, port);
                ends.Add(s.LocalEndPoint!.ToString()!);
                s.Send(bytes);
                s.ReceiveTimeout = 20_000;
                // Blocks until the server closes the connection; a reset or the 20-second timeout
                // also ends the wait.
                try { while (s.Receive(new byte[64]) > 0) { } } catch (SocketException) { }
            }
            using (var kill = Process.Start("kill", new[] { "-s", "TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
                kill.WaitForExit();
            Assert.True(p.WaitForExit(60_000), "game-server still runs after SIGTERM");
            var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

            Assert.Equal(new[]
            {
                $"orix game-server: session 1 from {ends[0]} closed: unknown frame flags 0x80",
                $"orix game-server: session 2 from {ends[1]} closed: frame with an empty payload",
            }, lines.Where(l => l.Contains(" closed: ")));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
