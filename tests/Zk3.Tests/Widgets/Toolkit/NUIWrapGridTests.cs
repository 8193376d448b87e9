using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

public class NUIWrapGridTests : ToolkitListFixture
{
    readonly NUIWrapGrid _grid;

    public NUIWrapGridTests()
    {
        _grid = _list.AddComponent<NUIWrapGrid>();
        _grid.gridWidth = 100;
        _grid.gridHeight = 100;
        _grid.orginAlign = NUIWrapGrid.Align.Head;
    }

    void Fill(int count, int cache = 8)
    {
        _grid.itemPrefab = ItemTemplate();
        _grid.itemCacheSize = cache;
        _grid.holder = _holder;
        Frame();
        _grid.realCount = count;
    }

    public static TheoryData<bool, NUIWrapGrid.Align, int, float, float, float, float> Origins => new()
    {
        // horizontal, align, per line, cell w, cell h, x, y of item 0 (view -200..200 both ways)
        { false, NUIWrapGrid.Align.Head, 1, 100, 100, -150, 150 },
        { false, NUIWrapGrid.Align.Tail, 1, 100, 100, 150, 150 },
        { false, NUIWrapGrid.Align.Center, 3, 100, 100, -100, 150 },
        { false, NUIWrapGrid.Align.Head, 3, -100, 100, 50, 150 },
        { false, NUIWrapGrid.Align.Head, 1, 100, -100, -150, -150 },
        { true, NUIWrapGrid.Align.Head, 1, 100, 100, -150, 150 },
        { true, NUIWrapGrid.Align.Tail, 2, 100, 100, -150, -50 },
        { true, NUIWrapGrid.Align.Center, 1, -100, 100, 150, 0 },
        { false, NUIWrapGrid.Align.None, 1, 100, 100, 10, 20 },
    };

    [Theory]
    [MemberData(nameof(Origins))]
    public void The_first_item_is_placed_by_the_alignment_against_the_unscrolled_view(bool horizontal, NUIWrapGrid.Align align, int perLine, float gw, float gh, float x, float y)
    {
        _grid.isHorizontal = horizontal;
        _grid.orginAlign = align;
        _grid.gridCountPerLine = perLine;
        _grid.gridWidth = gw;
        _grid.gridHeight = gh;
        if (align == NUIWrapGrid.Align.None) _grid.orginOffset = new Vector2(10, 20);
        ScrollBy(37); // folded back by the reset
        Fill(10);
        Frames(5);
        var p = _grid.GetItem(0)!.transform.localPosition;
        Assert.Equal((x, y), (p.x, p.y));
        Assert.Equal(Vector2.zero, _panel.clipOffset);
    }

    [Fact]
    public void The_bounds_widget_spans_all_data_lines_and_the_scroll_view_measures_it()
    {
        _grid.gridCountPerLine = 4;
        Fill(25);
        Frames(2);
        var b = _grid.boundWidget!;
        Assert.Equal(NUIWrapGrid.BoundsName, b.name);
        Assert.Equal((400, 700), (b.width, b.height));
        Assert.Equal(UIPivot.TopLeft, b.pivot);
        // Top-left of the cell of item 0.
        Assert.Equal(new Vector3(-200, 200, 0), b.transform.localPosition);
        Assert.Equal(700f, _scroll.bounds.size.y, 2);
        Assert.False(b.hasVertices);
    }

