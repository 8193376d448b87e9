namespace Durnel.IO;

/// <summary>
/// Whole-file length, read, write and delete. An empty file counts as no file: reading one deletes it
/// and writing an empty array fails and removes any file at the path. Apart from <see cref="Length"/>
/// failures are logged through <see cref="Durnel.Util.KLogger"/> and reported as nothing.
/// </summary>
public static class KFile
{
    /// <summary>One background read or write for <see cref="_IO_READ"/> or <see cref="_IO_WRITE"/>.</summary>
    public sealed class FileTask
    {
        public string path = "";
        public byte[]? data;
        public Action<byte[]?>? readCallBack;
        public Action<bool>? writeCallBack;
    }

    /// <summary>
    /// Worker-pool callback reading a boxed <see cref="FileTask"/>'s file. It always ends with its
    /// read callback: the bytes read, or the task's own data when the file is missing, empty or
    /// unreadable (a failure is logged; a half-read array is never handed on).
    /// </summary>
    public static readonly WaitCallback _IO_READ = static state =>
    {
        if (state is not FileTask task) return;
        var bytes = ReadFile(task.path);
        Tell(task.readCallBack, bytes ?? task.data);
    };

    /// <summary>
    /// Worker-pool callback writing a boxed <see cref="FileTask"/>'s data as <see cref="WriteFile"/>
    /// does; it always ends with its write callback, false after a failure.
    /// </summary>
    public static readonly WaitCallback _IO_WRITE = static state =>
    {
        if (state is not FileTask task) return;
        Tell(task.writeCallBack, WriteFile(task.path, task.data));
    };

    // A callback runs on a pool thread, where an escaping exception would end the process.
    static void Tell<T>(Action<T>? callback, T value)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Durnel.Util.KLogger.Log(e); }
    }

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
