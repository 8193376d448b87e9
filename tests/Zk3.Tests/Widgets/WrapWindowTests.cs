/*
 * Exercises the recycling list behind UIWrapGrid: which indexes have item objects, how objects are
 * reused while scrolling, and how inserts, removals, waits and disposal change that. Most tests
 * set a data count with Fill, run frames so the window settles, act on the grid, then compare
 * viewEnd, GetItem and the indexes recorded by _holder. The window covers the itemCount indexes
 * that end just before viewEnd, so its start can be negative in a short or unscrolled list. Work
 * is spread over frames and can be held up by waitTime, so the number of frames run matters.
 * WrapInitQueue and WrapWindow.RingLength are also tested directly.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>The window, ring and queue of the recycling core, driven through the canvas grid.</summary>
public class WrapWindowTests : GridTestBase
{
    [Fact]
    public void The_window_grows_one_item_per_frame_to_what_the_view_needs_and_places_each()
    {
        Fill(100);
        var perFrame = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            int before = _holder.inits.Count;
            Frame();
            perFrame.Add(_holder.inits.Count - before);
        }
        // A 400 high view grown by a cell each way fits 6 cells of 100.
        Assert.Equal(6, _grid.viewEnd);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, _holder.inits);
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        // Eight is the size of the window, not the number of objects made: six items exist, and
        // the window runs from -2 to 5.
        Assert.Equal(8, _grid.itemCount);
        for (int i = 0; i < 6; i++)
        {
            var item = _grid.GetItem(i)!;
            Assert.Equal("Item_" + i, item.name);
            // Items are placed by their centre, so item 0 sits half a cell down at -50 and each
            // next one 100 lower.
            Assert.Equal(-50f - 100f * i, item.transform.localPosition.y, 3);
            Assert.True(item.activeSelf);
        }
        Assert.Null(_grid.GetItem(6));
    }

    [Fact]
    public void Scrolling_a_long_list_reuses_the_ring_and_the_window_follows_back()
    {
        Fill(1000);
        Frames(10);
        for (int i = 0; i < 200; i++)
        {
            // Half a cell per frame is slower than the one item per frame the window can add, so
            // it keeps up with the scroll.
            ScrollBy(50);
            Frame();
        }
        Frames(10);
        // 10000 units scrolled: the view shows items 100..103, the window ends past them.
        Assert.InRange(_grid.viewEnd, 104, 106);
        Assert.Equal(8, ItemObjects());
        var item = _grid.GetItem(100)!;
        Assert.Equal(-50f - 100f * 100, item.transform.localPosition.y, 2);
        for (int i = 0; i < 200; i++)
        {
            ScrollBy(-50);
            Frame();
        }
        Frames(10);
        // Growing from empty stopped at 6, but coming back the eight existing items stay in the
        // window, which ends at 8 with index 0 at its front.
        Assert.Equal(8, _grid.viewEnd);
        Assert.Equal(8, ItemObjects());
        Assert.Equal(-50f, _grid.GetItem(0)!.transform.localPosition.y, 3);
    }

    [Fact]
    public void A_view_without_template_and_holder_shows_the_contents_children()
    {
        for (int i = 0; i < 3; i++) Rect("Child" + i, _content, new Vector2(100, 100));
        // With no template the children are the data, so their number becomes both the window size
        // and the data count once Reset has looked at them.
        _grid.Reset();
        Assert.Equal(3, _grid.itemCount);
        Assert.Equal(3, _grid.realCount);
        Frames(5);
        Assert.Equal(3, _grid.viewEnd);
        Assert.Equal("Child1", _grid.GetItem(1)!.name);
    }

    [Fact]
    public void Nothing_is_made_without_data_and_raising_the_count_grows_the_content()
    {
        Fill(0);
        Frames(5);
        Assert.Equal(0, ItemObjects());
        _grid.realCount = 3;
        Frames(5);
        Assert.Equal(3, _grid.viewEnd);
        Assert.Equal(300f, _content.rect.height, 3);
    }

    [Fact]
    public void Items_start_at_index_0_while_the_window_is_not_full()
    {
        Fill(3);
        Frames(5);
        // The window of 8 ends at 3 and so begins at -5; the enumeration must leave out the slots
        // below 0.
        Assert.Equal(new[] { 0, 1, 2 }, _grid.items.Select(p => p.Key));
    }

    /// <summary>
    /// The window holds 1..8 and ends at 9. Two items put in at 0 push all of it to 3..10, so the
    /// end becomes 11. Two put in at 5 keep the end at 9: old 5 and 6 move to 7 and 8, old 7 and 8
    /// drop out, and the new 5 and 6 must be initialised.
    /// </summary>
    public static TheoryData<string, int, int, int[], int> InsertCases => new()
    {
        // case, index, count, indexes queued and re-initialised, window end after
        { "before the window", 0, 2, Array.Empty<int>(), 11 },
        { "inside the window", 5, 2, new[] { 5, 6 }, 9 },
        { "after the window", 50, 3, Array.Empty<int>(), 9 },
    };

    [Theory, MemberData(nameof(InsertCases))]
    public void Inserting_moves_the_items_with_their_data(string name, int index, int count, int[] queued, int endAfter)
    {
        _ = name;
        Fill(100);
        Frames(10);
        ScrollBy(400);                 // view over 4..7, window 1..8
        Frames(10);
        Assert.Equal(9, _grid.viewEnd);
        // Takes down which object shows which index before the insert, over the full window 1..8.
        var before = Enumerable.Range(_grid.viewEnd - _grid.itemCount, _grid.itemCount).ToDictionary(i => i, i => _grid.GetItem(i));
        _holder.inits.Clear();
        _grid.Insert(index, count);
        Assert.Equal(100 + count, _grid.realCount);
        Assert.Equal(endAfter, _grid.viewEnd);
        foreach (var (i, item) in before)
        {
            int now = i >= index ? i + count : i;
            // An object must follow its data: after inserting 2 at 5, the object of index 5 is
            // looked for at 7. Indexes that left the window give null and are passed over, as are
            // queued ones, which hold new data.
            if (_grid.GetItem(now) is { } shown && !queued.Contains(now)) Assert.Same(item, shown);
        }
        Frames(3);
        // Only the first entries are compared, because the window may go on to initialise further
        // items in the same frames.
        Assert.Equal(queued, _holder.inits.Take(queued.Length));
        foreach (int q in queued) Assert.True(_grid.GetItem(q)!.activeSelf);
    }

    [Fact]
    public void Removing_inside_the_window_pulls_the_rest_back_and_fills_the_front()
    {
        Fill(100);
        Frames(10);
        ScrollBy(400);
        Frames(10);                    // window 1..8
        var item8 = _grid.GetItem(8);
        var item4 = _grid.GetItem(4);
        _holder.inits.Clear();
        // Indexes 4 and 5 go, so 6, 7 and 8 become 4, 5 and 6 and the end falls from 9 to 7. A
        // window of 8 ending there starts at -1, which brings index 0 back in at the front.
        _grid.Remove(4, 2);
        Assert.Equal(98, _grid.realCount);
        Assert.Equal(7, _grid.viewEnd);
        Assert.Same(item8, _grid.GetItem(6));           // data 8 is now index 6, the same object
        Assert.Null(_grid.GetItem(7));
        Assert.False(item4!.activeSelf);               // a removed item is hidden
        Assert.True(_grid.waitTime > 0.15f);
        // New items wait until the pause after a removal has run out, so enough frames must pass
        // before the first initialisation is checked.
        Frames(20);
        Assert.Equal(0, _holder.inits[0]);              // the index that entered the window's front
    }

    /// <summary>
    /// Ranges are cut to the data that exists: 95 with 10 removes only 95..99, and -2 with 3 names
    /// -2, -1 and 0 but removes just item 0. That last removal lies before the window, so the
    /// window moves down by one and ends at 8.
    /// </summary>
    public static TheoryData<string, int, int, int, int> RemoveCases => new()
    {
        // case, index, count, data count after, window end after
        { "up to the end of the data", 95, 10, 95, 9 },
        { "from inside the window to the end", 6, 1000, 6, 6 },
        { "a range reaching below 0 loses only what it names", -2, 3, 99, 8 },
        { "a range wholly below 0", -5, 3, 100, 9 },
        { "past the data", 100, 3, 100, 9 },
    };

    [Theory, MemberData(nameof(RemoveCases))]
    public void Removing_ranges(string name, int index, int count, int realAfter, int endAfter)
    {
        _ = name;
        Fill(100);
        Frames(10);
        ScrollBy(400);
        Frames(10);
        _grid.Remove(index, count);
        Assert.Equal(realAfter, _grid.realCount);
        Assert.Equal(endAfter, _grid.viewEnd);
    }

    [Fact]
    public void A_refusing_holder_stops_the_window_for_a_fifth_of_a_second()
    {
        // Indexes 0 and 1 are accepted and 2 is refused, so the window stops with its end at 2 and
        // keeps the items it already has.
        _holder.refuse.Add(2);
        Fill(100);
        Frames(4);
        Assert.Equal(2, _grid.viewEnd);
        Assert.InRange(_grid.waitTime, 0.1f, 0.2f);
        Assert.False(_grid.GetItem(0) == null);
        _holder.refuse.Clear();
        ScrollBy(1);                   // a refused step is retried when the target is next worked out
        // These two longer frames use up the rest of the pause; only then can the window step past
        // index 2.
        Frame(0.1f);
        Frame(0.1f);
        Frames(10);
        Assert.Equal(6, _grid.viewEnd);
    }

    [Fact]
    public void A_promise_of_more_data_waits_with_the_scroll_unrestricted_and_then_asks_again()
    {
        // Starting from Clamped makes both changes visible: the switch to Unrestricted during the
        // wait and the return once the data has ended.
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        _holder.onRequest = _ => true;
        Fill(3);
        Frames(6);
        Assert.Equal(3, _grid.viewEnd);
        Assert.Equal(2, _holder.requests);     // once before the first count, once at its end
        Assert.Equal(ScrollRect.MovementType.Unrestricted, _scroll.movementType);
        Assert.InRange(_grid.waitTime, 9f, 10f);
        // Five seconds leave part of the ten second wait, so the holder must not be asked again
        // yet.
        Frame(5f);
        Assert.Equal(2, _holder.requests);
        // The handler delivers two items and removes itself, so later requests meet no promise and
        // the wait is not renewed.
        _holder.onRequest = v => { v.realCount = 5; _holder.onRequest = null; return true; };
        Frame(5f);
        Frames(5);
        // Given 2 more at once, then told the data ends; the data's growth moved the content while the
        // window stepped, so the view is looked at again on arrival and the holder asked once more.
        Assert.Equal(5, _holder.requests);
        Assert.Equal(5, _grid.viewEnd);
        Assert.Equal(ScrollRect.MovementType.Clamped, _scroll.movementType);
    }

    [Fact]
    public void A_grid_without_a_scroll_rect_logs_and_disables_itself()
    {
        // The grid is placed directly under the canvas, outside any ScrollRect, and finds that out
        // on its first frame.
        var lone = Rect("Lone", _canvas.transform, new Vector2(10, 10)).sceneObject.AddComponent<UIWrapGrid>();
        Frame();
        Assert.Contains(("UIWrapGrid[Lone (UIWrapGrid)] need ScrollRect!!!", LogType.Error), _log);
        Assert.False(lone.enabled);
    }

    [Fact]
    public void An_item_that_cannot_be_made_warns_and_pauses_a_second()
    {
        // Without a template the ring borrows the content's children; a destroyed one cannot be replaced.
        Rect("A", _content, new Vector2(100, 100));
        var b = Rect("B", _content, new Vector2(100, 100));
        _grid.holder = _holder;
        Frame();
        // The child is destroyed after the grid has taken it over, so index 0 still shows "A"
        // while index 1 has neither an object nor a template to make one from.
        EngineObject.DestroyImmediate(b.sceneObject);
        _grid.realCount = 2;
        Frames(2);
        Assert.Equal(1, _grid.viewEnd);
        Assert.Contains(("UIWrapGrid[View] instance itemPrefab[null] failed!!!", LogType.Warning), _log);
        Assert.InRange(_grid.waitTime, 0.9f, 1f);
    }

    [Fact]
    public void The_queue_keeps_every_index_in_order_past_its_storage()
    {
        var q = new WrapInitQueue();
        q.Clear(16);
        // One entry goes in and out first, so the 40 that follow do not start on a freshly cleared
        // queue and order must hold all the same.
        q.Add(100);
        Assert.True(q.TryTake(out _));
        for (int i = 0; i < 40; i++) q.Add(i);
        q.Add(7);                       // already queued
        // A cancelled entry keeps its place and comes out as -1, which is why the count stays 40;
        // whoever takes from the queue has to skip negative values.
        q.Cancel(3);
        Assert.Equal(40, q.Count);
        // The storage doubles from 16 through 32, which is too small for 40, to 64.
        Assert.Equal(64, q.capacity);
        var got = new List<int>();
        while (q.TryTake(out int v)) got.Add(v);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i == 3 ? -1 : i), got);
    }

    [Fact]
    public void Queued_re_initialisation_covers_the_window_in_order_and_ignores_other_indexes()
    {
        Fill(100);
        Frames(10);
        _holder.inits.Clear();
        _grid.InitItem(50);              // outside the window
        _grid.InitItem(-1);
        _grid.InitAllItem();
        _grid.InitItem(3);               // already queued
        // A negative limit lifts the cap on items per frame, so one frame is enough to work
        // through all six queued indexes.
        _grid.addItemPerFrame = -1;
        Frame();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, _holder.inits);
        Assert.Equal(6, _grid.viewEnd);  // re-initialising moves nothing
    }

    [Fact]
    public void Lowering_the_count_removes_the_tail_and_clears_a_wait()
    {
        Fill(100);
        Frames(10);
        _grid.waitTime = 5f;
        // Lowering the count acts as a removal of 4..99: the window end drops at once, while the
        // content height is read only after further frames.
        _grid.realCount = 4;
        Assert.InRange(_grid.waitTime, 0f, 0.2f);     // the long wait is gone; the removal's own pause remains
        Assert.Equal(4, _grid.viewEnd);
        Assert.False(_grid.GetItem(4) != null);
        Frames(2);
        Assert.Equal(400f, _content.rect.height, 3);
    }

    [Fact]
    public void A_new_template_or_disposal_destroys_the_items()
    {
        Fill(100);
        Frames(10);
        Assert.Equal(6, ItemObjects());
        _grid.itemPrefab = ObjectTemplate.FromSceneObject(new SceneObject("Other"), "Other");
        Assert.Equal(0, ItemObjects());
        // Changing the template destroys the old objects immediately but builds nothing; the reset
        // is left to a later frame, which then names the items after the new template.
        Assert.True(_grid.needReset);
        Frames(10);
        Assert.Equal("Other_0", _grid.GetItem(0)!.name);
        // Dispose also sets the counts to zero, so the following frames have no data to make items
        // from.
        _grid.Dispose();
        Assert.Equal(0, ItemObjects());
        Assert.Equal((0, 0, 0), (_grid.itemCount, _grid.realCount, _grid.viewEnd));
        Assert.Empty(_grid.items);
        Frames(3);
        Assert.Equal(0, ItemObjects());  // inert until a reset is asked for
    }

    [Fact]
    public void Smooth_removal_fades_the_removed_items_before_they_go()
    {
        // Without this flag a removed item is hidden at once. With it the object stays active
        // while its tween lowers alpha, and is free for reuse afterwards.
        _grid.animateSmoothly = true;
        Fill(100);
        Frames(10);
        var item2 = _grid.GetItem(2)!;
        _grid.Remove(2, 1);
        Assert.True(item2.activeSelf);                      // fading, not yet gone
        var tween = item2.GetComponent<UIWrapItemTween>()!;
        Assert.False(tween.isActive);
        Frames(5);
        Assert.InRange(tween.alpha, 0.01f, 0.99f);
        // Cleared in mid-fade, so the single index recorded later belongs to the refill: taking
        // one item out of 0..5 leaves 0..4, and index 5 is missing.
        _holder.inits.Clear();
        Frames(30);
        // Once the pause is over the window refills its end with the same object.
        Assert.Equal(new[] { 5 }, _holder.inits);
        Assert.Same(item2, _grid.GetItem(5));
        Assert.True(item2.activeSelf);
    }

    /// <summary>
    /// The larger of the two arguments counts, raised to at least 16 and then to the next power of
    /// two: 17 gives 32, and a cache of 40 gives 64 although the count is 8. An exact power such as
    /// 16 is not doubled.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 16)]
    [InlineData(16, 16, 16)]
    [InlineData(17, 8, 32)]
    [InlineData(8, 40, 64)]
    public void The_ring_is_a_power_of_two_of_at_least_16(int count, int cache, int length) =>
        Assert.Equal(length, WrapWindow.RingLength(count, cache));
}
