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

    [SavedField] bool mIsHorizontal;
    [SavedField] float mGridWidth = 200f;
    [SavedField] float mGridHeight = 200f;
    [SavedField] int mGridCountPerLine;
    [SavedField] Align mOrginAlign = Align.None;
    [SavedField] Vector2 mOrginOffset;

    Vector2 mOrgin;
    Vector4 mBaseClipRegion;
    bool mNeedCheckBounds;
    UIWidget? mBoundWidget;
    readonly Action mOnAlign;

    public NUIWrapGrid() => mOnAlign = OnAlignItem;

    int N => Math.Max(1, mGridCountPerLine);

    /// <summary>The invisible widget sized to all data items, for the scroll view's bounds.</summary>
    public UIWidget? boundWidget => mBoundWidget != null ? mBoundWidget : null;

    public Align orginAlign { get => mOrginAlign; set => SetOrigin(ref mOrginAlign, value); }
    public Vector2 orginOffset { get => mOrginOffset; set => SetOrigin(ref mOrginOffset, value); }
    public bool isHorizontal { get => mIsHorizontal; set => SetLayout(ref mIsHorizontal, value); }
    public float gridWidth { get => mGridWidth; set => SetLayout(ref mGridWidth, value); }
    public float gridHeight { get => mGridHeight; set => SetLayout(ref mGridHeight, value); }
    public int gridCountPerLine { get => mGridCountPerLine; set => SetLayout(ref mGridCountPerLine, value); }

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
        if (target == null || mTrans == null) return;
        var p = (Vector2)mTrans.InverseTransformPoint(target.position) - mOrgin;
        int n = N;
        float gw = mGridWidth, gh = mGridHeight;
        int line, column;
        if (mIsHorizontal) { line = Cells(p.x, gw); column = Cells(p.y, gh); }
        else { line = Cells(p.y, -gh); column = Cells(p.x, gw); }
        column = Math.Clamp(Math.Abs(column), 0, n == 1 ? 0 : n - 1);
        Insert(Math.Clamp(column + n * line, 0, mWin.realCount), 1);
    }

    /// <summary>Whole cells in a distance (0 for a cell of about no size, which would divide by zero).</summary>
    static int Cells(float d, float cell) => EngineMath.Approximately(cell, 0f) ? 0 : Nearest(d / cell);

    static int Nearest(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    protected override void HideWindowItem(SceneObject item, bool mayFade) => NUIWrapItemTween.Active(item, false, mayFade && animateSmoothly);

    protected override void RepositionWindow(bool instant) => RePositonAllItem();

    protected override void OnDataCountChanged() => mNeedCheckBounds = true;

    bool IsBounds(Transform t) => mBoundWidget != null ? t == mBoundWidget.transform : t.name == BoundsName && t.GetComponent<UIWidget>() != null;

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
        if (mTrans == null) return;
        for (int i = mTrans.childCount - 1; i >= 0; i--)
        {
            var c = mTrans.GetChild(i);
            if (!IsBounds(c)) OrixExtend.Destruct(c.sceneObject);
        }
    }

    // Reset and disposal.

    public override void Reset()
    {
        mNeedCheckBounds = false;
        mNeedReset = false;
        mNeedConstraint = false;
        mWin.waitUntil = 0f;
        TakePanel();
        if (panel is { } p) mBaseClipRegion = p.baseClipRegion;
        mWin.viewEnd = mWin.target = 0;
        mAlignItemIndex = -1;

        var template = itemPrefab;
        int count = template != null ? mItemCacheSize : ItemChildCount();
        mWin.realCount = HolderSet ? 0 : count;
        mWin.Restart(count, mItemCacheSize);
        if (count > 0)
        {
            if (template == null)
            {
                int slot = 0;
                for (int i = 0; i < mTrans!.childCount && slot < count; i++)
                {
                    var c = mTrans.GetChild(i);
                    if (!IsBounds(c)) mWin.SetSlot(slot++, c.sceneObject);
                }
            }
            var ring = mWin.ring!;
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

    protected override void OnScrollViewTaken(UIScrollView sv) => sv.onDragFinished += mOnAlign;

    protected override void Unhook()
    {
        base.Unhook();
        if (mScrollView != null) mScrollView.onDragFinished -= mOnAlign;
    }

    public override void Dispose() => DisposeWindow();

    // The per-frame step.

    protected override void OnFrame()
    {
        if (mNeedReset) Reset();
        else if (mNeedCheckBounds) CheckBounds();
        if (mWin.IsWaiting(Now) || mWin.itemCount <= 0) return;
        StepWindow();
    }

    protected override void RetargetWindow() => Wrap();

    /// <summary>Above 0 a wait of that many seconds after each item; 0 one line per frame; below 0 no limit.</summary>
    protected override bool ContinuesAfterItem()
    {
        if (addItemWaitTime > 0f)
        {
            mWin.Wait(Now, addItemWaitTime);
            return false;
        }
        return addItemWaitTime < 0f || mWin.viewEnd % N != 0;
    }

    /// <summary>The scroll view moves freely while the promised data is awaited.</summary>
    protected override void OnWaitForMore()
    {
        mNeedConstraint = true;
        var sv = scrollView;
        if (sv != null && sv.restrictWithinPanel)
        {
            sv.restrictWithinPanel = false;
            sv.DisableSpring();
        }
    }

    protected override void OnDataGrew()
    {
        if (mNeedCheckBounds) CheckBounds();
    }

    protected override void OnWindowComplete() => Constrain(true, mIsHorizontal);

    protected override bool ShowWindowItem(int a)
    {
        var item = SlotItem(a, "UIWrapGrid");
        if (!FillWindowItem(a, item, addItemWaitTime > 0f ? addItemWaitTime : 0.2f)) return false;
        mWin.Commit(a);
        var pos = GetItemPosition(a);
        NUIWrapItemTween.Position(item, pos, false);
        bool show = !mCullItem || IsVisible(pos);
        NUIWrapItemTween.Active(item, show, show && animateSmoothly);
        return true;
    }

    /// <summary>The panel's clip region moved (a scroll): follow it with the window.</summary>
    public override void OnMove(UIPanel p)
    {
        if (p != null && p.baseClipRegion != mBaseClipRegion)
        {
            mBaseClipRegion = p.baseClipRegion;
            ResetOrgin();
            RePositonAllItem();
        }
        Wrap();
        if (mAlignItem) CheckAlignIndex();
    }

    /// <summary>The scroll view's drag finished: snap onto the nearest item.</summary>
    public void OnAlignItem() => AlignItem(-1, false);

    /// <summary>Moves every live window item to its position, sliding when animating smoothly.</summary>
    public void RePositonAllItem()
    {
        if (mWin.viewEnd <= 0) return;
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
            if (RingItem(i) is { } item) NUIWrapItemTween.Position(item, GetItemPosition(i), animateSmoothly);
        mNeedConstraint = true;
        mNeedCheckBounds = true;
        Wrap();
    }
}
