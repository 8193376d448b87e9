namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The demo game folder of the repository, found above the test output.</summary>
internal static class DemoGame
{
    public static string Folder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "game", "demo", GameConfig.FileName))) return Path.Combine(d.FullName, "game", "demo");
        throw new DirectoryNotFoundException("game/demo not found above the test folder");
    }

    /// <summary>A copy of the demo (without its build output) in <paramref name="folder"/>, for runs that change a file of it.</summary>
    public static string CopyTo(string folder)
    {
        foreach (var f in Directory.GetFiles(Folder(), "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Folder(), f);
            if (rel.StartsWith("build", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, rel))!);
            File.Copy(f, Path.Combine(folder, rel));
        }
        return folder;
    }
}
