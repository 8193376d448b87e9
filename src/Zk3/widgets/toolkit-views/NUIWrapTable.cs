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

    [SavedField] bool mUpDirection;
    [SavedField] bool mInactive;
    [SavedField] NUIWrapGrid.Align mCellAlign = NUIWrapGrid.Align.None;
    [SavedField] Vector2 mPadding;

    // Records follow their objects, which the ring rotates with their data.
    readonly Dictionary<SceneObject, Item> mRecords = new();
    int mMoveDirection;
    Vector2 mViewSide;
    float mItemMinY;
    float mItemMaxY;
    bool mRefill;

    /// <summary>Direction of the growth in progress: +1 after the end, −1 before the start, 0 none.</summary>
    public int moveDirection => mMoveDirection;

    public float itemMinY => mItemMinY;
    public float itemMaxY => mItemMaxY;

    public bool upDirection { get => mUpDirection; set { if (mUpDirection == value) return; mUpDirection = value; mNeedReset = true; } }
    public bool inactive { get => mInactive; set { if (mInactive == value) return; mInactive = value; mNeedReset = true; } }

    public NUIWrapGrid.Align cellAlign { get => mCellAlign; set { if (mCellAlign == value) return; mCellAlign = value; RePosition(true, animateSmoothly); } }
    public Vector2 padding { get => mPadding; set { if (mPadding == value) return; mPadding = value; RePosition(true, animateSmoothly); } }

    /// <summary>The table does not snap: stored only.</summary>
    public override bool alignItem { get => mAlignItem; set => mAlignItem = value; }

    /// <summary>Always the stored −1 after a reset.</summary>
    public override int alignItemIndex => mAlignItemIndex;

    /// <summary>The table does not snap.</summary>
    public override void AlignItem(int index, bool instant) { }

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

    protected override void HideWindowItem(SceneObject item, bool mayFade)
    {
        if (mRecords.TryGetValue(item, out var r)) r.isShow = false;
        NUIWrapItemTween.Active(item, false, mayFade && animateSmoothly);
    }

    protected override void RepositionWindow(bool instant) => RePosition(false, animateSmoothly);

    protected override void DropItems()
    {
        if (mTrans != null) OrixExtend.DestroyAllChild(mTrans, null);
        mRecords.Clear();
    }

    public override void OnMove(UIPanel p) => Wrap();

    // Reset and disposal.

    public override void Reset()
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
        TakePanel();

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

    public override void Dispose()
    {
        mMoveDirection = 0;
        mItemMinY = mItemMaxY = 0f;
        DisposeWindow();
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
                Constrain(false, false);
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

    bool ShowItem(int a)
    {
        var go = SlotItem(a, "UIWrapTable");
        if (go == null)
        {
            mMoveDirection = 0;
            return false;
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
        // A shown item filled again keeps its place while it is measured anew.
        mRefill = mWin.Commit(a) == 0 && rec.isShow;
        NUIWrapItemTween.Active(go, true, animateSmoothly);
        rec.isShow = true;
        CheckPosition(a);
        mRefill = false;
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
