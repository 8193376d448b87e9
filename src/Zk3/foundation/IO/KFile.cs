namespace Durnel.IO;

/// <summary>
/// Whole-file length, read, write and delete. An empty file counts as no file: reading one deletes it
/// and writing an empty array fails and removes any file at the path. Apart from <see cref="Length"/>
/// failures are logged through <see cref="Durnel.Util.KLogger"/> and reported as nothing.
/// </summary>
public static class KFile
{
    /// <summary>The file's length in bytes; 0 when it does not exist. A refused path raises its error.</summary>
    public static long Length(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }

    public static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
            // Nothing to delete.
        }
        catch (FileNotFoundException)
        {
        }
        catch (Exception e)
        {
            Durnel.Util.KLogger.Log("Delete File [" + path + "] error detail:\n" + e);
        }
    }

    /// <summary>The whole file, or none when it is missing, empty (then it is deleted) or unreadable.</summary>
    public static byte[]? ReadFile(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            if (new FileInfo(path).Length < 1)
            {
                File.Delete(path);
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            long length = stream.Length;
            if (length < 1)
                return null;
            var data = new byte[length];
            // A single Read may return fewer bytes than asked for; never hand out a half-filled array.
            stream.ReadExactly(data, 0, data.Length);
            return data;
        }
        catch (Exception e)
        {
            Durnel.Util.KLogger.Log(e);
            return null;
        }
    }

    /// <summary>
    /// Writes the whole file. The bytes go to a temporary file in the same folder that then replaces
    /// the target, so a write that fails midway (or a crash) never leaves a truncated file and never
    /// loses the previous content. An empty array fails and removes the file at the path.
    /// </summary>
    public static bool WriteFile(string path, byte[]? data)
    {
        if (data == null)
            return false;
        string? temp = null;
        try
        {
            if (data.Length == 0)
            {
                Delete(path);
                throw new IOException("Can not write an empty array to [" + path + "]");
            }
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                Directory.CreateDirectory(folder);
            temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            long written;
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(data, 0, data.Length);
                stream.Flush(flushToDisk: true);
                written = stream.Length;
            }
            if (written != data.Length)
            {
                // Keep the old file rather than replace it with a short one.
                File.Delete(temp);
                return false;
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Durnel.Util.KLogger.Log(e);
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception) { /* the failure is already logged */ }
            }
            return false;
        }
    }
}
