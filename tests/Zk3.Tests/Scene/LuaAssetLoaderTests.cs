/*
 * Checks when a Lua component's asset loads are reported, and to whom, using names with no asset
 * behind them, so a finished load still holds no object. Scripts act on the shared scene's
 * objects; a completion calls the function that onAssetLoad names on the bound table, and the
 * Table chunk makes that function append its arguments to the global got. Synchronous loads finish
 * inside the call, while asynchronous ones need an AssetManager component in the scene and frames
 * driven by Engine.Step. The manager's static state outlives a test, so it is reset on both sides
 * of each one.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>Loads of names the catalogue does not know: a synchronous one completes at once (failed), an asynchronous one in a later frame of the asset queue.</summary>
public class LuaAssetLoaderTests : SceneTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one; late_1 and
    /// late_2 are loaded by two tests.
    /// </summary>
    public LuaAssetLoaderTests() => AssetManager.ResetForTests();

    public override void Dispose()
    {
        AssetManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// OnLoad leaves out self and joins the other arguments with commas. Counting with select('#')
    /// keeps nil arguments, and tostring turns them into text that table.concat accepts.
    /// </summary>
    const string Table = """
        got = {}
        a.luaCmp.luaTable = { OnLoad = function(self, ...) local p = {} for i = 1, select('#', ...) do p[i] = tostring((select(i, ...))) end got[#got + 1] = table.concat(p, ',') end }
        """;

    [Fact]
    public void A_synchronous_load_reports_before_it_returns()
    {
        Run(Table);
        // n1 is taken between the two loads in one chunk, so a value of 1 shows that the first
        // report came before LoadAsset returned.
        Run("a.luaCmp.onAssetLoad = 'OnLoad' rec = a.luaCmp:LoadAsset('no_such') n1 = #got rec2 = a.luaCmp:LoadAsset('no_such')");
        Assert.Equal(1.0, Eval("n1"));
        // a failed record is loaded afresh, and reports again
        Assert.Equal(2.0, Eval("#got"));
        // The second load reports again, yet hands back the same record.
        Assert.Equal(true, Eval("rec == rec2"));
        Assert.Equal("OnLoad", Eval("a.luaCmp.onAssetLoad"));
        var loader = _a.GetComponent<LuaAssetLoader>()!;
        Assert.Same(_a.GetComponent<LuaCmp>(), loader.lua);
        Assert.True(loader.isDone);
        Assert.Equal(true, Eval("a.luaCmp:GetAsset('no_such') == rec"));
        Assert.Null(Eval("a.luaCmp:GetAsset('never')"));
        // Disposing a name that was not loaded must leave the held record alone.
        Run("a.luaCmp:DisposeAsset('never')");
        Assert.Equal(true, Eval("a.luaCmp:GetAsset('no_such') == rec"));
        Run("a.luaCmp:DisposeAsset('no_such')");
        Assert.Null(Eval("a.luaCmp:GetAsset('no_such')"));
    }

    [Fact]
    public void The_loader_passes_itself_when_asked_and_is_shared_by_the_object()
    {
        Run(Table);
        // B carries two Lua components but one loader; setting the name through the second makes
        // that one the loader's lua.
        Run("b:GetCmps(TLuaCmp)[2].onAssetLoad = 'Other'");
        var loader = _b.GetComponent<LuaAssetLoader>()!;
        Assert.Same(_b.GetComponents<LuaCmp>()[1], loader.lua);
        Run("a.luaCmp.onAssetLoad = 'OnLoad'");
        // transferSelf puts the loader in front of the record in the handler's arguments.
        _a.GetComponent<LuaAssetLoader>()!.transferSelf = true;
        Run("a.luaCmp:LoadAsset('x1')");
        Assert.StartsWith("A (LuaAssetLoader),", (string)Eval("got[1]")!);
        Assert.Equal(true, Eval("b:GetCmp(TLuaCmpItem):LoadAssetAsync('y1', 'y2') == b:GetCmps(TLuaCmp)[2].assetLoader"));
    }

    [Fact]
    public void Asynchronous_loads_complete_in_a_later_frame_once_per_name()
    {
        new SceneObject("AssetManager").AddComponent<AssetManager>();
        Run(Table);
        // A single name returns its record, several names return the loader.
        Run("a.luaCmp.onAssetLoad = 'OnLoad' one = a.luaCmp:LoadAssetAsync('late_1') many = a.luaCmp:LoadAssetAsync('late_2', 'late_3')");
        Assert.Equal(true, Eval("many == a.luaCmp.assetLoader"));
        Assert.Equal(true, Eval("one == a.luaCmp:GetAsset('late_1')"));
        var loader = _a.GetComponent<LuaAssetLoader>()!;
        Assert.False(loader.isDone);
        Assert.Equal(0.0, Eval("#got"));
        // still loading: the record is there, its object is not
        Assert.Null(Eval("a.luaCmp:GetAsset('late_1', TSceneObject)"));
        // The cap of 50 frames turns a load that does not complete into a failed assertion instead
        // of a hang.
        for (int i = 0; i < 50 && !loader.isDone; i++) Engine.Step(0f);
        Assert.True(loader.isDone);
        Assert.Equal(3.0, Eval("#got"));
        // Sorted, because the test does not depend on the order of completion.
        var got = Enumerable.Range(1, 3).Select(i => (string)Eval($"got[{i}]")!).Order().ToArray();
        Assert.Equal(new[] { "Asset late_1 [status 2, 0]", "Asset late_2 [status 2, 0]", "Asset late_3 [status 2, 0]" }, got);
        // a record this loader already holds, complete or not, reports no second time
        Run("again = a.luaCmp:LoadAssetAsync('late_1')");
        for (int i = 0; i < 5; i++) Engine.Step(0f);
        Assert.Equal(3.0, Eval("#got"));
        Assert.Equal(true, Eval("again == one"));
        Assert.True(loader.doneAndProcess(out _));
    }

    [Fact]
    public void A_removed_name_is_not_reported()
    {
        new SceneObject("AssetManager").AddComponent<AssetManager>();
        Run(Table);
        // The disposal follows in the same chunk, before a frame has run, so only late_2 is left
        // to report.
        Run("a.luaCmp.onAssetLoad = 'OnLoad' a.luaCmp:LoadAssetAsync('late_1', 'late_2') a.luaCmp:DisposeAsset('late_1')");
        for (int i = 0; i < 50 && !_a.GetComponent<LuaAssetLoader>()!.isDone; i++) Engine.Step(0f);
        Assert.Equal(1.0, Eval("#got"));
        Assert.Equal("Asset late_2 [status 2, 0]", Eval("got[1]"));
    }

    [Theory]
    [InlineData(true, false, "D (LuaOnAssetLoad),Asset x [status 3, 0]")]
    [InlineData(true, true, "Asset x [status 3, 0]")]
    [InlineData(false, false, null)]
    public void A_forwarder_reports_the_completions_of_the_loader_beside_it(bool withLoader, bool transferLoaderOff, string? expected)
    {
        Run(Table);
        if (withLoader) _d.AddComponent<LuaAssetLoader>();
        var forwarder = _d.AddComponent<LuaOnAssetLoad>();
        forwarder.lua = _a.GetComponent<LuaCmp>();
        forwarder.onLuaAssetLoad = "OnLoad";
        // With transferLoader on, the first argument is the forwarder itself, as the expected "D
        // (LuaOnAssetLoad)" shows.
        forwarder.transferLoader = !transferLoaderOff;
        Assert.Equal(withLoader, forwarder.loader != null);
        if (withLoader) _d.GetComponent<LuaAssetLoader>()!.Load("x");
        Assert.Equal(expected, Eval("got[1]"));
        Assert.Equal(expected == null ? 0.0 : 1.0, Eval("#got"));
        // once the forwarder is gone the loader's completions reach nobody
        EngineObject.DestroyImmediate(forwarder);
        // A new name, so a forwarder that was still listening would add a second record.
        if (withLoader) _d.GetComponent<LuaAssetLoader>()!.Load("y");
        Assert.Equal(expected == null ? 0.0 : 1.0, Eval("#got"));
    }

    /// <summary>
    /// The colon passes the component as first argument, which is the '1' counted in the second
    /// text.
    /// </summary>
    [Theory]
    [InlineData("a.luaCmp:LoadAssetAsync()", "LuaCmp.LoadAssetAsync(LuaCmp luaCmp, String assetName) requires at least 2 params")]
    [InlineData("a.luaCmp:LoadAsset()", "no overload for method takes '1' arguments")]
    public void Asset_member_errors(string chunk, string text) => Assert.Contains(text, ErrorOf(chunk));
}
