using Durnel.IO;
using Durnel.Util;
using Orix.Engine;
using Orix.Lua;

/// <summary>
/// The one script reader of every Lua state: scripts are stored under the MD5 of their name as CE data
/// (gzip, then the sparse scramble with the shared stride) and looked up in the downloaded-data folder,
/// then among the packaged resources, then on the runtime's search paths; the language sub set first in each.
/// </summary>
public sealed class LuaFileLoader : LuaFileReader
{
    public LuaFileLoader() : base(install: true) { }

    /// <summary>Installs the loader unless it already is the runtime's reader.</summary>
    public static void Create()
    {
        if (HasInstance && Instance is LuaFileLoader) return;
        _ = new LuaFileLoader();
    }

    /// <summary>The store key of a script name: MD5 of the name without extension, "/" between folders.</summary>
    public static string KeyOf(string fileName) => MD5.GetMd5String(AssetManager.LogicalName(fileName));

    public override byte[]? ReadFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        string key = KeyOf(fileName);

        var bytes = AssetManager.LoadExtData(key, true);
        if (bytes is { Length: > 0 }) return bytes;

        bytes = ReadPackaged(AssetManager.JoinPath(LuaConst.luaInDir, key));
        if (bytes is { Length: > 0 }) return bytes;

        string sub = AssetManager.subDir;
        byte[]? raw = null;
        if (sub.Length > 0 && FindFile(sub + fileName) is { } subPath) raw = KFile.ReadFile(subPath);
        if (raw == null && FindFile(fileName) is { } path) raw = KFile.ReadFile(path);
        return raw == null ? null : Encryption.Decompress(raw, GameConfig.EN_SKIP);
    }

    // Packaged resources belong to the main thread; a worker waits for it at most the thread manager's time-out,
    // with the universe of its require given up meanwhile, since the main thread may need it to answer.
    static byte[]? ReadPackaged(string path)
    {
        if (ThreadManager.onMainThread || Engine.IsMainThread) return AssetManager.LoadInData(path, true);
        byte[]? bytes = null;
        void Wait() => bytes = ThreadManager.CallOnMainThread(() => AssetManager.LoadInData(path, true));
        if (LuaState.Reading is { } s && s.Lock.IsHeldByCurrentThread) LuaThreadManagerExtend.Blocking(s, Wait);
        else Wait();
        return bytes;
    }
}
