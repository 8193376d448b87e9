/*
 * Routes window operations to a bound script table and shares the window's settings with scripts
 * in two ways. At bind, OnBindLua copies the saved fields into the table as a snapshot. The
 * accessors set up in Register work on the C# fields instead and do not write those table entries
 * again. A floating window also registers one delegate with FloatPress, from the isFloat setter or
 * at bind, and gives it up when isFloat turns false or on dispose. A press judged to be outside
 * then goes through OnGlobalPress to Exit, and so to the table.
 */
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
    /// <summary>
    /// Scripts see these as plain integers, in mSizeStyle and through sizeStyle, so changing a
    /// number changes what they read.
    /// </summary>
    public enum SizeStyle { Calc = 0, Empty = 1, FullScreen = 2, Custom = 3 }

    public const string ENTER = "Enter", EXIT = "Exit", RETURN = "Return", REFRESH = "Refresh", HELP = "Help";

    [SavedField("mAutoHide")] protected bool _autoHide = true;
    [SavedField("mIsFloat")] protected bool _isFloat;
    [SavedField("mFloatLower")] protected bool _floatLower;
    [SavedField("mIsFixed")] protected bool _isFixed;
    [SavedField("mIsBackLayer")] protected bool _isBackLayer;
    [SavedField("mNoCover")] protected bool _noCover;
    [SavedField("mMutex")] protected int _mutex;
    [SavedField("mSort")] protected int _sort;
    [SavedField("mLifeTime")] protected float _lifeTime = 10f;
    [SavedField("mSizeStyle")] protected SizeStyle _sizeStyle = SizeStyle.Calc;
    [SavedField("mRect")] protected Rect _rect;
    [SavedField("mAnima")] protected AnimationAdapter? _anima;

    Transform? _trans;
    UIPanel? _panel;
    /// <summary>
    /// Held in a field so that Listen and Stop are handed the same delegate.
    /// </summary>
    readonly Action<SceneObject?, bool> _onPress;

    public LuaWin() => _onPress = OnGlobalPress;

    public Transform cachedTransform => _trans != null ? _trans : (_trans = transform);

    public AnimationAdapter? anima
    {
        get
        {
            if (_anima == null) _anima = GetComponent<AnimationAdapter>();
            // A component that merely compares equal to null is returned as a plain null, so
            // callers may use any null test.
            return _anima != null ? _anima : null;
        }
        set => _anima = value;
    }

    public UIPanel? CheckPanel()
    {
        if (_panel == null) _panel = GetComponent<UIPanel>();
        return _panel != null ? _panel : null;
    }

    /// <summary>
    /// Without a panel the depth reads as 0 and writes are dropped; alpha follows the same rule.
    /// </summary>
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

    /// <summary>
    /// Setting this also starts or stops the outside-press listening. Code that writes _isFloat
    /// directly leaves the registration as it was.
    /// </summary>
    public bool isFloat
    {
        get => _isFloat;
        set
        {
            _isFloat = value;
            if (value) FloatPress.Listen(_onPress);
            else FloatPress.Stop(_onPress);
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
        // A failure while filling the table is held back so that the press registration below
        // still happens. It is then thrown before the base binding runs.
        Exception? failure = null;
        if (CheckTable(out int reference, out IntPtr L))
        {
            using var guard = new StackGuard(LuaState!);
            try
            {
                // The table, a key and a value take three of the four slots requested here.
                if (lua_checkstack(L, 4) == 0) throw new LuaScriptException("stack overflow binding a window");
                // The table has to be on top before the first Set, which pushes key and value and
                // then writes to index -3.
                lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
                TableKeys.Set(L, "mAutoHide", _autoHide);
                TableKeys.Set(L, "mIsFloat", _isFloat);
                TableKeys.Set(L, "mFloatLower", _floatLower);
                TableKeys.Set(L, "mIsFixed", _isFixed);
                TableKeys.Set(L, "mIsBackLayer", _isBackLayer);
                TableKeys.Set(L, "mNoCover", _noCover);
                TableKeys.Set(L, "mMutex", _mutex);
                TableKeys.Set(L, "mSort", _sort);
                TableKeys.Set(L, "mLifeTime", _lifeTime);
                // Written as a number, so Custom arrives in the table as 3.
                TableKeys.Set(L, "mSizeStyle", (int)_sizeStyle);
                TableKeys.Set(L, "mRect", _rect);
                // Reads the property rather than the field, so an adapter left unset in the scene
                // is looked up on the object first.
                TableKeys.Set(L, "mAnima", anima);
            }
            catch (Exception e) { failure = e; }
        }
        // A value loaded into the saved field has not passed through the isFloat setter, so the
        // listening it implies starts here.
        if (_isFloat) FloatPress.Listen(_onPress);
        if (failure != null) throw failure;
        base.OnBindLua();
    }

    protected override void OnDispose()
    {
        // Dropped before the base disposal, so presses no longer reach a window that is being
        // taken down.
        FloatPress.Stop(_onPress);
        base.OnDispose();
    }

    /// <summary>The toolkit's global press: a press outside a floating window asks the table to "Exit".</summary>
    public void OnGlobalPress(SceneObject? pressed, bool isPressed)
    {
        // The delegate can outlive the engine object, which then compares equal to null. The stale
        // registration removes itself and nothing on the object is touched.
        if (this == null)
        {
            FloatPress.Stop(_onPress);
            return;
        }
        // Only the press going down counts; the release that follows is ignored.
        if (!isPressed) return;
        if (!FloatPress.IsOutside(cachedTransform, pressed, _floatLower)) return;
        Exit();
    }

    // ---- script side ----

    public static new void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaWin), typeof(LuaContainer));
        state.RegFunction("__eq", LuaManager.op_Equality, 1);
        // Null in place of a setter: scripts are given no way to assign the panel.
        state.RegVar("panel", L => Push(L, W(L).CheckPanel()), null);
        state.RegVar("anima", L => Push(L, W(L).anima), L => { var w = WSet(L); w.anima = LuaStack.CheckObject<AnimationAdapter>(L, 2); return 0; });
        state.RegVar("depth", L => Push(L, W(L).depth), L => { var w = WSet(L); w.depth = LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("alpha", L => Push(L, W(L).alpha), L => { var w = WSet(L); w.alpha = (float)LuaStack.CheckNumber(L, 2); return 0; });
        // The loop variables are new in each pass, so the lambdas of one flag keep that flag's own
        // get and set.
        foreach (var (name, get, set) in s_flags)
            state.RegVar(name, L => Push(L, get(W(L))), L => { var w = WSet(L); set(w, LuaStack.CheckBoolean(L, 2)); return 0; });
        state.RegVar("mutex", L => Push(L, W(L)._mutex), L => { var w = WSet(L); w._mutex = LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("sort", L => Push(L, W(L)._sort), L => { var w = WSet(L); w._sort = LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("lifeTime", L => Push(L, W(L)._lifeTime), L => { var w = WSet(L); w._lifeTime = (float)LuaStack.CheckNumber(L, 2); return 0; });
        state.RegVar("sizeStyle", L => Push(L, (int)W(L)._sizeStyle), L => { var w = WSet(L); w._sizeStyle = (SizeStyle)LuaStack.CheckInteger(L, 2); return 0; });
        state.RegVar("bounds", L => Push(L, W(L)._rect), L => { var w = WSet(L); w._rect = LuaStack.CheckValue<Rect>(L, 2); return 0; });
        state.EndClass();
    }

    /// <summary>
    /// Script name, reader and writer of each boolean setting. isFloat is written through its
    /// property, so that a script changing it also starts or stops the press listening; the others
    /// only store the value.
    /// </summary>
    static readonly (string, Func<LuaWin, bool>, Action<LuaWin, bool>)[] s_flags =
    [
        ("autoHide", w => w._autoHide, (w, v) => w._autoHide = v),
        ("isFloat", w => w._isFloat, (w, v) => w.isFloat = v),
        ("floatLower", w => w._floatLower, (w, v) => w._floatLower = v),
        ("isFixed", w => w._isFixed, (w, v) => w._isFixed = v),
        ("isBackLayer", w => w._isBackLayer, (w, v) => w._isBackLayer = v),
        ("noCover", w => w._noCover, (w, v) => w._noCover = v),
    ];

    static LuaWin W(IntPtr L) => LuaStack.CheckObject<LuaWin>(L, 1) ?? throw LuaStack.TypeError(L, 1, nameof(LuaWin));

    /// <summary>
    /// Setters come through here so that the argument count, object plus value, is checked before
    /// the object is resolved and the value read.
    /// </summary>
    static LuaWin WSet(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        return W(L);
    }

    /// <summary>
    /// Returns 1, the number of results left for Lua; the setters return 0 because they leave none.
    /// </summary>
    static int Push(IntPtr L, object? value)
    {
        LuaStack.Push(L, value);
        return 1;
    }
}
