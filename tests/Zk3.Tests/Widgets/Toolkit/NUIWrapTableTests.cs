/*
 * Checks how the table stacks items of unequal height, keeps a window of them around the scrolled
 * view and reacts to changed data. Fill sets up template, cache and holder and gives the count;
 * each later frame lets the table add items, which SizingHolder sizes by index. Tests then read
 * edges through Edges, where y runs upwards and the unscrolled view spans 200 down to -200. The
 * table grows by one item a frame, so tests run many frames before they compare positions.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

public class NUIWrapTableTests : ToolkitListFixture
{
    /// <summary>Sizes each item's widget by its index before the table measures it.</summary>
    sealed class SizingHolder : IWrapViewHolder
    {
        public Func<int, int> height = _ => 50;
        public int width = 100;
        public readonly List<int> inits = new();

        public bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index)
        {
            inits.Add(index);
            // The size must be set before returning, since the table stacks the item by the height
            // it finds then.
            item.GetComponent<UIWidget>()!.SetDimensions(width, height(index));
            return true;
        }

        public void OnWrapViewAlignItem(IWrapView view, int index) { }
        public bool OnWrapViewRequestCount(IWrapView view) => false;
    }

    readonly NUIWrapTable _table;
    readonly SizingHolder _sizes = new();

    public NUIWrapTableTests()
    {
        _table = _list.AddComponent<NUIWrapTable>();
        _table.padding = new Vector2(0, 10);
    }

    void Fill(int count, int cache = 8)
    {
        _table.itemPrefab = ItemTemplate();
        _table.itemCacheSize = cache;
        _table.holder = _sizes;
        // A new holder resets the view to no data, so a frame passes before the count is given;
        // the count would otherwise be lost to that reset.
        Frame();
        _table.realCount = count;
    }

    (float min, float max, float y) Edges(int i)
    {
        // The record's y is the centre of the item: edges 150 and 200 give 175.
        var r = _table.GetRecord(i)!;
        return (r.min, r.max, r.y);
    }

    [Fact]
    public void Items_stack_down_from_the_view_top_with_the_gap_one_per_frame()
    {
        _sizes.height = i => 50 + 10 * i;
        Fill(100);
        Frame();
        // A single frame after the count was set has added a single item.
        Assert.Equal(1, _table.viewEnd);
        Frames(20);
        // Heights are 50, 60, 70 and so on with a gap of 10. Item 0 hangs from 200 to 150, item 1
        // starts at 140 and ends at 80, item 2 runs from 70 to 0.
        Assert.Equal((150f, 200f, 175f), Edges(0));
        Assert.Equal((80f, 140f, 110f), Edges(1));
        Assert.Equal((0f, 70f, 35f), Edges(2));
        // The item object itself sits where its record says.
        Assert.Equal(110f, _table.GetItem(1)!.transform.localPosition.y, 3);
        // Items are added until the column passes the view's bottom (-200), then growth stops.
        Assert.Equal(6, _table.viewEnd);
        // Item 4 ends at -190, still inside the view, so item 5 is needed; it runs from -200 to
        // -300 and ends the growth.
        Assert.Equal((-300f, -200f), (Edges(5).min, Edges(5).max));
        Assert.Equal(-300f, _table.itemMinY);
        Assert.Equal(0, _table.moveDirection);
    }

    [Fact]
    public void A_taller_refill_pushes_later_items_down_and_the_first_item_grows_upwards()
    {
        Fill(100);
        Frames(20);
        var before = Enumerable.Range(0, _table.viewEnd).Select(i => Edges(i).y).ToArray();
        _sizes.height = i => i == 2 ? 90 : 50;
        _table.InitItem(2);
        Frame();
        Assert.Equal((before[0], before[1]), (Edges(0).y, Edges(1).y));
        // Item 2 grows from 50 to 90 with its top edge fixed, so its centre drops by half the 40
        // extra units, while the items below drop by all 40.
        Assert.Equal(before[2] - 20f, Edges(2).y, 3);
        Assert.Equal(before[3] - 40f, Edges(3).y, 3);

        // Scrolled so that the window starts past 0: its first item grows upwards alone.
        for (int i = 0; i < 30; i++) { ScrollBy(40); Frame(); }
        Frames(20);
        int first = _table.items.First().Key;
        Assert.True(first > 0);
        var was = Enumerable.Range(first, _table.viewEnd - first).Select(Edges).ToArray();
        _sizes.height = i => i == first ? 120 : 50;
        _table.InitItem(first);
        Frame();
        var now = Enumerable.Range(first, _table.viewEnd - first).Select(Edges).ToArray();
        // The top rises by 120 - 50 = 70 when the item was 50 high. The bracket takes off any
        // height above 50 it already had: a former 90 would leave a rise of 30.
        Assert.Equal(was[0].max + 70f - (was[0].max - was[0].min - 50f), now[0].max, 3);
        Assert.Equal(was[0].min, now[0].min, 3);
        Assert.Equal(was.Skip(1).Select(e => e.y), now.Skip(1).Select(e => e.y));
    }

    [Fact]
    public void Filling_the_first_item_again_after_a_scroll_keeps_its_top_edge()
    {
        Fill(100);
        Frames(20);
        ScrollBy(30);
        Frames(5);
        Assert.Equal(0, _table.items.First().Key);
        _sizes.height = i => i == 0 ? 80 : 50;
        _table.InitItem(0);
        Frame();
        // Grown downwards from its own top (200), not moved up to the scrolled view's top (170).
        Assert.Equal((120f, 200f), (Edges(0).min, Edges(0).max));
        Assert.Equal(120f - 10f, Edges(1).max, 3);
    }

    [Fact]
    public void Cell_alignment_places_items_across_the_view()
    {
        _table.cellAlign = NUIWrapGrid.Align.Tail;
        _table.padding = new Vector2(20, 10);
        Fill(5);
        Frames(10);
        // The tail edge lies at 200; less the padding of 20 and half the width of 100, the centre
        // is at 130. Head mirrors this to -130.
        Assert.Equal(130f, _table.GetItem(0)!.transform.localPosition.x, 3);
        _table.cellAlign = NUIWrapGrid.Align.Head;
        Assert.Equal(-130f, _table.GetItem(0)!.transform.localPosition.x, 3);
        _table.cellAlign = NUIWrapGrid.Align.Center;
        Assert.Equal(0f, _table.GetItem(3)!.transform.localPosition.x, 3);
    }

    [Fact]
    public void A_fling_past_the_last_item_starts_adding_before_the_view_gets_there()
    {
        Fill(100, 16);
        Frames(30);
        int end = _table.viewEnd;
        Assert.Equal(0, _table.moveDirection);
        // A fling upwards: the content would travel about 660 units up, the view as far down.
        _scroll.currentMomentum = new Vector3(0, 100, 0);
        // Wrap is called directly to read the direction before a frame can change the momentum or
        // add an item.
        _table.Wrap();
        Assert.Equal(1, _table.moveDirection);
        Frame();
        Assert.Equal(end + 1, _table.viewEnd);
        _scroll.currentMomentum = Vector3.zero;
    }

    [Fact]
    public void Scrolling_grows_the_window_downwards_and_back_upwards()
    {
        Fill(100);
        Frames(20);
        // Items repeat every 60 units, so each pass scrolls by one item, about 40 in all, well
        // short of the 100 entries.
        for (int i = 0; i < 40; i++) { ScrollBy(60); Frame(); }
        Frames(30);
        int start = _table.items.First().Key;
        Assert.True(start > 10, "the window left the top behind: " + start);
        for (int i = 0; i < 40; i++) { ScrollBy(-60); Frame(); }
        Frames(40);
        Assert.Equal(0, _table.items.First().Key);
        Assert.Equal(175f, Edges(0).y, 2);
    }

    [Fact]
    public void Data_inserted_and_removed_inside_the_window_leaves_the_other_items_shown()
    {
        Fill(100);
        Frames(20);
        int end = _table.viewEnd;
        // One entry in and one out leave the count at 100, so the window must end where it did.
        _table.Insert(2, 1);
        _table.Remove(4, 1);
        Frames(20);
        Assert.Equal(end, _table.viewEnd);
        Assert.All(_table.items, p => Assert.True(p.Value!.activeSelf, $"item of index {p.Key} is hidden"));
    }

    [Fact]
    public void Lowering_the_count_below_the_window_removes_the_tail()
    {
        Fill(100);
        Frames(20);
        _table.realCount = 3;
        Frames(10);
        Assert.Equal(3, _table.viewEnd);
        Assert.Null(_table.GetItem(3));
        // An object the table does not hold is refused without touching the count; removing a held
        // item lowers it from 3 to 2.
        Assert.False(_table.Remove(new SceneObject("Stranger")));
        Assert.True(_table.Remove(_table.GetItem(1)));
        Assert.Equal(2, _table.realCount);
    }

    [Fact]
    public void A_template_that_makes_nothing_is_named_and_pauses_a_second()
    {
        var t = ItemTemplate();
        _table.itemPrefab = t;
        _table.holder = _sizes;
        Frame();
        // Destroying the template after it was assigned makes the next instantiation yield
        // nothing, which the log shows as a null prefab.
        EngineObject.DestroyImmediate(t);
        _table.realCount = 4;
        Frame();
        Assert.Contains(_log, l => l.type == LogType.Warning && l.text == "UIWrapTable[List] instance itemPrefab[null] failed!!!");
        Assert.InRange(_table.waitTime, 0.9f, 1f);
        Assert.Equal(-1, _table.alignItemIndex);
    }
}
