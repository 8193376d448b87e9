using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The toolkit's recycling grid: a long list of data items shown by a small ring of item objects
/// laid out by line and column under a clipping panel, driven by the panel's clip moves, with an
/// invisible bounds widget that gives the scroll view the extent of all the data, and snapping
/// through the scroll view's momentum or the spring panel.
/// </summary>
public partial class NUIWrapGrid : Behaviour, IWrapView, IWrapWindowHost
{
    public enum Align { None = 0, Head = 1, Center = 2, Tail = 3 }

    public const string BoundsName = "_Bounds";

#pragma warning disable CS0649 // set from templates
    [SavedField] UIPanel? mPanel;
    [SavedField] EngineObject? mHolderObject;
#pragma warning restore CS0649
    [SavedField] ObjectTemplate? mItemPrefab;
    [SavedField] int mItemCacheSize = 8;

    /// <summary>Seconds to wait for promised data.</summary>
    [SavedField] public float requestTimeOut = 10f;

    [SavedField] bool mCullItem;

    /// <summary>Fade and slide items when they are hidden or moved.</summary>
    [SavedField] public bool animateSmoothly;

    [SavedField] bool mIsHorizontal;
    [SavedField] float mGridWidth = 200f;
    [SavedField] float mGridHeight = 200f;
    [SavedField] int mGridCountPerLine;
    [SavedField] Align mOrginAlign = Align.None;
    [SavedField] Vector2 mOrginOffset;
    [SavedField] bool mAlignItem;
    [SavedField] bool mAlignOne;
    [SavedField] float mAlignOffset;

    /// <summary>Pacing of item creation: above 0 seconds between items, below 0 no limit, 0 one line per frame.</summary>
    [SavedField] public float addItemWaitTime;

    Transform? mTrans;
    SceneObject? mGo;
    readonly WrapWindow mWin;
    UIScrollView? mScrollView;
    Vector2 mOrgin;
    Vector4 mBaseClipRegion;
    bool mNeedReset = true;
    bool mNeedConstraint;
    bool mNeedCheckBounds;
    bool mNeedWrap;
    int mAlignItemIndex;
    Matrix4x4 mPanelToLocal;
    IWrapViewHolder? mHolder;

    /// <summary>A free slot for the holder's or a script's own data; the grid never reads it.</summary>
    public object? holderData;

    UIWidget? mBoundWidget;
    readonly OnClippingMoved mOnMove;
    readonly Action mOnAlign;

    public NUIWrapGrid()
    {
        mWin = new WrapWindow(this);
        mOnMove = OnMove;
        mOnAlign = OnAlignItem;
    }

    static float Now => Time.realtimeSinceStartup;

    int N => Math.Max(1, mGridCountPerLine);

    bool HolderSet => mHolder != null && !(mHolder is EngineObject e && e == null);

    public UIPanel? panel => mPanel != null ? mPanel : null;

    public UIScrollView? scrollView => mScrollView != null ? mScrollView : null;

    /// <summary>The invisible widget sized to all data items, for the scroll view's bounds.</summary>
    public UIWidget? boundWidget => mBoundWidget != null ? mBoundWidget : null;

    protected override void OnAwake()
    {
        mGo = sceneObject;
        mTrans = transform;
        if (mHolderObject != null) mHolder = mHolderObject as IWrapViewHolder;
    }

    protected override void OnStart()
    {
        if (!mNeedReset) return;
        bool something = itemPrefab != null ? HolderSet : ItemChildCount() > 0;
        if (something) Reset();
    }

    protected override void OnDestroyed() => Unhook();

    // The protocol's properties.

    public ObjectTemplate? itemPrefab
    {
        get => mItemPrefab != null ? mItemPrefab : null;
        set
        {
            if (mItemPrefab == value) return;
            mItemPrefab = value;
            DestroyItems();
            mWin.ClearRing();
            mNeedReset = true;
        }
    }

    public int itemCacheSize
    {
        get => mItemCacheSize;
        set
        {
            if (mItemCacheSize == value) return;
            mItemCacheSize = value;
            mNeedReset = true;
        }
    }

    public IWrapViewHolder? holder
    {
        get => mHolder;
        set
        {
            if (ReferenceEquals(mHolder, value)) return;
            mHolder = value;
            mNeedReset = true;
        }
    }

    public bool needReset { get => mNeedReset; set => mNeedReset = value; }

    public int itemCount => mWin.itemCount;

    public int viewEnd => mWin.viewEnd;

