/*
 * Keeps the grid current from OnFrame: stale layout or bounds are refreshed first, then a moved
 * content or viewport is aligned and wrapped, then the window step shows items through
 * ShowWindowItem. Setters and data changes mostly raise flags or mark the content as changed, so
 * several of them cost one pass in the next frame. The inherited window `_win` holds the visible
 * range and the ring of items that these steps share. ResetView has to find a ScrollRect first;
 * without one the component disables itself.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A recycling grid over the scroll rect on its object: a long list of data items shown by a
/// small ring of item objects laid out by line and column on the scroll rect's content, with
/// culling and snapping of an item onto an align point.
/// </summary>
public partial class UIWrapGrid : WrapViewBase, IBeginDragHandler, IEndDragHandler
{
    public enum Align { Center = 0, Head = 1, Tail = 2 }

    const float SnapSmoothTime = 0.1f;

    [SavedField("mIsHorizontal")] bool _isHorizontal;
    [SavedField("mGridWidth")] float _gridWidth = 200f;
    [SavedField("mGridHeight")] float _gridHeight = 200f;
    [SavedField("mGridDyncLineCount")] bool _gridDyncLineCount;
    /// <summary>
    /// Values below 1 act as 1, through N.
    /// </summary>
    [SavedField("mGridCountPerLine")] int _gridCountPerLine;
    [SavedField("mOrginAlign")] Align _orginAlign = Align.Center;
    [SavedField("mOrginOffset")] Vector2 _orginOffset;

    /// <summary>Items made per frame: 0 or 1 one, n &gt;= 2 up to the next multiple of n, below 0 no limit.</summary>
    [SavedField] public int addItemPerFrame;

    ScrollRect? _scroll;
    Vector2 _orgin;
    bool _needUpdateContent;
    bool _needUpdateBounds;
    RectTransform? _viewPort;
    RectTransform? _content;
    Rect _viewRect;
    Rect _contentRect;
    bool _updateRect;
    /// <summary>
    /// The scroll rect's own movement type, kept while the grid waits for data. Unrestricted
    /// doubles as "nothing saved", since OnWaitForMore saves only other types.
    /// </summary>
    ScrollRect.MovementType _scrollMovementType = ScrollRect.MovementType.Unrestricted;
    bool _dragging;
    /// <summary>
    /// Data index to snap to, -1 for none. A value of 0 or more makes OnFrame run WrapAlign even
    /// with item alignment off.
    /// </summary>
    int _alignTarget = -1;
    float _alignVelocity;

    /// <summary>Items per line across the scroll axis.</summary>
    int N => Math.Max(1, _gridCountPerLine);

    protected override void DropItems()
    {
        if (_content != null) OrixExtend.DestroyAllChild(_content, null);
    }

    protected override void OnWindowChanged() => MarkContentChanged();

    protected override void OnCullingOff()
    {
        // The range is half open: viewStart 4 and viewEnd 7 switch on items 4, 5 and 6, at once
        // and without a fade.
        for (int i = _win.viewStart; i < _win.viewEnd; i++)
            if (RingItem(i) is { } item) UIWrapItemTween.Active(item, true, false);
    }

    // Layout settings.

    public Align orginAlign { get => _orginAlign; set => SetLayout(ref _orginAlign, value); }
    public Vector2 orginOffset { get => _orginOffset; set => SetLayout(ref _orginOffset, value); }
    public bool isHorizontal { get => _isHorizontal; set => SetLayout(ref _isHorizontal, value); }
    public float gridWidth { get => _gridWidth; set => SetLayout(ref _gridWidth, value); }
    public float gridHeight { get => _gridHeight; set => SetLayout(ref _gridHeight, value); }
    public int gridCountPerLine { get => _gridCountPerLine; set => SetLayout(ref _gridCountPerLine, value); }
    public bool gridDyncLineCount { get => _gridDyncLineCount; set => SetLayout(ref _gridDyncLineCount, value); }

    void SetLayout<T>(ref T field, T value)
    {
        // Only raises a flag, so changing width and height together leads to one UpdateContent in
        // the next OnFrame.
        if (Change(ref field, value)) _needUpdateContent = true;
    }

    /// <summary>Items needed to cover the view with a line to spare at each end.</summary>
    public int minItemCount
    {
        // A view 500 high with cells 200 high and 3 items per line gives ceil(2.5) + 2 = 5 lines,
        // so 15 items. A negative cell size counts by its magnitude, and one near zero returns the
        // cache size instead of dividing by it.
        get
        {
            if (_viewPort == null) return 0;
            UpdateRect();
            float c = AxisCell;
            if (EngineMath.Approximately(c, 0f)) return _itemCacheSize;
            float len = _isHorizontal ? _viewRect.width : _viewRect.height;
            return N * ((int)MathF.Ceiling(len / MathF.Abs(c)) + 2);
        }
    }

    float AxisCell => _isHorizontal ? _gridWidth : _gridHeight;

    // Data operations.

    public override void Remove(int index) => Remove(index, 1);

    public override void Remove(int index, int count) => _win.Remove(index, count, Now);

    /// <summary>
    /// Fades only when the caller allows it and animateSmoothly is on; otherwise the item goes off
    /// at once.
    /// </summary>
    protected override void HideWindowItem(SceneObject item, bool mayFade) => UIWrapItemTween.Active(item, false, mayFade && animateSmoothly);

    protected override void RepositionWindow(bool instant) => RepositonAllItem(instant);

    protected override void OnDataCountChanged() => _needUpdateBounds = true;

    /// <summary>
    /// Raises the flag by hand so that the next OnFrame aligns and wraps even though nothing has
    /// moved.
    /// </summary>
    void MarkContentChanged()
    {
        if (_content != null) _content.hasChanged = true;
    }

    // Reset and disposal.

    public override void Reset()
    {
        ResetView();
        _win.realCount = HolderSet ? 0 : _win.itemCount;
        // Has to follow ResetView, which clears this flag.
        _needUpdateBounds = true;
        MarkContentChanged();
    }

    void ResetView()
    {
        _scroll = sceneObject.GetComponent<ScrollRect>();
        if (_scroll == null)
        {
            _viewPort = null;
            _content = null;
            enabled = false;
            EngineLog.LogError("UIWrapGrid[" + name + " (" + GetType().Name + ")] need " + nameof(ScrollRect) + "!!!");
            return;
        }
        _updateRect = false;
        _scrollMovementType = ScrollRect.MovementType.Unrestricted;
        _needUpdateBounds = false;
        _needReset = false;
        _needUpdateContent = false;
        _win.waitUntil = 0f;
        _content = _scroll.content;
        _win.viewEnd = _win.target = 0;
        _alignItemIndex = -1;
        _alignTarget = -1;
        _alignVelocity = 0f;

        UpdateViewContent();
        _scroll.StopMovement();
        if (_content != null) MeetStartEdge();

        var template = itemPrefab;
        // With a prefab the ring starts at the cache size. Without one, the children already under
        // the content serve as the items and their number is the count.
        int count = template != null ? _itemCacheSize : _content != null ? _content.childCount : 0;
        _win.Restart(count, _itemCacheSize);
        if (count > 0)
        {
            if (template == null)
                for (int i = 0; i < count; i++) _win.SetSlot(i, _content!.GetChild(i).sceneObject);
            var ring = _win.ring!;
            // Items start hidden; ShowWindowItem switches each on once it is filled and placed.
            for (int i = 0; i < count; i++)
            {
                var item = ring[i];
                if (item != null) item.SetActive(false);
            }
        }
        _needReset = false;
        MarkContentChanged();
    }

    public override void Dispose()
    {
        _win.viewEnd = _win.target = 0;
        _updateRect = false;
        _scrollMovementType = ScrollRect.MovementType.Unrestricted;
        _needReset = _needUpdateContent = _needUpdateBounds = false;
        _alignItemIndex = _alignTarget = -1;
        _alignVelocity = 0f;
        _win.Drop();
        if (_content != null) OrixExtend.DestroyAllChild(_content, null);
    }

    // The per-frame step.

    protected override void OnFrame()
    {
        // A pending reset replaces the other updates. Otherwise the content and viewport are
        // compared with the scroll rect's current ones, so that swapping either at run time leads
        // to UpdateViewContent.
        if (_needReset) ResetView();
        else if (_scroll != null && _content == _scroll.content && _viewPort == ViewportOf(_scroll))
        {
            if (_needUpdateContent) UpdateContent();
            if (_needUpdateBounds) UpdateBounds();
        }
        else UpdateViewContent();
        if (_content == null || _viewPort == null) return;

        if (_content.hasChanged || _viewPort.hasChanged)
        {
            // The flags are lowered before the work below, so a change raised during that work is
            // kept for the next frame.
            _updateRect = false;
            _content.hasChanged = false;
            _viewPort.hasChanged = false;
            // Alignment runs before Wrap, so the window is chosen from the aligned state. During a
            // drag the snap is held back, yet the align index is still checked.
            if (_alignItem)
            {
                if (!_dragging) WrapAlign();
                CheckAlignIndex();
            }
            else if (_alignTarget >= 0 && !_dragging) WrapAlign();
            Wrap();
        }

        if (_win.IsWaiting(Now) || _win.itemCount <= 0) return;
        StepWindow();
    }

    protected override void RetargetWindow() => Wrap();

    protected override bool ContinuesAfterItem() => _win.ContinuesAfterItem(addItemPerFrame);

    protected override void OnWaitForMore()
    {
        // Lifts the scroll limits while more data is awaited. A repeated call finds the type
        // already Unrestricted and so cannot overwrite the saved one.
        if (_scroll != null && _scroll.movementType != ScrollRect.MovementType.Unrestricted)
        {
            _scrollMovementType = _scroll.movementType;
            _scroll.movementType = ScrollRect.MovementType.Unrestricted;
        }
    }

    protected override void OnDataGrew()
    {
        // Brings the bounds up to date at once, without waiting for the next OnFrame.
        if (_needUpdateBounds) UpdateBounds();
    }

    /// <summary>The window is complete: a movement type saved while waiting for data goes back.</summary>
    protected override void OnWindowComplete()
    {
        if (_scrollMovementType == ScrollRect.MovementType.Unrestricted) return;
        // Restores only if the type is still Unrestricted, so one set by other code in the
        // meantime stays. The saved value is dropped either way.
        if (_scroll != null && _scroll.movementType == ScrollRect.MovementType.Unrestricted) _scroll.movementType = _scrollMovementType;
        _scrollMovementType = ScrollRect.MovementType.Unrestricted;
    }

    /// <summary>Fills, places and shows the item of data index <paramref name="a"/>; false ends the frame's work.</summary>
    protected override bool ShowWindowItem(int a)
    {
        var item = SlotItem(a, _content, "UIWrapGrid");
        // A failed fill leaves before Commit, so this index is neither committed, placed nor
        // shown.
        if (!FillWindowItem(a, item, 0.2f)) return false;
        int moved = _win.Commit(a);
        // The sign from Commit picks the end of the sibling order the item moves to; zero leaves
        // it where it is.
        if (moved > 0) item.transform.SetAsLastSibling();
        else if (moved < 0) item.transform.SetAsFirstSibling();
        UpdateRect();
        var pos = GetItemPosition(a);
        // Placed without a slide and before it is switched on, so a reused item does not drift in
        // from its former cell. With culling on, an item outside the view is placed but stays
        // inactive.
        UIWrapItemTween.Position(item, pos, _content!.pivot, _contentRect.size, false);
        bool show = !_cullItem || IsVisible(pos);
        UIWrapItemTween.Active(item, show, show && animateSmoothly);
        return true;
    }

    // Begin and end of a drag.

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // A left-button drag cancels a running snap, target and speed alike, so the two do not
        // pull against each other.
        if (eventData.button != PointerEventData.InputButton.Left || _scroll == null || !_scroll.isActiveAndEnabled) return;
        _dragging = true;
        _alignTarget = -1;
        _alignVelocity = 0f;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _dragging = false;
        _alignVelocity = 0f;
        // Lets the next OnFrame snap to the align point even if the content stopped moving before
        // the release.
        MarkContentChanged();
    }
}
