using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A page of a window (a tab, a sub-screen) whose logic is a script class: it copies its settings into
/// its table at bind and turns five public operations, for events wired in the scene, into table calls.
/// </summary>
public class LuaPage : LuaContainer
{
    public const string INIT = "Init", SHOW = "Show", HIDE = "Hide", REFRESH = "Refresh", HELP = "Help";

    [SavedField("mAnima")] protected AnimationAdapter? _anima;
    [SavedField("mMutex")] protected int _mutex;
    [SavedField("mLifeTime")] protected float _lifeTime;

    public AnimationAdapter? anima
    {
        get
        {
            if (_anima == null) _anima = GetComponent<AnimationAdapter>();
            return _anima != null ? _anima : null;
        }
        set => _anima = value;
    }

    public void Init(object? data) => CallFunction(INIT, new[] { data });

    public void Show() => CallFunction(SHOW);

    public void Hide() => CallFunction(HIDE);

    public void Refresh() => CallFunction(REFRESH);

    public void Help() => CallFunction(HELP);

    protected override void OnBindLua()
    {
        if (CheckTable(out int reference, out IntPtr L))
        {
            using var guard = new StackGuard(LuaState!);
            if (lua_checkstack(L, 4) == 0) throw new LuaScriptException("stack overflow binding a page");
            lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
            // a page's adapter key is "mAnim", a window's "mAnima"
            TableKeys.Set(L, "mAnim", anima);
            TableKeys.Set(L, "mMutex", _mutex);
            TableKeys.Set(L, "mLifeTime", _lifeTime);
        }
        base.OnBindLua();
    }

    public static new void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaPage), typeof(LuaContainer));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        state.RegVar("anima", L => { LuaStack.PushObject(L, P(L).anima); return 1; },
            L => { LuaStack.CheckArgsCount(L, 2); P(L).anima = LuaStack.CheckObject<AnimationAdapter>(L, 2); return 0; });
        state.RegVar("mutex", L => { LuaStack.Push(L, P(L)._mutex); return 1; },
            L => { LuaStack.CheckArgsCount(L, 2); P(L)._mutex = LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("lifeTime", L => { LuaStack.Push(L, P(L)._lifeTime); return 1; },
            L => { LuaStack.CheckArgsCount(L, 2); P(L)._lifeTime = (float)LuaStack.CheckNumber(L, 2); return 0; });
        state.EndClass();
    }

    static LuaPage P(IntPtr L) => LuaStack.CheckObject<LuaPage>(L, 1) ?? throw LuaStack.TypeError(L, 1, nameof(LuaPage));
}
