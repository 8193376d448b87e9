/// <summary>
/// The slowest a download may run. A server that trickles makes progress on every frame and so
/// never times out by the no-progress rule: once a request's first <c>AssetManager.TIME_OUT</c>
/// seconds are over, the bytes it received must keep up with <see cref="minBytesPerSecond"/>
/// counted from then, or it is given up.
/// </summary>
public static class DownloadPace
{
    public const int DefaultMinBytesPerSecond = 2048;

    public static int minBytesPerSecond = DefaultMinBytesPerSecond;

    public static bool TooSlow(float startedAt, long received, float now)
    {
        float over = now - startedAt - AssetManager.TIME_OUT;
        return over > 0 && received < (double)over * minBytesPerSecond;
    }

    /// <summary>"12.5 KiB", for progress texts and logs.</summary>
    public static string KiB(long bytes) => (bytes / 1024.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " KiB";
}

/// <summary>The part of a download already on disk.</summary>
static class PartFile
{
    /// <summary>Cuts a part back to the length it had before an answer that cannot be trusted; a part that cannot be cut is deleted.</summary>
    public static void Truncate(string path, long length)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read);
            f.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Orix.Engine.EngineLog.LogError("can not cut [" + path + "] back to " + length + " bytes: " + e.Message);
            Durnel.IO.KFile.Delete(path);
        }
    }
}
