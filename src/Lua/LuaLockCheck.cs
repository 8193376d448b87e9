using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Orix.Lua;

/// <summary>
/// The checking switch of the universe lock. With <c>ORIX_LUA_LOCK_CHECK=1</c> in the environment every
/// native call into a state first asserts that the calling thread holds that universe's
/// <see cref="LuaState.Lock"/>; a call without it ends the process with the offending stack, since two
/// threads in one state corrupt it silently. A single state can be checked on its own through
/// <see cref="LuaState.OnLockViolation"/>.
/// </summary>
public static class LuaLockCheck
{
    public const string Variable = "ORIX_LUA_LOCK_CHECK";

    /// <summary>True when the environment asks every state to be checked.</summary>
    public static bool FromEnvironment { get; } = Environment.GetEnvironmentVariable(Variable) == "1";

    // Any state checked: until then a native call costs one test of this field.
    static bool s_on = FromEnvironment;

    // Every Lua thread of a universe answers its allocator's user pointer, which is its own per universe.
    static readonly ConcurrentDictionary<IntPtr, LuaState> s_byAllocator = new();
    static readonly ConcurrentDictionary<IntPtr, byte> s_sharedAllocators = new();

    internal static void TurnOn() => s_on = true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Enter(IntPtr L)
    {
        if (s_on) Check(L);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Check(IntPtr L)
    {
        if (L == IntPtr.Zero) return;
        var s = Find(L);
        var report = s?.OnLockViolation;
        if (report == null || s!.Lock.IsHeldByCurrentThread) return;
        report($"Lua lock check: thread {Environment.CurrentManagedThreadId} ('{Thread.CurrentThread.Name}') called into {s} without holding its lock");
    }

    static LuaState? Find(IntPtr L)
    {
        LuaNative.Raw.lua_getallocf(L, out IntPtr ud);
        if (ud != IntPtr.Zero && !s_sharedAllocators.ContainsKey(ud) && s_byAllocator.TryGetValue(ud, out var s)) return s;
        // an allocator this check did not see made (replaced, or shared by universes): ask the registry
        s = LuaState.FromRegistry(L);
        if (s != null && ud != IntPtr.Zero && !s_sharedAllocators.ContainsKey(ud)) s_byAllocator.TryAdd(ud, s);
        return s;
    }

    internal static void Opened(LuaState s)
    {
        LuaNative.Raw.lua_getallocf(s.L, out IntPtr ud);
        if (ud == IntPtr.Zero) return;
        if (!s_byAllocator.TryAdd(ud, s) && s_byAllocator.TryGetValue(ud, out var other) && other != s && !other.IsClosed)
            s_sharedAllocators.TryAdd(ud, 0);
        else s_byAllocator[ud] = s;
    }

    internal static void Closed(LuaState s)
    {
        foreach (var e in s_byAllocator)
            if (e.Value == s) s_byAllocator.TryRemove(e);
    }

    /// <summary>What a violation does under the environment's switch: a report that cannot be caught and lost.</summary>
    internal static void FailFast(string message) => Environment.FailFast(message);
}
