using System.Reflection;
using System.Runtime.InteropServices;

namespace Orix.Lua;

/// <summary>
/// Loads LuaJIT into the global symbol namespace before any Lua call, so that the system's C modules
/// (which leave every lua_* symbol undefined) resolve against it, and finds their openers.
/// </summary>
public static partial class LuaLibraries
{
    public const string LuaJitPath = "libluajit-5.1.so.2";
    public const string ModuleFolder = "/usr/lib/x86_64-linux-gnu/lua/5.1/";

    const int RTLD_NOW = 2;
    const int RTLD_GLOBAL = 0x100;

    static readonly object s_lock = new();
    static IntPtr s_luajit;
    static readonly Dictionary<string, IntPtr> s_modules = new();

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int mode);

    [LibraryImport("libc", EntryPoint = "dlerror")]
    private static partial IntPtr dlerror();

    /// <summary>Opens LuaJIT with RTLD_NOW | RTLD_GLOBAL once and routes the P/Invoke declarations to it.</summary>
    public static void EnsureLoaded()
    {
        if (s_luajit != IntPtr.Zero) return;
        lock (s_lock)
        {
            if (s_luajit != IntPtr.Zero) return;
            IntPtr h = dlopen(LuaJitPath, RTLD_NOW | RTLD_GLOBAL);
            if (h == IntPtr.Zero)
                throw new DllNotFoundException($"cannot load {LuaJitPath}: {Marshal.PtrToStringUTF8(dlerror())} (install libluajit-5.1-2)");
            NativeLibrary.SetDllImportResolver(typeof(LuaLibraries).Assembly, Resolve);
            LoadGuard();
            s_luajit = h;
        }
    }

    /// <summary>The native error guard's entries (any number of results, one, none); null when it is not there.</summary>
    internal static unsafe delegate* unmanaged<IntPtr, int> GuardAny, GuardOne, GuardNone;

    // The guard's fast entries by shape (LuaFastPath.Shape).
    static unsafe IntPtr* FastEntries;

    internal static unsafe IntPtr FastEntry(int shape) => FastEntries[shape];

    public const string GuardFile = "liborixguard.so";

    /// <summary>True when the native error guard was found; otherwise host functions raise through the Lua-side trampoline.</summary>
    public static unsafe bool HasNativeGuard => GuardAny != null;

    // After LuaJIT, whose symbols the guard leaves undefined.
    static unsafe void LoadGuard()
    {
        if (!TryLoadGuard(AppContext.BaseDirectory, out var g)
            && !TryLoadGuard(Path.GetDirectoryName(typeof(LuaLibraries).Assembly.Location) ?? "", out g))
            return;
        int count;
        var fast = ((delegate* unmanaged<int*, IntPtr*>)g.Fast)(&count);
        if (count != LuaFastPath.Shapes) return;
        ((delegate* unmanaged<IntPtr, int, void>)g.Init)(HostFunctions.Marker, ProxyTable.Magic);
        FastEntries = fast;
        GuardOne = (delegate* unmanaged<IntPtr, int>)g.One;
        GuardNone = (delegate* unmanaged<IntPtr, int>)g.None;
        GuardAny = (delegate* unmanaged<IntPtr, int>)g.Any;
    }

    internal readonly record struct GuardEntries(IntPtr Init, IntPtr Any, IntPtr One, IntPtr None, IntPtr Fast);

    /// <summary>The guard's entries from the folder; false when its file is missing, no library, or lacks one of them.</summary>
    internal static bool TryLoadGuard(string folder, out GuardEntries entries)
    {
        entries = default;
        IntPtr g = dlopen(Path.Combine(folder, GuardFile), RTLD_NOW);
        if (g == IntPtr.Zero) return false;
        if (!NativeLibrary.TryGetExport(g, "orix_guard_init", out var init)
            || !NativeLibrary.TryGetExport(g, "orix_guard_any", out var any)
            || !NativeLibrary.TryGetExport(g, "orix_guard_one", out var one)
            || !NativeLibrary.TryGetExport(g, "orix_guard_none", out var none)
            || !NativeLibrary.TryGetExport(g, "orix_fast_entries", out var fast))
            return false;
        entries = new GuardEntries(init, any, one, none, fast);
        return true;
    }

    /// <summary>How far from its own code LuaJIT places machine code (its jump range, less its margin).</summary>
    public const long CodeReach = (1L << 30) - (1L << 21);

    /// <summary>
    /// The free address ranges LuaJIT could place machine code in: the holes of /proc/self/maps within
    /// <see cref="CodeReach"/> of the library's code, clipped to that window. Empty when the maps are unreadable.
    /// </summary>
    public static List<(ulong Start, ulong End)> RoomNearLuaJit()
    {
        var room = new List<(ulong, ulong)>();
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return room; }
        catch (UnauthorizedAccessException) { return room; }
        var maps = new List<(ulong Start, ulong End)>(lines.Length);
        ulong code = 0;
        foreach (var line in lines)
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = Convert.ToUInt64(line[..dash], 16), end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            maps.Add((start, end));
            if (code == 0 && line.Contains("libluajit") && line.AsSpan(space + 1).StartsWith("r-x")) code = start;
        }
        if (code == 0) return room;
        ulong lo = code - (ulong)CodeReach, hi = code + (ulong)CodeReach, at = lo;
        foreach (var (start, end) in maps)
        {
            if (end <= at) continue;
            if (start >= hi) break;
            if (start > at) room.Add((at, Math.Min(start, hi)));
            at = Math.Max(at, end);
        }
        if (at < hi) room.Add((at, hi));
        return room;
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
        => name == LuaNative.Library ? s_luajit : IntPtr.Zero;

    /// <summary>
    /// The luaopen_* entry of a system C module ("cjson", "cjson.safe", "lpeg"), or zero when the
    /// module file is missing. The entry must only ever be run through lua_pcall.
    /// </summary>
    public static IntPtr FindOpener(string moduleName)
    {
        EnsureLoaded();
        string file = moduleName.Split('.')[0];
        IntPtr lib;
        lock (s_lock)
        {
            if (!s_modules.TryGetValue(file, out lib))
            {
                lib = dlopen(ModuleFolder + file + ".so", RTLD_NOW | RTLD_GLOBAL);
                s_modules[file] = lib;
            }
        }
        if (lib == IntPtr.Zero) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(lib, "luaopen_" + moduleName.Replace('.', '_'), out var fn) ? fn : IntPtr.Zero;
    }
}
