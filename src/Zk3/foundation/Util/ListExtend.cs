using System.Text.Json;

namespace Durnel.Util;

/// <summary>List operations, and writing a list to a file and reading it back.</summary>
public static class ListExtend
{
    static readonly JsonSerializerOptions s_fileFormat = new() { IncludeFields = true };

    /// <summary>Removes absent items (null or destroyed) and repeats of an earlier item, keeping the order.</summary>
    public static void TrimSame<T>(List<T>? list)
    {
        if (list == null) return;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (!ObjectExtend.NotNull(item) || list.FindIndex(0, kept, x => EqualityComparer<T>.Default.Equals(x, item)) >= 0) continue;
            list[kept++] = item;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    public static int Count<T>(List<T>? list, Predicate<T> match)
    {
        if (list == null) return 0;
        int count = 0;
        foreach (var item in list)
        {
            if (match(item)) count++;
        }
        return count;
    }

    /// <summary>
    /// Writes the list as JSON. The text goes to a temporary file that then replaces the target,
    /// so a failed write never leaves a half-written list behind.
    /// </summary>
    public static void SerializeToFile<T>(List<T>? list, string path)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, list, s_fileFormat);
            }
            File.Move(temp, path, true);
        }
        catch (Exception e)
        {
            Durnel.Util.KLogger.Log("SerializeToFile " + path + " failed: " + e.Message);
            TryDelete(temp);
        }
    }

    /// <summary>The list written by <see cref="SerializeToFile"/>, or null when the file holds no list of T.</summary>
    public static List<T>? DeSerializeToList<T>(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return JsonSerializer.Deserialize<List<T>>(stream, s_fileFormat);
        }
        catch (Exception e)
        {
            Durnel.Util.KLogger.Log("DeSerializeToList " + path + " failed: " + e.Message);
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Best effort: the target file is untouched either way.
        }
    }
}
