/*
 * Runs GridModel's random and scripted scenarios against a canvas grid and a toolkit grid. Each
 * fixture is its own IGridDriver: a test fills the model, hooks it to the grid, runs a frame
 * before and after setting realCount, records the resting position and passes itself to Run or
 * Play. Those call back through the explicit interface members, which turn offsets, drags and
 * flings into each scroll system's own terms. Only the driver's Frame refreshes _moved, so it
 * describes the last driven frame.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.Widgets.Toolkit;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>Moves that broke the grids first, played on both.</summary>
public static class GridScenes
{
    /// <summary>
    /// Play adds one frame after each step, so "set 50000; frames 3" gives 1 + 3 + 1 = 5 frames
    /// before the next move. A drag is split over five frames: 450 becomes 90 a frame.
    /// </summary>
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
    readonly ModelHolder _model = new();
    /// <summary>
    /// Content position before any move; SetOffset measures from it, so it must be read after the
    /// setup frames.
    /// </summary>
    Vector2 _start;
    Vector2 _last;
    bool _moved;

    /// <summary>
    /// Pairs of entry count and seed. At 100,000 entries the list is 10,000,000 units long, where
    /// neighbouring floats lie a whole unit apart.
    /// </summary>
    public static TheoryData<int, int> Runs => new() { { 1000, 1 }, { 1000, 2 }, { 1000, 3 }, { 100_000, 4 }, { 100_000, 5 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_item_shows_the_entry_of_its_cell_through_random_scrolling_and_data_changes(int entries, int seed)
    {
        // Filled before the grid gets its count, because filling an item reads data[index]; Run
        // also asserts that the two counts agree.
        _model.Fill(entries);
        _grid.itemPrefab = _template;
        _grid.holder = _model;
        Frame();
        _grid.realCount = entries;
        Frame();
        _start = _last = _content.anchoredPosition;
        GridModel.Run(this, _model, entries, seed, 120);
    }

    [Theory]
    [MemberData(nameof(GridScenes.Steps), MemberType = typeof(GridScenes))]
    public void Every_visible_cell_is_shown_after_the_moves_players_make_first(string steps)
    {
        _model.Fill(1000);
        _grid.itemPrefab = _template;
        _grid.holder = _model;
        Frame();
        _grid.realCount = 1000;
        Frame();
        _start = _last = _content.anchoredPosition;
        GridModel.Play(this, _model, steps);
    }

    IWrapView IGridDriver.view => _grid;

    void IGridDriver.Frame()
    {
        // Reaches the fixture's own Frame, since an explicit interface member can't be called by
        // its plain name; there is no recursion.
        Frame();
        _moved = _content.anchoredPosition != _last;
        _last = _content.anchoredPosition;
    }

    void IGridDriver.Drag(float dy) => ScrollBy(dy);

    void IGridDriver.BeginDrag() => _grid.OnBeginDrag(new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left });

    void IGridDriver.EndDrag() => _grid.OnEndDrag(new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left });

    void IGridDriver.Fling(float speed) => _scroll.velocity = new Vector2(0, speed);

    void IGridDriver.SetOffset(float offset) => _content.anchoredPosition = new Vector2(_content.anchoredPosition.x, _start.y + offset);

    /// <summary>
    /// Goes through world space into the content's local space, so the result shifts as the content
    /// scrolls and compares with cell positions.
    /// </summary>
    float IGridDriver.viewCentre => _content.InverseTransformPoint(_view.TransformPoint(_view.rect.center)).y;

    float IGridDriver.halfView => _view.rect.height / 2f;

    Vector2 IGridDriver.PositionOf(SceneObject item) => item.transform.localPosition;

    Vector2 IGridDriver.CellOf(int index) => _grid.GetItemPosition(index);

    /// <summary>
    /// Velocity counts too, because Run may settle straight after a fling, before any frame has set
    /// _moved.
    /// </summary>
    bool IGridDriver.moving => _moved || _scroll.velocity != Vector2.zero;
}

/// <summary>The toolkit grid under random scrolling and data changes.</summary>
public class ToolkitGridModelTests : ToolkitListFixture, IGridDriver
{
    readonly ModelHolder _model = new();
    readonly NUIWrapGrid _grid;
    Vector2 _last;
    bool _moved;

    public ToolkitGridModelTests()
    {
        _grid = _list.AddComponent<NUIWrapGrid>();
        // Must match GridModel's 100-unit cells, which turn positions into row numbers.
        _grid.gridWidth = 100;
        _grid.gridHeight = 100;
        _grid.orginAlign = NUIWrapGrid.Align.Head;
    }

    public static TheoryData<int, int> Runs => new() { { 1000, 1 }, { 1000, 2 }, { 1000, 3 }, { 100_000, 4 }, { 100_000, 5 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_item_shows_the_entry_of_its_cell_through_random_scrolling_and_data_changes(int entries, int seed)
    {
        _model.Fill(entries);
        _grid.itemPrefab = ItemTemplate();
        _grid.holder = _model;
        Frame();
        _grid.realCount = entries;
        Frame();
        _last = _panel.clipOffset;
        GridModel.Run(this, _model, entries, seed, 120);
    }

    [Theory]
    [MemberData(nameof(GridScenes.Steps), MemberType = typeof(GridScenes))]
    public void Every_visible_cell_is_shown_after_the_moves_players_make_first(string steps)
    {
        _model.Fill(1000);
        _grid.itemPrefab = ItemTemplate();
        _grid.holder = _model;
        Frame();
        _grid.realCount = 1000;
        Frame();
        _last = _panel.clipOffset;
        GridModel.Play(this, _model, steps);
    }

    IWrapView IGridDriver.view => _grid;

    void IGridDriver.Frame()
    {
        Frame();
        _moved = _panel.clipOffset != _last;
        _last = _panel.clipOffset;
    }

    void IGridDriver.Drag(float dy) => ScrollBy(dy);

    void IGridDriver.BeginDrag() { }

    void IGridDriver.EndDrag() { }

    void IGridDriver.Fling(float speed) => _scroll.currentMomentum = new Vector3(0, speed * 0.01f, 0);

    // The view's top edge is the clip region's top: 200 above the clip centre, where entry 0's cell begins.
    void IGridDriver.SetOffset(float offset) => ScrollBy(_panel.clipOffset.y + offset);

    /// <summary>
    /// Gets smaller as the view moves toward later entries, just as cell positions do.
    /// </summary>
    float IGridDriver.viewCentre => _panel.clipOffset.y + _panel.baseClipRegion.y;

    float IGridDriver.halfView => _panel.baseClipRegion.w / 2f;

    Vector2 IGridDriver.PositionOf(SceneObject item) => item.transform.localPosition;

    Vector2 IGridDriver.CellOf(int index) => _grid.GetItemPosition(index);

    bool IGridDriver.moving
    {
        get
        {
            // The panel may have no spring; an enabled one counts as motion even if the last frame
            // left clipOffset unchanged.
            var spring = _panel.GetComponent<SpringPanel>();
            return _moved || _scroll.currentMomentum.magnitude > 0.0001f || (spring != null && spring.enabled);
        }
    }
}
