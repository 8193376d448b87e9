using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.Widgets.Toolkit;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>Moves that broke the grids first, played on both.</summary>
public static class GridScenes
{
    public static TheoryData<string> Steps => new()
    {
        // Scrolled to row 500, back to the top in one step, then down four and a half rows.
        "set 50000; frames 30; set 0; frames 2; drag 450",
        // Flung far past the data's start from the middle.
        "set 50000; frames 30; fling -200000",
        // Put past the start while the window still steps toward row 500.
        "set 50000; frames 3; set -3000",
        // A move made while the window steps after a long jump.
        "set 30000; drag 700",
    };
}

/// <summary>The canvas grid under random scrolling and data changes.</summary>
public class CanvasGridModelTests : GridTestBase, IGridDriver
{
    readonly ModelHolder model = new();
    Vector2 mStart;
    Vector2 mLast;
    bool mMoved;

    public static TheoryData<int, int> Runs => new() { { 1000, 1 }, { 1000, 2 }, { 1000, 3 }, { 100_000, 4 }, { 100_000, 5 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_item_shows_the_entry_of_its_cell_through_random_scrolling_and_data_changes(int entries, int seed)
    {
        model.Fill(entries);
        grid.itemPrefab = template;
        grid.holder = model;
        Frame();
        grid.realCount = entries;
        Frame();
        mStart = mLast = content.anchoredPosition;
        GridModel.Run(this, model, entries, seed, 120);
    }

    [Theory]
    [MemberData(nameof(GridScenes.Steps), MemberType = typeof(GridScenes))]
    public void Every_visible_cell_is_shown_after_the_moves_players_make_first(string steps)
    {
        model.Fill(1000);
        grid.itemPrefab = template;
        grid.holder = model;
        Frame();
        grid.realCount = 1000;
        Frame();
        mStart = mLast = content.anchoredPosition;
        GridModel.Play(this, model, steps);
    }

    IWrapView IGridDriver.view => grid;

    void IGridDriver.Frame()
    {
        Frame();
        mMoved = content.anchoredPosition != mLast;
        mLast = content.anchoredPosition;
    }

    void IGridDriver.Drag(float dy) => ScrollBy(dy);

    void IGridDriver.BeginDrag() => grid.OnBeginDrag(new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left });

    void IGridDriver.EndDrag() => grid.OnEndDrag(new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left });

    void IGridDriver.Fling(float speed) => scroll.velocity = new Vector2(0, speed);

    void IGridDriver.SetOffset(float offset) => content.anchoredPosition = new Vector2(content.anchoredPosition.x, mStart.y + offset);

    float IGridDriver.viewCentre => content.InverseTransformPoint(view.TransformPoint(view.rect.center)).y;

    float IGridDriver.halfView => view.rect.height / 2f;

    Vector2 IGridDriver.PositionOf(SceneObject item) => item.transform.localPosition;

    Vector2 IGridDriver.CellOf(int index) => grid.GetItemPosition(index);

    bool IGridDriver.moving => mMoved || scroll.velocity != Vector2.zero;
}

/// <summary>The toolkit grid under random scrolling and data changes.</summary>
public class ToolkitGridModelTests : ToolkitListFixture, IGridDriver
{
    readonly ModelHolder model = new();
    readonly NUIWrapGrid grid;
    Vector2 mLast;
    bool mMoved;

    public ToolkitGridModelTests()
    {
        grid = list.AddComponent<NUIWrapGrid>();
        grid.gridWidth = 100;
        grid.gridHeight = 100;
        grid.orginAlign = NUIWrapGrid.Align.Head;
    }

    public static TheoryData<int, int> Runs => new() { { 1000, 1 }, { 1000, 2 }, { 1000, 3 }, { 100_000, 4 }, { 100_000, 5 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_item_shows_the_entry_of_its_cell_through_random_scrolling_and_data_changes(int entries, int seed)
    {
        model.Fill(entries);
        grid.itemPrefab = ItemTemplate();
        grid.holder = model;
        Frame();
        grid.realCount = entries;
        Frame();
        mLast = panel.clipOffset;
        GridModel.Run(this, model, entries, seed, 120);
    }

    [Theory]
    [MemberData(nameof(GridScenes.Steps), MemberType = typeof(GridScenes))]
    public void Every_visible_cell_is_shown_after_the_moves_players_make_first(string steps)
    {
        model.Fill(1000);
        grid.itemPrefab = ItemTemplate();
        grid.holder = model;
        Frame();
        grid.realCount = 1000;
        Frame();
        mLast = panel.clipOffset;
        GridModel.Play(this, model, steps);
    }

    IWrapView IGridDriver.view => grid;

    void IGridDriver.Frame()
    {
        Frame();
        mMoved = panel.clipOffset != mLast;
        mLast = panel.clipOffset;
    }

    void IGridDriver.Drag(float dy) => ScrollBy(dy);

    void IGridDriver.BeginDrag() { }

    void IGridDriver.EndDrag() { }

    void IGridDriver.Fling(float speed) => scroll.currentMomentum = new Vector3(0, speed * 0.01f, 0);

    // The view's top edge is the clip region's top: 200 above the clip centre, where entry 0's cell begins.
    void IGridDriver.SetOffset(float offset) => ScrollBy(panel.clipOffset.y + offset);

    float IGridDriver.viewCentre => panel.clipOffset.y + panel.baseClipRegion.y;

    float IGridDriver.halfView => panel.baseClipRegion.w / 2f;

    Vector2 IGridDriver.PositionOf(SceneObject item) => item.transform.localPosition;

    Vector2 IGridDriver.CellOf(int index) => grid.GetItemPosition(index);

    bool IGridDriver.moving
    {
        get
        {
            var spring = panel.GetComponent<SpringPanel>();
            return mMoved || scroll.currentMomentum.magnitude > 0.0001f || (spring != null && spring.enabled);
        }
    }
}
