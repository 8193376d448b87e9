using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// What the toolkit's recycling grid and table share: the settings and the window of the list-view
/// protocol, the holder, and the panel they live under with its scroll view, whose restriction
/// they lift while the window grows and give back once it is complete.
/// </summary>
public abstract class NUIWrapView : Behaviour, IWrapView, IWrapWindowHost
{
#pragma warning disable CS0649 // set from templates
    [SavedField] protected UIPanel? mPanel;
    [SavedField] protected EngineObject? mHolderObject;
#pragma warning restore CS0649
    [SavedField] protected ObjectTemplate? mItemPrefab;
    [SavedField] protected int mItemCacheSize = 8;

    /// <summary>Seconds to wait for promised data.</summary>
    [SavedField] public float requestTimeOut = 10f;

    [SavedField] protected bool mCullItem;

    /// <summary>Fade and slide items when they are hidden or moved.</summary>
    [SavedField] public bool animateSmoothly;

    [SavedField] protected bool mAlignItem;
    [SavedField] protected bool mAlignOne;
    [SavedField] protected float mAlignOffset;

    /// <summary>Pacing of item work, in seconds (the grid and the table each say what 0 and below mean).</summary>
    [SavedField] public float addItemWaitTime;

    protected Transform? mTrans;
    protected SceneObject? mGo;
    protected readonly WrapWindow mWin;
    protected UIScrollView? mScrollView;
    protected bool mNeedReset = true;
    protected bool mNeedConstraint;
    protected int mAlignItemIndex;
    protected Matrix4x4 mPanelToLocal;
    protected IWrapViewHolder? mHolder;

    /// <summary>A free slot for the holder's or a script's own data; the view never reads it.</summary>
    public object? holderData;

    readonly OnClippingMoved mOnMove;

    protected NUIWrapView()
    {
        mWin = new WrapWindow(this);
        mOnMove = OnMove;
    }

    protected static float Now => Time.realtimeSinceStartup;

    protected bool HolderSet => mHolder != null && !(mHolder is EngineObject e && e == null);

    public UIPanel? panel => mPanel != null ? mPanel : null;

    public UIScrollView? scrollView => mScrollView != null ? mScrollView : null;

    protected bool OnPanelObject => mPanel != null && mPanel.sceneObject == mGo;

    protected override void OnAwake()
    {
        mGo = sceneObject;
        mTrans = transform;
        if (mHolderObject != null) mHolder = mHolderObject as IWrapViewHolder;
    }

    /// <summary>Before the first frame: reset at once only when there is something to show.</summary>
    protected override void OnStart()
    {
        if (!mNeedReset) return;
        if (itemPrefab != null ? HolderSet : ItemChildCount() > 0) Reset();
    }

    protected override void OnDestroyed() => Unhook();

    /// <summary>Children of the view's object that are items.</summary>
    protected virtual int ItemChildCount() => transform.childCount;

    // The protocol.

