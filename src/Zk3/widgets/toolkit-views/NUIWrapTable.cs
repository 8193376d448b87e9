using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// The toolkit's recycling list of items of differing heights: a single column in which each item
/// is measured after its holder filled it and stacked against its shown neighbour with a gap; the
/// window grows one item at a time in the direction the measured items leave uncovered.
/// </summary>
public partial class NUIWrapTable : Behaviour, IWrapView, IWrapWindowHost
{
    /// <summary>One ring entry: the item object and where the table last put it.</summary>
    public sealed class Item
    {
        public SceneObject? go;
        public bool isShow;
        public float x, y, min, max, width, height;
    }

#pragma warning disable CS0649 // set from templates
    [SavedField] UIPanel? mPanel;
    [SavedField] EngineObject? mHolderObject;
#pragma warning restore CS0649
    [SavedField] ObjectTemplate? mItemPrefab;
    [SavedField] int mItemCacheSize = 8;
    [SavedField] public float requestTimeOut = 10f;
    [SavedField] bool mCullItem;
    [SavedField] public bool animateSmoothly;
    [SavedField] bool mUpDirection;
    [SavedField] bool mInactive;
    [SavedField] NUIWrapGrid.Align mCellAlign = NUIWrapGrid.Align.None;
    [SavedField] Vector2 mPadding;
    [SavedField] bool mAlignItem;
    [SavedField] bool mAlignOne;
    [SavedField] float mAlignOffset;

    /// <summary>Pause after each item, in seconds (0: one item per frame).</summary>
    [SavedField] public float addItemWaitTime;

    Transform? mTrans;
    SceneObject? mGo;
    readonly WrapWindow mWin;
    // Records follow their objects, which the ring rotates with their data.
    readonly Dictionary<SceneObject, Item> mRecords = new();
    UIScrollView? mScrollView;
    bool mNeedReset = true;
    bool mNeedConstraint;
    int mMoveDirection;
    int mAlignItemIndex;
    Matrix4x4 mPanelToLocal;
    IWrapViewHolder? mHolder;

    /// <summary>A free slot for the holder's or a script's data; never read by the table.</summary>
    public object? holderData;

    Vector2 mViewSide;
    float mItemMinY;
    float mItemMaxY;
    readonly OnClippingMoved mOnMove;

    public NUIWrapTable()
    {
        mWin = new WrapWindow(this);
        mOnMove = _ => Wrap();
    }

    static float Now => Time.realtimeSinceStartup;

    bool HolderSet => mHolder != null && !(mHolder is EngineObject e && e == null);

    public UIPanel? panel => mPanel != null ? mPanel : null;

    UIScrollView? scrollView => mScrollView != null ? mScrollView : null;

    /// <summary>Direction of the growth in progress: +1 after the end, −1 before the start, 0 none.</summary>
    public int moveDirection => mMoveDirection;

    public float itemMinY => mItemMinY;
    public float itemMaxY => mItemMaxY;

    protected override void OnAwake()
    {
        mGo = sceneObject;
        mTrans = transform;
        if (mHolderObject != null) mHolder = mHolderObject as IWrapViewHolder;
    }

    protected override void OnStart()
    {
        if (!mNeedReset) return;
        bool something = itemPrefab != null ? HolderSet : transform.childCount > 0;
        if (something) Reset();
    }

    protected override void OnDestroyed() => Unhook();

    // Properties.

    public ObjectTemplate? itemPrefab
    {
        get => mItemPrefab != null ? mItemPrefab : null;
        set
        {
            if (mItemPrefab == value) return;
            mItemPrefab = value;
            if (mTrans != null) OrixExtend.DestroyAllChild(mTrans, null);
            mWin.ClearRing();
            mRecords.Clear();
            mNeedReset = true;
        }
    }

    public int itemCacheSize { get => mItemCacheSize; set { if (mItemCacheSize == value) return; mItemCacheSize = value; mNeedReset = true; } }
    public bool upDirection { get => mUpDirection; set { if (mUpDirection == value) return; mUpDirection = value; mNeedReset = true; } }
    public bool inactive { get => mInactive; set { if (mInactive == value) return; mInactive = value; mNeedReset = true; } }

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

