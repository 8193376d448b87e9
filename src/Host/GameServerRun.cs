namespace Orix.Host;

/// <summary>`game-server [--port N]`: the loopback game server (logins accepted, "hello" greeted, the lobby answered and pushed, the rest echoed), until Ctrl+C or SIGTERM.</summary>
public static class GameServerRun
{
    public static int Run(string[] args)
    {
        int port = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port") port = Orix.Tools.ToolCommands.PortOption(args, ref i);
            else throw new ArgumentException($"unknown option \"{args[i]}\" (known: --port N)");
        }
        using var server = new Orix.Tools.DemoGameServer("orix", "0.0.0", port, line => Console.Error.WriteLine("orix game-server: " + line));
        Orix.Tools.StopSignal.Wait($"orix game-server: listening on 127.0.0.1:{server.Port} (Ctrl+C stops)");
        return 0;
    }
}
