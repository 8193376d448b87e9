using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Raylib keeps only the last state of a mouse button and the last wheel offset of each event poll,
/// so a click whose press and release arrive together (a quick tap, or a tool driving the mouse) is
/// lost, and so are all wheel notches of a poll but one. This puts the engine's own callbacks in
/// front of Raylib's in its window library: they note every press, release and wheel offset in
/// order, then hand the event on so Raylib's state stays as it was.
/// <para>
/// The window library is linked into Raylib's native library without exported names; its setters
/// are found in the library file's symbol table and checked against an exported function before
/// use. Where that fails (another build, another system) nothing is hooked and the platform reads
/// Raylib's button state as before.
/// </para>
/// </summary>
internal static unsafe class GlfwInputHook
{
    const int Press = 1, Release = 0;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_nextButton;
    static delegate* unmanaged[Cdecl]<nint, double, double, void> s_nextScroll;
    static readonly List<(int button, bool down)> s_edges = new();
    static double s_wheelX, s_wheelY;

    /// <summary>Whether the callbacks are in place.</summary>
    public static bool active { get; private set; }

    /// <summary>Puts the callbacks in front of Raylib's for the open window; false when that is not possible here.</summary>
    public static bool TryInstall()
    {
        if (active) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            var window = (nint)RL.GetWindowHandle();
            if (window == 0) return false;
            if (!FindSetters(out nint setButton, out nint setScroll)) return false;
            var setB = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setButton;
            var setS = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setScroll;
            s_nextButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setB(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            s_nextScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setS(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
            active = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The window closed: Raylib's callbacks go with it.</summary>
    public static void Forget()
    {
        active = false;
        s_nextButton = null;
        s_nextScroll = null;
        s_edges.Clear();
        s_wheelX = s_wheelY = 0;
    }

    /// <summary>Moves the presses, releases and wheel turns seen since the last call into <paramref name="input"/>.</summary>
    public static void Drain(InputState input)
    {
        foreach (var (b, down) in s_edges) input.QueueButton(b, down);
        s_edges.Clear();
        input.scrollDelta += new Vector2((float)s_wheelX, (float)s_wheelY);
        s_wheelX = s_wheelY = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press || action == Release) s_edges.Add((button, action == Press));
        if (s_nextButton != null) s_nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnScroll(nint window, double x, double y)
    {
        s_wheelX += x;
        s_wheelY += y;
        if (s_nextScroll != null) s_nextScroll(window, x, y);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint fname;
        public nint fbase;
        public nint sname;
        public nint saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>The window library's callback setters inside Raylib's loaded library.</summary>
    static bool FindSetters(out nint setButton, out nint setScroll)
    {
        setButton = setScroll = 0;
        var lib = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
        nint anchor = NativeLibrary.GetExport(lib, "InitWindow");
        if (DlAddr(anchor, out var info) == 0 || info.fname == 0) return false;
        var path = Marshal.PtrToStringUTF8(info.fname);
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        var symbols = ReadSymbols(File.ReadAllBytes(path), "InitWindow", "glfwSetMouseButtonCallback", "glfwSetScrollCallback");
        if (symbols.Count != 3) return false;
        // The table's addresses are relative to where the library was loaded: the exported function proves it.
        if (info.fbase + (nint)symbols["InitWindow"] != anchor) return false;
        setButton = info.fbase + (nint)symbols["glfwSetMouseButtonCallback"];
        setScroll = info.fbase + (nint)symbols["glfwSetScrollCallback"];
        return true;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return found;
        var span = elf.AsSpan();
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)elf.Length) return found;
        var wanted = new HashSet<string>(names);
        for (int s = 0; s < shnum; s++)
        {
            int sh = (int)shoff + s * shentsize;
            if (U32(span, sh + 4) != 2) continue; // the symbol table
            ulong off = U64(span, sh + 0x18), size = U64(span, sh + 0x20), entsize = U64(span, sh + 0x38);
            int link = (int)U32(span, sh + 0x28);
            if (entsize < 24 || link >= shnum || off + size > (ulong)elf.Length) return found;
            int strSh = (int)shoff + link * shentsize;
            ulong strOff = U64(span, strSh + 0x18), strSize = U64(span, strSh + 0x20);
            if (strOff + strSize > (ulong)elf.Length) return found;
            var strings = span.Slice((int)strOff, (int)strSize);
            for (ulong e = off; e + 24 <= off + size; e += entsize)
            {
                int at = (int)e;
                if ((span[at + 4] & 0xF) != 2) continue; // functions only
                int nameAt = (int)U32(span, at);
                if (nameAt >= strings.Length) continue;
                int len = strings.Slice(nameAt).IndexOf((byte)0);
                if (len <= 0) continue;
                var name = Encoding.ASCII.GetString(strings.Slice(nameAt, len));
                if (wanted.Contains(name)) found[name] = U64(span, at + 8);
            }
            return found;
        }
        return found;
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => (ushort)(b[at] | b[at + 1] << 8);
    static uint U32(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt32(b.Slice(at, 4));
    static ulong U64(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt64(b.Slice(at, 8));
}