    public int realCount
    {
        get => mWin.realCount;
        set
        {
            if (value == mWin.realCount) return;
            mWin.waitUntil = 0f;
            if (value < mWin.realCount) mWin.Remove(value, mWin.realCount - value, Now);
            else
            {
                mWin.realCount = value;
                mNeedCheckBounds = true;
            }
            Wrap();
        }
    }

    public float waitTime
    {
        get => mWin.WaitLeft(Now);
        set => mWin.Wait(Now, value);
    }

    public IEnumerable<KeyValuePair<int, SceneObject?>> items => mWin.Items();

    public bool cullItem
    {
        get => mCullItem;
        set
        {
            if (mCullItem == value) return;
            mCullItem = value;
            Wrap();
        }
    }

    public bool alignItem
    {
        get => mAlignItem;
        set
        {
            if (mAlignItem == value) return;
            mAlignItem = value;
            if (value) CheckAlignIndex();
        }
    }

    public bool alignOne { get => mAlignOne; set => mAlignOne = value; }

    public float alignOffset { get => mAlignOffset; set => mAlignOffset = value; }

    public int alignItemIndex
    {
        get
        {
            if (!mAlignItem || mAlignItemIndex < 0) CheckAlignIndex();
            return mAlignItemIndex;
        }
    }

    public Align orginAlign { get => mOrginAlign; set => SetOrigin(ref mOrginAlign, value); }
    public Vector2 orginOffset { get => mOrginOffset; set => SetOrigin(ref mOrginOffset, value); }
    public bool isHorizontal { get => mIsHorizontal; set => SetLayout(ref mIsHorizontal, value); }
    public float gridWidth { get => mGridWidth; set => SetLayout(ref mGridWidth, value); }
    public float gridHeight { get => mGridHeight; set => SetLayout(ref mGridHeight, value); }
    public int gridCountPerLine { get => mGridCountPerLine; set => SetLayout(ref mGridCountPerLine, value); }

