/*
 * Runs a Lua snippet against the packed test assets and checks that a script table of names fills
 * the slots of a multi loader. The constructor makes the bindings before it starts the Lua state,
 * and Dispose closes that state before the base tears down the rest.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>Scripts hand lists of names and objects over as plain tables.</summary>
public sealed class ListsFromLuaTests : AssetTestBase
{
    readonly LuaState _lua = new();

    public ListsFromLuaTests()
    {
        LuaBindCustom.Bind(_lua);
        LuaBinder.Bind(_lua);
        LuaDelegateFactory.Init();
        _lua.Start();
    }

    public override void Dispose()
    {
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
        // Slots count from 0, and ui_x answers in slot 1.
        Assert.Equal(new object?[] { true, 1.0, true, true, null }, r);
        Assert.NotNull(AssetManager.GetAsset("ui_x")!.res);
    }
}
