/*
 * Drives the asset system from Lua scripts, in a state bound to the engine and game types. The
 * constructor binds and starts the state once the base class has reset the engine; each test then
 * packs the content and runs a script whose return values are compared in C#.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>The asset system driven from a state bound as the main state is.</summary>
public sealed class AssetsFromLuaTests : AssetTestBase
{
    readonly LuaState _lua = new();

    public AssetsFromLuaTests()
    {
        LuaBindCustom.Bind(_lua);
        LuaBinder.Bind(_lua);
        LuaDelegateFactory.Init();
        _lua.Start();
    }

    public override void Dispose()
    {
        // Closed first, while the engine objects its scripts refer to still exist.
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_multi_loader_loads_the_names_of_a_script_table_into_their_slots()
    {
        PackAndStart();
        var r = _lua.DoString("""
            local l = SceneObject.New("loader"):AddCmp(MultiAssetLoader)
            l:Load({ "tex_a", "", "ui_x" })
            local done, p = l:doneAndProcess()
            return done, p, l:GetAsset(0, typeof(Texture)) ~= nil, l:GetAsset(1, typeof(ObjectTemplate)) ~= nil, l:GetAsset(2, typeof(Texture))
            """);
        // The empty name takes no slot: ui_x, third in the table, answers at index 1, and index 2
        // gives nil.
        Assert.Equal(new object?[] { true, 1.0, true, true, null }, r);
        Assert.NotNull(AssetManager.GetAsset("ui_x")!.res);
    }

    [Theory]
    [InlineData("a/b", "AssetManager.SetSub(subName); arg subName can not be a path")]
    [InlineData("a\\b", "AssetManager.SetSub(subName); arg subName can not be a path")]
    [InlineData("a\0b", "AssetManager.SetSub(subName); arg subName can not contains invalid path chars")]
    public void A_sub_set_name_that_is_no_plain_name_is_refused_and_nothing_changes(string name, string text)
    {
        PackAndStart();
        _lua.DoString("AssetManager.SetSub('fr')");
        // Passed as a global because a backslash or NUL inside script text would need escaping.
        _lua.SetGlobal("bad", name);
        var r = _lua.DoString("AssetManager.SetSub(bad) return AssetManager.subName");
        Assert.Equal("fr", r[0]);
        Assert.True(Logged(text), text);
    }
}
