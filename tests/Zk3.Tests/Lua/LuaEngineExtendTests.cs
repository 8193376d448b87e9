using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The script rectangle, the transform axes, host arrays and the web request's additions.</summary>
public sealed class LuaEngineExtendTests : LuaTestBase
{
    [Fact]
    public void RectanglesCrossThroughTheScriptsOwnFunctions()
    {
        StartManager("");
        State.SetGlobal("r", new Rect(1, 2, 3, 4));
        Assert.Equal(true, Eval("r == Rect.New(1, 2, 3, 4)"));
        Assert.Equal("1 2 3 4", Eval("table.concat({ Rect.Get(r) }, ' ')"));
        Assert.Equal(new Rect(5, 6, 7, 8), Eval("Rect.New(5, 6, 7, 8)"));

        IntPtr L = State.L;
        LuaStack.Push(L, new Vector2(1, 2));
        var e = Assert.Throws<LuaException>(() => LuaValueTypeExtend.CheckRectValue(L, -1));
        Assert.Equal("bad argument #-1 (Rect expected, got Vector2)", e.Message);
        Assert.True(LuaValueTypeExtend.CheckNullRectType(L, 100));
        Assert.False(LuaValueTypeExtend.CheckRectType(L, -1));
        lua_settop(L, 0);
    }

    public static TheoryData<string, string> RectFailures => new()
    {
        { "New", "Rect.New failed: " },
        { "Get", "Rect.Get failed: " },
    };

    [Theory]
    [MemberData(nameof(RectFailures))]
    public void AFailingRectFunctionIsAnErrorNotAValue(string which, string message)
    {
        StartManager("");
        IntPtr L = State.L;
        State.DoString("good = Rect.New(1, 2, 3, 4)");
        State.DoString($"function Rect.{which}() error('no rect') end");
        // the functions were taken at start: replace them the way a state's script would see them
        LuaValueTypeExtend.Register(State);
        var e = Assert.ThrowsAny<Exception>(() =>
        {
            if (which == "New") LuaValueTypeExtend.PushRect(L, new Rect(1, 2, 3, 4));
            else { lua_rawgetfield(L, LUA_GLOBALSINDEX, "good"); LuaValueTypeExtend.ToRectValue(L, -1); }
        });
        Assert.StartsWith(message, e.Message);
        lua_settop(L, 0);
    }

    public static TheoryData<string, string, double> Axes => new()
    {
        { "t.localX = 5", "t.localX", 5 },
        { "t.localX = '7'", "t.localX", 7 },
        { "t.localX = 3; t.localX = 'abc'", "t.localX", 3 },
        { "t.localY = 2", "t.localPosition.y", 2 },
        { "t.anchoredX = 4", "t.anchoredX", 0 },
        { "r.anchoredX = 4", "r.anchoredX", 4 },
        { "r.anchoredY = 6", "r.anchoredPosition.y", 6 },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void TransformAxes(string set, string read, double expected)
    {
        StartManager("");
        State.SetGlobal("t", new SceneObject("plain").transform);
        var ui = new SceneObject("ui");
        State.SetGlobal("r", ui.AddComponent<RectTransform>());
        State.DoString(set);
        Assert.Equal(expected, Eval(read));
    }

    public static TheoryData<string, object> Arrays => new()
    {
        { "empty:IndexAvailable(0)", false },
        { "one:IndexAvailable(0)", true },
        { "one:IndexAvailable(-0.5)", true },
        { "one:IndexAvailable(1)", false },
        { "one.length", 1.0 },
        { "System.Array.IndexAvailable(5, 0)", false },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void ArrayMembers(string expr, object expected)
    {
        StartManager("");
        State.SetGlobal("empty", Array.Empty<int>());
        State.SetGlobal("one", new[] { 9 });
        Assert.Equal(expected, Eval(expr));
    }

    [Fact]
    public void WebRequestAdditions()
    {
        StartManager("");
        // the getters themselves, handed values that are no web request
        Assert.Equal(false, Eval("(function() local g = rawget(WebRequest, '.get') return g.errNotFound(3) or g.errRes('x') or g.errBadLen() or WebRequest.errRes end)()"));
        var e = Assert.Throws<LuaScriptException>(() => State.DoString("WebRequest.GetAssetBundle('http://127.0.0.1:1/a', 1, 2, 3)"));
        Assert.Contains("no overload for method takes '4' arguments", e.Message);
        Assert.Equal("false http://127.0.0.1:1/t", Eval("(function() local r = WebRequest.GetTexture('http://127.0.0.1:1/t') return tostring(r.isDone) .. ' ' .. r.url end)()"));
        Assert.Equal(true, Eval("WebRequest.Download('http://127.0.0.1:1/a').audioClip == nil"));
    }
}
