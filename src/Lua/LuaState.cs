using System.Collections.Concurrent;
using System.Reflection;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// One Lua universe (a LuaJIT state) and the host-side record that goes with it: the component-protocol
/// callbacks, the last host error, host-object proxies, registry references and their release queue.
/// Every call from the host into Lua is protected; the stack top is restored on every path.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    static readonly IntPtr s_stateKey = (IntPtr)System.Runtime.InteropServices.NativeMemory.Alloc(1);
    static readonly ConcurrentDictionary<int, LuaState> s_states = new();
    static int s_nextId;

    readonly int _id;
    IntPtr _l;
    bool _disposing;
    readonly bool _nativeGuard;

    /// <summary>True when host functions of this state raise their errors through the native guard.</summary>
    internal bool UsesNativeGuard => _nativeGuard;

    // Lua-side pieces of the prelude, kept as registry references.
    int _wrapRef, _tracebackRef, _newClassRef, _moduleRef, _linkRef, _setOpRef, _setCommonRef, _iteratorsRef;
    int _frameRef, _lateRef, _fixedRef, _i64NewRef, _i64ReadRef, _warmRef, _readValuesRef;

    readonly int[] _valueMeta = new int[LuaValueTypes.Max + 1];
    readonly ConcurrentQueue<int> _releasedRefs = new();
    readonly HashSet<int> _liveRefs = new();
    readonly Dictionary<int, int> _refGenerations = new();
    int _generation;

    /// <summary>The universe lock: every host entry holds it, so two OS threads never run in this state at once.</summary>
    public LuaLock Lock { get; } = new();

    /// <summary>True from the start of <see cref="Dispose"/>: waits inside the universe give up.</summary>
    public bool IsClosing => _disposing || _l == IntPtr.Zero;

    /// <summary>The native handle; zero once the state is closed.</summary>
    public IntPtr L => _l;
    public bool IsClosed => _l == IntPtr.Zero;
    public bool IsStarted { get; private set; }

    /// <summary>Component-protocol callbacks: registry references into this state, 0 = none.</summary>
    public int onLuaCmpBind, onLuaCmpDispose, onLuaCmpLoad, onLuaIs;

    /// <summary>The managed exception last turned into a Lua error by a host function of this state.</summary>
    public Exception? LastHostError { get; set; }

    /// <summary>Raised once, before the native state closes.</summary>
    public event Action<LuaState>? OnDestroy;

    /// <summary>Reader used by require and DoFile; null means the process-wide <see cref="LuaFileReader.Instance"/>.</summary>
    public LuaFileReader? Reader { get; set; }

    /// <summary>Where print writes; the host routes it to its log.</summary>
    public Action<string>? Print { get; set; }

    /// <summary>Where the runtime's own warnings go; null sends them to <see cref="Print"/>, else standard error.</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>True once this state's JIT was turned off because no code memory could be had near LuaJIT.</summary>
    public bool JitOffForNoRoom { get; private set; }

    bool _noRoomUntold;

    // The reserved room is let go for this state's next code area (its last one was flushed).
    bool _waitsForArea;

    void StopWaitingForArea()
    {
        if (!_waitsForArea) return;
        _waitsForArea = false;
        LuaLibraries.TakeRoomBack();
    }

    void TellNoRoom()
    {
        _noRoomUntold = false;
        (Warn ?? Print ?? Console.Error.WriteLine)(NoRoomWarning);
    }

    public const string NoRoomWarning = "lua: no room for compiled code near the LuaJIT library; the JIT is off for this state";

    /// <summary>Decides whether a host object a routine waits on is done; defaults to <see cref="ILuaWaitable"/>.</summary>
    public Func<object, bool>? IsWaitDone { get; set; }

    internal ProxyTable Proxies { get; }

    public LuaState() : this(nativeGuard: true) { }

    /// <summary>nativeGuard false keeps the Lua-side trampoline even where the native guard is there.</summary>
    internal LuaState(bool nativeGuard)
    {
        LuaLibraries.EnsureLoaded();
        _nativeGuard = nativeGuard && LuaLibraries.HasNativeGuard;
        _l = luaL_newstate();
        if (_l == IntPtr.Zero) throw new OutOfMemoryException("cannot create a Lua state");
        using var held = Lock.Hold();
        LuaLockCheck.Opened(this);
        _id = Interlocked.Increment(ref s_nextId);
        s_states[_id] = this;
        lua_pushlightuserdata(_l, (void*)s_stateKey);
        lua_pushinteger(_l, _id);
        lua_rawset(_l, LUA_REGISTRYINDEX);
        luaL_openlibs(_l);
        Proxies = new ProxyTable(this);
        RunPrelude();
        Proxies.Init();
        foreach (var (id, name) in LuaValueTypes.s_builtinNames)
        {
            lua_rawgetfield(_l, LUA_GLOBALSINDEX, name);
            _valueMeta[id] = luaL_ref(_l, LUA_REGISTRYINDEX);
        }
        RegisterBuiltinClasses();
        lua_settop(_l, 0);
        PlaceCode();
    }

    /// <summary>The state object of any Lua thread of a universe, or null when it is closed or unknown.</summary>
    public static LuaState? Get(IntPtr L)
    {
        // the main line of the state used last on this thread is the common case
        var last = s_tLast;
        if (last != null && last._l == L && L != IntPtr.Zero) return last;
        if (L == IntPtr.Zero) return null;
        lua_pushlightuserdata(L, (void*)s_stateKey);
        lua_rawget(L, LUA_REGISTRYINDEX);
        long id = lua_tointeger(L, -1);
        lua_settop(L, -2);
        if (id == 0 || !s_states.TryGetValue((int)id, out var s) || s.IsClosed) return null;
        if (s._l == L) s_tLast = s;
        return s;
    }

    [ThreadStatic] static LuaState? s_tLast;

    [ThreadStatic] static LuaState? s_tReading;

    /// <summary>
    /// The universe whose require is reading a script on this thread (its lock held), else null: a reader
    /// that waits for another thread gives that lock up meanwhile.
    /// </summary>
    public static LuaState? Reading => s_tReading;

    /// <summary>True when L is the main line of this state rather than a coroutine inside it.</summary>
    public bool IsMainLine(IntPtr L) => L == _l;

    /// <summary>Links base classes registered so far; later registrations link as they end.</summary>
    public void Start()
    {
        ThrowIfClosed();
        using var held = Lock.Hold();
        LinkClasses();
        IsStarted = true;
        if (_noRoomUntold) TellNoRoom();
    }

    // Compiles a first trace while the room kept near LuaJIT is let go, so this state's one code
    // area lands within its reach; later the room may be gone.
    void PlaceCode()
    {
        lua_rawgeti(_l, LUA_REGISTRYINDEX, _warmRef);
        if (lua_type(_l, -1) != LUA_TFUNCTION) { lua_settop(_l, -2); return; }
        LuaLibraries.WithRoom(() => { if (lua_pcall(_l, 0, 0, 0) != 0) lua_settop(_l, -2); });
    }

    void RunPrelude()
    {
        var chunk = EmbeddedScript("prelude.lua");
        if (luaL_loadbuffer(_l, chunk, "=[orix prelude]") != 0)
            throw new InvalidOperationException("prelude: " + lua_tostring(_l, -1));
        lua_pushlightuserdata(_l, (void*)HostFunctions.s_marker);
        lua_createtable(_l, 0, 4);
        PushRawHostFunction(Natives.NoRoom);
        lua_rawsetfield(_l, -2, "noroom");
        PushRawHostFunction(Natives.RoomGo);
        lua_rawsetfield(_l, -2, "roomgo");
        PushRawHostFunction(Natives.RoomBack);
        lua_rawsetfield(_l, -2, "roomback");
        PushRawHostFunction(Natives.IsDone);
        lua_rawsetfield(_l, -2, "isdone");
        PushRawHostFunction(Natives.Print);
        lua_rawsetfield(_l, -2, "print");
        PushRawHostFunction(Natives.Load);
        lua_rawsetfield(_l, -2, "load");
        if (lua_pcall(_l, 2, 1, 0) != 0)
            throw new InvalidOperationException("prelude: " + lua_tostring(_l, -1));
        int r = lua_gettop(_l);
        int Take(string name)
        {
            lua_rawgetfield(_l, r, name);
            return luaL_ref(_l, LUA_REGISTRYINDEX);
        }
        _wrapRef = Take("wrap");
        _tracebackRef = Take("traceback");
        _newClassRef = Take("newclass");
        _moduleRef = Take("module");
        _linkRef = Take("link");
        _setOpRef = Take("setop");
        _setCommonRef = Take("setcommon");
        _iteratorsRef = Take("iterators");
        _frameRef = Take("frame");
        _lateRef = Take("late");
        _fixedRef = Take("fixed");
        _i64NewRef = Take("i64new");
        _i64ReadRef = Take("i64read");
        _warmRef = Take("warm");
        _readValuesRef = Take("readvalues");
        lua_settop(_l, r - 1);
    }

    internal static byte[] EmbeddedScript(string name)
    {
        using var s = typeof(LuaState).Assembly.GetManifestResourceStream("Orix.Lua.Scripts." + name)
            ?? throw new InvalidOperationException("missing embedded script " + name);
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    // ---------------------------------------------------------------------------------------
    // host functions

    /// <summary>
    /// Pushes fn as a Lua function under the error guard (native, else the Lua-side trampoline), so its exceptions become Lua errors.
    /// results: 0 or 1 when fn always returns that many (a cheaper trampoline), -1 for any number.
    /// </summary>
    public void PushFunction(LuaHostFunction fn, int results = LUA_MULTRET) => PushFunction(_l, fn, results);

    public void PushFunction(IntPtr L, LuaHostFunction fn, int results = LUA_MULTRET)
    {
        if (_nativeGuard)
        {
            lua_pushlightuserdata(L, HostFunctions.GuardedDispatchPointer);
            lua_pushinteger(L, HostFunctions.Add(this, fn));
            lua_pushcclosure(L, GuardFor(results), 2);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _wrapRef);
        PushRawHostFunction(L, fn);
        Wrap(L, results);
    }

    /// <summary>
    /// Pushes a host function that is its own native entry, under the error guard: the cheapest call
    /// path, with no dispatch. fn must catch every exception and return <see cref="Fail"/> for it.
    /// </summary>
    public void PushFunction(IntPtr L, delegate* unmanaged<IntPtr, int> fn, int results = LUA_MULTRET) => PushFunction(L, fn, results, default);

    /// <summary>
    /// The same with a fast path: under the native guard, calls of its exact shape go to the fast body,
    /// every other call to fn. The Lua-side trampoline has no fast path and always calls fn.
    /// </summary>
    public void PushFunction(IntPtr L, delegate* unmanaged<IntPtr, int> fn, int results, LuaFastPath fast)
    {
        if (fast.Body != null && fast.Results != results)
            throw new ArgumentException($"a fast path giving {fast.Result} declares {fast.Results} result(s), not {results}", nameof(results));
        if (_nativeGuard)
        {
            if (fast.SlotEntry(fn) is var slot and not 0)
            {
                lua_pushcclosure(L, slot, 0);
                return;
            }
            lua_pushlightuserdata(L, fn);
            if (fast.Body == null)
            {
                lua_pushcclosure(L, GuardFor(results), 1);
                return;
            }
            lua_pushlightuserdata(L, fast.Body);
            lua_pushcclosure(L, LuaLibraries.FastEntry(fast.Shape), 2);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _wrapRef);
        lua_pushcclosure(L, fn, 0);
        Wrap(L, results);
    }

    static delegate* unmanaged<IntPtr, int> GuardFor(int results)
        => results == 0 ? LuaLibraries.s_guardNone : results == 1 ? LuaLibraries.s_guardOne : LuaLibraries.s_guardAny;

    void Wrap(IntPtr L, int results)
    {
        lua_pushinteger(L, results);
        if (lua_pcall(L, 2, 1, 0) != 0) throw new InvalidOperationException("wrap: " + lua_tostring(L, -1));
    }

    /// <summary>
    /// What a native-entry host function returns for an exception it caught: records it as the state's
    /// last host error and leaves the marker and its message for the trampoline to raise. Never throws.
    /// </summary>
    public static int Fail(IntPtr L, Exception ex) => HostFunctions.Fail(L, ex);

    /// <summary>
    /// Runs a host function body for a native entry and turns any exception into the failure marker
    /// (<see cref="Fail"/>). Kept out of line: native calls inside a try block are not inlined by the JIT,
    /// so the body, with all its stack reads, runs outside the handler's own frame.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static int Guard(IntPtr L, delegate*<IntPtr, int> body)
    {
        try
        {
            return body(L);
        }
        catch (Exception ex)
        {
            return HostFunctions.Fail(L, ex);
        }
    }

    void PushRawHostFunction(LuaHostFunction fn) => PushRawHostFunction(_l, fn);

    /// <summary>The bare closure, without the trampoline: only for functions that can never fail.</summary>
    internal void PushRawHostFunction(IntPtr L, LuaHostFunction fn)
    {
        int id = HostFunctions.Add(this, fn);
        lua_pushinteger(L, id);
        lua_pushcclosure(L, HostFunctions.DispatchPointer, 1);
    }

    // ---------------------------------------------------------------------------------------
    // calls into Lua

    /// <summary>Pushes the traceback handler the host uses as message handler of its protected calls.</summary>
    public void PushTraceback(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);

    public int TracebackRef => _tracebackRef;

    public object?[] DoString(string chunk, string chunkName = "chunk")
        => DoBuffer(System.Text.Encoding.UTF8.GetBytes(chunk), chunkName);

    public object?[] DoBuffer(ReadOnlySpan<byte> chunk, string chunkName)
    {
        ThrowIfClosed();
        using var guard = new StackGuard(this);
        int top = guard.top;
        PushTraceback(_l);
        if (luaL_loadbuffer(_l, chunk, chunkName) != 0)
            throw new LuaScriptException(lua_tostring(_l, -1) ?? "cannot load " + chunkName);
        return PCallResults(top, 0);
    }

    /// <summary>Runs a script through the reader ("entry", "ui/main"), with the chunk named after it.</summary>
    public object?[] DoFile(string name)
    {
        ThrowIfClosed();
        var reader = Reader ?? LuaFileReader.Instance;
        var bytes = reader.ReadFile(name) ?? throw new LuaScriptException(reader.NotFound(name));
        return DoBuffer(bytes, "@" + name);
    }

    /// <summary>Calls a function named by a dotted path ("Game.Start") with args; returns its results.</summary>
    public object?[] Call(string fullName, params object?[] args)
    {
        ThrowIfClosed();
        using var guard = new StackGuard(this);
        int top = guard.top;
        PushTraceback(_l);
        if (!PushPath(_l, fullName) || lua_type(_l, -1) != LUA_TFUNCTION)
            throw new LuaScriptException($"function '{fullName}' not found");
        foreach (var a in args) LuaStack.Push(_l, a);
        return PCallResults(top, args.Length);
    }

    /// <summary>
    /// With the handler at top+1 and the function and nargs arguments above it, runs the call and reads
    /// all results. A failure becomes a <see cref="LuaScriptException"/> with the host error as inner.
    /// The caller restores the top.
    /// </summary>
    internal object?[] PCallResults(int top, int nargs)
    {
        LastHostError = null;
        int status = lua_pcall(_l, nargs, LUA_MULTRET, top + 1);
        if (status != 0) throw ErrorAt(_l, -1, status);
        int n = lua_gettop(_l) - top - 1;
        if (n == 0) return [];
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = LuaStack.ToObject(_l, top + 2 + i);
        return results;
    }

    /// <summary>The script-error exception for the error value at idx, with the last host error as cause.</summary>
    public LuaScriptException ErrorAt(IntPtr L, int idx, int status = LUA_ERRRUN)
    {
        string msg = lua_tostring(L, idx) ?? $"(error object is a {LuaStack.TypeName(L, idx)} value)";
        if (status == LUA_ERRMEM) msg = "not enough memory: " + msg;
        var host = LastHostError;
        LastHostError = null;
        return new LuaScriptException(msg, host);
    }

    /// <summary>Pushes the value at a dotted path from the globals (nil when a step is missing). Raw access only.</summary>
    internal static bool PushPath(IntPtr L, string path)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        int start = 0;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            string part = dot < 0 ? path[start..] : path[start..dot];
            if (lua_type(L, -1) != LUA_TTABLE) { lua_settop(L, -2); lua_pushnil(L); return false; }
            lua_pushstring(L, part);
            lua_rawget(L, -2);
            lua_remove(L, -2);
            if (dot < 0) return lua_type(L, -1) != LUA_TNIL;
            start = dot + 1;
        }
    }

    /// <summary>A function object for a dotted name, or null (written to the print sink) when there is none.</summary>
    public LuaFunction? GetFunction(string fullName)
    {
        ThrowIfClosed();
        using var _ = new StackGuard(this);
        if (PushPath(_l, fullName) && lua_type(_l, -1) == LUA_TFUNCTION)
            return new LuaFunction(this, luaL_ref(_l, LUA_REGISTRYINDEX), track: true);
        Print?.Invoke($"Lua function {fullName} not exists");
        return null;
    }

    public LuaTable? GetTable(string fullName)
    {
        ThrowIfClosed();
        using var _ = new StackGuard(this);
        if (PushPath(_l, fullName) && lua_type(_l, -1) == LUA_TTABLE)
            return new LuaTable(this, luaL_ref(_l, LUA_REGISTRYINDEX), track: true);
        return null;
    }

    /// <summary>Sets a global (nested names are not created).</summary>
    public void SetGlobal(string name, object? value)
    {
        ThrowIfClosed();
        using var _ = new StackGuard(this);
        LuaStack.Push(_l, value);
        lua_rawsetfield(_l, LUA_GLOBALSINDEX, name);
    }

    public object? GetGlobal(string name)
    {
        ThrowIfClosed();
        using var _ = new StackGuard(this);
        PushPath(_l, name);
        return LuaStack.ToObject(_l, -1);
    }

    // ---------------------------------------------------------------------------------------
    // frame entries

    /// <summary>Runs the frame dispatcher; a script error comes out as a <see cref="LuaScriptException"/>.</summary>
    public void Update(double deltaTime, double unscaledDeltaTime) => Tick(_frameRef, 2, deltaTime, unscaledDeltaTime);

    public void LateUpdate() => Tick(_lateRef, 0, 0, 0);

    public void FixedUpdate(double fixedDeltaTime) => Tick(_fixedRef, 1, fixedDeltaTime, 0);

    void Tick(int dispatcher, int nargs, double a, double b)
    {
        ThrowIfClosed();
        using var guard = new StackGuard(this);
        PushTraceback(_l);
        lua_rawgeti(_l, LUA_REGISTRYINDEX, dispatcher);
        if (nargs > 0) lua_pushnumber(_l, a);
        if (nargs > 1) lua_pushnumber(_l, b);
        LastHostError = null;
        if (lua_pcall(_l, nargs, 0, guard.top + 1) != 0) throw ErrorAt(_l, -1);
    }

    // ---------------------------------------------------------------------------------------
    // 64-bit integers

    internal void PushInt64(IntPtr L, long value, bool unsigned)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _i64NewRef);
        lua_pushinteger(L, unsigned ? 8 : 7);
        lua_pushnumber(L, (uint)((ulong)value >> 32));
        lua_pushnumber(L, (uint)value);
        if (lua_pcall(L, 3, 1, 0) != 0) { lua_settop(L, -2); lua_pushnil(L); }
    }

    /// <summary>Reads a boxed 64-bit integer at idx: 7 signed, 8 unsigned, 0 when it is none.</summary>
    internal int ReadInt64(IntPtr L, int idx, out ulong bits)
    {
        idx = AbsIndex(L, idx);
        bits = 0;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _i64ReadRef);
        lua_pushvalue(L, idx);
        if (lua_pcall(L, 1, 3, 0) != 0) { lua_settop(L, -2); return 0; }
        int kind = (int)lua_tointeger(L, -3);
        bits = ((ulong)lua_tonumber(L, -2) << 32) | (ulong)lua_tonumber(L, -1);
        lua_settop(L, -4);
        return kind;
    }

    // ---------------------------------------------------------------------------------------
    // references

    /// <summary>Takes a registry reference to the value at idx (the value stays on the stack).</summary>
    public int Ref(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        int r = luaL_ref(L, LUA_REGISTRYINDEX);
        Track(r);
        return r;
    }

    internal void Track(int r)
    {
        if (r <= 0) return;
        lock (_liveRefs)
        {
            _liveRefs.Add(r);
            _refGenerations[r] = ++_generation;
        }
    }

    /// <summary>References taken through this runtime and not yet released.</summary>
    public int LiveRefCount { get { lock (_liveRefs) return _liveRefs.Count; } }

    /// <summary>The generation a reference was taken in; a reused number gets a new one.</summary>
    public int GenerationOf(int reference) { lock (_liveRefs) return _refGenerations.TryGetValue(reference, out var g) ? g : 0; }

    /// <summary>Queues a reference for release; safe from any thread and from finalizers.</summary>
    public void ReleaseRef(int reference)
    {
        if (reference > 0) _releasedRefs.Enqueue(reference);
    }

    /// <summary>Queues the release only while the reference still belongs to that generation.</summary>
    public void ReleaseRef(int reference, int generation)
    {
        if (reference > 0 && GenerationOf(reference) == generation) _releasedRefs.Enqueue(reference);
    }

    /// <summary>Releases queued references and proxies. Call on the thread that owns the state.</summary>
    public void Collect()
    {
        if (IsClosed) return;
        using var held = Lock.Hold();
        while (_releasedRefs.TryDequeue(out int r))
        {
            lock (_liveRefs)
            {
                if (!_liveRefs.Remove(r)) continue; // released twice: the number may already be someone else's
                _refGenerations.Remove(r);
            }
            luaL_unref(_l, LUA_REGISTRYINDEX, r);
        }
        Proxies.Collect();
    }

    /// <summary>Collect, then a step (incremental) or a full pass of the Lua collector.</summary>
    public void Collect(bool full)
    {
        using var held = Lock.Hold();
        Collect();
        if (IsClosed) return;
        lua_gc(_l, full ? LUA_GCCOLLECT : LUA_GCSTEP, 0);
        Proxies.Collect();
    }

    // ---------------------------------------------------------------------------------------

    internal int ValueMeta(int id) => _valueMeta[id];

    internal void ThrowIfClosed()
    {
        if (_l == IntPtr.Zero) throw new ObjectDisposedException(nameof(LuaState));
    }

    public void Dispose()
    {
        if (_l == IntPtr.Zero || _disposing) return;
        using var held = Lock.Hold();
        _disposing = true;
        try
        {
            OnDestroy?.Invoke(this);
        }
        finally
        {
            OnDestroy = null;
            var l = _l;
            EndWatch();
            DropMemoryLimit();
            lua_close(l);
            _l = IntPtr.Zero;
            LuaLockCheck.Closed(this);
            s_states.TryRemove(_id, out _);
            HostFunctions.RemoveAll(this);
            StopWaitingForArea();
            Proxies.Release();
            while (_releasedRefs.TryDequeue(out _)) { }
            lock (_liveRefs) { _liveRefs.Clear(); _refGenerations.Clear(); }
        }
    }

    public override string ToString() => IsClosed ? "LuaState(closed)" : $"LuaState({_id})";

    /// <summary>Host functions the prelude itself uses.</summary>
    static class Natives
    {
        public static int IsDone(IntPtr L)
        {
            var s = Get(L)!;
            object? o = LuaStack.ToObject(L, 1);
            bool done = o switch
            {
                null => true,
                _ when s.IsWaitDone != null => s.IsWaitDone(o),
                ILuaWaitable w => w.IsDone,
                _ => throw new LuaException("Routine.Until: " + o.GetType().Name + " is not a wait object"),
            };
            lua_pushboolean(L, done ? 1 : 0);
            return 1;
        }

        /// <summary>From the trace handler after a flush: the next trace needs a new code area near LuaJIT.</summary>
        public static int RoomGo(IntPtr L)
        {
            var s = Get(L);
            if (s == null || s._waitsForArea) return 0;
            s._waitsForArea = true;
            LuaLibraries.LetRoomGo();
            return 0;
        }

        /// <summary>From the trace handler once the new area was placed, or could not be.</summary>
        public static int RoomBack(IntPtr L)
        {
            Get(L)?.StopWaitingForArea();
            return 0;
        }

        /// <summary>Called once from the trace handler after it turned the JIT off.</summary>
        public static int NoRoom(IntPtr L)
        {
            var s = Get(L);
            if (s == null) return 0;
            s.JitOffForNoRoom = true;
            // before the host could set where warnings go, Start tells it
            if (s.Warn == null && s.Print == null && !s.IsStarted) s._noRoomUntold = true;
            else s.TellNoRoom();
            return 0;
        }

        public static int Print(IntPtr L)
        {
            var s = Get(L);
            string text = lua_tostring(L, 1) ?? "";
            if (s?.Print != null) s.Print(text); else Console.WriteLine(text);
            return 0;
        }

        /// <summary>package.loaders entry: a chunk from the reader, or the not-found text.</summary>
        public static int Load(IntPtr L)
        {
            var s = Get(L)!;
            string name = (lua_tostring(L, 1) ?? "").Replace('.', '/');
            var reader = s.Reader ?? LuaFileReader.Instance;
            byte[]? bytes;
            var outer = s_tReading;
            s_tReading = s;
            try { bytes = reader.ReadFile(name); }
            finally { s_tReading = outer; }
            if (bytes == null)
            {
                lua_pushstring(L, "\n\t" + reader.NotFound(name));
                return 1;
            }
            if (luaL_loadbuffer(L, bytes, "@" + name) != 0)
                throw new LuaException(lua_tostring(L, -1) ?? "cannot load " + name);
            return 1;
        }
    }
}
