/*
 * Checks how engine values cross between C# and Lua: rectangles, transform axes, arrays, web
 * requests and the scene objects or components passed as arguments. The tests start a manager with
 * an empty script, put values into globals and read results back through Eval, where Lua numbers
 * arrive as doubles. Tests that work on the Lua stack directly hold State.Lock meanwhile, and
 * clear the stack with lua_settop so that leftovers do not shift later indices.
 */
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
        // The opposite direction: a rectangle made by the script comes back as an equal C# Rect.
        Assert.Equal(new Rect(5, 6, 7, 8), Eval("Rect.New(5, 6, 7, 8)"));

        IntPtr L = State.L;
        using var held = State.Lock.Hold(); // the test touches the stack itself
        LuaStack.Push(L, new Vector2(1, 2));
        // Index -1 is the top of the stack, where the Vector2 lies, and the error repeats the
        // index as it was given.
        var e = Assert.Throws<LuaException>(() => LuaValueTypeExtend.CheckRectValue(L, -1));
        Assert.Equal("bad argument #-1 (Rect expected, got Vector2)", e.Message);
        // Index 100 lies beyond the top of the stack, and an absent argument is accepted as null;
        // a present value of another type gives false on the next line without throwing.
        Assert.True(LuaValueTypeExtend.CheckNullRectType(L, 100));
        Assert.False(LuaValueTypeExtend.CheckRectType(L, -1));
        lua_settop(L, 0);
    }

    /// <summary>
    /// Pairs the script function to break with the start of the message that its C# caller must
    /// give.
    /// </summary>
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
        using var held = State.Lock.Hold(); // the test touches the stack itself
        // The good rectangle is made while Rect.New still works; the Get case needs it after the
        // function has been replaced.
        State.DoString("good = Rect.New(1, 2, 3, 4)");
        State.DoString($"function Rect.{which}() error('no rect') end");
        // the functions were taken at start: replace them the way a state's script would see them
        LuaValueTypeExtend.Register(State);
        var e = Assert.ThrowsAny<Exception>(() =>
        {
            // PushRect goes through the script's New and ToRectValue through its Get, so each case
            // drives the one conversion that depends on the broken function.
            if (which == "New") LuaValueTypeExtend.PushRect(L, new Rect(1, 2, 3, 4));
            else { lua_rawgetfield(L, LUA_GLOBALSINDEX, "good"); LuaValueTypeExtend.ToRectValue(L, -1); }
        });
        Assert.StartsWith(message, e.Message);
        lua_settop(L, 0);
    }

    /// <summary>
    /// Text that reads as a number is converted, '7' to 7, while 'abc' leaves the earlier 3 in
    /// place. An anchored axis set on a plain transform is ignored and reads 0; on a RectTransform
    /// it takes effect.
    /// </summary>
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
        // The cases share two globals: t is a plain Transform and r a RectTransform.
        State.SetGlobal("t", new SceneObject("plain").transform);
        var ui = new SceneObject("ui");
        State.SetGlobal("r", ui.AddComponent<RectTransform>());
        State.DoString(set);
        Assert.Equal(expected, Eval(read));
    }

    /// <summary>
    /// Valid indices run from 0 to length - 1, so 1 is out for a single element. -0.5 counts as
    /// index 0, which shows the fraction is not rounded down to -1. A value that is no array gives
    /// false and no error.
    /// </summary>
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
        // Creating the request does not complete it: isDone is false and the address is readable
        // before anything is sent.
        Assert.Equal("false http://127.0.0.1:1/t", Eval("(function() local r = WebRequest.GetTexture('http://127.0.0.1:1/t') return tostring(r.isDone) .. ' ' .. r.url end)()"));
        Assert.Equal(true, Eval("WebRequest.Download('http://127.0.0.1:1/a').audioClip == nil"));
    }

    [Fact]
    public void ScriptArgumentsGiveTheirSceneObjectAndComponents()
    {
        StartManager("");
        IntPtr L = State.L;
        using var held = State.Lock.Hold(); // the cases read the stack themselves
        var full = new SceneObject("full");
        var cmp = full.AddComponent<EmptyCmp>();
        var bare = new SceneObject("bare");
        var gone = new SceneObject("gone");
        var goneCmp = new SceneObject("goneCmp").AddComponent<EmptyCmp>();
        // proxies taken while alive, then their objects destroyed
        foreach (var (name, value) in new (string, object)[] { ("full", full), ("cmp", cmp), ("bare", bare), ("gone", gone), ("goneCmp", goneCmp) })
            State.SetGlobal(name, value);
        // Destroying goneCmp removes the component and not its scene object, yet GetGo must still
        // give null for it: a dead component no longer leads to its owner.
        EngineObject.DestroyImmediate(gone);
        EngineObject.DestroyImmediate(goneCmp);

        // A scene object, a component and a transform are all accepted as ways to the same target.
        // GetOrAddCmp on a destroyed component or on text gives null and adds nothing.
        var cases = new (string arg, Func<int, object?> read, object? expected)[]
        {
            ("full", p => LuaBaseExtend.GetGo(L, p), full),
            ("cmp", p => LuaBaseExtend.GetGo(L, p), full),
            ("full.transform", p => LuaBaseExtend.GetGo(L, p), full),
            ("gone", p => LuaBaseExtend.GetGo(L, p), null),
            ("goneCmp", p => LuaBaseExtend.GetGo(L, p), null),
            ("5", p => LuaBaseExtend.GetGo(L, p), null),
            ("cmp", p => LuaBaseExtend.GetCmp<EmptyCmp>(L, p), cmp),
            ("full", p => LuaBaseExtend.GetCmp<EmptyCmp>(L, p), cmp),
            ("full.transform", p => LuaBaseExtend.GetCmp<EmptyCmp>(L, p), cmp),
            ("bare", p => LuaBaseExtend.GetCmp<EmptyCmp>(L, p), null),
            ("goneCmp", p => LuaBaseExtend.GetCmp<EmptyCmp>(L, p), null),
            ("nil", p => LuaBaseExtend.GetCmp<EmptyCmp>(L, p), null),
            ("full", p => LuaBaseExtend.GetOrAddCmp<EmptyCmp>(L, p), cmp),
            ("goneCmp", p => LuaBaseExtend.GetOrAddCmp<EmptyCmp>(L, p), null),
            ("'text'", p => LuaBaseExtend.GetOrAddCmp<EmptyCmp>(L, p), null),
        };
        // Each argument goes through a global onto an empty stack, so the reader gets it at the
        // top, and the stack is cleared before the next case.
        foreach (var (arg, read, expected) in cases)
        {
            State.DoString("held = " + arg);
            lua_rawgetfield(L, LUA_GLOBALSINDEX, "held");
            object? got = read(lua_gettop(L));
            lua_settop(L, 0);
            // Reference equality demands the very same instance, and a real null where null is
            // expected, whatever equality the engine types define.
            Assert.True(ReferenceEquals(expected, got), $"{arg}: expected {expected}, got {got}");
        }

        State.DoString("held = bare.transform");
        lua_rawgetfield(L, LUA_GLOBALSINDEX, "held");
        // The stack holds just this value, so index 1 is the transform of bare. The first call
        // adds the component and the second must find it, leaving exactly one.
        var added = LuaBaseExtend.GetOrAddCmp<EmptyCmp>(L, 1);
        Assert.True(added != null);
        Assert.Same(added, LuaBaseExtend.GetOrAddCmp<EmptyCmp>(L, 1));
        Assert.Single(bare.GetComponents<EmptyCmp>());
        lua_settop(L, 0);
    }

    [Fact]
    public void DownloadedDataReachesScriptsInItsSeveralForms()
    {
        using var server = new Orix.Engine.Tests.Support.LoopbackHttpServer();
        var image = new Texture2D(2, 3);
        server.Serve("/img.png", image.EncodeToPNG());
        server.Serve("/hello.txt", System.Text.Encoding.UTF8.GetBytes("hello"));
        StartManager("");
        State.SetGlobal("imgUrl", server.Url("/img.png"));
        State.SetGlobal("txtUrl", server.Url("/hello.txt"));
        // The texture request is sent by hand, whereas the two made with Download complete without
        // a Send from the script.
        State.DoString("asTexture = WebRequest.GetTexture(imgUrl); asTexture:Send(); asData = WebRequest.Download(imgUrl); asText = WebRequest.Download(txtUrl)");
        var requests = new[] { "asTexture", "asData", "asText" }.Select(n => (WebRequest)Eval(n)!).ToArray();
        // Frames are pumped until the requests are done, at most 4000 times with a 2 ms sleep, so
        // a stuck download fails the next assertion instead of hanging.
        for (int i = 0; i < 4000 && !requests.All(r => r.isDone); i++) { Frame(); Thread.Sleep(2); }
        Assert.All(requests, r => Assert.True(r.isDone, r.url));

        // A texture request hands out its download handler's own texture, while a plain download
        // decodes its bytes for the script.
        Assert.Same(((DownloadHandlerTexture)requests[0].downloadHandler!).texture, Eval("asTexture.texture"));
        var fromData = Assert.IsType<Texture2D>(Eval("asData.texture"));
        Assert.Equal((2, 3, false), (fromData.width, fromData.height, fromData.isReadable));
        Assert.NotSame(fromData, Eval("asData.texture")); // a new texture per read
        var sized = Assert.IsType<Texture2D>(Eval("asText:getTexture(256, 64)"));
        Assert.Equal((256, 64), (sized.width, sized.height)); // no image: the texture keeps the size asked for
        // Five bytes for "hello", progress 1 once done, and both error flags false after a
        // successful answer.
        Assert.Equal("hello 5 1 false false", Eval("asText.text .. ' ' .. asText.bytesDownloaded .. ' ' .. asText.progress .. ' ' .. tostring(asText.errRes) .. ' ' .. tostring(asText.errNotFound)"));
        Assert.Equal(5.0, Eval("asText.bytes.Length"));
        Assert.Equal(true, Eval("asText.audioClip == nil"));
        // Called with a dot there is no self, so the function sees zero arguments and the overload
        // error says so.
        var e = Assert.Throws<LuaScriptException>(() => State.DoString("return WebRequest.getTexture()"));
        Assert.Contains("no overload for method takes '0' arguments", e.Message);
        // The stack must be level at the end: none of the reads above, nor the failed call, may
        // leave a value behind.
        Assert.Equal(0, Top);
    }
}
