using Durnel.Util;
using Orix.Engine;

/// <summary>
/// What every recycling list view shares, on the canvas or in the toolkit: the settings and the
/// window of the list-view protocol, the holder, and making a ring slot's item from the template.
/// </summary>
public abstract class WrapViewBase : Behaviour, IWrapView, IWrapWindowHost
{
#pragma warning disable CS0649 // set from templates
    [SavedField("mHolderObject")] protected EngineObject? _holderObject;
#pragma warning restore CS0649
    [SavedField("mItemPrefab")] protected ObjectTemplate? _itemPrefab;
    [SavedField("mItemCacheSize")] protected int _itemCacheSize = 8;

    /// <summary>Seconds to wait for data the holder promised.</summary>
    [SavedField] public float requestTimeOut = 10f;

    [SavedField("mCullItem")] protected bool _cullItem;

    /// <summary>Fade and slide items when they are hidden or moved.</summary>
    [SavedField] public bool animateSmoothly;

    [SavedField("mAlignItem")] protected bool _alignItem;
    [SavedField("mAlignOne")] protected bool _alignOne;
    [SavedField("mAlignOffset")] protected float _alignOffset;

    protected readonly WrapWindow _win;
    protected bool _needReset = true;
    protected int _alignItemIndex;
    protected IWrapViewHolder? _holder;

    protected WrapViewBase() => _win = new WrapWindow(this);

    protected static float Now => Time.realtimeSinceStartup;

    protected bool HolderSet => _holder != null && !(_holder is EngineObject e && e == null);

    protected override void OnAwake()
    {
        if (_holderObject != null) _holder = _holderObject as IWrapViewHolder;
    }

    // The protocol.

    public ObjectTemplate? itemPrefab
    {
        get => _itemPrefab != null ? _itemPrefab : null;
        set
        {
            if (_itemPrefab == value) return;
            _itemPrefab = value;
            DropItems();
            _win.ClearRing();
            _needReset = true;
        }
    }

    public int itemCacheSize
    {
        get => _itemCacheSize;
        set
        {
            if (_itemCacheSize == value) return;
            _itemCacheSize = value;
            _needReset = true;
        }
    }

    public IWrapViewHolder? holder
    {
        get => _holder;
        set
        {
            if (ReferenceEquals(_holder, value)) return;
            _holder = value;
            _needReset = true;
        }
    }

    public bool needReset { get => _needReset; set => _needReset = value; }

    public int itemCount => _win.itemCount;

    public int viewEnd => _win.viewEnd;

    public int realCount
    {
        get => _win.realCount;
        set
        {
            if (value == _win.realCount) return;
            _win.waitUntil = 0f;
            if (value < _win.realCount) _win.Remove(value, _win.realCount - value, Now);
            else
            {
                _win.realCount = value;
                OnDataCountChanged();
            }
            OnWindowChanged();
        }
    }

    public float waitTime
    {
        get => _win.WaitLeft(Now);
        set => _win.Wait(Now, value);
    }

    public IEnumerable<KeyValuePair<int, SceneObject?>> items => _win.Items();

    public bool cullItem
    {
        get => _cullItem;
        set
        {
            if (_cullItem == value) return;
            _cullItem = value;
            OnWindowChanged();
            if (!value) OnCullingOff();
        }
    }

    public virtual bool alignItem
    {
        get => _alignItem;
        set
        {
            if (_alignItem == value) return;
            _alignItem = value;
            if (value) CheckAlignIndex();
        }
    }

    public bool alignOne { get => _alignOne; set => _alignOne = value; }

    public float alignOffset { get => _alignOffset; set => _alignOffset = value; }

    public virtual int alignItemIndex
    {
        get
        {
            if (!_alignItem || _alignItemIndex < 0) CheckAlignIndex();
            return _alignItemIndex;
        }
    }

    /// <summary>Works out which item rests nearest the align point (a view that snaps says how).</summary>
    protected virtual void CheckAlignIndex() { }

    /// <summary>Keeps the item resting nearest the align point, telling the holder when it changed and the view aligns.</summary>
    protected void TakeAlignIndex(int index)
    {
        if (index == _alignItemIndex) return;
        _alignItemIndex = index;
        if (_alignItem && HolderSet) _holder!.OnWrapViewAlignItem(this, index);
    }

    public SceneObject? GetItem(int index) => _win.GetItem(index);

    public void InitItem(int index) => _win.Enqueue(index);

    public void InitAllItem() => _win.EnqueueAll();

    public void Insert(int index) => Insert(index, 1);

    public void Insert(int index, int count) => _win.Insert(index, count);

    public abstract void Remove(int index);

    public abstract void Remove(int index, int count);

