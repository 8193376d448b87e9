/*
 * Reads the usage texts embedded in the assembly as resources named "usage." plus the command, and
 * spots a request for them among a command's arguments.
 */
namespace Orix.Host;

/// <summary>Each command's usage text (src/Host/usage/&lt;command&gt;.txt, which the orix script prints too).</summary>
public static class Usage
{
    public static readonly string[] Commands = ["run", "pack", "serve", "game-server", "lua-api"];

    public static string Of(string command)
    {
        using var stream = typeof(Usage).Assembly.GetManifestResourceStream("usage." + command)
            ?? throw new ArgumentException($"no usage for \"{command}\"");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Matches at any position, even where an option's value would stand.
    /// </summary>
    public static bool AsksForHelp(IEnumerable<string> args) => args.Any(a => a is "--help" or "-h");
}
