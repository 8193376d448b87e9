using Orix.Engine;

namespace Orix.Tools;

/// <summary>
/// The pack's check of its inputs: every image, sound and template is decoded as the game would
/// load it, and a pack with any that cannot be loaded is refused before anything is written, with
/// each problem on a line of its own (the file, then the place inside it and the key).
/// </summary>
public static class PackCheck
{
    /// <summary>Throws <see cref="InvalidDataException"/> listing every problem of the files; returns when all load.</summary>
    public static void Assets(IEnumerable<(string file, string kind, string name)> assets)
    {
        var lines = new List<string>();
        int files = 0;
        foreach (var (file, kind, name) in assets)
        {
            var problems = AssetCheck.Problems(kind, File.ReadAllBytes(file), name);
            if (problems.Count > 0) files++;
            foreach (var p in problems) lines.Add($"{file}: {p}");
        }
        if (lines.Count == 0) return;
        string head = $"{lines.Count} problem{(lines.Count == 1 ? "" : "s")} in {files} asset file{(files == 1 ? "" : "s")}; the game could not load {(files == 1 ? "it" : "them")}:";
        throw new InvalidDataException(head + "\n  " + string.Join("\n  ", lines));
    }
}
