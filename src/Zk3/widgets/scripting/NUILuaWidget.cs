/*
 * Draws a widget from vertices, texture coordinates and colours that a Lua function computes.
 * Script code assigns that function through the OnFill property set up in Register; SetOnFill
 * stores it as a registry reference together with its Lua state, and the OnFill override calls it
 * and copies the three returned arrays into the toolkit's lists. Reference and state are one pair:
 * Dispose clears both, and it runs when the function is replaced or set to nil, when the state
 * ends and when the widget is destroyed. The texture, material and shader setters either patch a
 * draw call this widget has to itself or take the widget out of its panel and mark it changed.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A toolkit widget whose geometry comes from a script function (<c>OnFill</c>), called on every fill;
/// it returns the vertices, texture coordinates and colours as three arrays.
/// </summary>
public class NUILuaWidget : UIWidget
{
    const string ScriptName = "UILuaWidget";

    [SavedField("mTexture")] protected Texture? _texture;
    [SavedField("mShader")] protected Shader? _shader;
    [SavedField] public bool isActualBounds;
    /// <summary>
    /// Registry index of the fill function, with 0 for none. It has meaning only together with
    /// _luaState, because an index belongs to the registry of one state.
    /// </summary>
    protected int _funcRef;
    [NotSaved] protected LuaState? _luaState;
    /// <summary>
    /// Local bounds of the last fill, which OnFill writes only while isActualBounds is true. Before
    /// that both are zero, so Corners yields four equal points.
    /// </summary>
    protected Vector3 _posMin, _posMax;

    public int funcRef => _funcRef;

    public override Texture? mainTexture
    {
        get => _texture != null ? _texture : _material != null ? _material.mainTexture : null;
        set
        {
            if (_texture == value) return;
            _texture = value;
            // The texture may be swapped in place only when no other widget shares the draw call;
            // otherwise the others would change their texture too.
            if (drawCall != null && drawCall.widgetCount == 1 && _material == null) { drawCall.mainTexture = value; return; }
            RemoveFromPanel();
            MarkAsChanged();
        }
    }

    public override Material? material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            RemoveFromPanel();
            // A material and an explicit shader exclude each other, so setting one clears the
            // other. The shader getter passes this field by reference, so it can be filled again
            // from the new material.
            _shader = null;
            _material = value;
            MarkAsChanged();
        }
    }

    public override Shader? shader
    {
        get => WidgetSource.ShaderOf(_material, ref _shader);
        set
        {
            if (_shader == value) return;
            if (drawCall != null && drawCall.widgetCount == 1 && _material == null) { _shader = value; drawCall.shader = value; return; }
            RemoveFromPanel();
            _shader = value;
            _material = null;
            MarkAsChanged();
        }
    }

    public override Vector3[] localCorners => isActualBounds ? Corners(false) : base.localCorners;

    public override Vector3[] worldCorners => isActualBounds ? Corners(true) : base.worldCorners;

    Vector3[] Corners(bool world)
    {
        // The order runs around the rectangle from the minimum corner: bounds (0,0) to (10,5) give
        // (0,0), (0,5), (10,5), (10,0).
        var c = new[]
        {
            new Vector3(_posMin.x, _posMin.y, 0f), new Vector3(_posMin.x, _posMax.y, 0f),
            new Vector3(_posMax.x, _posMax.y, 0f), new Vector3(_posMax.x, _posMin.y, 0f),
        };
        if (world) for (int i = 0; i < 4; i++) c[i] = transform.TransformPoint(c[i]);
        return c;
    }

    /// <summary>Releases the fill function and the subscription to its state's end.</summary>
    public void Dispose()
    {
        var s = _luaState;
        if (s == null) return;
        // A closed state has no registry left to release into, so the reference is then only
        // forgotten. The null test above makes a repeated call do nothing.
        if (_funcRef > 0 && !s.IsClosed) s.ReleaseRef(_funcRef);
        _funcRef = 0;
        s.OnDestroy -= OnStateDestroyed;
        _luaState = null;
    }

    void OnStateDestroyed(LuaState _) => Dispose();

    // Ends the subscription with the widget, so the state does not keep a dead widget; here rather than
    // in the destroy step, which a widget destroyed before it was ever active never reaches.
    protected override void OnObjectDestroying()
    {
        Dispose();
        base.OnObjectDestroying();
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture == null || _funcRef <= 0 || _luaState == null || _luaState.IsClosed) return;
        using var guard = new StackGuard(_luaState);
        var L = _luaState.L;
        int top = guard.top;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _funcRef);
        // Lua pads missing results with nil and drops extra ones, so the slots top + 1 to top + 3
        // exist whatever the script returns. On failure only the error message is on the stack.
        if (lua_pcall(L, 0, 3, 0) != 0)
        {
            string msg = lua_tostring(L, -1) ?? "?";
            throw new LuaScriptException(msg);
        }
        // The lists may already hold other geometry. This one count is also used to trim uvs and
        // cols, so all three lists must have the same length on entry.
        int start = verts.Count;
        int nv = Read(L, top + 1, LuaValueTypes.Vector3, out var v, out var okv);
        // Components are packed flat, so vertex 2 sits in v[6] to v[8]. An element whose flag is 0
        // is skipped.
        for (int i = 0; i < nv; i++) if (okv[i] != 0) verts.Add(new Vector3((float)v[3 * i], (float)v[3 * i + 1], (float)v[3 * i + 2]));
        int nu = Read(L, top + 2, LuaValueTypes.Vector2, out v, out var oku);
        for (int i = 0; i < nu; i++) if (oku[i] != 0) uvs.Add(new Vector2((float)v[2 * i], (float)v[2 * i + 1]));
        int nc = Read(L, top + 3, LuaValueTypes.Color, out v, out var okc);
        for (int i = 0; i < nc; i++)
            if (okc[i] != 0) cols.Add(new Color((float)v[4 * i], (float)v[4 * i + 1], (float)v[4 * i + 2], (float)v[4 * i + 3]));
        // Lists of different lengths, or a partial quad, would misalign every later widget in the
        // draw call: keep the whole quads of the common part.
        int n = Math.Min(nv, Math.Min(nu, nc));
        // With counts 10, 9 and 11 the smallest is 9, and dropping the remainder of 1 leaves 8,
        // which is two quads.
        n -= n % 4;
        Trim(verts, start + n);
        Trim(uvs, start + n);
        Trim(cols, start + n);
        if (isActualBounds)
        {
            _posMin = _posMax = Vector3.zero;
            foreach (var p in verts)
            {
                _posMin = Vector3.Min(_posMin, p);
                _posMax = Vector3.Max(_posMax, p);
            }
        }
    }

    static void Trim<T>(List<T> list, int count)
    {
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
    }

    // The numbers of the fill's three arrays, kept between frames.
    [ThreadStatic] static double[]?[]? s_tValues;
    /// <summary>
    /// Indexed by kind, like the values. Read creates the outer arrays on demand, because an
    /// initialiser on a thread-static field would run for one thread only.
    /// </summary>
    [ThreadStatic] static byte[]?[]? s_tOk;

    // One compiled Lua loop reads a whole array; each kind keeps buffers of its own, as all three are read before use.
    static int Read(IntPtr L, int idx, int kind, out double[] values, out byte[] ok)
    {
        var vs = s_tValues ??= new double[]?[LuaValueTypes.Max + 1];
        var oks = s_tOk ??= new byte[]?[LuaValueTypes.Max + 1];
        values = vs[kind] ?? [];
        ok = oks[kind] ?? [];
        // Both buffers go in by reference and may come back replaced, hence they are stored again
        // below. Callers must loop to the returned count and not to the buffer length, since a
        // buffer can be left over from a longer array.
        int len = LuaValueTypes.ReadVectorArray(L, idx, kind, ref values, ref ok);
        vs[kind] = values;
        oks[kind] = ok;
        return len;
    }

    // ---- script class ----

    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(NUILuaWidget), typeof(UIWidget));
        state.RegFunction("__tostring", L => { lua_pushstring(L, LuaStack.ToHostObject(L, 1)?.ToString() ?? "null"); return 1; }, 1);
        state.RegVar("OnFill", GetOnFill, SetOnFill);
        state.EndClass();
    }

    static int GetOnFill(IntPtr L)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments(ScriptName + ".get_OnFill");
        var w = LuaStack.CheckObject<NUILuaWidget>(L, 1);
        // An index from another state would name an unrelated value in this registry, so a script
        // in a different state gets nil.
        if (w != null && w._funcRef > 0 && w._luaState != null && w._luaState == LuaState.Get(L)) lua_rawgeti(L, LUA_REGISTRYINDEX, w._funcRef);
        else lua_pushnil(L);
        return 1;
    }

    static int SetOnFill(IntPtr L)
    {
        if (lua_gettop(L) != 2) throw LuaException.InvalidArguments(ScriptName + ".set_OnFill");
        var w = LuaStack.CheckObject<NUILuaWidget>(L, 1);
        if (w == null) return 0;
        switch (lua_type(L, 2))
        {
            case LUA_TFUNCTION:
                var state = LuaState.Get(L);
                if (state == null || state.IsClosed) throw LuaException.StateWasDisposed("NUILuaWidget.OnFill = function");
                int r = state.Ref(L, 2);
                // The new reference is taken first, so a failure there leaves the old function
                // working. Dispose must come before the assignments, or it would release the new
                // reference instead of the old one.
                w.Dispose();
                w._luaState = state;
                w._funcRef = r;
                state.OnDestroy += w.OnStateDestroyed;
                w.MarkAsChanged();
                break;
            // Nil removes the function. A value of a type not listed here leaves the widget as it
            // was.
            case LUA_TNIL:
                w.Dispose();
                w.MarkAsChanged();
                break;
        }
        return 0;
    }
}
