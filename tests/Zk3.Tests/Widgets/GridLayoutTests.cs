/*
 * Tests where the canvas grid places its items, how large it makes the content, which items it
 * hides and where it comes to rest. The tests set the grid's options, call Fill to attach the
 * template, holder and item count, and run frames so the grid can lay itself out before positions
 * are read. Scrolling is imitated by moving the content or giving the scroll view a velocity. The
 * numbers rest on the fixture's 400 by 400 view and 100 by 100 cells, which put the centre of line
 * n at 50 + 100n from the start.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>Layout by line and column, content size, culling and snapping of the canvas grid.</summary>
public class GridLayoutTests : GridTestBase
{
    public static TheoryData<bool, int, int, float, float> PositionCases => new()
    {
        // horizontal, per line, index, x, y (from the origin)
        { false, 1, 3, 0f, -300f },
        { false, 3, 7, 100f, -200f },
        { true, 1, 3, 300f, 0f },
        { true, 3, 7, 200f, -100f },
    };

    [Theory, MemberData(nameof(PositionCases))]
    public void Items_sit_by_line_and_column(bool horizontal, int perLine, int index, float x, float y)
    {
        _grid.isHorizontal = horizontal;
        _grid.gridCountPerLine = perLine;
        Fill(20);
        Frames(3);
        // Subtracting item 0 removes the origin, which depends on alignment and pivot and has its
        // own test below.
        var p = _grid.GetItemPosition(index) - _grid.GetItemPosition(0);
        Assert.Equal(new Vector2(x, y), p);
    }

    /// <summary>
    /// Along the scroll axis the pivot sits at the end where the list starts, and item 0 lies half
    /// a cell, 50, inside it. Across it, three cells take 300: centred, item 0 is at -100. With
    /// Head and a negative width the cells still fill 0 to 300 but run leftward, so item 0 is at
    /// 250.
    /// </summary>
    public static TheoryData<bool, float, float, UIWrapGrid.Align, float, float, float, float> ContentCases => new()
    {
        // horizontal, gw, gh, align, pivot x, pivot y, origin x, origin y
        { false, 100f, 100f, UIWrapGrid.Align.Center, 0.5f, 1f, -100f, -50f },
        { false, -100f, 100f, UIWrapGrid.Align.Head, 0f, 1f, 250f, -50f },
        { false, 100f, -100f, UIWrapGrid.Align.Tail, 1f, 0f, -250f, 50f },
        { true, 100f, 100f, UIWrapGrid.Align.Center, 0f, 0.5f, 50f, 100f },
        { true, -100f, 100f, UIWrapGrid.Align.Tail, 1f, 0f, -50f, 250f },
        { true, 100f, -100f, UIWrapGrid.Align.Head, 0f, 1f, 50f, -250f },
    };

    [Theory, MemberData(nameof(ContentCases))]
    public void The_content_pivot_and_origin_follow_placement_and_cell_sign(bool horizontal, float gw, float gh,
        UIWrapGrid.Align align, float px, float py, float ox, float oy)
    {
        _grid.isHorizontal = horizontal;
        _scroll.horizontal = horizontal;
        _scroll.vertical = !horizontal;
        _grid.gridWidth = gw;
        _grid.gridHeight = gh;
        _grid.gridCountPerLine = 3;
        _grid.orginAlign = align;
        Fill(10);
        Frames(3);
        Assert.Equal(new Vector2(px, py), _content.pivot);
        Assert.Equal(new Vector2(ox, oy), _grid.GetItemPosition(0));
        float len = 100f * 4;   // 10 items in lines of 3
        Assert.Equal(len, horizontal ? _content.rect.width : _content.rect.height, 3);
    }

    [Fact]
    public void A_dynamic_line_count_fills_the_views_width_and_raises_a_cache_too_small_for_it()
    {
        _grid.gridWidth = 90;
        _grid.gridDyncLineCount = true;
        Fill(100, 4);
        Frames(20);
        Assert.Equal(4, _grid.gridCountPerLine);            // floor(400 / 90)
        Assert.Equal(4 * (4 + 2), _grid.itemCacheSize);     // lines to cover the view and one to spare at each end
        Assert.Equal(24, _grid.itemCount);
        Assert.Equal(new Vector2(90, -100), _grid.GetItemPosition(5) - _grid.GetItemPosition(0));
    }

    [Fact]
    public void A_list_growing_upward_starts_at_the_viewports_bottom_edge()
    {
        _grid.gridHeight = -100;
        Fill(30);
        Frames(10);
        var corners = new Vector3[4];
        _content.GetWorldCorners(corners);
        var viewCorners = new Vector3[4];
        _view.GetWorldCorners(viewCorners);
        // World corner 0 is the bottom left, so this compares the bottom edges of content and
        // view.
        Assert.Equal(viewCorners[0].y, corners[0].y, 3);
        // Item 0 rests on the bottom, item 1 above it.
        Assert.True(_grid.GetItem(1)!.transform.position.y > _grid.GetItem(0)!.transform.position.y);
    }

    [Fact]
    public void Culling_hides_items_outside_the_view_and_shows_them_again_when_switched_off()
    {
        _grid.itemCacheSize = 16;
        Fill(50, 16);
        Frames(10);
        _grid.cullItem = true;
        ScrollBy(150);
        Frame();
        ScrollBy(10);
        Frame();
        // View over -560..-160 grown by 100: items centred outside -660..-60 are hidden.
        Assert.False(_grid.GetItem(0)!.activeSelf);
        Assert.True(_grid.GetItem(1)!.activeSelf);
        _grid.cullItem = false;
        // Read without running a frame: switching culling off must bring the hidden items back at
        // once.
        Assert.True(_grid.GetItem(0)!.activeSelf);
    }

    [Fact]
    public void A_horizontal_list_moves_its_window_back_as_soon_as_the_line_before_it_enters_the_grown_view()
    {
        _grid.isHorizontal = true;
        _scroll.horizontal = true;
        _scroll.vertical = false;
        Fill(100);
        Frames(10);
        _content.anchoredPosition += new Vector2(-1000, 0);
        Frames(12);
        // The window holds 8 items and viewEnd is the index after its last, so 15 means items 7 to
        // 14.
        Assert.Equal(15, _grid.viewEnd);          // view over 1000..1400, grown 900..1500, window 7..14
        _content.anchoredPosition += new Vector2(60, 0);
        Frames(2);
        Assert.Equal(15, _grid.viewEnd);          // line 6 at 650 is not yet in 840..1440
        _content.anchoredPosition += new Vector2(200, 0);
        Frames(2);
        Assert.Equal(14, _grid.viewEnd);          // now it is (640..1240): the window moves back one
    }

    [Theory]
    [InlineData(1, 37)]
    [InlineData(3, 37)]
    public void AlignItem_at_once_rests_the_items_line_on_the_align_point(int perLine, int index)
    {
        _grid.gridCountPerLine = perLine;
        Fill(200);
        Frames(5);
        _grid.AlignItem(index, true);
        // Integer division gives the line: 37 / 3 = 12, so the content rests at 50 + 1200 - 200 =
        // 1050 and the index reported is 36, the first of that line, not 37.
        int line = index / perLine;
        // The view centre lies 200 below the content top; the line's centre sits there.
        Assert.Equal(50f + 100f * line - 200f, _content.anchoredPosition.y, 2);
        Assert.Equal(perLine * line, _grid.alignItemIndex);
    }

    [Fact]
    public void A_smooth_AlignItem_approaches_and_lands_on_the_same_place()
    {
        Fill(200);
        Frames(5);
        _grid.AlignItem(20, false);
        Frame();
        float early = _content.anchoredPosition.y;
        Frames(120);
        // After one frame the content must have left 0 but not yet reached 1850, which tells the
        // smooth way from the immediate one.
        Assert.InRange(early, 1f, 1850f);
        Assert.Equal(2050f - 200f, _content.anchoredPosition.y, 1);
    }

    [Fact]
    public void A_fling_lands_where_the_scrolls_deceleration_stops_it()
    {
        _grid.alignItem = true;
        Fill(200);
        Frames(5);
        _scroll.inertia = true;
        _scroll.decelerationRate = 0.135f;
        _scroll.velocity = new Vector2(0, 1000);
        ScrollBy(1);
        // From the view centre C near -235, p = C + v / ln r = C - 499 lands nearest item 7 (at
        // -750); the item nearest C alone would be item 2.
        Frames(600);
        Assert.Equal(7, _grid.alignItemIndex);
        // Item 7 is centred 750 below the top and the view centre 200 below the view's top edge,
        // which leaves 550. The holder must also be told of the aligned index.
        Assert.Equal(550f, _content.anchoredPosition.y, 2);
        Assert.Contains(7, _holder.aligned);
    }

    [Fact]
    public void With_alignOne_a_fling_snaps_at_most_one_item_on()
    {
        _grid.alignItem = true;
        _grid.alignOne = true;
        Fill(200);
        Frames(5);
        // Lets the first snap settle before the fling, so that "one item on" is counted from item
        // 2 and not from a moving start.
        Frames(300);
        Assert.Equal(2, _grid.alignItemIndex);   // the view centre rests on item 2
        _scroll.inertia = true;
        _scroll.velocity = new Vector2(0, 5000);
        ScrollBy(1);
        Frames(300);
        Assert.Equal(3, _grid.alignItemIndex);
        // Item 3 is centred at 350, less 200 for the view centre.
        Assert.Equal(150f, _content.anchoredPosition.y, 2);
    }

    [Fact]
    public void A_drag_stops_snapping_until_it_ends()
    {
        _grid.alignItem = true;
        Fill(200);
        Frames(300);
        Assert.Equal(50f, _content.anchoredPosition.y, 2);
        var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        // The handlers are called directly, so the grid believes a drag is under way while the
        // test moves the content itself.
        _grid.OnBeginDrag(data);
        ScrollBy(130);
        Frames(30);
        // 50 + 130 = 180 must hold for 30 frames. Afterwards the view centre is at 380 and item 3,
        // at 350, is nearest, so the content settles at 150.
        Assert.Equal(180f, _content.anchoredPosition.y, 1);
        _grid.OnEndDrag(data);
        Frames(300);
        Assert.Equal(150f, _content.anchoredPosition.y, 1);
    }

    [Fact]
    public void A_hundred_thousand_items_scroll_end_to_end_with_the_ring_alone_and_no_allocation_once_warm()
    {
        // The holder's index list would grow and allocate during the run, so recording is off and
        // only the counters are kept.
        _holder.record = false;
        _grid.addItemPerFrame = -1;
        Fill(100_000);
        for (int i = 0; i < 10; i++) _grid.Step();
        long warmed = 0;
        int steps = 0;
        float end = 100f * 100_000 - 400f;
        while (_content.anchoredPosition.y < end)
        {
            // 730 is less than the 800 that eight items span, so neighbouring windows overlap and
            // no index is jumped over. That is what lets initCount reach 100,000.
            ScrollBy(730f);
            _grid.Step();
            steps++;
            // The first 200 steps may allocate while things warm up; only what this thread
            // allocates after them is counted.
            if (steps == 200) warmed = GC.GetAllocatedBytesForCurrentThread();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - warmed;
        _grid.Step();
        Assert.Equal(0, allocated);
        Assert.Equal(8, ItemObjects());
        // The last jump overshoots the end of the list, so this also shows that the window stops
        // at the item count.
        Assert.Equal(100_000, _grid.viewEnd);
        Assert.Equal(99_999, _holder.lastIndex);
        Assert.True(_holder.initCount >= 100_000);
    }
}
