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

    [SavedField] bool mIsHorizontal;
    [SavedField] float mGridWidth = 200f;
    [SavedField] float mGridHeight = 200f;
    [SavedField] bool mGridDyncLineCount;
    [SavedField] int mGridCountPerLine;
    [SavedField] Align mOrginAlign = Align.Center;
    [SavedField] Vector2 mOrginOffset;

    /// <summary>Items made per frame: 0 or 1 one, n &gt;= 2 up to the next multiple of n, below 0 no limit.</summary>
    [SavedField] public int addItemPerFrame;

    ScrollRect? mScroll;
    Vector2 mOrgin;
    bool mNeedUpdateContent;
    bool mNeedUpdateBounds;
    RectTransform? mViewPort;
    RectTransform? mContent;
    Rect mViewRect;
    Rect mContentRect;
    bool mUpdateRect;
    ScrollRect.MovementType mScrollMovementType = ScrollRect.MovementType.Unrestricted;
    bool mDragging;
    int mAlignTarget = -1;
    float mAlignVelocity;

    /// <summary>Items per line across the scroll axis.</summary>
    int N => Math.Max(1, mGridCountPerLine);

    protected override void DropItems()
    {
        if (mContent != null) OrixExtend.DestroyAllChild(mContent, null);
    }

    protected override void OnWindowChanged() => MarkContentChanged();

    protected override void OnCullingOff()
    {
        for (int i = mWin.viewStart; i < mWin.viewEnd; i++)
            if (RingItem(i) is { } item) UIWrapItemTween.Active(item, true, false);
    }

    // Layout settings.

    public Align orginAlign { get => mOrginAlign; set => SetLayout(ref mOrginAlign, value); }
    public Vector2 orginOffset { get => mOrginOffset; set => SetLayout(ref mOrginOffset, value); }
    public bool isHorizontal { get => mIsHorizontal; set => SetLayout(ref mIsHorizontal, value); }
    public float gridWidth { get => mGridWidth; set => SetLayout(ref mGridWidth, value); }
    public float gridHeight { get => mGridHeight; set => SetLayout(ref mGridHeight, value); }
    public int gridCountPerLine { get => mGridCountPerLine; set => SetLayout(ref mGridCountPerLine, value); }
    public bool gridDyncLineCount { get => mGridDyncLineCount; set => SetLayout(ref mGridDyncLineCount, value); }

    void SetLayout<T>(ref T field, T value)
    {
        if (Change(ref field, value)) mNeedUpdateContent = true;
    }

    /// <summary>Items needed to cover the view with a line to spare at each end.</summary>
    public int minItemCount
    {
        get
        {
            if (mViewPort == null) return 0;
            UpdateRect();
            float c = AxisCell;
            if (EngineMath.Approximately(c, 0f)) return mItemCacheSize;
            float len = mIsHorizontal ? mViewRect.width : mViewRect.height;
            return N * ((int)MathF.Ceiling(len / MathF.Abs(c)) + 2);
        }
    }

    float AxisCell => mIsHorizontal ? mGridWidth : mGridHeight;

    // Data operations.

    public override void Remove(int index) => Remove(index, 1);

    public override void Remove(int index, int count) => mWin.Remove(index, count, Now);

    protected override void HideWindowItem(SceneObject item, bool mayFade) => UIWrapItemTween.Active(item, false, mayFade && animateSmoothly);

    protected override void RepositionWindow(bool instant) => RepositonAllItem(instant);

    protected override void OnDataCountChanged() => mNeedUpdateBounds = true;

    void MarkContentChanged()
    {
        if (mContent != null) mContent.hasChanged = true;
    }

    // Reset and disposal.

    public override void Reset()
    {
        ResetView();
        mWin.realCount = HolderSet ? 0 : mWin.itemCount;
        mNeedUpdateBounds = true;
        MarkContentChanged();
    }

    void ResetView()
    {
        mScroll = sceneObject.GetComponent<ScrollRect>();
        if (mScroll == null)
        {
            mViewPort = null;
            mContent = null;
            enabled = false;
            EngineLog.LogError("UIWrapGrid[" + name + " (" + GetType().Name + ")] need " + nameof(ScrollRect) + "!!!");
            return;
        }
        mUpdateRect = false;
        mScrollMovementType = ScrollRect.MovementType.Unrestricted;
        mNeedUpdateBounds = false;
        mNeedReset = false;
        mNeedUpdateContent = false;
        mWin.waitUntil = 0f;
        mContent = mScroll.content;
        mWin.viewEnd = mWin.target = 0;
        mAlignItemIndex = -1;
        mAlignTarget = -1;
        mAlignVelocity = 0f;

        UpdateViewContent();
        mScroll.StopMovement();
        if (mContent != null) MeetStartEdge();

        var template = itemPrefab;
        int count = template != null ? mItemCacheSize : mContent != null ? mContent.childCount : 0;
        mWin.Restart(count, mItemCacheSize);
        if (count > 0)
        {
            if (template == null)
                for (int i = 0; i < count; i++) mWin.SetSlot(i, mContent!.GetChild(i).sceneObject);
            var ring = mWin.ring!;
            for (int i = 0; i < count; i++)
            {
                var item = ring[i];
                if (item != null) item.SetActive(false);
            }
        }
        mNeedReset = false;
        MarkContentChanged();
    }

    public override void Dispose()
    {
        mWin.viewEnd = mWin.target = 0;
        mUpdateRect = false;
        mScrollMovementType = ScrollRect.MovementType.Unrestricted;
        mNeedReset = mNeedUpdateContent = mNeedUpdateBounds = false;
        mAlignItemIndex = mAlignTarget = -1;
        mAlignVelocity = 0f;
        mWin.Drop();
        if (mContent != null) OrixExtend.DestroyAllChild(mContent, null);
    }

    // The per-frame step.

    protected override void OnFrame()
    {
        if (mNeedReset) ResetView();
        else if (mScroll != null && mContent == mScroll.content && mViewPort == ViewportOf(mScroll))
        {
            if (mNeedUpdateContent) UpdateContent();
            if (mNeedUpdateBounds) UpdateBounds();
        }
        else UpdateViewContent();
        if (mContent == null || mViewPort == null) return;

        if (mContent.hasChanged || mViewPort.hasChanged)
        {
            mUpdateRect = false;
            mContent.hasChanged = false;
            mViewPort.hasChanged = false;
            if (mAlignItem)
            {
                if (!mDragging) WrapAlign();
                CheckAlignIndex();
            }
            else if (mAlignTarget >= 0 && !mDragging) WrapAlign();
            Wrap();
        }

        if (mWin.IsWaiting(Now) || mWin.itemCount <= 0) return;
        StepWindow();
    }

    protected override void RetargetWindow() => Wrap();

    protected override bool ContinuesAfterItem() => mWin.ContinuesAfterItem(addItemPerFrame);

    protected override void OnWaitForMore()
    {
        if (mScroll != null && mScroll.movementType != ScrollRect.MovementType.Unrestricted)
        {
            mScrollMovementType = mScroll.movementType;
            mScroll.movementType = ScrollRect.MovementType.Unrestricted;
        }
    }

    protected override void OnDataGrew()
    {
        if (mNeedUpdateBounds) UpdateBounds();
    }

    /// <summary>The window is complete: a movement type saved while waiting for data goes back.</summary>
    protected override void OnWindowComplete()
    {
        if (mScrollMovementType == ScrollRect.MovementType.Unrestricted) return;
        if (mScroll != null && mScroll.movementType == ScrollRect.MovementType.Unrestricted) mScroll.movementType = mScrollMovementType;
        mScrollMovementType = ScrollRect.MovementType.Unrestricted;
    }

    /// <summary>Fills, places and shows the item of data index <paramref name="a"/>; false ends the frame's work.</summary>
    protected override bool ShowWindowItem(int a)
    {
        var item = SlotItem(a, mContent, "UIWrapGrid");
        if (!FillWindowItem(a, item, 0.2f)) return false;
        int moved = mWin.Commit(a);
        if (moved > 0) item.transform.SetAsLastSibling();
        else if (moved < 0) item.transform.SetAsFirstSibling();
        UpdateRect();
        var pos = GetItemPosition(a);
        UIWrapItemTween.Position(item, pos, mContent!.pivot, mContentRect.size, false);
        bool show = !mCullItem || IsVisible(pos);
        UIWrapItemTween.Active(item, show, show && animateSmoothly);
        return true;
    }

    // Begin and end of a drag.

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || mScroll == null || !mScroll.isActiveAndEnabled) return;
        mDragging = true;
        mAlignTarget = -1;
        mAlignVelocity = 0f;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        mDragging = false;
        mAlignVelocity = 0f;
        MarkContentChanged();
    }
}
