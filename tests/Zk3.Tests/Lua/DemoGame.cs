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
}
