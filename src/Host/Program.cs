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
                case "lua-api":
                    return LuaApi(rest);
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
        // a port in use, a folder that cannot be written: the command's one line, not a stack
        catch (IOException e)
        {
            Console.Error.WriteLine($"orix {verb}: {e.Message}");
            return 1;
        }
    }

    /// <summary>lua-api [--out folder]: the Lua API reference and the editor annotations, from the glue's export list.</summary>
    static int LuaApi(string[] args)
    {
        string folder = "docs";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: folder = args[++i]; break;
                default: throw new ArgumentException($"unknown argument \"{args[i]}\" (usage: lua-api [--out <folder>])");
            }
        }
        var classes = LuaApiList.Classes();
        // bound states show what registration hooks and the custom binding step add by hand
        var extras = Orix.Lua.LuaApiWriter.Extras(classes, LuaBinder.Bind, LuaBindCustom.Bind);
        foreach (var f in Orix.Lua.LuaApiWriter.Write(classes, Orix.Lua.LuaApiWriter.ReadSummaries(AppContext.BaseDirectory), extras, folder))
            Console.WriteLine("wrote " + f);
        return 0;
    }
}
