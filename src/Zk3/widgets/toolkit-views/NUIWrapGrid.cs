using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The toolkit's recycling grid: a long list of data items shown by a small ring of item objects
/// laid out by line and column under a clipping panel, driven by the panel's clip moves, with an
/// invisible bounds widget that gives the scroll view the extent of all the data, and snapping
/// through the scroll view's momentum or the spring panel.
/// </summary>
public partial class NUIWrapGrid : NUIWrapView
{
    public enum Align { None = 0, Head = 1, Center = 2, Tail = 3 }

    public const string BoundsName = "_Bounds";

    [SavedField("mIsHorizontal")] bool _isHorizontal;
    [SavedField("mGridWidth")] float _gridWidth = 200f;
    [SavedField("mGridHeight")] float _gridHeight = 200f;
    [SavedField("mGridCountPerLine")] int _gridCountPerLine;
    [SavedField("mOrginAlign")] Align _orginAlign = Align.None;
    [SavedField("mOrginOffset")] Vector2 _orginOffset;

    Vector2 _orgin;
    Vector4 _baseClipRegion;
    bool _needCheckBounds;
    UIWidget? _boundWidget;
    readonly Action _onAlign;

    public NUIWrapGrid() => _onAlign = OnAlignItem;

    int N => Math.Max(1, _gridCountPerLine);

    /// <summary>The invisible widget sized to all data items, for the scroll view's bounds.</summary>
    public UIWidget? boundWidget => _boundWidget != null ? _boundWidget : null;

    public Align orginAlign { get => _orginAlign; set => SetOrigin(ref _orginAlign, value); }
    public Vector2 orginOffset { get => _orginOffset; set => SetOrigin(ref _orginOffset, value); }
    public bool isHorizontal { get => _isHorizontal; set => SetLayout(ref _isHorizontal, value); }
    public float gridWidth { get => _gridWidth; set => SetLayout(ref _gridWidth, value); }
    public float gridHeight { get => _gridHeight; set => SetLayout(ref _gridHeight, value); }
    public int gridCountPerLine { get => _gridCountPerLine; set => SetLayout(ref _gridCountPerLine, value); }

    void SetOrigin<T>(ref T field, T value)
    {
        if (!Change(ref field, value)) return;
        ResetOrgin();
        RePositonAllItem();
    }

    void SetLayout<T>(ref T field, T value)
    {
        if (Change(ref field, value)) RePositonAllItem();
    }

    // The counted forms are declared again beside the positional one, so that the script face
    // offers all three under one name.
    public new void Insert(int index) => base.Insert(index, 1);

    public new void Insert(int index, int count) => base.Insert(index, count);

    /// <summary>Inserts one data item at the grid position nearest <paramref name="target"/>.</summary>
    public void Insert(Transform? target)
    {
        if (target == null || _trans == null) return;
        var p = (Vector2)_trans.InverseTransformPoint(target.position) - _orgin;
        int n = N;
        float gw = _gridWidth, gh = _gridHeight;
        int line, column;
        if (_isHorizontal) { line = Cells(p.x, gw); column = Cells(p.y, gh); }
        else { line = Cells(p.y, -gh); column = Cells(p.x, gw); }
        column = Math.Clamp(Math.Abs(column), 0, n == 1 ? 0 : n - 1);
        Insert(Math.Clamp(column + n * line, 0, _win.realCount), 1);
    }

    /// <summary>Whole cells in a distance (0 for a cell of about no size, which would divide by zero).</summary>
    static int Cells(float d, float cell) => EngineMath.Approximately(cell, 0f) ? 0 : Nearest(d / cell);

