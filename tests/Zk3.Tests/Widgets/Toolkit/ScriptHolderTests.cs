/*
 * Checks that Lua tables can feed a wrap grid and a rotation view through holder components which
 * call script methods by name. The constructor builds a clipped 400 x 400 scroll panel with a grid
 * of 100 x 100 cells and publishes the grid to Lua. Tests then alternate between Lua chunks, which
 * set the table, holder and count, and engine steps, in which the views ask for items. Counters
 * kept in the script tables show which calls arrived and with what arguments.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using Pelnor.Zk3.Tests.Scene;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>List views and carousels fed by script tables through their script holders, driven from Lua.</summary>
public class ScriptHolderTests : SceneTestBase
{
    readonly UIPanel _panel;
    readonly NUIWrapGrid _grid;

    public ScriptHolderTests()
    {
        Graphics.backend = new HeadlessRenderBackend();
        var pgo = new SceneObject("Panel");
        _panel = pgo.AddComponent<UIPanel>();
        _panel.clipping = UIDrawCall.Clipping.HardClip;
        _panel.baseClipRegion = new Vector4(0, 0, 400, 400);
        pgo.AddComponent<UIScrollView>().movement = UIScrollView.Movement.Vertical;
        // The template is captured from an item under a separate panel, which is destroyed at once
        // so that the sample never takes part in the list.
        var maker = new SceneObject("Maker");
        maker.AddComponent<UIPanel>();
        var item = UITools.AddChild(maker, "Item");
        item.AddComponent<UIWidget>().SetDimensions(100, 100);
        var template = ObjectTemplate.FromSceneObject(item, "Item");
        EngineObject.DestroyImmediate(maker);
        _grid = UITools.AddChild(pgo, "Grid").AddComponent<NUIWrapGrid>();
        _grid.gridWidth = 100;
        _grid.gridHeight = 100;
        _grid.orginAlign = NUIWrapGrid.Align.Head;
        _grid.itemPrefab = template;
        _lua.SetGlobal("grid", _grid);
        _lua.SetGlobal("panelGo", pgo);
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(1f / 60f);
    }

    /// <summary>
    /// A script data source that counts its fills and stamps index % 100 into the widget's depth,
    /// so a test can tell whose data an item carries. Since refuse is not set, the comparison with
    /// nil is true and each item is accepted.
    /// </summary>
    const string ListClass = """
        List = {}
        List.__index = List
        function List:OnWrapGridInitItem(item, index)
          self.fills = self.fills + 1
          item.widget.depth = index % 100
          self.last = index
          return index ~= self.refuse
        end
        function List:OnWrapGridAlignItem(index) self.aligned = index end
        function List:OnWrapGridRequestCount() self.asked = self.asked + 1 return false end
        list = setmetatable({ fills = 0, last = -1, asked = 0 }, List)
        a.luaCmp.luaTable = list
        """;

    [Fact]
    public void A_script_feeds_ten_thousand_entries_through_eight_objects()
    {
        // Assigning luaCmp makes the grid create its script holder with default method names. The
        // order of Reset before realCount matters: a reset that ran later would drop the 10000
        // entries again.
        Run(ListClass + "\n" + """
            grid.luaCmp = a.luaCmp
            assert(grid.onItemInit == "OnWrapGridInitItem" and grid.transferView == false)
            assert(grid:GetCmp(LuaWrapViewHolder) ~= nil, "the holder joined the view's object")
            -- a new holder resets the view (to no data): reset now, then give the count
            grid:Reset()
            grid.realCount = 10000
            """);
        Frames(10);
        // Six fills for 10000 entries show that only the window around the four visible rows is
        // requested.
        Run("""
            assert(list.fills == 6, "the first window: " .. list.fills)
            grid:AlignItem(5000, true)
            """);
        Frames(20);
        // After the jump the ring holds eight items, and each depth must match its own index,
        // which proves that reused objects were filled again; 5000 % 100 gives 0.
        Run("""
            local items = grid.items
            local n = 0
            for index, item in pairs(items) do
              n = n + 1
              assert(item.widget.depth == index % 100, "item " .. index .. " holds its own data")
            end
            assert(n == 8, "the ring: " .. n)
            assert(items[5000] ~= nil and items[5000].widget.depth == 0)
            assert(grid.alignItemIndex == 5000, tostring(grid.alignItemIndex))
            grid:AlignItem(9999, true)
            """);
        Frames(20);
        // viewEnd is exclusive, so showing entry 9999 puts it at 10000. Fewer than 60 fills after
        // two long jumps means the entries in between were skipped rather than scrolled through.
        Run("""
            assert(grid.items[9999] ~= nil)
            assert(list.last == 9999 or list.last > 9990)
            assert(grid.viewEnd == 10000)
            assert(list.fills < 60, "only what was shown was filled: " .. list.fills)
            """);
    }

    [Fact]
    public void The_holder_passes_the_view_when_asked_and_has_defaults_without_a_table()
    {
        var h = _grid.sceneObject.AddComponent<LuaWrapViewHolder>();
        Assert.True(h.OnWrapViewInitItem(_grid, _grid.sceneObject, 3));      // no LuaCmp: shown unfilled
        Assert.False(h.OnWrapViewRequestCount(_grid));
        // select("#", ...) counts the arguments after self: 2 for item and index, and 3 once
        // transferView puts the view in front of them.
        Run("""
            T = {}
            function T:OnWrapGridInitItem(...) self.got = select("#", ...) self.first = (...) return true end
            t = setmetatable({}, { __index = T })
            a.luaCmp.luaTable = t
            """);
        h.luaCmp = _a.GetComponent<LuaCmp>();
        Assert.True(h.OnWrapViewInitItem(_grid, _grid.sceneObject, 3));
        Assert.Equal(2.0, Eval("t.got"));
        h.transferView = true;
        Assert.True(h.OnWrapViewInitItem(_grid, _grid.sceneObject, 4));
        Assert.Equal(3.0, Eval("t.got"));
        Assert.Equal(true, Eval("t.first == grid"));
        Assert.False(h.OnWrapViewRequestCount(_grid)); // no such method
        // Without a method name the holder calls nothing and falls back to accepting the item.
        h.onItemInit = null;
        Assert.True(h.OnWrapViewInitItem(_grid, _grid.sceneObject, 5));
        Run("T.OnWrapGridInitItem = function() error('fill boom') end");
        // The name has to be set again, or the failing function would not be reached; its error
        // must come out of the holder call with the script's message intact.
        h.onItemInit = "OnWrapGridInitItem";
        Assert.Contains("fill boom", Assert.ThrowsAny<Exception>(() => h.OnWrapViewInitItem(_grid, _grid.sceneObject, 6)).Message);
    }

    [Fact]
    public void Holder_variables_of_a_view_with_another_holder_read_empty_and_refuse_writes()
    {
        // With a holder written in C#, the script variables have nothing to read from: they give
        // nil, false and nil, while a write raises an error, logs that a holder is present and
        // leaves that holder in place.
        _grid.holder = new RecordingHolder();
        Assert.Equal(new object?[] { null, false, null }, _lua.DoString("return grid.luaCmp, grid.transferView, grid.onItemInit"));
        Assert.Contains("not a script holder", ErrorOf("grid.onItemInit = 'Fill'"));
        Assert.Contains(Logged(LogType.Error), l => l.StartsWith("WrapView.holder is allready set : "));
        Assert.IsType<RecordingHolder>(_grid.holder);
        Run("local t = grid.items assert(next(t) == nil)");
        Assert.Contains("bad argument", ErrorOf("grid.transferView = 'yes'"), StringComparison.OrdinalIgnoreCase);
        // A destroyed grid must act like nil in Lua, so that even reading a variable raises the
        // usual index error.
        EngineObject.DestroyImmediate(_grid);
        Assert.Contains("attempt to index onItemInit on a nil value", ErrorOf("return grid.onItemInit"));
        Assert.Contains("attempt to index items on a nil value", ErrorOf("return grid.items"));
    }

    [Fact]
    public void A_script_feeds_a_carousel_and_hears_its_alignment_and_drags()
    {
        var ringGo = new SceneObject("Ring");
        // Four children serve as the carousel's items; with 10 entries they have to be bound again
        // as it turns.
        foreach (var n in new[] { "a", "b", "c", "d" }) UITools.AddChild(ringGo, n);
        var view = ringGo.AddComponent<NUIRotationView>();
        _lua.SetGlobal("ring", view);
        Run("""
            Wheel = {}
            Wheel.__index = Wheel
            function Wheel:OnRotationViewInitItem(item, index) self.shown[item.name] = index end
            function Wheel:OnRotationViewAlignItem(index) self.front = index end
            function Wheel:Began() self.began = (self.began or 0) + 1 end
            wheel = setmetatable({ shown = {} }, Wheel)
            a.luaCmp.luaTable = wheel
            local h = ring:AddCmp(LuaRotationViewHolder)
            h.luaCmp = a.luaCmp
            assert(h.onItemInit == "OnRotationViewInitItem" and h.onDragStarted == nil)
            ring.holder = h
            holder = h
            """);
        Engine.Step(1f / 60f);
        Run("""
            ring.realCount = 10
            ring.alignItem = true
            """);
        Engine.Step(1f / 60f);
        // Four items stand 90 degrees apart, so Rotate(90) moves the ring by one slot: a gives up
        // entry 0 for 4, entry 1 comes to the front and 8 stays unbound. The dampened remainder
        // 86.532 equals 100 x 0.991^16, a factor of 1 - 9/1000 for each of the 16 milliseconds.
        Run("""
            assert(wheel.shown.a == 0 and wheel.shown.d == 3, "bound 0..3")
            ring:Rotate(90)
            assert(wheel.shown.a == 4, "a took 4: " .. tostring(wheel.shown.a))
            assert(ring:GetItem(4).name == "a" and ring:GetItem(8) == nil)
            assert(wheel.front == 1, tostring(wheel.front))
            ring:AlignItem(7, true)
            assert(ring.alignItemIndex == 7 and wheel.front == 7)
            local turn, left = NUIRotationView.SpringDampen(100, 9, 0.016)
            assert(math.abs(left - 86.532) < 0.01 and turn > 0)
            """);
        // The drag callbacks are called on the holder directly, with no input simulated. Only the
        // start gets a method name, so the finish call must leave the counter at 1.
        var h = view.holder!;
        h.OnRotationViewDragStarted(view);
        Run("assert(wheel.began == nil, 'nothing is called before a name is set')");
        Run("holder.onDragStarted = 'Began'");
        h.OnRotationViewDragStarted(view);
        h.OnRotationViewDragFinished(view);
        Run("assert(wheel.began == 1)");
    }
}