    public static TheoryData<float, int, float, int[]> Pacing => new()
    {
        // wait, per line, frame time, items made after each of three frames
        { 0f, 3, 1f / 60f, new[] { 3, 6, 9 } },
        { 0f, 1, 1f / 60f, new[] { 1, 2, 3 } },
        { 0.5f, 1, 0.25f, new[] { 1, 1, 2 } },
        { -1f, 1, 1f / 60f, new[] { 6, 6, 6 } },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void Item_creation_is_paced_by_lines_or_by_time(float wait, int perLine, float dt, int[] made)
    {
        _grid.gridCountPerLine = perLine;
        _grid.addItemWaitTime = wait;
        Fill(100, 40);
        var seen = new List<int>();
        for (int i = 0; i < made.Length; i++)
        {
            Frame(dt);
            seen.Add(_holder.inits.Count);
        }
        Assert.Equal(made, seen);
    }

    [Fact]
    public void A_refused_item_pauses_item_work_for_the_wait_time()
    {
        _grid.addItemWaitTime = 0.3f;
        _holder.refuse.Add(1);
        Fill(50);
        Frame(0.1f); // item 0, then a 0.3 s wait
        Frames(3, 0.1f); // item 1 refused when the wait ends
        Assert.Equal(new[] { 0, 1 }, _holder.inits);
        Assert.Equal(1, _grid.viewEnd);
        Assert.InRange(_grid.waitTime, 0.25f, 0.3f);
        Frames(2, 0.1f);
        Assert.Equal(2, _holder.inits.Count);
    }

    [Fact]
    public void Scrolling_one_hundred_thousand_items_end_to_end_reuses_eight_objects()
    {
        Fill(100_000);
        Frames(10);
        Assert.Equal(6, _grid.viewEnd);
        for (int step = 0; step < 2000; step++)
        {
            ScrollBy(5000);
            Frame();
        }
        // 10,000,000 units: the view's top edge is at item 100,000 - ... clamped by the data end.
        Frames(20);
        Assert.Equal(100_000, _grid.viewEnd);
        Assert.Equal(9, _list.transform.childCount); // eight items and the bounds widget
        var last = _grid.GetItem(99_999)!;
        Assert.Equal(150f - 100f * 99_999, last.transform.localPosition.y, 0);
        for (int step = 0; step < 2000; step++)
        {
            ScrollBy(-5000);
            Frame();
        }
        Frames(20);
        Assert.Equal(8, _grid.viewEnd);
        Assert.Equal(150f, _grid.GetItem(0)!.transform.localPosition.y, 3);
        Assert.Equal(9, _list.transform.childCount);
    }

    [Fact]
    public void While_scrolling_the_panel_refills_only_items_whose_look_changed()
    {
        Fill(1000);
        Frames(10);
        var fills = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            ScrollBy(37);
            Frame();
            fills.Add(_panel.lastFillCount);
        }
        // The ring's last two objects are made (and filled) on the way; after that recycled items
        // move and take new data but look the same: nothing is filled again.
        Assert.True(_holder.inits.Count > 20);
        Assert.Equal(2, fills.Take(10).Sum());
        Assert.All(fills.Skip(10), f => Assert.Equal(0, f));
        Assert.Equal(9, _panel.widgets.Count); // eight items and the bounds widget, one panel
        _holder.record = false;
        _grid.GetItem(_grid.viewEnd - 1)!.GetComponent<UIWidget>()!.color = Color.red;
        Frame();
        Assert.Equal(1, _panel.lastFillCount);
    }

    [Fact]
    public void Scrolling_moves_the_window_through_the_panel_clip_event_alone()
    {
        Fill(1000);
        Frames(10);
        ScrollBy(1000);
        Assert.NotEqual(0, _grid.viewEnd);
        Frames(30);
        // The view shows 10..13 (its top at -850): the window ends a cell past its bottom.
        Assert.InRange(_grid.viewEnd, 15, 16);
        Assert.True(_grid.GetItem(12)!.activeSelf);
        Assert.Null(_grid.GetItem(2));
    }

    [Fact]
    public void Aligning_an_index_on_an_empty_window_moves_at_once()
    {
        _grid.itemPrefab = ItemTemplate();
        _grid.holder = _holder;
        Frame();
        _grid.realCount = 100;
        _grid.AlignItem(40, false);
        // Item 40's centre (y = 150 - 4000) comes to the view centre.
        Assert.Equal(-3850f, _panel.clipOffset.y, 2);
        Assert.Equal(3850f, _panel.transform.localPosition.y, 2);
        Frames(20);
        Assert.NotNull(_grid.GetItem(40));
    }

