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
                case "lua-api":
                    return LuaApi(args.Skip(1).ToArray());
                default:
                    Console.Error.WriteLine($"orix: unknown command \"{verb}\" (known: run, pack, serve, game-server, lua-api)");
                    return 2;
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"orix {verb}: {e.Message}");
            return 2;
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
                case "--help" or "-h":
                    Console.WriteLine("orix lua-api [--out <folder>]: writes lua-api.md and lua-api.lua (default folder: docs)");
                    return 0;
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
