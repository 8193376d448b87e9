namespace Orix.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        var verb = args.Length > 0 ? args[0] : "run";
        var rest = args.Skip(1).ToArray();
        if (verb is "--help" or "-h" or "help")
        {
            Console.Write(Usage.Of("host"));
            return 0;
        }
        // every command answers --help with its usage before it reads anything else
        if (Usage.Commands.Contains(verb) && Usage.AsksForHelp(rest))
        {
            Console.Write(Usage.Of(verb));
            return 0;
        }
        try
        {
            switch (verb)
            {
                case "run":
                    return WindowRun.Run(RunOptions.Parse(rest));
                case "game-server":
                    return GameServerRun.Run(rest);
                case "pack":
                    return Orix.Tools.ToolCommands.Pack(rest);
                case "serve":
                    return Orix.Tools.ToolCommands.Serve(rest);
                default:
                    Console.Error.WriteLine($"orix: unknown command \"{verb}\" (known: {string.Join(", ", Usage.Commands)}; --help lists them)");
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
