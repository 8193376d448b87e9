using Orix.Engine;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>Loads of names the catalogue does not know: they complete at once (failed), like any finished load.</summary>
public class LuaAssetLoaderTests : SceneTestBase
{
    public LuaAssetLoaderTests() => AssetManager.ResetForTests();

    public override void Dispose()
    {
        AssetManager.ResetForTests();
        base.Dispose();
    }

    const string Table = """
        got = {}
        a.luaCmp.luaTable = { OnLoad = function(self, ...) local p = {} for i = 1, select('#', ...) do p[i] = tostring((select(i, ...))) end got[#got + 1] = table.concat(p, ',') end }
        """;

    [Fact]
    public void A_synchronous_load_reports_before_it_returns()
    {
        Run(Table);
        Run("a.luaCmp.onAssetLoad = 'OnLoad' rec = a.luaCmp:LoadAsset('no_such') n1 = #got rec2 = a.luaCmp:LoadAsset('no_such')");
        Assert.Equal(1.0, Eval("n1"));
        // a failed record is loaded afresh, and reports again
        Assert.Equal(2.0, Eval("#got"));
        Assert.Equal(true, Eval("rec == rec2"));
        Assert.Equal("OnLoad", Eval("a.luaCmp.onAssetLoad"));
        var loader = a.GetComponent<LuaAssetLoader>()!;
        Assert.Same(a.GetComponent<LuaCmp>(), loader.lua);
        Assert.True(loader.isDone);
        Assert.Equal(true, Eval("a.luaCmp:GetAsset('no_such') == rec"));
        Assert.Null(Eval("a.luaCmp:GetAsset('never')"));
        Run("a.luaCmp:DisposeAsset('never')");
        Assert.Equal(true, Eval("a.luaCmp:GetAsset('no_such') == rec"));
        Run("a.luaCmp:DisposeAsset('no_such')");
        Assert.Null(Eval("a.luaCmp:GetAsset('no_such')"));
    }

    [Fact]
    public void The_loader_passes_itself_when_asked_and_is_shared_by_the_object()
    {
        Run(Table);
        Run("b:GetCmps(TLuaCmp)[2].onAssetLoad = 'Other'");
        var loader = b.GetComponent<LuaAssetLoader>()!;
        Assert.Same(b.GetComponents<LuaCmp>()[1], loader.lua);
        Run("a.luaCmp.onAssetLoad = 'OnLoad'");
        a.GetComponent<LuaAssetLoader>()!.transferSelf = true;
        Run("a.luaCmp:LoadAsset('x1')");
        Assert.StartsWith("A (LuaAssetLoader),", (string)Eval("got[1]")!);
        Assert.Equal(true, Eval("b:GetCmp(TLuaCmpItem):LoadAssetAsync('y1', 'y2') == b:GetCmps(TLuaCmp)[2].assetLoader"));
    }

    [Theory]
    [InlineData("a.luaCmp:LoadAssetAsync()", "LuaCmp.LoadAssetAsync(LuaCmp luaCmp, String assetName) requires at least 2 params")]
    [InlineData("a.luaCmp:LoadAsset()", "no overload for method takes '1' arguments")]
    public void Asset_member_errors(string chunk, string text) => Assert.Contains(text, ErrorOf(chunk));
}
