/*
 * Simulates pointer drags frame by frame and checks what a script table hears about them. BuildUi
 * creates the scene, publishes the item and the container as Lua globals and then runs the Table
 * chunk, which records each hook call in T.calls. Drag moves and presses the pointer, and Lua
 * expressions then inspect the latest record through last(name). Other tests count live Lua
 * references to see that the item's param is shared with clones and let go with its holders.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.Scene;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

/// <summary>
/// A script-driven drag item dragged by the pointer onto a container: the script table bound to A's
/// LuaCmp records every hook with its arguments; the UI (event camera, panel, drag root, item, container)
/// is built here and handed to the script as scene objects.
/// </summary>
public sealed class ScriptDragTests : SceneTestBase
{
    TkitLuaDragDropItem _item = null!;
    SceneObject _container = null!;

    /// <summary>
    /// The count comes from select("#", ...), which includes nil arguments; the length of the row
    /// would not show a trailing nil. The colon methods take T as self, so it is not among the
    /// recorded arguments. The last function searches backwards, because a drag can call the same
    /// hook several times.
    /// </summary>
    const string Table = """
        T = { calls = {} }
        local function rec(name, ...)
          local row = { name = name, n = select("#", ...) }
          for i = 1, row.n do row[i] = select(i, ...) end
          T.calls[#T.calls + 1] = row
        end
        function T:Start(...) rec("start", ...) end
        function T:Move(...) rec("move", ...) end
        function T:End(...) rec("end", ...) end
        cmp = a:GetCmp(LuaCmp)
        cmp.luaTable = T
        item = itemObj:GetCmp(TkitLuaDragDropItem)
        item.luaCmp = cmp
        item.onDragDropStart, item.onDragDropMove, item.onDragDropEnd = "Start", "Move", "End"
        function last(name) for i = #T.calls, 1, -1 do if T.calls[i].name == name then return T.calls[i] end end end
        """;

    void BuildUi(bool clone)
    {
        // This list is static, so an earlier test could have left entries in it.
        UIDragDropItem.draggedItems.Clear();
        new SceneObject("events").AddComponent<UICamera>();
        var ui = new SceneObject("ui");
        ui.AddComponent<UIPanel>();
        // The item's parent, the drag root and the container's slot have different names, so the
        // parent's name after a drag tells where the item went.
        var home = UITools.AddChild(ui, "home");
        UITools.AddChild(ui, "drag root").AddComponent<UIDragDropRoot>();
        var w = UITools.AddWidget<UIWidget>(home, "item");
        w.SetDimensions(80, 80);
        w.transform.localPosition = new Vector3(100, 100, 0);
        w.boxCollider = true;
        _item = w.sceneObject.AddComponent<TkitLuaDragDropItem>();
        _item.cloneOnDrag = clone;
        var target = UITools.AddWidget<UIWidget>(ui, "container");
        target.SetDimensions(100, 100);
        target.transform.localPosition = new Vector3(500, 100, 0);
        target.boxCollider = true;
        target.sceneObject.AddComponent<UIDragDropContainer>().reparentTarget = UITools.AddChild(target.sceneObject, "slot").transform;
        _container = target.sceneObject;
        // The globals must be set and Protocol run before Table, which looks up itemObj and the
        // object a as soon as it runs.
        _lua.SetGlobal("itemObj", w.sceneObject);
        _lua.SetGlobal("containerObj", _container);
        Run(Protocol);
        Run(Table);
    }

    /// <summary>
    /// One frame per change, so that a move and a button change are not merged into a single event.
    /// </summary>
    void Pointer(float x, float y) { _platform.mousePosition = new Vector2(x, y); Engine.Step(0.016f); }

    void Button(bool down) { _platform.SetMouseButton(0, down); Engine.Step(0.016f); }

    void Drag(float toX)
    {
        // Pressed at the item's centre, then moved in two stages: the first gets the drag under
        // way, the second reaches toX before the release.
        Pointer(100, 100);
        Button(true);
        Pointer(200, 100);
        Pointer(toX, 100);
        Button(false);
    }

    /// <summary>
    /// Each startCheck is a Lua condition over the recorded row c and its count n. With neither
    /// value set the hook gets no arguments; with both, transfer comes before param. Setting
    /// transfer to true passes the item itself.
    /// </summary>
    [Theory]
    [InlineData("", "n == 0")]
    [InlineData("item.param = { tag = 'p' }", "n == 1 and c[1].tag == 'p'")]
    [InlineData("item.param = 'p' item.transfer = containerObj", "n == 2 and c[1] == containerObj and c[2] == 'p'")]
    [InlineData("item.transfer = true", "n == 1 and c[1] == item")]
    public void Hooks_get_transfer_then_param_and_the_end_gets_the_surface_first(string setup, string startCheck)
    {
        BuildUi(false);
        Run(setup);
        Drag(500);
        Assert.True(Eval($"(function() local c = last('start') local n = c.n return {startCheck} end)()") is true, "start: " + startCheck);
        Assert.True(Eval($"(function() local c = last('move') local n = c.n return {startCheck} end)()") is true, "move: " + startCheck);
        // The end gets the surface first, then the same arguments shifted by one.
        Assert.True(Eval("last('end')[1] == containerObj and last('end').n == last('start').n + 1") is true);
        Assert.Equal("slot", _item.transform.parent!.name);
    }

    [Fact]
    public void A_drop_beside_the_container_passes_no_surface_and_sends_the_item_home()
    {
        BuildUi(false);
        // The container stands at x = 500 and is 100 wide, so 300 misses it. The hook still gets
        // one argument, an explicit nil.
        Drag(300);
        Assert.True(Eval("last('end').n == 1 and last('end')[1] == nil") is true);
        Assert.Equal("home", _item.transform.parent!.name);
    }

    [Fact]
    public void Clones_share_the_script_value_and_the_last_holder_releases_it()
    {
        BuildUi(true);
        Run("item.param = { tag = 'shared' }");
        // Counted after param is set, so this number already includes the item's own reference.
        int held = LiveRefs();
        // No release yet: the clone has to be examined while the drag is going on.
        Pointer(100, 100);
        Button(true);
        Pointer(200, 100);
        var copy = UIDragDropItem.draggedItems.OfType<TkitLuaDragDropItem>().Single();
        Assert.NotSame(_item, copy);
        _lua.SetGlobal("copy", copy);
        Assert.True(Eval("copy.param == item.param and copy.param.tag == 'shared'") is true);
        // The clone takes one more reference to the same table, and the table itself is not
        // copied.
        Assert.Equal(held + 1, LiveRefs());
        Pointer(500, 100);
        Button(false);
        // One more frame after the release, so that the clone is gone before the counts are
        // compared.
        Engine.Step(0.016f);
        Assert.False(copy.IsAlive);
        Assert.Equal(held, LiveRefs());
        Assert.True(Eval("item.param.tag == 'shared' and last('end')[1] == containerObj") is true);
        Run("item.param = nil");
        Assert.Equal(held - 1, LiveRefs());
    }

    [Fact]
    public void Destroying_the_item_releases_its_script_value()
    {
        BuildUi(false);
        // A function has to be held by reference just as a table is, so its release shows in the
        // count.
        Run("item.param = function() end");
        int held = LiveRefs();
        _item.sceneObject.DestroyNow();
        Assert.Equal(held - 1, LiveRefs());
    }

    /// <summary>
    /// Values of the wrong type are refused with the accessor's name in the message. For transfer,
    /// nil is refused as well, although true and a scene object are accepted.
    /// </summary>
    [Theory]
    [InlineData("item.transfer = nil", "invalid arguments to method: TkitLuaDragDropItem.set_transfer")]
    [InlineData("item.onDragDropStart = 5", "invalid arguments to method: TkitLuaDragDropItem.set_onDragDropStart")]
    [InlineData("item.cloneOnDrag = 1", "invalid arguments to method: TkitLuaDragDropItem.set_cloneOnDrag")]
    [InlineData("item.luaCmp = 'x'", "invalid arguments to method: TkitLuaDragDropItem.set_luaCmp")]
    [InlineData("local f = TkitLuaDragDropItem['.get'].param f(item, 1)", "invalid arguments to method: TkitLuaDragDropItem.get_param")]
    public void Accessor_misuse_names_the_accessor(string chunk, string text)
    {
        BuildUi(false);
        Assert.Contains(text, ErrorOf(chunk));
    }
}