    void SetOrigin<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ResetOrgin();
        RePositonAllItem();
    }

    void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        RePositonAllItem();
    }

    // Data operations.

    public SceneObject? GetItem(int index) => mWin.GetItem(index);

    public void InitItem(int index) => mWin.Enqueue(index);

    public void InitAllItem() => mWin.EnqueueAll();

    public void Insert(int index) => Insert(index, 1);

    public void Insert(int index, int count) => mWin.Insert(index, count);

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

    public void Remove(int index) => Remove(index, 1);

    public void Remove(int index, int count) => mWin.Remove(index, count, Now);

    /// <summary>Removes the data item that <paramref name="item"/> shows; false when it shows none of the window.</summary>
    public bool Remove(SceneObject? item)
    {
        if (item == null) return false;
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
        {
            if (RingItem(i) != item) continue;
            Remove(i, 1);
            return true;
        }
        return false;
    }

    void IWrapWindowHost.HideItem(SceneObject item, bool mayFade) => NUIWrapItemTween.Active(item, false, mayFade && animateSmoothly);

    void IWrapWindowHost.RepositionAll(bool instant) => RePositonAllItem();

    void IWrapWindowHost.OnDataCountChanged() => mNeedCheckBounds = true;

    SceneObject? RingItem(int index)
    {
        var ring = mWin.ring;
        if (ring == null || mWin.itemCount <= 0) return null;
        var o = ring[index % mWin.itemCount];
        return o != null ? o : null;
    }

    bool IsBounds(Transform t) => mBoundWidget != null ? t == mBoundWidget.transform : t.name == BoundsName && t.GetComponent<UIWidget>() != null;

    /// <summary>Children that are items: every child but the bounds widget.</summary>
    int ItemChildCount()
    {
        var t = transform;
        int n = 0;
        for (int i = 0; i < t.childCount; i++) if (!IsBounds(t.GetChild(i))) n++;
        return n;
    }

    void DestroyItems()
    {
        if (mTrans == null) return;
        for (int i = mTrans.childCount - 1; i >= 0; i--)
        {
            var c = mTrans.GetChild(i);
            if (!IsBounds(c)) OrixExtend.Destruct(c.sceneObject);
        }
    }

    // Reset and disposal.

    public void Reset()
    {
        mNeedCheckBounds = false;
        mNeedReset = false;
        mNeedConstraint = false;
        mWin.waitUntil = 0f;
        if (mTrans == null) { mTrans = transform; mGo = sceneObject; }

        if (mPanel == null) mPanel = GetComponent<UIPanel>() ?? GetComponentInParent<UIPanel>();
        Unhook();
        mScrollView = null;
        var p = panel;
        if (p != null)
        {
            mBaseClipRegion = p.baseClipRegion;
            p.onClipMove += mOnMove;
            mPanelToLocal = mTrans.worldToLocalMatrix * p.transform.localToWorldMatrix;
            // Fold the panel's scroll back so the layout starts unscrolled.
            var co = p.clipOffset;
            p.transform.localPosition += new Vector3(co.x, co.y, 0f);
            p.clipOffset = Vector2.zero;
            mScrollView = p.GetComponent<UIScrollView>();
            var sv = scrollView;
            if (sv != null)
            {
                sv.DisableSpring();
                sv.currentMomentum = Vector3.zero;
                sv.onDragFinished += mOnAlign;
                sv.restrictWithinPanel = false;
                mNeedConstraint = true;
                sv.UpdateScrollbars(false);
            }
        }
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
                for (int i = 0; i < mTrans.childCount && slot < count; i++)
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

    void Unhook()
    {
        if (mPanel != null) mPanel.onClipMove -= mOnMove;
        if (mScrollView != null) mScrollView.onDragFinished -= mOnAlign;
    }

    public void Dispose()
    {
        Unhook();
        mNeedReset = mNeedConstraint = false;
        mAlignItemIndex = -1;
        DestroyItems();
        mWin.Drop();
    }

    // The per-frame step.

    protected override void OnFrame()
    {
        if (mNeedReset) Reset();
        else if (mNeedCheckBounds) CheckBounds();
        if (mWin.IsWaiting(Now) || mWin.itemCount <= 0) return;
        StepItems();
    }

    void StepItems()
    {
        while (true)
        {
            var pick = mWin.Pick(out int a);
            switch (pick)
            {
                case WrapPick.Skip:
                    continue;
                case WrapPick.Reached:
                    if (mNeedWrap)
                    {
                        Wrap();
                        if (mWin.viewEnd != mWin.target) continue;
                    }
                    Constrain();
                    return;
                case WrapPick.Done:
                    return;
                case WrapPick.AskMore:
                    bool more = HolderSet && mHolder!.OnWrapViewRequestCount(this);
                    pick = mWin.AfterAsk(more, out a);
                    if (pick == WrapPick.WaitMore)
                    {
                        mNeedConstraint = true;
                        mWin.Wait(Now, requestTimeOut);
                        var sv = scrollView;
                        if (sv != null && sv.restrictWithinPanel)
                        {
                            sv.restrictWithinPanel = false;
                            sv.DisableSpring();
                        }
                        return;
                    }
                    if (pick != WrapPick.Item) return;
                    if (mNeedCheckBounds) CheckBounds();
                    break;
            }
            if (!ShowItem(a)) return;
            if (addItemWaitTime > 0f)
            {
                mWin.Wait(Now, addItemWaitTime);
                return;
            }
            if (addItemWaitTime == 0f && mWin.viewEnd % N == 0) return;
        }
    }

    /// <summary>The window is complete: the scroll view gets its panel restriction back.</summary>
    void Constrain()
    {
        if (!mNeedConstraint) return;
        mNeedConstraint = false;
        var sv = scrollView;
        if (sv == null) return;
        sv.restrictWithinPanel = true;
        sv.InvalidateBounds();
        sv.RestrictWithinBounds(false, mIsHorizontal, !mIsHorizontal);
    }

    bool ShowItem(int a)
    {
        int slot = mWin.SlotOf(a);
        var item = mWin.ring![slot];
        if (item == null)
        {
            var template = itemPrefab;
            item = template != null ? ObjectTemplate.Instantiate(template, mTrans, template.name + "_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
            if (item == null)
            {
                mWin.target = mWin.viewEnd;
                mWin.Wait(Now, 1f);
                EngineLog.LogWarning("UIWrapGrid[" + name + "] instance itemPrefab[" + (template != null ? template.name : "null") + "] failed!!!");
                return false;
            }
            mWin.SetSlot(slot, item);
        }
        if (HolderSet && !mHolder!.OnWrapViewInitItem(this, item, a))
        {
            NUIWrapItemTween.Active(item, false, false);
            mWin.target = mWin.viewEnd;
            mWin.Wait(Now, addItemWaitTime > 0f ? addItemWaitTime : 0.2f);
            return false;
        }
        mWin.Commit(a);
        var pos = GetItemPosition(a);
        NUIWrapItemTween.Position(item, pos, false);
        bool show = !mCullItem || IsVisible(pos);
        NUIWrapItemTween.Active(item, show, show && animateSmoothly);
        return true;
    }

    /// <summary>The panel's clip region moved (a scroll): follow it with the window.</summary>
    public void OnMove(UIPanel p)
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
