namespace Orix.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        var verb = args.Length > 0 ? args[0] : "run";
        try
        {
            switch (verb)
            {
                case "run":
                    return WindowRun.Run(RunOptions.Parse(args.Skip(1).ToArray()));
                case "game-server":
                    return GameServerRun.Run(args.Skip(1).ToArray());
                case "pack":
                    return Orix.Tools.ToolCommands.Pack(args.Skip(1).ToArray());
                case "serve":
                    return Orix.Tools.ToolCommands.Serve(args.Skip(1).ToArray());
                default:
                    Console.Error.WriteLine($"orix: unknown command \"{verb}\" (known: run, pack, serve, game-server)");
                    return 2;
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"orix {verb}: {e.Message}");
            return 2;
        }
    }
}
