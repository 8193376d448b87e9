namespace Orix.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        var verb = args.Length > 0 ? args[0] : "run";
        switch (verb)
        {
            case "run":
                // The window backend is not there yet: say what a run will do.
                Console.WriteLine("orix run: the window and the demo game are not built yet; nothing to open.");
                return 0;
            default:
                Console.Error.WriteLine($"orix: unknown command \"{verb}\" (known: run)");
                return 2;
        }
    }
}
