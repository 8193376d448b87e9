/*
 * Routes parameterless calls to numbered slots, each holding the name of a method on the bound
 * component's table. Subclasses set the slot count and expose one public method per slot; these
 * end in CallFunction, which reads the name and calls it through LuaHandler.CallName. Scripts name
 * the slots and set the param through the members added in Register, counting slots from 0 as the
 * host code does. The bridge owns its param, so a held Lua reference is released on replacement
 * and at destruction.
 */
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// Numbered entry points without arguments for events wired in the scene: slot i calls the method of
/// the bound table that a script named for it, passing the bridge and the param when asked.
/// </summary>
public abstract class LuaFuncBridge : Behaviour
{
    [SavedField("mLua")] protected LuaCmp? _lua;
    [SavedField("mTransferSelf")] protected bool _transferSelf;
    [SavedField("mFuncName")] protected string?[]? _funcName;
    object? _param;

    public virtual byte MaxFuncCount => 1;

    public LuaCmp? luaCmp => _lua;

    public object? param => _param;

    protected override void OnStart()
    {
        // A component wired in the scene or set earlier wins; otherwise the one on the same object
        // is taken.
        if (_lua == null) _lua = GetComponent<LuaCmp>();
    }

    /// <summary>Names slot index; nothing is stored without a live component or outside the slot count.</summary>
    public virtual void OnSetFunction(int index, string? func)
    {
        // With 4 slots, index 2 grows the array to at least 3 and index 4 is refused, since 5
        // exceeds 4. The last test covers int.MaxValue: index + 1 wraps to a negative count, which
        // passes CheckFuncCount without growing the array.
        if (_lua == null || index < 0 || !CheckFuncCount(index + 1) || index >= _funcName!.Length) return;
        _funcName[index] = func;
    }

    /// <summary>False above the slot count; else the name array holds at least count slots.</summary>
    public bool CheckFuncCount(int count)
    {
        if (count > MaxFuncCount) return false;
        // A negative count gives an empty array instead of an exception.
        if (_funcName == null) _funcName = new string?[Math.Max(0, count)];
        else if (_funcName.Length < count) Array.Resize(ref _funcName, count);
        return true;
    }

    /// <summary>The name array at exactly the slot count, keeping the names that fit.</summary>
    public void CheckFuncCount()
    {
        // Unlike the overload with a count, this one also shrinks: six stored names on a bridge of
        // 4 slots lose the last two.
        if (_funcName == null) _funcName = new string?[MaxFuncCount];
        else if (_funcName.Length != MaxFuncCount) Array.Resize(ref _funcName, MaxFuncCount);
    }

    public virtual void CallFunction(int index)
    {
        var cmp = _lua;
        // An event may fire before a table is bound or a slot is named, so these cases end
        // silently.
        if (cmp == null || cmp.NoTable || _funcName == null || index < 0 || index >= _funcName.Length) return;
        string? name = _funcName[index];
        if (string.IsNullOrEmpty(name)) return;
        // CallName leaves out null arguments, so without transferSelf the param becomes the first
        // argument after the table, and with it the second.
        LuaHandler.CallName(cmp, name, _transferSelf ? this : null, _param);
    }

    public virtual void Clear()
    {
        // Empties the names but keeps the array length, the component and the param.
        if (_funcName != null) Array.Clear(_funcName);
    }

    public void SetLuaCmp(LuaCmp? cmp)
    {
        // Compares references because a destroyed component equals null under the engine's
        // operator; with that operator, setting null would leave the destroyed one in the field.
        if (!ReferenceEquals(cmp, _lua)) _lua = cmp;
    }

    protected override void OnDestroyed() => LuaHandler.ReleaseValue(ref _param);

    protected override void OnObjectDestroying()
    {
        base.OnObjectDestroying();
        // ReleaseValue empties the field, so running from both destruction hooks releases the
        // reference once.
        LuaHandler.ReleaseValue(ref _param);
    }

