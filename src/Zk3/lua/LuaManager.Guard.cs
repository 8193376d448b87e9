using Orix.Engine;
using Orix.Lua;

/// <summary>What bounds the main state: its memory ceiling and the watchdog of calls that do not return.</summary>
public partial class LuaManager
{
    long _refusalsTold;
    bool _atCeiling;

    // The ceiling and the watch come from game.json's "lua"; the watch is of the thread that builds the state (the main one).
    static void Guard(LuaState state)
    {
        var lua = GameConfig.current.lua;
        if (!state.SetMemoryLimit((long)lua.memoryMiB << 20))
            EngineLog.LogWarning("lua: the main state has no memory ceiling: the native guard (" + LuaLibraries.GuardFile + ") was not built");
        state.WatchStuckCalls(TimeSpan.FromSeconds(lua.stuckSeconds), static text => EngineLog.LogWarning(text));
    }

    // Once for each run of frames with refusals: the script saw "not enough memory", the developer sees why.
    void TellCeiling(LuaState s)
    {
        long refused = s.MemoryRefusals;
        bool atCeiling = refused != _refusalsTold;
        _refusalsTold = refused;
        bool told = _atCeiling;
        _atCeiling = atCeiling;
        if (!atCeiling || told) return;
        EngineLog.LogWarning($"lua: the main state reached its memory ceiling of {s.MemoryLimit >> 20} MiB (\"lua.memoryMiB\" in game.json): the script got \"not enough memory\"");
    }

    /// <summary>
    /// Stops the script call the main thread is in, from any thread: the script gets the error
    /// "script stopped: " + reason through its own error road. False when no call runs (or there is no state).
    /// </summary>
    public static bool StopRunningScript(string reason) => mainState?.StopRunningCall(reason) ?? false;
}
