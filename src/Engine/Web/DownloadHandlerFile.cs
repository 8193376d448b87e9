namespace Orix.Engine;

/// <summary>
/// Writes the body to a file. A whole download goes to a temporary file beside the target and
/// replaces it only when complete, so a failed download never leaves a truncated file. With
/// <see cref="append"/>, a 206 answer that continues the file exactly is appended in place, so a
/// cut transfer keeps what arrived and can be resumed; a 200 answer (the server ignored the
/// range) replaces the file with the whole body instead of being appended to it.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    FileStream? _sink;
    string? _temp;

    public DownloadHandlerFile(string path, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        this.append = append;
    }

    public string path { get; }

    public bool append { get; }

    private protected override string Describe(Exception e) => $"Cannot write {path}: {e.Message}";

    private protected override string? OnBegin(in ResponseStart start)
    {
        // Error pages never reach the file.
        if (!start.isSuccess) return null;
        if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        if (append && start.statusCode == 206)
        {
            long have = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (start.rangeStart is not long first)
                return $"Cannot append to {path}: the range answer has no Content-Range";
            if (first != have)
                return $"Cannot append to {path}: the range answer starts at byte {first} but the file holds {have} bytes";
            _sink = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            return null;
        }
        _temp = $"{path}.{Guid.NewGuid():N}.tmp";
        _sink = new FileStream(_temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        return null;
    }

    private protected override void OnWrite(ReadOnlySpan<byte> bytes) => _sink?.Write(bytes);

    private protected override string? OnClose(bool success)
    {
        _sink?.Dispose();
        _sink = null;
        var temp = _temp;
        _temp = null;
        if (temp == null) return null;
        if (!success)
        {
            TryDelete(temp);
            return null;
        }
        try
        {
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            return Describe(e);
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
