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
            var landing = PrepareLanding();
            IntPtr h = dlopen(LuaJitPath, RTLD_NOW | RTLD_GLOBAL);
            string? error = h == IntPtr.Zero ? Marshal.PtrToStringUTF8(dlerror()) : null;
            FinishLanding(landing);
            if (h == IntPtr.Zero)
                throw new DllNotFoundException($"cannot load {LuaJitPath}: {error} (install libluajit-5.1-2)");
            LoadGuard();
            s_luajit = h;
        }
    }

    /// <summary>The native error guard's entries (any number of results, one, none); null when it is not there.</summary>
    internal static unsafe delegate* unmanaged<IntPtr, int> s_guardAny, s_guardOne, s_guardNone;

    // The guard's fast entries by shape (LuaFastPath.Shape).
    static unsafe IntPtr* s_fastEntries;

    internal static unsafe IntPtr FastEntry(int shape) => s_fastEntries[shape];

    public const string GuardFile = "liborixguard.so";

    /// <summary>True when the native error guard was found; otherwise host functions raise through the Lua-side trampoline.</summary>
    public static unsafe bool HasNativeGuard => s_guardAny != null;

    // After LuaJIT, whose symbols the guard leaves undefined.
    static unsafe void LoadGuard()
    {
        if (!TryLoadGuard(AppContext.BaseDirectory, out var g)
            && !TryLoadGuard(Path.GetDirectoryName(typeof(LuaLibraries).Assembly.Location) ?? "", out g))
            return;
        int count;
        var fast = ((delegate* unmanaged<int*, IntPtr*>)g.Fast)(&count);
        if (count != LuaFastPath.Shapes) return;
        ((delegate* unmanaged<IntPtr, int, void>)g.Init)(HostFunctions.s_marker, ProxyTable.Magic);
        s_fastEntries = fast;
        s_guardOne = (delegate* unmanaged<IntPtr, int>)g.One;
        s_guardNone = (delegate* unmanaged<IntPtr, int>)g.None;
        s_guardAny = (delegate* unmanaged<IntPtr, int>)g.Any;
        // optional: a guard built before the memory ceiling lacks it, and states then use the managed allocator
        if (NativeLibrary.TryGetExport(g.Handle, "orix_budget_alloc", out var budget))
            s_budgetAlloc = ((delegate* unmanaged<IntPtr>)budget)();
        if (NativeLibrary.TryGetExport(g.Handle, "orix_guard_stack_reads", out var reads))
            s_stackReads = (delegate* unmanaged<int, int>)reads;
        if (NativeLibrary.TryGetExport(g.Handle, "orix_stuck_hook", out var stuck))
            s_stuckHook = ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)stuck)(&LuaState.StuckReport);
    }

    static unsafe delegate* unmanaged<int, int> s_stackReads;

    /// <summary>
    /// True when the guard's fast entries read arguments, the proxy's box and their result on the Lua stack
    /// in place (the guard checked this LuaJIT's layout when it loaded) rather than through API calls.
    /// </summary>
    public static unsafe bool GuardReadsStack => s_stackReads != null && s_stackReads(-1) != 0;

    /// <summary>Keeps the fast entries to the API (false) or lets them read in place again where the layout is known; for the tests of both ways.</summary>
    internal static unsafe bool SetGuardStackReads(bool on) => s_stackReads != null && s_stackReads(on ? 1 : 0) != 0;

    /// <summary>The native guard's count hook for stuck calls (see LuaState.WatchStuckCalls); zero when it is not there.</summary>
    internal static IntPtr s_stuckHook;

    /// <summary>The native guard's ceiling allocator (see LuaState.SetMemoryLimit); zero when it is not there.</summary>
    internal static IntPtr s_budgetAlloc;

    internal readonly record struct GuardEntries(IntPtr Init, IntPtr Any, IntPtr One, IntPtr None, IntPtr Fast, IntPtr Handle = 0);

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
        entries = new GuardEntries(init, any, one, none, fast, g);
        return true;
    }

    /// <summary>How far from its own code LuaJIT places machine code (its jump range, less its margin).</summary>
    public const long CodeReach = (1L << 30) - (1L << 21);

    /// <summary>
    /// The free address ranges LuaJIT could place machine code in: the holes of /proc/self/maps within
    /// <see cref="CodeReach"/> of the library's code, clipped to that window. Empty when the maps are unreadable.
    /// </summary>
    public static List<(ulong Start, ulong End)> RoomNearLuaJit() => RoomNearLuaJit(out _);

    static List<(ulong Start, ulong End)> RoomNearLuaJit(out ulong code)
    {
        code = 0;
        var room = new List<(ulong, ulong)>();
        var maps = ReadMaps();
        ulong codeEnd = 0;
        foreach (var (start, end, line) in maps)
            if (line.Contains("libluajit") && line.Contains(" r-x")) { (code, codeEnd) = (start, end); break; }
        if (code == 0) return room;
        // every address of the window must reach all of the library's code
        ulong lo = codeEnd - (ulong)CodeReach, hi = code + (ulong)CodeReach, at = lo;
        foreach (var (start, end, _) in maps)
        {
            if (end <= at) continue;
            if (start >= hi) break;
            if (start > at) room.Add((at, Math.Min(start, hi)));
            at = Math.Max(at, end);
        }
        if (at < hi) room.Add((at, hi));
        return room;
    }

    // The mappings of this process in address order; empty when /proc cannot be read.
    static List<(ulong Start, ulong End, string Line)> ReadMaps()
    {
        var maps = new List<(ulong, ulong, string)>();
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return maps; }
        foreach (var line in lines)
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            maps.Add((Convert.ToUInt64(line[..dash], 16), Convert.ToUInt64(line[(dash + 1)..space], 16), line));
        }
        return maps;
    }

    // Room near the library kept free of the runtime's own mappings, which would otherwise fill the
    // address space around it; each state's code area is placed while it is let go (WithRoom).
    const long ReservedRoom = (1L << 30) - (16L << 20);
    const int PROT_NONE = 0, MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;
    static readonly object s_roomLock = new();
    static List<(ulong Start, ulong End)> s_room = [];
    // Where the room was reserved: areas of closed states there are taken back at the next start.
    static (ulong Start, ulong End) s_roomBounds;

    [LibraryImport("libc", EntryPoint = "mmap", SetLastError = true)]
    internal static partial IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, IntPtr offset);

    [LibraryImport("libc", EntryPoint = "munmap", SetLastError = true)]
    internal static partial int munmap(IntPtr addr, nuint length);

    /// <summary>An inaccessible, unbacked mapping exactly at [start, end); false when any of it is taken.</summary>
    internal static bool Placeholder(ulong start, ulong end)
    {
        IntPtr p = mmap((IntPtr)(long)start, (nuint)(end - start), PROT_NONE,
            MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
        if (p == -1) return false;
        if ((ulong)p == start) return true;
        munmap(p, (nuint)(end - start)); // a kernel without the no-replace flag took it as a hint
        return false;
    }

    // Where the library is loaded the runtime's mappings have usually filled the address space around it.
    // So the load is steered: room is reserved first (where the kernel has a big hole), every hole
    // above it is held by placeholders, and a small landing place is freed at its top, where the loader
    // must put the library. The reserved room then lies right below the library's code.
    const long LandingRoom = 8L << 20;

    readonly record struct Landing(ulong RoomStart, ulong RoomEnd, List<(ulong Start, ulong End)> Held);

    static Landing? PrepareLanding()
    {
        if (!OperatingSystem.IsLinux()) return null;
        ulong size = (ulong)(ReservedRoom + LandingRoom);
        IntPtr r = mmap(0, (nuint)size, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
        if (r == -1) return null;
        ulong start = (ulong)r, top = start + size, landing = top - (ulong)LandingRoom;
        var held = new List<(ulong, ulong)>();
        // other threads map and unmap meanwhile: hold what is free until nothing is left
        for (int pass = 0; pass < 8; pass++)
        {
            var holes = HolesAbove(top);
            if (holes.Count == 0) break;
            foreach (var (hs, he) in holes)
                if (Placeholder(hs, he)) held.Add((hs, he));
        }
        munmap((IntPtr)(long)landing, (nuint)LandingRoom);
        return new Landing(start, landing, held);
    }

    static void FinishLanding(Landing? landing)
    {
        if (landing is not { } l) return;
        foreach (var (hs, he) in l.Held) munmap((IntPtr)(long)hs, (nuint)(he - hs));
        RoomNearLuaJit(out ulong code);
        if (code >= l.RoomEnd && code - l.RoomStart < (ulong)CodeReach)
        {
            lock (s_roomLock) (s_room, s_roomBounds) = ([(l.RoomStart, l.RoomEnd)], (l.RoomStart, l.RoomEnd));
            return;
        }
        // the library landed elsewhere: keep what free room there is near it instead
        munmap((IntPtr)(long)l.RoomStart, (nuint)(l.RoomEnd - l.RoomStart));
        ReserveRoom();
    }

    // The free holes above an address, up to the mapping below the main stack, whose room is its own.
    static List<(ulong Start, ulong End)> HolesAbove(ulong from)
    {
        var holes = new List<(ulong, ulong)>();
        ulong at = from;
        foreach (var (start, end, line) in ReadMaps())
        {
            if (line.EndsWith("[stack]")) break;
            if (end <= at) continue;
            if (start > at) holes.Add((at, start));
            at = end;
        }
        return holes;
    }

    // Up to ReservedRoom of the largest free hole, from its end nearest the library's code.
    static void ReserveRoom()
    {
        if (!OperatingSystem.IsLinux()) return;
        var holes = RoomNearLuaJit(out ulong code);
        if (holes.Count == 0) return;
        var (start, end) = holes.MaxBy(h => h.End - h.Start);
        if (end - start > ReservedRoom)
        {
            if (end <= code) start = end - ReservedRoom; else end = start + ReservedRoom;
        }
        lock (s_roomLock)
            if (Placeholder(start, end)) (s_room, s_roomBounds) = ([(start, end)], (start, end));
    }

    // How many states wait for a code area with the room let go; the room's list stays as it was meanwhile.
    static int s_waiting;

    /// <summary>Lets the reserved room go, for a code area about to be placed, until the matching <see cref="TakeRoomBack"/>.</summary>
    internal static void LetRoomGo()
    {
        lock (s_roomLock)
        {
            if (s_waiting++ > 0) return;
            foreach (var (start, end) in s_room) munmap((IntPtr)(long)start, (nuint)(end - start));
        }
    }

    /// <summary>Takes back whatever of the let-go room is still free once no state waits for an area.</summary>
    internal static void TakeRoomBack()
    {
        lock (s_roomLock)
        {
            if (s_waiting == 0 || --s_waiting > 0) return;
            s_room = TakeBack(s_room);
        }
    }

    /// <summary>Runs first (which places a state's code area) with the reserved room let go, then takes back what is still free.</summary>
    internal static void WithRoom(Action first)
    {
        LetRoomGo();
        try { first(); }
        finally { TakeRoomBack(); }
    }

    static List<(ulong, ulong)> TakeBack(List<(ulong Start, ulong End)> room)
    {
        var kept = new List<(ulong, ulong)>();
        if (room.Count == 0) return kept;
        var (rs, re) = s_roomBounds;
        foreach (var (hs, he) in RoomNearLuaJit())
        {
            ulong s = Math.Max(hs, rs), e = Math.Min(he, re);
            if (s < e && Placeholder(s, e)) kept.Add((s, e));
        }
        return kept;
    }

    /// <summary>Hands the reserved room over (tests that need it gone); give it back with <see cref="ReturnRoom"/>.</summary>
    internal static List<(ulong Start, ulong End)> TakeRoom()
    {
        lock (s_roomLock) { var r = s_room; s_room = []; return r; }
    }

    internal static void ReturnRoom(List<(ulong Start, ulong End)> room)
    {
        lock (s_roomLock) s_room = room;
    }

    // The runtime binds the P/Invoke declarations when it compiles their callers, which can come before
    // any EnsureLoaded call: the resolver is in place from the start and loads the library itself.
    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "the resolver must be set before any caller is compiled")]
    internal static void SetResolver() => NativeLibrary.SetDllImportResolver(typeof(LuaLibraries).Assembly, Resolve);

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != LuaNative.Library) return IntPtr.Zero;
        EnsureLoaded();
        return s_luajit;
    }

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