    static int Nearest(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    protected override void HideWindowItem(SceneObject item, bool mayFade) => NUIWrapItemTween.Active(item, false, mayFade && animateSmoothly);

    protected override void RepositionWindow(bool instant) => RePositonAllItem();

    protected override void OnDataCountChanged() => _needCheckBounds = true;

    bool IsBounds(Transform t) => _boundWidget != null ? t == _boundWidget.transform : t.name == BoundsName && t.GetComponent<UIWidget>() != null;

    /// <summary>Every child is an item but the bounds widget.</summary>
    protected override int ItemChildCount()
    {
        var t = transform;
        int n = 0;
        for (int i = 0; i < t.childCount; i++) if (!IsBounds(t.GetChild(i))) n++;
        return n;
    }

    protected override void DropItems()
    {
        if (_trans == null) return;
        for (int i = _trans.childCount - 1; i >= 0; i--)
        {
            var c = _trans.GetChild(i);
            if (!IsBounds(c)) OrixExtend.Destruct(c.sceneObject);
        }
    }

    // Reset and disposal.

    public override void Reset()
    {
        _needCheckBounds = false;
        _needReset = false;
        _needConstraint = false;
        _win.waitUntil = 0f;
        TakePanel();
        if (panel is { } p) _baseClipRegion = p.baseClipRegion;
        _win.viewEnd = _win.target = 0;
        _alignItemIndex = -1;

        var template = itemPrefab;
        int count = template != null ? _itemCacheSize : ItemChildCount();
        _win.realCount = HolderSet ? 0 : count;
        _win.Restart(count, _itemCacheSize);
        if (count > 0)
        {
            if (template == null)
            {
                int slot = 0;
                for (int i = 0; i < _trans!.childCount && slot < count; i++)
                {
                    var c = _trans.GetChild(i);
                    if (!IsBounds(c)) _win.SetSlot(slot++, c.sceneObject);
                }
            }
            var ring = _win.ring!;
            for (int i = 0; i < count; i++)
            {
                var item = ring[i];
                if (item != null) item.SetActive(false);
            }
        }
        ResetOrgin();
        CheckBounds();
        Wrap();
    }

    protected override void OnScrollViewTaken(UIScrollView sv) => sv.onDragFinished += _onAlign;

    protected override void Unhook()
    {
        base.Unhook();
        if (_scrollView != null) _scrollView.onDragFinished -= _onAlign;
    }

    public override void Dispose() => DisposeWindow();

    // The per-frame step.

    protected override void OnFrame()
    {
        if (_needReset) Reset();
        else if (_needCheckBounds) CheckBounds();
        if (_win.IsWaiting(Now) || _win.itemCount <= 0) return;
        StepWindow();
    }

    protected override void RetargetWindow() => Wrap();

    /// <summary>Above 0 a wait of that many seconds after each item; 0 one line per frame; below 0 no limit.</summary>
    protected override bool ContinuesAfterItem()
    {
        if (addItemWaitTime > 0f)
        {
            _win.Wait(Now, addItemWaitTime);
            return false;
        }
        return addItemWaitTime < 0f || _win.viewEnd % N != 0;
    }

    /// <summary>The scroll view moves freely while the promised data is awaited.</summary>
    protected override void OnWaitForMore()
    {
        _needConstraint = true;
        var sv = scrollView;
        if (sv != null && sv.restrictWithinPanel)
        {
            sv.restrictWithinPanel = false;
            sv.DisableSpring();
        }
    }

    protected override void OnDataGrew()
    {
        if (_needCheckBounds) CheckBounds();
    }

    protected override void OnWindowComplete() => Constrain(true, _isHorizontal);

    protected override bool ShowWindowItem(int a)
    {
        var item = SlotItem(a, "UIWrapGrid");
        if (!FillWindowItem(a, item, addItemWaitTime > 0f ? addItemWaitTime : 0.2f)) return false;
        _win.Commit(a);
        var pos = GetItemPosition(a);
        NUIWrapItemTween.Position(item, pos, false);
        bool show = !_cullItem || IsVisible(pos);
        NUIWrapItemTween.Active(item, show, show && animateSmoothly);
        return true;
    }

    /// <summary>The panel's clip region moved (a scroll): follow it with the window.</summary>
    public override void OnMove(UIPanel p)
    {
        if (p != null && p.baseClipRegion != _baseClipRegion)
        {
            _baseClipRegion = p.baseClipRegion;
            ResetOrgin();
            RePositonAllItem();
        }
        Wrap();
        if (_alignItem) CheckAlignIndex();
    }

    /// <summary>The scroll view's drag finished: snap onto the nearest item.</summary>
    public void OnAlignItem() => AlignItem(-1, false);

    /// <summary>Moves every live window item to its position, sliding when animating smoothly.</summary>
    public void RePositonAllItem()
    {
        if (_win.viewEnd <= 0) return;
        for (int i = _win.viewStart; i < _win.viewEnd; i++)
            if (RingItem(i) is { } item) NUIWrapItemTween.Position(item, GetItemPosition(i), animateSmoothly);
        _needConstraint = true;
        _needCheckBounds = true;
        Wrap();
    }
}
