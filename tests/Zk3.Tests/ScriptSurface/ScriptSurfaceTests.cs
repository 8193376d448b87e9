/*
 * Drives the Lua bindings from the script side in a state bound for each test and compares what
 * comes back with host types, values and error messages. The constructor puts the static engine on
 * a headless platform, binds and starts the state, and Dispose undoes both, so a test begins with
 * no script globals from another. The area theory loads a Lua table of rows and hands it to the
 * Runner script, which collects failures as text. The other tests run short Lua snippets directly.
 */
using Orix.Engine;
using Orix.Lua;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.ScriptSurface;

/// <summary>
/// The script surface as a game sees it: each area file (ScriptSurface/*.lua) returns rows
/// { class, member, kind, check } that a Lua runner walks in a state bound like the main state.
/// kind "call" needs a function, "read" a readable member, "write" a writable one; a check function,
/// when given, must return true (it calls, reads or writes the member for real).
/// </summary>
[Collection(AppCollection.Name)]
public sealed class ScriptSurfaceTests : IDisposable
{
    /// <summary>
    /// Returns all failures joined by line breaks instead of stopping at the first, so an empty
    /// string means the area passed. Members are looked up with rawget along the ".base" chain, so
    /// a metatable fallback can't make a missing member look present. A "read" or "write" row
    /// without a check passes if the member is in the class table itself or in its ".get" or ".set"
    /// table; with a check, only the check's result counts.
    /// </summary>
    const string Runner = """
        local rows, area = ...
        local bad = {}
        local function lookup(path)
          local t = _G
          for part in path:gmatch("[^%.]+") do
            if type(t) ~= "table" then return nil end
            t = t[part]
          end
          return t
        end
        local function raw(t, k)
          local c = t
          while c ~= nil do
            local v = rawget(c, k)
            if v ~= nil then return v end
            c = rawget(c, ".base")
          end
        end
        for i, r in ipairs(rows) do
          local cls, member, kind, check = r[1], r[2], r[3], r[4]
          local where = area .. " #" .. i .. " " .. tostring(cls) .. "." .. tostring(member) .. " (" .. tostring(kind) .. ")"
          local t = lookup(cls)
          if type(t) ~= "table" then
            bad[#bad + 1] = where .. ": no class table"
          elseif kind == "call" and type(raw(t, member)) ~= "function" then
            bad[#bad + 1] = where .. ": not a function"
          elseif kind ~= "call" and kind ~= "read" and kind ~= "write" then
            bad[#bad + 1] = where .. ": unknown kind"
          elseif check == nil and kind ~= "call" then
            local key, c, found = kind == "read" and ".get" or ".set", t, false
            while c ~= nil and not found do
              found = rawget(c, member) ~= nil or (rawget(c, key) or {})[member] ~= nil
              c = rawget(c, ".base")
            end
            if not found then bad[#bad + 1] = where .. ": not " .. (kind == "read" and "readable" or "writable") end
          elseif check ~= nil then
            local ok, e = pcall(check, t)
            if not ok then bad[#bad + 1] = where .. ": " .. tostring(e)
            elseif e ~= true then bad[#bad + 1] = where .. ": check gave " .. tostring(e) end
          end
        end
        return table.concat(bad, "\n")
        """;

    readonly HeadlessPlatform _platform = new() { advanceClockWithSteps = true };
    readonly LuaState _lua = new();

    public ScriptSurfaceTests()
    {
        // The engine is static, so it is reset onto this test's platform before anything is bound
        // or run.
        Engine.Reset(_platform);
        EngineLog.writeToStderr = false;
        LuaBindCustom.Bind(_lua);
        LuaBinder.Bind(_lua);
        LuaDelegateFactory.Init();
        _lua.Start();
        LuaValueTypeExtend.Register(_lua);
    }