    // ---- script side ----

    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaFuncBridge), typeof(Behaviour));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        state.RegFunction("Clear", L => { B(L, 1, "Clear").Clear(); return 0; }, 0);
        state.RegFunction("SetFunction", SetFunctionFn, 0);
        state.RegFunction("CheckFuncCount", L => { B(L, 1, "CheckFuncCount").CheckFuncCount(); return 0; }, 0);
        state.RegVar("transferSelf",
            L => { lua_pushboolean(L, B(L, 1, "GetTransferSelf")._transferSelf ? 1 : 0); return 1; },
            L =>
            {
                var b = B(L, 2, "SetTransferSelf");
                if (lua_type(L, 2) != LUA_TBOOLEAN) throw LuaException.InvalidArguments("LuaEventBridge.SetTransferSelf");
                b._transferSelf = lua_toboolean(L, 2) != 0;
                return 0;
            });
        state.RegVar("luaCmp",
            L => { LuaStack.PushObject(L, B(L, 1, "GetLuaContainer")._lua); return 1; },
            L =>
            {
                var b = B(L, 2, "SetLuaContainer");
                b.SetLuaCmp(LuaHandler.ReadLuaCmp(L, 2, "LuaEventBridge.SetLuaContainer"));
                return 0;
            });
        state.RegVar("param",
            L => { LuaStack.Push(L, B(L, 1, "GetParam")._param); return 1; },
            L =>
            {
                var b = B(L, 2, "SetParam");
                // The old value is released before the new one is read, so a held table or
                // function does not stay referenced after replacement.
                LuaHandler.ReleaseValue(ref b._param);
                b._param = LuaStack.ToObject(L, 2);
                return 0;
            });
        state.EndClass();
    }

    /// <summary>
    /// The count includes the bridge itself: 1 for getters and plain calls, 2 for setters, 3 for
    /// SetFunction. A destroyed bridge is refused.
    /// </summary>
    static LuaFuncBridge B(IntPtr L, int count, string member)
    {
        if (lua_gettop(L) != count || !(LuaStack.ToHostObject(L, 1) is LuaFuncBridge b) || b == null)
            throw LuaException.InvalidArguments("LuaEventBridge." + member);
        return b;
    }

    static int SetFunctionFn(IntPtr L)
    {
        var b = B(L, 3, "SetFunction");
        int t = lua_type(L, 3);
        // The name may be text or nil. An index outside the slots raises no script error, because
        // OnSetFunction ignores it.
        if (lua_type(L, 2) != LUA_TNUMBER || (t != LUA_TNIL && !LuaArgs.IsText(L, 3)))
            throw LuaException.InvalidArguments("LuaEventBridge.SetFunction");
        b.OnSetFunction(LuaStack.CheckInteger(L, 2), LuaArgs.AsString(L, 3));
        return 0;
    }
}

/// <summary>Two entry points.</summary>
public class LuaEventBridge2 : LuaFuncBridge
{
    /// <summary>
    /// Must stay above the highest index passed to CallFunction below, or OnSetFunction refuses
    /// names for the slots beyond it.
    /// </summary>
    public override byte MaxFuncCount => 2;
    public void LuaEventOne() => CallFunction(0);
    public void LuaEventTwo() => CallFunction(1);
}

/// <summary>Four entry points.</summary>
public class LuaEventBridge4 : LuaFuncBridge
{
    public override byte MaxFuncCount => 4;
    public void LuaEventOne() => CallFunction(0);
    public void LuaEventTwo() => CallFunction(1);
    public void LuaEventThree() => CallFunction(2);
    public void LuaEventFour() => CallFunction(3);
}

/// <summary>Eight entry points.</summary>
public class LuaEventBridge8 : LuaFuncBridge
{
    /// <summary>
    /// Method names count from one and slots from zero, so LuaEventEight calls slot 7, the last
    /// that a count of 8 admits.
    /// </summary>
    public override byte MaxFuncCount => 8;
    public void LuaEventOne() => CallFunction(0);
    public void LuaEventTwo() => CallFunction(1);
    public void LuaEventThree() => CallFunction(2);
    public void LuaEventFour() => CallFunction(3);
    public void LuaEventFive() => CallFunction(4);
    public void LuaEventSix() => CallFunction(5);
    public void LuaEventSeven() => CallFunction(6);
    public void LuaEventEight() => CallFunction(7);
}

/// <summary>Four entry points under the function names.</summary>
public class LuaFuncBridge4 : LuaFuncBridge
{
    /// <summary>
    /// Uses the same slots 0 to 3 as LuaEventBridge4; only the method names differ.
    /// </summary>
    public override byte MaxFuncCount => 4;
    public void LuaFuncOne() => CallFunction(0);
    public void LuaFuncTwo() => CallFunction(1);
    public void LuaFuncThree() => CallFunction(2);
    public void LuaFuncFour() => CallFunction(3);
}