    public bool cullItem { get => mCullItem; set { if (mCullItem == value) return; mCullItem = value; Wrap(); } }

    public NUIWrapGrid.Align cellAlign { get => mCellAlign; set { if (mCellAlign == value) return; mCellAlign = value; RePosition(true, animateSmoothly); } }
    public Vector2 padding { get => mPadding; set { if (mPadding == value) return; mPadding = value; RePosition(true, animateSmoothly); } }

    public bool alignItem { get => mAlignItem; set => mAlignItem = value; }
    public bool alignOne { get => mAlignOne; set => mAlignOne = value; }
    public float alignOffset { get => mAlignOffset; set => mAlignOffset = value; }

    /// <summary>The table does not snap: always the stored −1 after a reset.</summary>
    public int alignItemIndex => mAlignItemIndex;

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
            else mWin.realCount = value;
            Wrap();
        }
    }

    public float waitTime
    {
        get => mWin.WaitLeft(Now);
        set => mWin.Wait(Now, value);
    }

    public IEnumerable<KeyValuePair<int, SceneObject?>> items => mWin.Items();

    public SceneObject? GetItem(int index) => mWin.GetItem(index);

    /// <summary>The record of data index <paramref name="index"/> when it lies in the window and has an object.</summary>
    public Item? GetRecord(int index) => mWin.GetItem(index) is { } go ? Record(go) : null;

    Item Record(SceneObject go)
    {
        if (!mRecords.TryGetValue(go, out var r)) mRecords[go] = r = new Item { go = go };
        return r;
    }

    Item? ShownRecord(int index)
    {
        var go = mWin.GetItem(index);
        return go != null && mRecords.TryGetValue(go, out var r) && r.isShow ? r : null;
    }

    public void AlignItem(int index, bool instant) { }

    public void InitItem(int index) => mWin.Enqueue(index);

    public void InitAllItem() => mWin.EnqueueAll();

    public void Insert(int index) => Insert(index, 1);

    public void Insert(int index, int count) => mWin.Insert(index, count);

    public void Remove(int index) => Remove(index, 1);

    public void Remove(int index, int count) => mWin.Remove(index, count, Now);

    /// <summary>Removes the data item whose record holds <paramref name="item"/>; false when it is not in the window.</summary>
    public bool Remove(SceneObject? item)
    {
        if (item == null) return false;
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
        {
            if (mWin.GetItem(i) != item) continue;
            Remove(i, 1);
            return true;
        }
        return false;
    }

    void IWrapWindowHost.HideItem(SceneObject item, bool mayFade)
    {
        if (mRecords.TryGetValue(item, out var r)) r.isShow = false;
        NUIWrapItemTween.Active(item, false, mayFade && animateSmoothly);
    }

    void IWrapWindowHost.RepositionAll(bool instant) => RePosition(false, animateSmoothly);

    void IWrapWindowHost.OnDataCountChanged() { }

    // Reset and disposal.

    public void Reset()
    {
        if (mTrans == null) { mTrans = transform; mGo = sceneObject; }
        mNeedReset = false;
        mNeedConstraint = false;
        mWin.waitUntil = 0f;
        mMoveDirection = 0;
        mAlignItemIndex = -1;
        mItemMinY = mItemMaxY = 0f;

        var template = itemPrefab;
        int count = template != null ? mItemCacheSize : mTrans.childCount;
        mWin.realCount = HolderSet ? 0 : count;

        if (mPanel == null) mPanel = GetComponent<UIPanel>() ?? GetComponentInParent<UIPanel>();
        Unhook();
        mScrollView = null;
        var p = panel;
        if (p != null)
        {
            p.onClipMove += mOnMove;
            mPanelToLocal = mTrans.worldToLocalMatrix * p.transform.localToWorldMatrix;
            var co = p.clipOffset;
            p.transform.localPosition += new Vector3(co.x, co.y, 0f);
            p.clipOffset = Vector2.zero;
            mScrollView = p.GetComponent<UIScrollView>();
            if (scrollView is { } sv)
            {
                sv.DisableSpring();
                sv.currentMomentum = Vector3.zero;
                sv.restrictWithinPanel = false;
                mNeedConstraint = true;
                sv.UpdateScrollbars(false);
            }
        }

        int before = mWin.ring?.Length ?? 0;
        mWin.Restart(count, mItemCacheSize);
        var ring = mWin.ring!;
        if (ring.Length <= before)
            for (int i = count; i < ring.Length; i++)
                if (ring[i] is { } extra && extra != null) extra.SetActive(false);
        for (int i = 0; i < count; i++)
        {
            if (template == null) mWin.SetSlot(i, mTrans.GetChild(i).sceneObject);
            var go = ring[i];
            if (go == null) continue;
            Record(go).isShow = false;
            go.SetActive(false);
        }
        CheckViewBounds();
        Wrap();
    }

    void Unhook()
    {
        if (mPanel != null) mPanel.onClipMove -= mOnMove;
    }

    public void Dispose()
    {
        Unhook();
        mNeedReset = mNeedConstraint = false;
        mMoveDirection = 0;
        mAlignItemIndex = -1;
        mItemMinY = mItemMaxY = 0f;
        if (mTrans != null) OrixExtend.DestroyAllChild(mTrans, null);
        mRecords.Clear();
        mWin.Drop();
    }

    // The per-frame step: at most one item.

    protected override void OnFrame()
    {
        if (mNeedReset) Reset();
        if (mWin.IsWaiting(Now) || mWin.itemCount <= 0) return;
        if (!Pick(out int a)) return;
        if (ShowItem(a) && addItemWaitTime > 0f) mWin.Wait(Now, addItemWaitTime);
    }

    bool Pick(out int a)
    {
        a = -1;
        while (mWin.queue.TryTake(out int q))
        {
            if (q < 0 || !mWin.InWindow(q)) continue;
            a = q;
            mMoveDirection = 0;
            return true;
        }
        switch (mMoveDirection)
        {
            case 0:
                Constrain();
                return false;
            case -1:
                a = mWin.viewEnd - mWin.itemCount - 1;
                if (a >= 0) return true;
                mWin.viewEnd = Math.Min(mWin.viewEnd, mWin.realCount);
                mMoveDirection = 0;
                return false;
            default:
                a = mWin.viewEnd;
                if (a < mWin.realCount) return true;
                if (!HolderSet || !mHolder!.OnWrapViewRequestCount(this))
                {
                    mMoveDirection = 0;
                    return false;
                }
                if (mWin.realCount > mWin.viewEnd) return true;
                if (mWin.realCount == mWin.viewEnd) mWin.Wait(Now, requestTimeOut);
                else mMoveDirection = 0;
                return false;
        }
    }

    void Constrain()
    {
        if (!mNeedConstraint) return;
        mNeedConstraint = false;
        if (scrollView is not { } sv) return;
        sv.restrictWithinPanel = true;
        sv.InvalidateBounds();
        sv.RestrictWithinBounds(false);
    }

    bool ShowItem(int a)
    {
        int slot = mWin.SlotOf(a);
        var go = mWin.ring![slot];
        if (go == null)
        {
            var template = itemPrefab;
            go = template != null ? ObjectTemplate.Instantiate(template, mTrans, template.name + "_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
            if (go == null)
            {
                mMoveDirection = 0;
                mWin.Wait(Now, 1f);
                EngineLog.LogWarning("UIWrapTable[" + name + "] instance itemPrefab[" + (template != null ? template.name : "null") + "] failed!!!");
                return false;
            }
            mWin.SetSlot(slot, go);
        }
        var rec = Record(go);
        if (HolderSet && !mHolder!.OnWrapViewInitItem(this, go, a))
        {
            go.SetActive(false);
            rec.isShow = false;
            mMoveDirection = 0;
            if (addItemWaitTime > 0f) mWin.Wait(Now, addItemWaitTime);
            return false;
        }
        mWin.Commit(a);
        NUIWrapItemTween.Active(go, true, animateSmoothly);
        rec.isShow = true;
        CheckPosition(a);
        if (mWin.realCount < mWin.viewEnd) mMoveDirection = -1;
        else
        {
            mMoveDirection = 0;
            Wrap();
        }
        if (mMoveDirection != 0 && scrollView is { restrictWithinPanel: true } sv)
        {
            sv.restrictWithinPanel = false;
            mNeedConstraint = true;
        }
        return true;
    }
}
