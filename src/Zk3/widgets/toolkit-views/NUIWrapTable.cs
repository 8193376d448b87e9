using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The toolkit's recycling list of items of differing heights: a single column in which each item
/// is measured after its holder filled it and stacked against its shown neighbour with a gap; the
/// window grows one item at a time in the direction the measured items leave uncovered.
/// </summary>
public partial class NUIWrapTable : NUIWrapView
{
    /// <summary>One ring entry: the item object and where the table last put it.</summary>
    public sealed class Item
    {
        public SceneObject? go;
        public bool isShow;
        public float x, y, min, max, width, height;
    }

    [SavedField("mUpDirection")] bool _upDirection;
    [SavedField("mInactive")] bool _inactive;
    [SavedField("mCellAlign")] NUIWrapGrid.Align _cellAlign = NUIWrapGrid.Align.None;
    [SavedField("mPadding")] Vector2 _padding;

    // Records follow their objects, which the ring rotates with their data.
    readonly Dictionary<SceneObject, Item> _records = new();
    int _moveDirection;
    Vector2 _viewSide;
    float _itemMinY;
    float _itemMaxY;
    bool _refill;

    /// <summary>Direction of the growth in progress: +1 after the end, −1 before the start, 0 none.</summary>
    public int moveDirection => _moveDirection;

    public float itemMinY => _itemMinY;
    public float itemMaxY => _itemMaxY;

    public bool upDirection { get => _upDirection; set { if (_upDirection == value) return; _upDirection = value; _needReset = true; } }
    public bool inactive { get => _inactive; set { if (_inactive == value) return; _inactive = value; _needReset = true; } }

    public NUIWrapGrid.Align cellAlign { get => _cellAlign; set { if (_cellAlign == value) return; _cellAlign = value; RePosition(true, animateSmoothly); } }
    public Vector2 padding { get => _padding; set { if (_padding == value) return; _padding = value; RePosition(true, animateSmoothly); } }

    /// <summary>The table does not snap: stored only.</summary>
    public override bool alignItem { get => _alignItem; set => _alignItem = value; }

    /// <summary>Always the stored −1 after a reset.</summary>
    public override int alignItemIndex => _alignItemIndex;

    /// <summary>The table does not snap.</summary>
    public override void AlignItem(int index, bool instant) { }

    /// <summary>The record of data index <paramref name="index"/> when it lies in the window and has an object.</summary>
    public Item? GetRecord(int index) => _win.GetItem(index) is { } go ? Record(go) : null;

    Item Record(SceneObject go)
    {
        if (!_records.TryGetValue(go, out var r)) _records[go] = r = new Item { go = go };
        return r;
    }

    Item? ShownRecord(int index)
    {
        var go = _win.GetItem(index);
        return go != null && _records.TryGetValue(go, out var r) && r.isShow ? r : null;
    }

    protected override void HideWindowItem(SceneObject item, bool mayFade)
    {
        if (_records.TryGetValue(item, out var r)) r.isShow = false;
        NUIWrapItemTween.Active(item, false, mayFade && animateSmoothly);
    }

    protected override void RepositionWindow(bool instant) => RePosition(false, animateSmoothly);

    protected override void DropItems()
    {
        if (_trans != null) OrixExtend.DestroyAllChild(_trans, null);
        _records.Clear();
    }

    public override void OnMove(UIPanel p) => Wrap();

    // Reset and disposal.

    public override void Reset()
    {
        if (_trans == null) { _trans = transform; _go = sceneObject; }
        _needReset = false;
        _needConstraint = false;
        _win.waitUntil = 0f;
        _moveDirection = 0;
        _alignItemIndex = -1;
        _itemMinY = _itemMaxY = 0f;

        var template = itemPrefab;
        int count = template != null ? _itemCacheSize : _trans.childCount;
        _win.realCount = HolderSet ? 0 : count;
        TakePanel();

        int before = _win.ring?.Length ?? 0;
        _win.Restart(count, _itemCacheSize);
        var ring = _win.ring!;
        if (ring.Length <= before)
            for (int i = count; i < ring.Length; i++)
                if (ring[i] is { } extra && extra != null) extra.SetActive(false);
        for (int i = 0; i < count; i++)
        {
            if (template == null) _win.SetSlot(i, _trans.GetChild(i).sceneObject);
            var go = ring[i];
            if (go == null) continue;
            Record(go).isShow = false;
            go.SetActive(false);
        }
        CheckViewBounds();
        Wrap();
    }

    public override void Dispose()
    {
        _moveDirection = 0;
        _itemMinY = _itemMaxY = 0f;
        DisposeWindow();
    }

    // The per-frame step: at most one item.

    protected override void OnFrame()
    {
        if (_needReset) Reset();
        if (_win.IsWaiting(Now) || _win.itemCount <= 0) return;
        if (!Pick(out int a)) return;
        if (ShowItem(a) && addItemWaitTime > 0f) _win.Wait(Now, addItemWaitTime);
    }

    bool Pick(out int a)
    {
        a = -1;
        while (_win.queue.TryTake(out int q))
        {
            if (q < 0 || !_win.InWindow(q)) continue;
            a = q;
            _moveDirection = 0;
            return true;
        }
        switch (_moveDirection)
        {
            case 0:
                Constrain(false, false);
                return false;
            case -1:
                a = _win.viewEnd - _win.itemCount - 1;
                if (a >= 0) return true;
                _win.viewEnd = Math.Min(_win.viewEnd, _win.realCount);
                _moveDirection = 0;
                return false;
            default:
                a = _win.viewEnd;
                if (a < _win.realCount) return true;
                if (!HolderSet || !_holder!.OnWrapViewRequestCount(this))
                {
                    _moveDirection = 0;
                    return false;
                }
                if (_win.realCount > _win.viewEnd) return true;
                if (_win.realCount == _win.viewEnd) _win.Wait(Now, requestTimeOut);
                else _moveDirection = 0;
                return false;
        }
    }

    bool ShowItem(int a)
    {
        var go = SlotItem(a, "UIWrapTable");
        if (go == null)
        {
            _moveDirection = 0;
            return false;
        }
        var rec = Record(go);
        if (HolderSet && !_holder!.OnWrapViewInitItem(this, go, a))
        {
            go.SetActive(false);
            rec.isShow = false;
            _moveDirection = 0;
            if (addItemWaitTime > 0f) _win.Wait(Now, addItemWaitTime);
            return false;
        }
        // A shown item filled again keeps its place while it is measured anew.
        _refill = _win.Commit(a) == 0 && rec.isShow;
        NUIWrapItemTween.Active(go, true, animateSmoothly);
        rec.isShow = true;
        CheckPosition(a);
        _refill = false;
        if (_win.realCount < _win.viewEnd) _moveDirection = -1;
        else
        {
            _moveDirection = 0;
            Wrap();
        }
        if (_moveDirection != 0 && scrollView is { restrictWithinPanel: true } sv)
        {
            sv.restrictWithinPanel = false;
            _needConstraint = true;
        }
        return true;
    }
}
