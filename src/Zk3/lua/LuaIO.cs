using System.Text;
using Durnel.IO;
using Durnel.Util;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The script module File: whole-file reads and writes, optionally packed (gzip, or CE data with a
/// stride) and guarded by a CRC-16 trailer, and file and folder operations. Paths are confined to the
/// game's data and cache folders, and to its packaged folders for reading; anything else is refused.
/// Blocking disk work gives the universe up, so a worker's Lua thread does not hold the frame.
/// </summary>
public static class LuaIO
{
    public static void Register(LuaState state)
    {
        state.BeginModule("File");
        state.RegFunction("PathCombine", Guarded(static L =>
        {
            if (lua_gettop(L) != 2 || !Texts(L, 1, 2)) return Nil(L);
            string a = LuaStack.CheckString(L, 1) ?? "", b = LuaStack.CheckString(L, 2) ?? "";
            LuaStack.Push(L, a.Length == 0 ? b : Path.Combine(a, b));
            return 1;
        }));
        state.RegFunction("ReadText", Guarded(static L => Read(L, "FileReadText", text: true)));
        state.RegFunction("ReadByte", Guarded(static L => Read(L, "FileReadByte", text: false)));
        state.RegFunction("ReadCEText", Guarded(static L => ReadCE(L, crc: false), static L => Nil(L)));
        state.RegFunction("ReadCETextCRC", Guarded(static L => ReadCE(L, crc: true), static L => Nil(L)));
        state.RegFunction("Write", Guarded(Write));
        state.RegFunction("WriteByte", Guarded(static L =>
        {
            bool ok = lua_gettop(L) == 2 && Texts(L, 1) && LuaStack.ToHostObject(L, 2) is byte[] b && WriteFile(L, LuaStack.CheckString(L, 1), b);
            return Bool(L, ok);
        }));
        state.RegFunction("WriteText", Guarded(static L =>
        {
            bool ok = lua_gettop(L) == 2 && Texts(L, 1, 2)
                && WriteFile(L, LuaStack.CheckString(L, 1), Encoding.UTF8.GetBytes(LuaStack.CheckString(L, 2) ?? ""));
            return Bool(L, ok);
        }));
        state.RegFunction("WriteCEText", Guarded(static L => WriteCE(L, crc: false), static L => Bool(L, false)));
        state.RegFunction("WriteCETextCRC", Guarded(static L => WriteCE(L, crc: true), static L => Bool(L, false)));
        state.RegFunction("Copy", Guarded(static L =>
        {
            int n = lua_gettop(L);
            if (n < 2 || !Texts(L, 1, 2)) return 0;
            bool overwrite = n >= 3 && lua_type(L, 3) == LUA_TBOOLEAN && lua_toboolean(L, 3) != 0;
            string from = Confined(L, 1, write: false), to = Confined(L, 2, write: true);
            Disk(L, () => File.Copy(from, to, overwrite));
            return 0;
        }));
        state.RegFunction("Move", Guarded(static L =>
        {
            if (lua_gettop(L) != 2 || !Texts(L, 1, 2)) return 0;
            string from = Confined(L, 1, write: true), to = Confined(L, 2, write: true);
            Disk(L, () => File.Move(from, to));
            return 0;
        }));
        state.RegFunction("HasExtension", Guarded(static L => OnePath(L, p => Path.HasExtension(p))));
        state.RegFunction("Extension", Guarded(static L => OnePath(L, p => Path.GetExtension(p))));
        state.RegFunction("Name", Guarded(static L => OnePath(L, p => Path.GetFileName(p))));
        state.RegFunction("NameWithoutExtension", Guarded(static L => OnePath(L, p => Path.GetFileNameWithoutExtension(p))));
        state.RegFunction("Length", Guarded(static L =>
        {
            if (lua_gettop(L) != 1 || !Texts(L, 1)) return Nil(L);
            string p = Confined(L, 1, write: false);
            // A length past 2 GiB stays exact as a Lua number.
            long length = 0;
            Disk(L, () => length = KFile.Length(p));
            lua_pushnumber(L, length);
            return 1;
        }));
        state.RegFunction("Exists", Guarded(static L => Test(L, File.Exists)));
        state.RegFunction("Delete", Guarded(static L => OneAction(L, p => File.Delete(p))));
        state.RegFunction("DirExists", Guarded(static L => Test(L, Directory.Exists)));
        state.RegFunction("DirCreate", Guarded(static L => OneAction(L, p => Directory.CreateDirectory(p))));
        state.RegFunction("DirFiles", Guarded(DirFiles));
        state.RegFunction("DirDelete", Guarded(static L =>
        {
            int n = lua_gettop(L);
            if (n < 1 || !Texts(L, 1)) return 0;
            bool recursive = n >= 2 && lua_type(L, 2) == LUA_TBOOLEAN && lua_toboolean(L, 2) != 0;
            string p = Confined(L, 1, write: true);
            Disk(L, () => Directory.Delete(p, recursive));
            return 0;
        }));
        state.RegFunction("DirMove", Guarded(static L =>
        {
            if (lua_gettop(L) < 2 || !Texts(L, 1, 2)) return 0;
            string from = Confined(L, 1, write: true), to = Confined(L, 2, write: true);
            Disk(L, () => Directory.Move(from, to));
            return 0;
        }));
        state.EndModule();
    }

    // ---- paths ----

    /// <summary>The folders scripts may write to, and those they may only read from.</summary>
    static string[] Roots(bool write)
    {
        var roots = new List<string> { Application.persistentDataPath, Application.temporaryCachePath };
        if (!write)
        {
            roots.Add(Application.dataPath);
            roots.Add(Application.streamingAssetsPath);
        }
        return roots.ToArray();
    }

    /// <summary>
    /// The full path of the text at pos, refused unless it lies inside the game's folders. It is judged
    /// by where it leads: every symbolic link along it is followed first, so a link inside a folder that
    /// points out of it is outside.
    /// </summary>
    static string Confined(IntPtr L, int pos, bool write)
    {
        string path = LuaStack.CheckString(L, pos) ?? throw new ArgumentException("File: the path is empty");
        string full = Path.GetFullPath(path);
        if (!Inside(Resolved(full), write)) throw Outside(path, write);
        return full;
    }

    static UnauthorizedAccessException Outside(string path, bool write)
        => new($"File: [{path}] is outside the game's data and cache folders" + (write ? "" : " and its packaged folders"));

    /// <summary>True when a path whose links are resolved lies in one of the folders (a sibling that merely shares a prefix does not).</summary>
    static bool Inside(string resolved, bool write)
    {
        foreach (var root in Roots(write))
        {
            string r = Path.TrimEndingDirectorySeparator(Resolved(Path.GetFullPath(root)));
            if (resolved == r || resolved.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// The path with every symbolic link along it replaced by where it points, as the system follows
    /// them (a ".." after a link steps out of the link's target, not back out of the link).
    /// </summary>
    static string Resolved(string path, int depth = 0)
    {
        if (depth > 40) throw new IOException($"File: too many symbolic links in [{path}]");
        string cur = Path.GetPathRoot(path) ?? "";
        foreach (var part in path[cur.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                cur = Path.GetDirectoryName(cur) ?? cur;
                continue;
            }
            string next = Path.Combine(cur, part);
            string? target = new FileInfo(next).LinkTarget;
            cur = target == null ? next : Resolved(Path.IsPathRooted(target) ? target : cur + Path.DirectorySeparatorChar + target, depth + 1);
        }
        return cur;
    }

    /// <summary>The path of ReadText, ReadByte and Write: a Lua string or a host string, never empty.</summary>
    static string PathArg(IntPtr L, string who)
    {
        string? p = lua_type(L, 1) switch
        {
            LUA_TSTRING => lua_tostring(L, 1),
            LUA_TUSERDATA => LuaStack.ToHostObject(L, 1) as string,
            _ => null,
        };
        if (string.IsNullOrEmpty(p)) throw new LuaException(who + " path can not be empty");
        return p;
    }

    // ---- reading ----

    static int Read(IntPtr L, string who, bool text)
    {
        int n = lua_gettop(L);
        if (n == 0) return Nil(L);
        PathArg(L, who);
        string path = Confined(L, 1, write: false);
        if (n == 1)
        {
            if (!text) return Push(L, ReadFile(L, path));
            string? content = null;
            // With one argument a byte-order mark picks the encoding and goes; a missing file is nil, silently.
            Disk(L, () =>
            {
                try { content = File.ReadAllText(path, Encoding.UTF8); }
                catch (Exception) { content = null; }
            });
            LuaStack.Push(L, content);
            return 1;
        }
        var bytes = ReadFile(L, path);
        bytes = Unpack(L, bytes, 2);
        if (n >= 3 && lua_toboolean(L, 3) != 0 && !CRC.CheckAndStripCRC16(ref bytes)) bytes = null;
        if (bytes == null || bytes.Length == 0) return Nil(L);
        if (text) lua_pushbytes(L, bytes);
        else LuaStack.Push(L, bytes);
        return 1;
    }

    static byte[]? Unpack(IntPtr L, byte[]? bytes, int pos)
    {
        if (bytes == null) return null;
        return lua_type(L, pos) switch
        {
            LUA_TNUMBER => Encryption.Decompress(bytes, (int)lua_tonumber(L, pos)),
            LUA_TBOOLEAN when lua_toboolean(L, pos) != 0 => Encryption.Decompress(bytes, 0),
            _ => bytes,
        };
    }

    static int ReadCE(IntPtr L, bool crc)
    {
        int n = lua_gettop(L);
        if (n == 0 || !Texts(L, 1) || lua_type(L, 1) <= LUA_TNIL) return Nil(L);
        int stride = n == 2 ? LuaStack.CheckInteger(L, 2) : GameConfig.EN_SKIP;
        var bytes = ReadFile(L, Confined(L, 1, write: false));
        if (bytes == null) return crc ? Nil(L) : Push(L, "");
        var plain = Encryption.Decompress(bytes, stride) ?? throw new InvalidDataException("File: the file is not packed text with that stride");
        if (crc && !CRC.CheckAndStripCRC16(ref plain)) return Nil(L);
        lua_pushbytes(L, plain!);
        return 1;
    }

    // ---- writing ----

    static int Write(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 2) return Bool(L, false);
        PathArg(L, "FileWrite");
        byte[]? data;
        switch (lua_type(L, 2))
        {
            case LUA_TSTRING:
                data = lua_tobytes(L, 2);
                break;
            case LUA_TUSERDATA:
                var o = LuaStack.ToHostObject(L, 2);
                data = o switch
                {
                    string s => Encoding.UTF8.GetBytes(s),
                    byte[] b => b,
                    WebRequest r => r.downloadHandler?.data,
                    Stream st => LuaUtil.GetLuaByte(st, -1) ?? Array.Empty<byte>(),
                    null => throw new ObjectDisposedException("File.Write data"),
                    _ => throw new LuaException("arg 2 type error :" + o.GetType().FullName),
                };
                break;
            default:
                throw new LuaException("arg 2 type error :" + LuaStack.TypeConstantName(lua_type(L, 2)));
        }
        if (data == null || data.Length == 0) return Bool(L, false);
        if (n >= 4 && lua_type(L, 4) == LUA_TBOOLEAN && lua_toboolean(L, 4) != 0) data = CRC.AddCRC16(data);
        if (n >= 3)
        {
            if (lua_type(L, 3) == LUA_TNUMBER) data = Encryption.Compress(data, (int)lua_tonumber(L, 3), 0);
            else if (lua_type(L, 3) == LUA_TBOOLEAN && lua_toboolean(L, 3) != 0) data = Encryption.Compress(data, 0, 0);
        }
        return Bool(L, WriteFile(L, lua_type(L, 1) == LUA_TSTRING ? lua_tostring(L, 1) : LuaStack.ToHostObject(L, 1) as string, data));
    }

    static int WriteCE(IntPtr L, bool crc)
    {
        int n = lua_gettop(L);
        if (n < 2 || !Texts(L, 1, 2) || lua_type(L, 1) <= LUA_TNIL) return Bool(L, false);
        int stride = n == 3 ? LuaStack.CheckInteger(L, 3) : GameConfig.EN_SKIP;
        byte[]? bytes = Encoding.UTF8.GetBytes(LuaStack.CheckString(L, 2) ?? "");
        if (crc) bytes = CRC.AddCRC16(bytes);
        return Bool(L, WriteFile(L, LuaStack.CheckString(L, 1), Encryption.Compress(bytes, stride, 0)));
    }

    // ---- the disk, with the universe given up ----

    static void Disk(IntPtr L, Action work)
    {
        var s = LuaState.Get(L);
        if (s == null) work();
        else LuaThreadManagerExtend.Blocking(s, work);
    }

    static byte[]? ReadFile(IntPtr L, string path)
    {
        byte[]? bytes = null;
        Disk(L, () => bytes = KFile.ReadFile(path));
        return bytes;
    }

    /// <summary>Temporary file and rename (KFile): a failed write keeps the previous content.</summary>
    static bool WriteFile(IntPtr L, string? path, byte[]? data)
    {
        if (string.IsNullOrEmpty(path) || data == null || data.Length == 0) return false;
        string full = Confined(L, 1, write: true);
        bool ok = false;
        Disk(L, () => ok = KFile.WriteFile(full, data));
        return ok;
    }

    // ---- small forms ----

    static int DirFiles(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 1 || !Texts(L, 1)) return Nil(L);
        string dir = Confined(L, 1, write: false);
        string pattern = n >= 2 && lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) ?? "*" : "*";
        // the pattern's own folder part is confined as the folder is
        string within = Path.GetFullPath(Path.Combine(dir, Path.GetDirectoryName(pattern) ?? ""));
        if (!Inside(Resolved(within), write: false)) throw Outside(Path.Combine(LuaStack.CheckString(L, 1) ?? "", pattern), write: false);
        var option = n >= 3 && lua_type(L, 3) == LUA_TBOOLEAN && lua_toboolean(L, 3) != 0 ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        string[] files = [];
        // a file reached through a link that leads out is not listed
        Disk(L, () => files = Array.FindAll(Directory.GetFiles(dir, pattern, option), f => Inside(Resolved(Path.GetFullPath(f)), write: false)));
        LuaStack.Push(L, files);
        return 1;
    }

    static int OnePath(IntPtr L, Func<string, object> fn)
    {
        if (lua_gettop(L) != 1 || !Texts(L, 1)) return Nil(L);
        string? p = LuaStack.CheckString(L, 1);
        LuaStack.Push(L, p == null ? null : fn(p));
        return 1;
    }

    static int OneAction(IntPtr L, Action<string> fn)
    {
        if (lua_gettop(L) != 1 || !Texts(L, 1)) return 0;
        string p = Confined(L, 1, write: true);
        Disk(L, () => fn(p));
        return 0;
    }

    static int Test(IntPtr L, Func<string, bool> test)
    {
        if (lua_gettop(L) != 1 || !Texts(L, 1) || lua_type(L, 1) <= LUA_TNIL) return Bool(L, false);
        string p = Confined(L, 1, write: false);
        bool yes = false;
        Disk(L, () => yes = test(p));
        return Bool(L, yes);
    }

    static bool Texts(IntPtr L, params int[] positions)
    {
        foreach (int p in positions)
            if (!LuaStack.IsType(L, p, typeof(string))) return false;
        return true;
    }

    static int Nil(IntPtr L)
    {
        lua_pushnil(L);
        return 1;
    }

    static int Bool(IntPtr L, bool value)
    {
        lua_pushboolean(L, value ? 1 : 0);
        return 1;
    }

    static int Push(IntPtr L, object? value)
    {
        LuaStack.Push(L, value);
        return 1;
    }

    /// <summary>
    /// Every failure of the work, a refused path included, is a warning and the function's empty answer;
    /// argument errors raise.
    /// </summary>
    static LuaHostFunction Guarded(LuaHostFunction body, LuaHostFunction? onFailure = null) => L =>
    {
        int top = lua_gettop(L);
        try { return body(L); }
        catch (LuaException) { throw; }
        catch (Exception e)
        {
            EngineLog.LogWarning(e.Message);
            lua_settop(L, top);
            return onFailure?.Invoke(L) ?? 0;
        }
    };
}