    /// <summary>
    /// One theory case for each Lua file copied beside the test assembly, so a new area file needs
    /// no change here. Ordinal sorting keeps the order the same under every culture.
    /// </summary>
    public static TheoryData<string> Areas()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "ScriptSurface"), "*.lua").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void Every_row_of_the_area_is_reachable_and_behaves(string area)
    {
        var rows = _lua.DoString(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ScriptSurface", area + ".lua")), area)[0];
        // Runner reads its input from "...", so it is wrapped in a vararg function that can be
        // called with the rows and the area name.
        var run = (LuaFunction)_lua.DoString("return function(...) " + Runner + " end")[0]!;
        var bad = (string?)run.Call(rows, area)[0];
        Assert.True(string.IsNullOrEmpty(bad), bad);
    }

    [Fact]
    public void A_destroyed_object_reaching_a_host_method_says_so()
    {
        // "kept" is a global so that the reference outlives this chunk; the engine step then runs
        // before the second chunk uses it.
        _lua.DoString("kept = SceneObject.New('doomed').transform; EngineObject.Destroy(kept.sceneObject)");
        Engine.Step(0.02f);
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("kept:GetChild(0)"));
        Assert.Contains("bad argument #1 (Transform expected, got destroyed Transform)", e.Message);
    }

    [Fact]
    public void Typeof_gives_the_host_type_and_class_tables_stand_for_types()
    {
        Assert.Equal(typeof(SceneObject), _lua.DoString("return typeof(SceneObject)")[0]);
        // The inner call gives a host type and the outer one must accept that as well as a class
        // table.
        Assert.Equal(typeof(Transform), _lua.DoString("return typeof(typeof(Transform))")[0]);
        Assert.Equal(true, _lua.DoString("local o = SceneObject.New('x') return o:GetCmp(Transform) == o.transform")[0]);
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("typeof({})"));
        Assert.Contains("bad argument #1 (Type expected, got table)", e.Message);
    }

    [Fact]
    public void A_params_array_takes_separate_values_one_table_or_none()
    {
        var source = Orix.Engine.Toolkit.UIAtlas.Create("source", null,
            new Orix.Engine.Toolkit.UISpriteData { name = "a" }, new Orix.Engine.Toolkit.UISpriteData { name = "b" });
        // Set before the script runs, because the sprites passed to Create below are read from
        // this atlas.
        _lua.SetGlobal("source", source);
        var names = _lua.DoString("""
            local a, b = source:GetSprite("a"), source:GetSprite("b")
            local function names(atlas)
              local t = {}
              for _, n in atlas:GetListOfSprites():ipairs() do t[#t + 1] = n end
              return table.concat(t, ",") .. "/" .. #t
            end
            return names(UIAtlas.Create("spread", nil, a, b)), names(UIAtlas.Create("table", nil, { b, a })), names(UIAtlas.Create("one", nil, a)), names(UIAtlas.Create("none", nil))
            """);
        // Each result is the sprite names in order, a slash and their count; with no sprites the
        // joined names are empty, which leaves "/0".
        Assert.Equal(new object?[] { "a,b/2", "b,a/2", "a/1", "/0" }, names);
        // The second value of the spread is the bad one, and the message counts it as a separate
        // argument: 'bad', nil, the sprite, then 'b' as number 4.
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("UIAtlas.Create('bad', nil, source:GetSprite('a'), 'b')"));
        Assert.Contains("bad argument #4 (UISpriteData expected, got string)", e.Message);
    }

    [Fact]
    public void The_application_version_is_the_games_app_version()
    {
        // The configuration is static, so the old one is put back even when an assertion fails.
        var before = GameConfig.current;
        try
        {
            GameConfig.current = new GameConfig { name = "surface", appVersion = "2.3.4" };
            Assert.Equal("2.3.4", _lua.DoString("return Application.version")[0]);
            Assert.Equal("2.3.4", _lua.DoString("return ENV.BundleVersion")[0]);
        }
        finally
        {
            GameConfig.current = before;
        }
    }

    /// <summary>
    /// The Lua state is closed while its engine is still in place, and only then is the engine
    /// moved to a fresh platform.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        Engine.Reset(new HeadlessPlatform());
    }
}
