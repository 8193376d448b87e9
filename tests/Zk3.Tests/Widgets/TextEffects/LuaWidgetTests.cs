/*
 * Drives a widget whose vertices, texture coordinates and colours come from a Lua function, and
 * checks what it draws, how errors surface and when the function reference is let go. Setup runs
 * first and leaves the widget in the Lua global w; later chunks assign w.OnFill, and Fill steps
 * one frame to make the widget call it. Reference counts are compared with a baseline taken after
 * Setup, so Setup's own references do not disturb them. Where it is checked, the Lua stack must be
 * back at zero, after an error too.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using Pelnor.Zk3.Tests.Scene;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

/// <summary>The script-filled widget from the Lua side: what its function returns is what it draws.</summary>
public sealed class LuaWidgetTests : SceneTestBase
{
    /// <summary>
    /// Leaves the globals w, calls and quad for later chunks. The quad lists its corners as bottom
    /// left, top left, top right, bottom right. The texture matters: without one the fill function
    /// is not called.
    /// </summary>
    const string Setup = """
        local top = SceneObject.New("top") top:AddCmp(UIPanel)
        local o = SceneObject.New("lw") o.transform:SetParent(top.transform, false)
        w = o:AddCmp(NUILuaWidget)
        w.mainTexture = Texture2D.New(4, 4)
        calls = 0
        function quad(x0, y0, x1, y1)
          return { Vector3.New(x0, y0, 0), Vector3.New(x0, y1, 0), Vector3.New(x1, y1, 0), Vector3.New(x1, y0, 0) },
                 { Vector2.New(0, 0), Vector2.New(0, 1), Vector2.New(1, 1), Vector2.New(1, 0) },
                 { Color.New(1, 0, 0, 1), Color.New(1, 0, 0, 1), Color.New(1, 0, 0, 1), Color.New(1, 0, 0, 1) }
        end
        """;

    NUILuaWidget Widget() => (NUILuaWidget)Eval("w")!;

    int Fill()
    {
        // Marking the widget first makes the next step rebuild its geometry, even if nothing else
        // has changed.
        Widget().MarkAsChanged();
        Engine.Step(0.016f);
        return Widget().geometry.verts.Count;
    }

    /// <summary>
    /// Five vertices beside four texture coordinates and colours are cut to four. Three vertices
    /// leave a common part of three, which holds no whole quad, so nothing is drawn. Assigning 5 to
    /// OnFill does not displace the function set before it, hence still 4.
    /// </summary>
    [Theory]
    [InlineData("w.OnFill = function() calls = calls + 1 return quad(10, 20, 30, 40) end", 4)]
    [InlineData("w.OnFill = function() calls = calls + 1 end", 0)]
    // Arrays of different lengths keep only their common part, so later widgets stay aligned.
    [InlineData("w.OnFill = function() calls = calls + 1 local v, u, c = quad(0, 0, 1, 1) v[5] = Vector3.New(9, 9, 0) return v, u, c end", 4)]
    [InlineData("w.OnFill = function() calls = calls + 1 return quad(0, 0, 1, 1) end w.OnFill = 5", 4)]
    // A partial quad is cut: only whole quads are drawn.
    [InlineData("w.OnFill = function() calls = calls + 1 local v, u, c = quad(0, 0, 1, 1) v[5] = Vector3.New(9, 9, 0) u[5] = Vector2.New(0, 0) c[5] = Color.New(1, 0, 0, 1) return v, u, c end", 4)]
    [InlineData("w.OnFill = function() calls = calls + 1 local v, u, c = quad(0, 0, 1, 1) return { v[1], v[2], v[3] }, u, c end", 0)]
    public void The_function_fills_the_geometry(string chunk, int vertices)
    {
        Run(Setup);
        Run(chunk);
        Assert.Equal(vertices, Fill());
        // Lua numbers arrive as double. At least one call is asked for, not exactly one, because
        // the number of fills is not what is tested.
        Assert.True((double)Eval("calls")! >= 1);
        if (vertices > 0) Assert.Equal(new Color32(255, 0, 0, 255), Widget().geometry.cols[0]);
        AssertTopZero();
    }

    [Fact]
    public void Without_a_texture_the_function_is_never_called()
    {
        Run(Setup);
        Run("w.mainTexture = nil w.OnFill = function() calls = calls + 1 return quad(0, 0, 1, 1) end");
        Assert.Equal(0, Fill());
        Assert.Equal(0.0, Eval("calls"));
    }

    [Fact]
    public void Drawn_bounds_always_hold_the_origin()
    {
        Run(Setup);
        Run("w.OnFill = function() return quad(10, 20, 30, 40) end");
        // The quad spans (10, 20) to (30, 40), but the lower left corner must still be the origin.
        // The bounds come from drawn geometry, so Fill has to run before the corners are read.
        Widget().isActualBounds = true;
        Fill();
        var c = Widget().localCorners;
        Assert.Equal(new Vector3(0, 0, 0), c[0]);
        Assert.Equal(new Vector3(30, 40, 0), c[2]);
    }

    [Fact]
    public void A_script_error_surfaces_and_the_stack_is_restored()
    {
        Run(Setup);
        Run("w.OnFill = function() error('bad fill') end");
        // Called directly, not through a frame step, so the exception comes straight to the
        // assertion.
        var e = Assert.Throws<LuaScriptException>(() => Widget().OnFill(new(), new(), new()));
        Assert.Contains("bad fill", e.Message);
        AssertTopZero();
    }

    [Fact]
    public void Reading_gives_the_function_and_nil_releases_it()
    {
        Run(Setup);
        int before = LiveRefs();
        Run("f = function() end w.OnFill = f");
        // Reading must hand back the very same function, since Lua compares functions by identity.
        Assert.True(Eval("w.OnFill == f") is true);
        Assert.Equal(before + 1, LiveRefs());
        // Replacing takes one reference and frees one, so the count stays at one above the
        // baseline.
        Run("w.OnFill = function() end");
        Assert.Equal(before + 1, LiveRefs());
        Run("w.OnFill = nil");
        Assert.Equal(before, LiveRefs());
        Assert.Equal(0, Widget().funcRef);
    }

    [Fact]
    public void Destroying_the_widget_releases_the_function_and_the_subscription()
    {
        Run(Setup);
        int before = LiveRefs();
        Run("w.OnFill = function() return quad(0, 0, 1, 1) end");
        // Fetched before the destruction, because funcRef is read from the object afterwards.
        var w = Widget();
        w.sceneObject.DestroyNow();
        Assert.Equal(before, LiveRefs());
        Assert.Equal(0, w.funcRef);
    }

    [Fact]
    public void The_state_ending_releases_every_widget()
    {
        Run(Setup);
        Run("w.OnFill = function() return quad(0, 0, 1, 1) end");
        var w = Widget();
        // With the state gone the widget must have dropped its reference, and a later fill must
        // add no vertices.
        _lua.Dispose();
        Assert.Equal(0, w.funcRef);
        Assert.Equal(0, FillAfterDispose(w));
    }

    static int FillAfterDispose(NUILuaWidget w)
    {
        var v = new List<Vector3>();
        w.OnFill(v, new(), new());
        return v.Count;
    }

    /// <summary>
    /// The accessors are called by hand, the getter with one argument too many and the setter with
    /// its value missing. The message says UILuaWidget although scripts know the type as
    /// NUILuaWidget.
    /// </summary>
    [Theory]
    [InlineData("local g = NUILuaWidget['.get'].OnFill g(w, 1)", "invalid arguments to method: UILuaWidget.get_OnFill")]
    [InlineData("local s = NUILuaWidget['.set'].OnFill s(w)", "invalid arguments to method: UILuaWidget.set_OnFill")]
    public void Misuse_names_the_accessor(string chunk, string text)
    {
        Run(Setup);
        Assert.Contains(text, ErrorOf(chunk));
    }
}