    public abstract void Reset();

    public abstract void AlignItem(int index, bool instant);

    public abstract void Dispose();

    /// <summary>The template changed: the item objects made from the old one go.</summary>
    protected abstract void DropItems();

    /// <summary>The data count or the culling changed: the window is to be worked out again.</summary>
    protected abstract void OnWindowChanged();

    /// <summary>Culling was turned off.</summary>
    protected virtual void OnCullingOff() { }

    void IWrapWindowHost.HideItem(SceneObject item, bool mayFade) => HideWindowItem(item, mayFade);

    void IWrapWindowHost.RepositionAll(bool instant) => RepositionWindow(instant);

    void IWrapWindowHost.OnDataCountChanged() => OnDataCountChanged();

    void IWrapWindowHost.Retarget() => RetargetWindow();

    bool IWrapWindowHost.ShowItem(int index) => ShowWindowItem(index);

    bool IWrapWindowHost.ContinuesAfterItem() => ContinuesAfterItem();

    bool IWrapWindowHost.RequestMore() => HolderSet && _holder!.OnWrapViewRequestCount(this);

    float IWrapWindowHost.requestTimeOut => requestTimeOut;

    void IWrapWindowHost.OnWaitForMore() => OnWaitForMore();

    void IWrapWindowHost.OnDataGrew() => OnDataGrew();

    void IWrapWindowHost.OnWindowComplete() => OnWindowComplete();

    /// <summary>The frame's item work through the shared loop of the window.</summary>
    protected void StepWindow() => _win.Step(Now);

    /// <summary>Works out the target from the view (a view on the shared loop says how).</summary>
    protected virtual void RetargetWindow() { }

    /// <summary>Fills, places and shows the item of data index <paramref name="index"/>; false ends the frame's item work.</summary>
    protected virtual bool ShowWindowItem(int index) => false;

    /// <summary>The view's pacing: whether another item follows in this frame.</summary>
    protected virtual bool ContinuesAfterItem() => false;

    /// <summary>The wait for promised data began.</summary>
    protected virtual void OnWaitForMore() { }

    /// <summary>The holder raised the data count at once.</summary>
    protected virtual void OnDataGrew() { }

    /// <summary>The window stands at its target with nothing queued.</summary>
    protected virtual void OnWindowComplete() { }

    /// <summary>Hides an item of the window (fading when asked and animating smoothly).</summary>
    protected abstract void HideWindowItem(SceneObject item, bool mayFade);

    /// <summary>Moves the window's items after its data moved.</summary>
    protected abstract void RepositionWindow(bool instant);

    /// <summary>The number of data items changed.</summary>
    protected virtual void OnDataCountChanged() { }

    /// <summary>The item in the ring slot of window index <paramref name="index"/>, if it has one.</summary>
    protected SceneObject? RingItem(int index)
    {
        var ring = _win.ring;
        if (ring == null || _win.itemCount <= 0) return null;
        var o = ring[index % _win.itemCount];
        return o != null ? o : null;
    }

    /// <summary>An item for data index <paramref name="a"/>'s ring slot, made from the template under <paramref name="parent"/> when the slot has none.</summary>
    protected SceneObject? SlotItem(int a, Transform? parent, string warningClass)
    {
        int slot = _win.SlotOf(a);
        var item = _win.ring![slot];
        if (item != null) return item;
        var template = itemPrefab;
        // The copy keeps the template's local pose, now under the parent.
        item = template != null ? ObjectTemplate.Instantiate(template, parent, template.name + "_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
        if (item == null)
        {
            _win.Wait(Now, 1f);
            EngineLog.LogWarning(warningClass + "[" + name + "] instance itemPrefab[" + (template != null ? template.name : "null") + "] failed!!!");
            return null;
        }
        _win.SetSlot(slot, item);
        return item;
    }

    /// <summary>
    /// Lets the holder fill <paramref name="item"/> for data index <paramref name="a"/>. Without an item,
    /// or with one the holder refuses (hidden at once, then a wait of <paramref name="refuseWait"/>
    /// seconds), the window stops where it stands and the frame's item work ends: false.
    /// </summary>
    protected bool FillWindowItem(int a, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneObject? item, float refuseWait)
    {
        if (item == null)
        {
            _win.target = _win.viewEnd;
            return false;
        }
        if (HolderSet && !_holder!.OnWrapViewInitItem(this, item, a))
        {
            HideWindowItem(item, false);
            _win.target = _win.viewEnd;
            _win.Wait(Now, refuseWait);
            return false;
        }
        return true;
    }

    /// <summary>Stores <paramref name="value"/> in a setting; false when it held that already.</summary>
    protected static bool Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        return true;
    }
}
