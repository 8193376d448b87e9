/*
 * Turns the command-line words after a verb into one blocking call and a process-style result: 0
 * when the work ends normally, 1 when it fails on files or data. Both verbs walk their arguments
 * by index, take one bare word as the folder and reject a second one or an unknown option. Bad
 * usage leaves as an ArgumentException, which nothing here catches, so the caller has to report
 * it.
 */
using System.Globalization;

namespace Orix.Tools;

/// <summary>The host's `pack` and `serve` verbs: argument parsing and console output.</summary>
public static class ToolCommands
{
    /// <summary>orix pack &lt;game folder&gt; [--out &lt;folder&gt;]</summary>
    public static int Pack(IReadOnlyList<string> args)
    {
        string? game = null, output = null;
        for (int i = 0; i < args.Count; i++)
        {
            // The pre-increment consumes the folder, so the loop doesn't read it again as the game
            // folder; with a repeated option the last one wins.
            if (args[i] == "--out") output = i + 1 < args.Count ? args[++i] : throw new ArgumentException("option \"--out\" needs a folder");
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown option \"{args[i]}\" (known: --out <folder>)");
            else if (game == null) game = args[i];
            else throw new ArgumentException($"unexpected argument \"{args[i]}\"");
        }
        if (game == null) throw new ArgumentException("usage: pack <game folder> [--out <folder>]");
        try
        {
            ContentPacker.Pack(game, output, Console.Out);
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"orix pack: {e.Message}");
            return 1;
        }
    }

    /// <summary>The value after "--port" at <paramref name="i"/> (which it steps past), or the error that says what is wrong with it.</summary>
    public static int PortOption(IReadOnlyList<string> args, ref int i)
    {
        string v = i + 1 < args.Count ? args[++i] : throw new ArgumentException("option \"--port\" needs a number");
        // NumberStyles.None admits digits only, so "-1" and " 80" fail to parse and just the upper
        // bound needs a test: 65535 passes, 65536 throws, 0 is accepted.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
            throw new ArgumentException($"--port \"{v}\" is not a port (0..65535)");
        return port;
    }

    /// <summary>orix serve &lt;folder&gt; [--port N]: serves until Ctrl+C or SIGTERM.</summary>
    public static int Serve(IReadOnlyList<string> args)
    {
        string? folder = null;
        int port = 8600;
        for (int i = 0; i < args.Count; i++)
        {
            // Passing i by ref lets PortOption move it onto the number, which the loop then steps
            // over.
            if (args[i] == "--port") port = PortOption(args, ref i);
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown option \"{args[i]}\" (known: --port N)");
            else if (folder == null) folder = args[i];
            else throw new ArgumentException($"unexpected argument \"{args[i]}\"");
        }
        if (folder == null) throw new ArgumentException("usage: serve <folder> [--port N]");
        try
        {
            var server = ContentServer.StartAsync(folder, port).GetAwaiter().GetResult();
            // Start-up has completed by now, so a failed start prints no start line; this blocks
            // until a signal, and only then is the server disposed.
            StopSignal.Wait($"orix serve: {Path.GetFullPath(folder)} at {server.rootUrl} (Ctrl+C stops)");
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return 0;
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"orix serve: {e.Message}");
            return 1;
        }
    }
}