    public ObjectTemplate? itemPrefab
    {
        get => mItemPrefab != null ? mItemPrefab : null;
        set
        {
            if (mItemPrefab == value) return;
            mItemPrefab = value;
            DropItems();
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
                OnDataCountChanged();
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

    public abstract bool alignItem { get; set; }

    public bool alignOne { get => mAlignOne; set => mAlignOne = value; }

    public float alignOffset { get => mAlignOffset; set => mAlignOffset = value; }

    public abstract int alignItemIndex { get; }

    public SceneObject? GetItem(int index) => mWin.GetItem(index);

    public void InitItem(int index) => mWin.Enqueue(index);

    public void InitAllItem() => mWin.EnqueueAll();

    public void Insert(int index) => Insert(index, 1);

    public void Insert(int index, int count) => mWin.Insert(index, count);

    public void Remove(int index) => Remove(index, 1);

    public void Remove(int index, int count) => mWin.Remove(index, count, Now);

    /// <summary>Removes the data item that <paramref name="item"/> shows; false when it shows none of the window.</summary>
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

    public abstract void Reset();

    public abstract void AlignItem(int index, bool instant);

    public abstract void Dispose();

    /// <summary>Recomputes what the window needs from the panel's view.</summary>
    public abstract void Wrap();

    /// <summary>Called by the panel whenever its clip region moves.</summary>
    public abstract void OnMove(UIPanel p);

    /// <summary>The template changed: the item objects made from the old one go.</summary>
    protected abstract void DropItems();

    void IWrapWindowHost.HideItem(SceneObject item, bool mayFade) => HideWindowItem(item, mayFade);

    void IWrapWindowHost.RepositionAll(bool instant) => RepositionWindow();

    void IWrapWindowHost.OnDataCountChanged() => OnDataCountChanged();

    /// <summary>Hides an item of the window (fading when asked and animating smoothly).</summary>
    protected abstract void HideWindowItem(SceneObject item, bool mayFade);

    /// <summary>Moves the window's items after its data moved.</summary>
    protected abstract void RepositionWindow();

    /// <summary>The number of data items changed.</summary>
    protected virtual void OnDataCountChanged() { }

    // The panel and its scroll view.

    /// <summary>
    /// Finds the panel (on the object, else above it), follows its clip moves, takes the panel-to-view
    /// matrix, folds its scroll back and sets its scroll view up for a growing window.
    /// </summary>
    protected void TakePanel()
    {
        if (mTrans == null) { mTrans = transform; mGo = sceneObject; }
        if (mPanel == null) mPanel = GetComponent<UIPanel>() ?? GetComponentInParent<UIPanel>();
        Unhook();
        mScrollView = null;
        var p = panel;
        if (p == null) return;
        p.onClipMove += mOnMove;
        mPanelToLocal = mTrans.worldToLocalMatrix * p.transform.localToWorldMatrix;
        var co = p.clipOffset;
        p.transform.localPosition += new Vector3(co.x, co.y, 0f);
        p.clipOffset = Vector2.zero;
        mScrollView = p.GetComponent<UIScrollView>();
        if (scrollView is not { } sv) return;
        sv.DisableSpring();
        sv.currentMomentum = Vector3.zero;
        OnScrollViewTaken(sv);
        sv.restrictWithinPanel = false;
        mNeedConstraint = true;
        sv.UpdateScrollbars(false);
    }

    protected virtual void OnScrollViewTaken(UIScrollView sv) { }

    protected virtual void Unhook()
    {
        if (mPanel != null) mPanel.onClipMove -= mOnMove;
    }

    /// <summary>The window is complete: the scroll view gets its panel restriction back.</summary>
    protected void Constrain(bool axisOnly, bool horizontal)
    {
        if (!mNeedConstraint) return;
        mNeedConstraint = false;
        if (scrollView is not { } sv) return;
        sv.restrictWithinPanel = true;
        sv.InvalidateBounds();
        if (axisOnly) sv.RestrictWithinBounds(false, horizontal, !horizontal);
        else sv.RestrictWithinBounds(false);
    }

    /// <summary>An item for data index <paramref name="a"/>'s ring slot, made from the template when the slot has none.</summary>
    protected SceneObject? SlotItem(int a, string warningClass)
    {
        int slot = mWin.SlotOf(a);
        var item = mWin.ring![slot];
        if (item != null) return item;
        var template = itemPrefab;
        item = template != null ? ObjectTemplate.Instantiate(template, mTrans, template.name + "_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
        if (item == null)
        {
            mWin.Wait(Now, 1f);
            EngineLog.LogWarning(warningClass + "[" + name + "] instance itemPrefab[" + (template != null ? template.name : "null") + "] failed!!!");
            return null;
        }
        mWin.SetSlot(slot, item);
        return item;
    }

    protected void DisposeWindow()
    {
        Unhook();
        mNeedReset = mNeedConstraint = false;
        mAlignItemIndex = -1;
        DropItems();
        mWin.Drop();
    }
}
