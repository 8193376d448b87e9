namespace Orix.Tools;

/// <summary>What a pack wrote, and where.</summary>
public sealed record PackResult(string outFolder, string appFolder, string resourcesFile, string serverFolder,
    string versionListFile, int bundles, int scripts, int wordFiles, long bytes, bool upToDate);
