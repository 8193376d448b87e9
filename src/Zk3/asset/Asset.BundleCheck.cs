using System.Buffers.Binary;
using Durnel.IO;
using Durnel.Util;

// The stored-bundle check and the resume record beside a bundle that is downloaded in ranges.
public sealed partial class Asset
{
    const int ResumeRecordSize = 12;

    static string RecordPath(string path) => Path.ChangeExtension(path, AssetManager.ResumeExt);

    public static void WriteUnFinishedInfo(string path, int size, int ver, int crc)
    {
        Span<byte> b = stackalloc byte[ResumeRecordSize];
        BinaryPrimitives.WriteInt32LittleEndian(b, size);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], ver);
        BinaryPrimitives.WriteInt32LittleEndian(b[8..], crc);
        using var f = new FileStream(RecordPath(path), FileMode.Create, FileAccess.Write, FileShare.None);
        f.Write(b);
    }

    public static bool ReadUnFinishedInfo(string path, out int size, out int ver, out int crc)
    {
        size = ver = crc = 0;
        string record = RecordPath(path);
        if (!File.Exists(record)) return false;
        byte[] b = KFile.ReadFile(record) ?? Array.Empty<byte>();
        if (b.Length >= 4) size = BinaryPrimitives.ReadInt32LittleEndian(b);
        if (b.Length >= 8) ver = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4));
        if (b.Length >= 12) crc = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(8));
        return true;
    }

    public static void DeleteUnFinishedInfo(string path) => KFile.Delete(RecordPath(path));

    static long FileLength(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Whether a partial bundle at path may be continued towards a complete length of size.</summary>
    public bool CheckUnFinishedInfo(string path, int size)
    {
        bool had = ReadUnFinishedInfo(path, out int rSize, out int rVer, out int rCrc);
        if (had && rVer == _meta.ver && rSize == size && rSize >= 1 && rCrc == _meta.crc) return true;
        if (had) DeleteUnFinishedInfo(path);
        KFile.Delete(path);
        return false;
    }

    /// <summary>Whether the stored bundle at path may be loaded; stale files are deleted on the way.</summary>
    public bool CheckBundle(string path)
    {
        long length = FileLength(path);
        if (_meta.crc == 0)
        {
            if (length == 0) return false;
            KFile.Delete(path);
            DeleteUnFinishedInfo(path);
            return false;
        }
        if (!ReadUnFinishedInfo(path, out int size, out int ver, out int crc))
        {
            if (length == 0) return false;
            if (_meta.HasTag(AssetMetaTag.CrcChecked)) return true;
            int tCrc = AssetManager.GetAssetCRCAndVer(path, out int tVer);
            _meta.AddTag(AssetMetaTag.CrcChecked);
            if (tVer == _meta.ver && tCrc == _meta.crc) return true;
            KFile.Delete(path);
            return false;
        }
        _meta.AddTag(AssetMetaTag.CrcChecked);
        if (ver == _meta.ver && crc == _meta.crc && size >= 1)
        {
            if (size != length) return false;
            DeleteUnFinishedInfo(path);
            return true;
        }
        KFile.Delete(path);
        DeleteUnFinishedInfo(path);
        return false;
    }

    /// <summary>
    /// A freshly downloaded bundle: its trailer must carry this record's version and checksum, and
    /// the checksum must be the CRC-32 of everything before the trailer, or the transfer went wrong.
    /// The file is read in blocks on a worker, so a large bundle never holds up a frame or sits in
    /// memory whole; the routine waits for the answer.
    /// </summary>
    IEnumerable<object?> CheckFresh(string path, Action<bool> intact)
    {
        int ver = _meta.ver, crc = _meta.crc;
        var job = Task.Run(() => FreshBundleFault(path, ver, crc));
        while (!job.IsCompleted)
        {
            ResetExpiredTime();
            yield return null;
        }
        string? fault = job.IsFaulted ? job.Exception!.GetBaseException().Message : job.Result;
        if (fault != null)
        {
            Orix.Engine.EngineLog.LogError("dl [" + _name + "] " + fault);
            Failed(fault);
        }
        intact(fault == null);
    }

    /// <summary>What is wrong with a fresh bundle file, or null when it is intact (worker thread).</summary>
    internal static string? FreshBundleFault(string path, int ver, int crc)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long body = f.Length - 8;
            if (body <= 0) return "is too short for a bundle (" + f.Length + " bytes)";
            Span<byte> tail = stackalloc byte[8];
            f.Seek(body, SeekOrigin.Begin);
            f.ReadExactly(tail);
            int tVer = BinaryPrimitives.ReadInt32LittleEndian(tail);
            int tCrc = BinaryPrimitives.ReadInt32LittleEndian(tail[4..]);
            if (tVer != ver || tCrc != crc) return "trailer " + tVer + "/" + tCrc + " does not match the record " + ver + "/" + crc;
            f.Seek(0, SeekOrigin.Begin);
            var table = CRC32.Table;
            uint c = 0xFFFFFFFFu;
            var block = new byte[64 * 1024];
            for (long left = body; left > 0;)
            {
                int n = f.Read(block, 0, (int)Math.Min(block.Length, left));
                if (n <= 0) return "ended while it was read";
                for (int k = 0; k < n; k++) c = table[(c ^ block[k]) & 0xFF] ^ (c >> 8);
                left -= n;
            }
            if ((int)(c ^ 0xFFFFFFFFu) != crc) return "is damaged: its CRC-32 does not match its trailer";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "can not be read: " + e.Message;
        }
    }
}
