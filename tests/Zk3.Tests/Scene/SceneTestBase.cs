using Orix.Engine;
using Orix.Lua;
using Pelnor.Zk3.Tests.App;
using static Orix.Lua.LuaNative;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>
/// A fresh headless engine, a real LuaJIT state bound the way the Lua manager binds its main state, a
/// script protocol that records every callback into the global list <c>seen</c>, and a small hierarchy:
/// Root with children A (LuaCmp, with grandchild G), B (LuaCmpItem, LuaCmp), C (LuaContainer) and D.
/// </summary>
[Collection(AppCollection.Name)]
public abstract class SceneTestBase : IDisposable
{
    protected readonly HeadlessPlatform _platform = new() { advanceClockWithSteps = true };
    protected readonly LuaState _lua = new();
    protected readonly List<(string message, LogType type)> _lines = new();
    readonly Func<LuaState?> _mainBefore = LuaContainer.s_mainStateSource;

    protected SceneObject _root = null!, _a = null!, _b = null!, _c = null!, _d = null!, _g = null!;

    /// <summary>The bind callback binds through a nested assignment (guarded against its own re-entry).</summary>
    protected const string Protocol = """
        seen = {}
        local function note(s) seen[#seen + 1] = s end
        local binding = {}
        Class = {}
        Class.__index = Class
        function Class.New(name) return setmetatable({ name = name }, Class) end
        LuaCmp.Init(
          function(t, cmp)
            note("bind " .. tostring(t.name))
            if binding[cmp] then return end
            binding[cmp] = true
            cmp.luaTable = t
            binding[cmp] = nil
          end,
          function(t, cmp) note("dispose " .. tostring(t.name)) end,
          function(cmp, name, text)
            note("load " .. name .. " " .. tostring(text))
            cmp.luaTable = Class.New(name)
          end,
          function(t, cls) return getmetatable(t) == cls end)
        """;

    protected SceneTestBase()
    {
        Engine.Reset(_platform);
        EngineLog.writeToStderr = false;
        EngineLog.messageLoggedThreaded += OnLine;
        LuaBindCustom.Bind(_lua);
        LuaBinder.Bind(_lua);
        _lua.Start();
        // Types as scripts name them: class tables, through typeof.
        _lua.DoString("""
            TLuaCmp, TLuaCmpItem, TLuaContainer = typeof(LuaCmp), typeof(LuaCmpItem), typeof(LuaContainer)
            TTransform, TSceneObject, TCamera = typeof(Transform), typeof(SceneObject), typeof(Camera)
            """, "=types");
        LuaContainer.s_mainStateSource = () => _lua;
        BuildFixture();
    }

    void BuildFixture()
    {
        _root = new SceneObject("Root");
        _a = Child(_root, "A", typeof(LuaCmp));
        _b = Child(_root, "B", typeof(LuaCmpItem), typeof(LuaCmp));
        _c = Child(_root, "C", typeof(LuaContainer));
        _d = Child(_root, "D");
        _g = Child(_a, "G", typeof(LuaCmp));
        _lua.SetGlobal("root", _root);
        foreach (var (n, o) in new[] { ("a", _a), ("b", _b), ("c", _c), ("d", _d), ("g", _g) }) _lua.SetGlobal(n, o);
    }

    protected static SceneObject Child(SceneObject parent, string name, params Type[] components)
    {
        var o = new SceneObject(name, components);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    void OnLine(string message, string stack, LogType type)
    {
        lock (_lines) _lines.Add((message, type));
    }

    protected string[] Logged(params LogType[] types)
    {
        lock (_lines) return _lines.Where(l => types.Length == 0 || types.Contains(l.type)).Select(l => l.message).ToArray();
    }

    protected void Run(string chunk) => _lua.DoString(chunk);

    protected object? Eval(string expr) => _lua.DoString("return " + expr) is { Length: > 0 } r ? r[0] : null;

    /// <summary>The error text a chunk raises (fails the test when it raises none).</summary>
    protected string ErrorOf(string chunk)
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString(chunk));
        return e.Message;
    }

    protected string[] Seen()
    {
        var t = (LuaTable)_lua.GetGlobal("seen")!;
        try
        {
            var r = new string[t.Length];
            for (int i = 0; i < r.Length; i++) r[i] = (string)t[i + 1]!;
            return r;
        }
        finally { t.Dispose(); }
    }

    protected void ClearSeen() => Run("seen = {}");

    /// <summary>Live registry references after the release queue has been worked off.</summary>
    protected int LiveRefs()
    {
        _lua.Collect();
        return _lua.LiveRefCount;
    }

    protected void AssertTopZero()
    {
        using var held = _lua.Lock.Hold();
        Assert.Equal(0, lua_gettop(_lua.L));
    }

    public virtual void Dispose()
    {
        EngineLog.messageLoggedThreaded -= OnLine;
        LuaContainer.s_mainStateSource = _mainBefore;
        _lua.Dispose();
        Engine.Reset(new HeadlessPlatform());
    }
}