    [Theory]
    // momentum given to the scroll view, whether the glide keeps to the momentum (else the spring panel)
    [InlineData(-100f, true)]
    [InlineData(-0.5f, false)]
    public void A_finished_drag_snaps_through_the_momentum_when_half_of_it_is_there_else_the_spring(float momentum, bool glides)
    {
        _grid.alignItem = true;
        Fill(100);
        Frames(10);
        ScrollBy(1234);
        Frames(10);
        _scroll.currentMomentum = new Vector3(0, momentum, 0);
        _grid.OnAlignItem();
        var spring = _panel.GetComponent<SpringPanel>();
        Assert.Equal(!glides, spring != null && spring.enabled);
        if (glides) Assert.NotEqual(momentum, _scroll.currentMomentum.y);
        else Assert.Equal(9f, spring!.strength);
        Frames(300);
        // At rest, the view centre (its offset) is on an item's centre: 150 - 100 k.
        float centre = _panel.clipOffset.y;
        float k = (150f - centre) / 100f;
        Assert.Equal(MathF.Round(k), k, 2);
        Assert.Equal((int)MathF.Round(k), _grid.alignItemIndex);
        Assert.Contains((int)MathF.Round(k), _holder.aligned);
    }

    [Theory]
    // dropped at (x, y) in the grid's space with 2 per line, index inserted at
    [InlineData(-40, 140, 1)]
    [InlineData(-160, 60, 2)]
    [InlineData(900, -40, 5)]
    [InlineData(-150, -99999, 10)]
    public void Inserting_at_a_dropped_position_lands_on_the_nearest_cell(float x, float y, int index)
    {
        _grid.gridCountPerLine = 2;
        Fill(10);
        Frames(5);
        var dropped = new SceneObject("Dropped");
        dropped.transform.position = _grid.transform.TransformPoint(new Vector3(x, y, 0));
        var before = _holder.inits.Count;
        _grid.Insert(dropped.transform);
        Assert.Equal(11, _grid.realCount);
        Frames(3);
        // Only the inserted index lying in the window is filled again.
        var again = _holder.inits.Skip(before).ToArray();
        Assert.Equal(index < _grid.viewEnd ? new[] { index } : Array.Empty<int>(), again);
    }

    [Fact]
    public void Removing_an_item_object_removes_its_data_and_dispose_keeps_the_bounds()
    {
        Fill(10);
        Frames(10);
        var item = _grid.GetItem(2)!;
        Assert.True(_grid.Remove(item));
        Assert.Equal(9, _grid.realCount);
        Assert.False(_grid.Remove(new SceneObject("Stranger")));
        _grid.Dispose();
        Engine.Step(0);
        Assert.Equal(1, _list.transform.childCount);
        Assert.Equal(NUIWrapGrid.BoundsName, _list.transform.GetChild(0).name);
        Assert.Equal(0, _grid.itemCount);
        ScrollBy(100); // unhooked: no error, no window
        Assert.Equal(0, _grid.viewEnd);
    }

    [Fact]
    public void A_grid_without_template_shows_its_children_but_not_the_bounds()
    {
        for (int i = 0; i < 3; i++) UITools.AddWidget<UIWidget>(_list, "Child" + i);
        _grid.Reset();
        Assert.Equal((3, 3), (_grid.itemCount, _grid.realCount));
        Frames(5);
        Assert.Equal(3, _grid.viewEnd);
        Assert.Equal("Child2", _grid.GetItem(2)!.name);
        _grid.Reset();
        Assert.Equal(3, _grid.itemCount);
    }

    [Fact]
    public void A_failed_item_is_named_in_the_warning()
    {
        _grid.itemPrefab = null;
        _grid.holder = _holder;
        _grid.itemCacheSize = 4;
        // A template set and then destroyed instantiates nothing.
        var t = ItemTemplate();
        _grid.itemPrefab = t;
        Frame();
        EngineObject.DestroyImmediate(t);
        _grid.realCount = 5;
        Frame();
        Assert.Contains(_log, l => l.type == LogType.Warning && l.text == "UIWrapGrid[List] instance itemPrefab[null] failed!!!");
        Assert.InRange(_grid.waitTime, 0.9f, 1f);
    }
}
