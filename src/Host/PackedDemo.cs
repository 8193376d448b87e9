using Orix.Engine;
using Orix.Tools;

namespace Orix.Host;

/// <summary>
/// The demo game as `run` starts it: packed into .orix/build/demo when its inputs changed, its
/// packaged resources mounted and its folders set, so the asset system reads real packed data.
/// </summary>
public static class PackedDemo
{
    public static PackResult Prepare()
    {
        string root = FindRoot();
        var result = ContentPacker.Pack(Path.Combine(root, "game", "demo"), Path.Combine(root, ".orix", "build", "demo"), Console.Out, onlyWhenChanged: true);
        GameConfig.current = GameConfig.Load(Path.Combine(result.outFolder, GameConfig.FileName));
        Application.Configure(GameConfig.current.name, gameFolder: result.appFolder);
        PackagedResources.Mount(result.resourcesFile);
        return result;
    }

    // The repository holds game/demo; the host runs from its build folder below it.
    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "game", "demo", GameConfig.FileName))) return dir.FullName;
        return Environment.CurrentDirectory;
    }
}
