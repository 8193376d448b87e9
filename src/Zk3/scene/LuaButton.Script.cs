/*
 * Publishes the script button base to Lua as one class whose members act on whichever button sits
 * at stack index 1. Register builds a setter and a firing function per event kind from the
 * closures of SetterOf and FirerOf, then adds the properties. The event functions find their
 * button with Self and tolerate surplus arguments, while ClearEvent and the properties use Exact,
 * which demands an exact count. Slots are reached through GetEventIndex, so an event the button
 * kind lacks throws.
 */
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

// The Lua class LuaButton: one class for every button kind.
public abstract partial class LuaButton
{
    /// <summary>
    /// Drives both registration loops, so a new EventKind value gets its two functions without
    /// edits there; FirerOf needs a case only if the event carries an argument.
    /// </summary>
    static readonly EventKind[] s_kinds = Enum.GetValues<EventKind>();

    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaButton), typeof(Behaviour));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        foreach (var k in s_kinds) state.RegFunction("Set" + k, SetterOf(k), 0);
        foreach (var k in s_kinds) state.RegFunction(k.ToString(), FirerOf(k), 0);
        state.RegFunction("ClearEvent", ClearEventFn, 0);
        state.RegVar("luaCmp", GetLuaCmpFn, SetLuaCmpFn);
        state.RegVar("transferSelf", GetTransferSelf, SetTransferSelf);
        state.RegVar("transfer", GetTransferFn, SetTransferFn);
        state.RegVar("param", GetParamFn, SetParamFn);
        state.RegVar("isEnabled", Getter("GetIsEnabled", (b, L) => b.GetIsEnabled(L)), SetIsEnabledFn);
        state.RegVar("uiBtn", Getter("get_uiBtn", (b, L) => b.GetButton(L)), Setter("set_uiBtn", (b, L) => b.SetButton(LuaStack.CheckObject<Component>(L, 2))));
        state.RegVar("color", Getter("get_color", (b, L) => b.GetColor(L)), Setter("set_color", (b, L) => b.SetColor(LuaStack.CheckValue<Color>(L, 2))));
        state.RegVar("label", Getter("get_label", (b, L) => b.GetLabel(L)), Setter("set_label", (b, L) => b.SetLabel(LuaStack.CheckObject<Component>(L, 2))));
        state.RegVar("text", Getter("get_text", (b, L) => b.GetText(L)), Setter("set_text", (b, L) => b.SetText(LuaStack.CheckString(L, 2))));
        state.RegVar("textColor", Getter("get_textColor", (b, L) => b.GetTextColor(L)), Setter("set_textColor", (b, L) => b.SetTextColor(LuaStack.CheckValue<Color>(L, 2))));
        state.EndClass();
    }

    /// <summary>The button at 1, through the runtime's object check (a destroyed one is refused by name).</summary>
    static LuaButton Self(IntPtr L) => LuaStack.CheckObject<LuaButton>(L, 1) ?? throw LuaStack.TypeError(L, 1, nameof(LuaButton));

    /// <summary>The button at 1 when the count is exact and it is one; else the member's fixed error.</summary>
    static LuaButton Exact(IntPtr L, int count, string member)
    {
        // The count includes the button: 1 for a getter, 2 for a setter. The pattern already
        // excludes a null reference, so b == null matters only through the engine type's own
        // equality.
        if (lua_gettop(L) != count || !(LuaStack.ToHostObject(L, 1) is LuaButton b) || b == null)
            throw LuaException.InvalidArguments("Button." + member);
        return b;
    }

    static LuaHostFunction SetterOf(EventKind kind)
    {
        string member = "LuaButton.Set" + kind;
        return L =>
        {
            int n = lua_gettop(L);
            if (n < 2) throw LuaException.InvalidArguments(member);
            var b = Self(L);
            // Resolved before anything is stored, so an unsupported kind throws with slot and
            // param untouched.
            int idx = b.GetEventIndex(kind);
            // A function leaves the slot's name in place, while a name releases the slot's
            // function. A number is taken in its string form, so 12 names the method "12".
            if (lua_type(L, 2) == LUA_TFUNCTION) b.SetFunc(idx, LuaStack.CheckLuaFunction(L, 2));
            else b.SetFunc(idx, lua_type(L, 2) == LUA_TNUMBER ? lua_tostring(L, 2) : LuaStack.CheckString(L, 2));
            // An explicit nil as third argument still counts in lua_gettop and replaces the param;
            // with two arguments the old param stays.
            if (n > 2) b.param = LuaStack.ToObject(L, 3);
            return 0;
        };
    }

    static LuaHostFunction FirerOf(EventKind kind)
    {
        string member = "LuaButton." + kind;
        // Counts the button too: Press needs button and boolean, 2, while Click needs the button
        // alone, 1.
        int needed = kind is EventKind.Press or EventKind.Select or EventKind.Drag ? 2 : 1;
        return L =>
        {
            if (lua_gettop(L) < needed) throw LuaException.InvalidArguments(member);
            var b = Self(L);
            int idx = b.GetEventIndex(kind);
            switch (kind)
            {
                // Runs the slot directly, with no test of enabled here, unlike the canvas pointer
                // handlers.
                case EventKind.Press:
                case EventKind.Select: b.CallFunc(idx, LuaStack.CheckBoolean(L, 2)); break;
                case EventKind.Drag: b.CallFunc(idx, LuaStack.CheckValue<Vector2>(L, 2)); break;
                default: b.CallFunc(idx); break;
            }
            return 0;
        };
    }

    static int ClearEventFn(IntPtr L)
    {
        Exact(L, 1, "ClearEvent").ClearEvent();
        return 0;
    }

    static int GetLuaCmpFn(IntPtr L)
    {
        var b = Exact(L, 1, "get_luaCmp");
        LuaStack.PushObject(L, b._luaCmp);
        return 1;
    }

    static int SetLuaCmpFn(IntPtr L)
    {
        var b = Exact(L, 2, "set_luaCmp");
        b.SetLuaCmp(LuaHandler.ReadLuaCmp(L, 2, "Button.set_luaCmp"));
        return 0;
    }

    /// <summary>
    /// Derived from _transfer, not stored: true for any transfer object, not just the button
    /// itself. Setting false likewise clears whichever object is there.
    /// </summary>
    static int GetTransferSelf(IntPtr L)
    {
        var b = Exact(L, 1, "get_transferSelf");
        lua_pushboolean(L, b._transfer != null ? 1 : 0);
        return 1;
    }

    static int SetTransferSelf(IntPtr L)
    {
        var b = Exact(L, 2, "set_transferSelf");
        b._transfer = LuaStack.CheckBoolean(L, 2) ? b : null;
        return 0;
    }

    static int GetTransferFn(IntPtr L)
    {
        var b = Exact(L, 1, "get_transfer");
        LuaStack.PushObject(L, b._transfer);
        return 1;
    }

    static int SetTransferFn(IntPtr L)
    {
        var b = Exact(L, 2, "set_transfer");
        b._transfer = LuaHandler.ReadTransfer(L, 2, b._transfer, b, "Button.set_transfer");
        return 0;
    }

    static int GetParamFn(IntPtr L)
    {
        var b = Exact(L, 1, "GetParam");
        LuaStack.Push(L, b._param);
        return 1;
    }

    static int SetParamFn(IntPtr L)
    {
        var b = Exact(L, 2, "SetParam");
        b.param = LuaStack.ToObject(L, 2);
        return 0;
    }

    static int SetIsEnabledFn(IntPtr L)
    {
        var b = Exact(L, 2, "isEnabled");
        // Only a real boolean passes; a number or nil throws instead of following Lua truthiness,
        // where 0 counts as true.
        if (lua_type(L, 2) != LUA_TBOOLEAN) throw LuaException.InvalidArguments("Button.isEnabled");
        b.SetIsEnabled(lua_toboolean(L, 2) != 0);
        return 0;
    }

    static LuaHostFunction Getter(string member, Func<LuaButton, IntPtr, int> get)
        => L => get(Exact(L, 1, member), L);

    /// <summary>
    /// The delegate reads the value itself, after Exact has confirmed that index 2 exists.
    /// </summary>
    static LuaHostFunction Setter(string member, Action<LuaButton, IntPtr> set)
        => L =>
        {
            set(Exact(L, 2, member), L);
            return 0;
        };
}
