namespace Orix.Engine;

/// <summary>
/// A per-user file replaced whole: written under a name of this write's own beside it, readable by
/// the user only, then renamed over it. A crash or a failed write leaves the old file, and two
/// instances of a game writing at once never write into one file (the last rename wins, whole).
/// </summary>
public static class PrivateFile
{
    /// <summary>Writes the file through <paramref name="write"/>; the folder must exist. What fails is thrown, with nothing left behind.</summary>
    public static void Replace(string path, Action<Stream> write, bool flushToDisk = false)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                write(stream);
                if (flushToDisk) stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
