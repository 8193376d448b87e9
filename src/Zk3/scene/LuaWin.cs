using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A window whose operations are methods of its bound table. It carries the window manager's settings
/// from the scene into the table at bind, lets scripts read and change them, and closes when floating
/// and the player presses outside it.
/// </summary>
public class LuaWin : LuaContainer, IWin
{
    public enum SizeStyle { Calc = 0, Empty = 1, FullScreen = 2, Custom = 3 }

    public const string ENTER = "Enter", EXIT = "Exit", RETURN = "Return", REFRESH = "Refresh", HELP = "Help";

    [SavedField] protected bool mAutoHide = true;
    [SavedField] protected bool mIsFloat;
    [SavedField] protected bool mFloatLower;
    [SavedField] protected bool mIsFixed;
    [SavedField] protected bool mIsBackLayer;
    [SavedField] protected bool mNoCover;
    [SavedField] protected int mMutex;
    [SavedField] protected int mSort;
    [SavedField] protected float mLifeTime = 10f;
    [SavedField] protected SizeStyle mSizeStyle = SizeStyle.Calc;
    [SavedField] protected Rect mRect;
    [SavedField] protected AnimationAdapter? mAnima;

    Transform? mTrans;
    UIPanel? mPanel;
    readonly Action<SceneObject?, bool> mOnPress;

    public LuaWin() => mOnPress = OnGlobalPress;

    public Transform cachedTransform => mTrans != null ? mTrans : (mTrans = transform);

    public AnimationAdapter? anima
    {
        get
        {
            if (mAnima == null) mAnima = GetComponent<AnimationAdapter>();
            return mAnima != null ? mAnima : null;
        }
        set => mAnima = value;
    }

    public UIPanel? CheckPanel()
    {
        if (mPanel == null) mPanel = GetComponent<UIPanel>();
        return mPanel != null ? mPanel : null;
    }

    public int depth
    {
        get { var p = CheckPanel(); return p != null ? p.depth : 0; }
        set { var p = CheckPanel(); if (p != null) p.depth = value; }
    }

    public float alpha
    {
        get { var p = CheckPanel(); return p != null ? p.alpha : 0f; }
        set { var p = CheckPanel(); if (p != null) p.alpha = value; }
    }

    public bool isFloat
    {
        get => mIsFloat;
        set
        {
            mIsFloat = value;
            if (value) FloatPress.Listen(mOnPress);
            else FloatPress.Stop(mOnPress);
        }
    }

    // ---- window operations ----

    public virtual void Enter() => CallFunction(ENTER);

    public virtual void Exit() => CallFunction(EXIT);

    /// <summary>"Return", or "Exit" when there is no "Return" to call; an error inside "Return" is passed on.</summary>
    public virtual void Return()
    {
        if (!CallFunction(RETURN)) CallFunction(EXIT);
    }

    public virtual void Refresh() => CallFunction(REFRESH);

    public virtual void Help() => CallFunction(HELP);

    // ---- binding ----

    protected override void OnBindLua()
    {
        Exception? failure = null;
        if (CheckTable(out int reference, out IntPtr L))
        {
            using var guard = new StackGuard(LuaState!);
            try
            {
                if (lua_checkstack(L, 4) == 0) throw new LuaScriptException("stack overflow binding a window");
                lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
                TableKeys.Set(L, "mAutoHide", mAutoHide);
                TableKeys.Set(L, "mIsFloat", mIsFloat);
                TableKeys.Set(L, "mFloatLower", mFloatLower);
                TableKeys.Set(L, "mIsFixed", mIsFixed);
                TableKeys.Set(L, "mIsBackLayer", mIsBackLayer);
                TableKeys.Set(L, "mNoCover", mNoCover);
                TableKeys.Set(L, "mMutex", mMutex);
                TableKeys.Set(L, "mSort", mSort);
                TableKeys.Set(L, "mLifeTime", mLifeTime);
                TableKeys.Set(L, "mSizeStyle", (int)mSizeStyle);
                TableKeys.Set(L, "mRect", mRect);
                TableKeys.Set(L, "mAnima", anima);
            }
            catch (Exception e) { failure = e; }
        }
        if (mIsFloat) FloatPress.Listen(mOnPress);
        if (failure != null) throw failure;
        base.OnBindLua();
    }

    protected override void OnDispose()
    {
        FloatPress.Stop(mOnPress);
        base.OnDispose();
    }

    /// <summary>The toolkit's global press: a press outside a floating window asks the table to "Exit".</summary>
    public void OnGlobalPress(SceneObject? pressed, bool isPressed)
    {
        if (this == null)
        {
            FloatPress.Stop(mOnPress);
            return;
        }
        if (!isPressed) return;
        if (!FloatPress.IsOutside(cachedTransform, pressed, mFloatLower)) return;
        Exit();
    }

    // ---- script side ----

    public static new void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaWin), typeof(LuaContainer));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        state.RegVar("panel", L => Push(L, W(L).CheckPanel()), null);
        state.RegVar("anima", L => Push(L, W(L).anima), L => { var w = WSet(L); w.anima = LuaStack.CheckObject<AnimationAdapter>(L, 2); return 0; });
        state.RegVar("depth", L => Push(L, W(L).depth), L => { var w = WSet(L); w.depth = LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("alpha", L => Push(L, W(L).alpha), L => { var w = WSet(L); w.alpha = (float)LuaStack.CheckNumber(L, 2); return 0; });
        foreach (var (name, get, set) in s_flags)
            state.RegVar(name, L => Push(L, get(W(L))), L => { var w = WSet(L); set(w, LuaStack.CheckBoolean(L, 2)); return 0; });
        state.RegVar("mutex", L => Push(L, W(L).mMutex), L => { var w = WSet(L); w.mMutex = LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("sort", L => Push(L, W(L).mSort), L => { var w = WSet(L); w.mSort = LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("lifeTime", L => Push(L, W(L).mLifeTime), L => { var w = WSet(L); w.mLifeTime = (float)LuaStack.CheckNumber(L, 2); return 0; });
        state.RegVar("sizeStyle", L => Push(L, (int)W(L).mSizeStyle), L => { var w = WSet(L); w.mSizeStyle = (SizeStyle)LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("bounds", L => Push(L, W(L).mRect), L => { var w = WSet(L); w.mRect = LuaStack.CheckValue<Rect>(L, 2); return 0; });
        state.EndClass();
    }

    static readonly (string, Func<LuaWin, bool>, Action<LuaWin, bool>)[] s_flags =
    [
        ("autoHide", w => w.mAutoHide, (w, v) => w.mAutoHide = v),
        ("isFloat", w => w.mIsFloat, (w, v) => w.isFloat = v),
        ("floatLower", w => w.mFloatLower, (w, v) => w.mFloatLower = v),
        ("isFixed", w => w.mIsFixed, (w, v) => w.mIsFixed = v),
        ("isBackLayer", w => w.mIsBackLayer, (w, v) => w.mIsBackLayer = v),
        ("noCover", w => w.mNoCover, (w, v) => w.mNoCover = v),
    ];

    static LuaWin W(IntPtr L) => LuaStack.CheckObject<LuaWin>(L, 1) ?? throw LuaStack.TypeError(L, 1, nameof(LuaWin));

    static LuaWin WSet(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        return W(L);
    }

    static int Push(IntPtr L, object? value)
    {
        LuaStack.Push(L, value);
        return 1;
    }
}
