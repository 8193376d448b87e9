using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A carousel: lays the active children of its object out evenly on a ring about an axis, turns the
/// ring by drags, scrolls and momentum, scales items by perspective, fades them by a curve of their
/// angle, orders their depths by distance, and binds item objects to data entries through a holder,
/// more entries than objects when the ring wraps.
/// </summary>
public partial class NUIRotationView : Behaviour, IRotationView
{
    const int NoneBound = int.MinValue;
    const float RadToDeg = 57.29578f;

    [SavedField] Vector3 mAxis = new(0f, 1f, 0f);
    [SavedField] float mRadius = 100f;
    [SavedField] float mOrginAngle;
    [SavedField] float mWrapAngle;
    [SavedField] int mDepthBase;
    [SavedField] int mDepthSpace;
    [SavedField] float mScaleFactor;
    [SavedField] bool mAlignItem;
    [SavedField] bool mFaceFront = true;

    /// <summary>A drag takes its first pointer sample at its first step instead of at the press.</summary>
    [SavedField] public bool smoothDragStart = true;

    /// <summary>How much of each drag step turns into momentum; 0 gives none.</summary>
    [SavedField] public float momentum = 35f;

    /// <summary>Momentum lost per millisecond, in thousandths.</summary>
    [SavedField] public float dampenStrength = 9f;

    [SavedField] public float dragScale = 1f;

    /// <summary>Momentum added per unit of scroll; 0 ignores scrolling.</summary>
    [SavedField] public float scrollFactor = 0.25f;

    [SavedField] AnimationCurve? mAlphaCure;
#pragma warning disable CS0649 // set from templates
    [SavedField] EngineObject? mHolderObject;
#pragma warning restore CS0649

    Transform? mTrans;
    float mAngle;
    readonly List<Transform> mItems = new(8);
    readonly List<Transform> mDepthItems = new(8);
    float mItemAngle;
    int mAlignItemIndex = -1;
    int mRealCount;
    int mWrapOffset;
    int mWrapIndex = NoneBound;
    bool mPressed;
    float mMomentum;
    bool mDragStarted;
    Vector2 mLastPos;
    bool mNeedReset;
    bool mNeedRePosition;
    bool mNeedRotate;
    IRotationViewHolder? mHolder;

    static readonly Comparison<Transform> mNameSort = static (a, b) => string.Compare(a.name, b.name, StringComparison.CurrentCulture);
    static readonly Comparison<Transform> mDepthSort = static (a, b) => b.position.z.CompareTo(a.position.z);

    int C => mItems.Count;

    bool HolderUsable => mHolder != null && !(mHolder is EngineObject e && e == null);

    /// <summary>x mod n in 0..n−1, also for negative x.</summary>
    static int Mod(int x, int n) => ((x % n) + n) % n;

    static int Nearest(double x) => (int)Math.Round(x, MidpointRounding.ToEven);

    protected override void OnAwake()
    {
        mTrans = transform;
        if (mHolderObject != null) mHolder = mHolderObject as IRotationViewHolder;
        Reset();
    }

    // Properties.

    public Vector3 axis { get => mAxis; set { if (mAxis == value) return; mAxis = value; mNeedRePosition = true; } }
    public float orginAngle { get => mOrginAngle; set { if (mOrginAngle == value) return; mOrginAngle = value; mNeedRePosition = true; } }
    public float radius { get => mRadius; set { if (mRadius == value) return; mRadius = value; mNeedRePosition = true; } }

    public bool alignItem
    {
        get => mAlignItem;
        set
        {
            if (mAlignItem == value) return;
            mAlignItem = value;
            if (value) AlignItem(-1, false);
        }
    }

    public int alignItemIndex
    {
        get
        {
            if (mAlignItem && mAlignItemIndex >= 0) return mAlignItemIndex;
            CheckAlign();
            return mAlignItemIndex;
        }
    }

    public IRotationViewHolder? holder
    {
        get => mHolder;
        set
        {
            if (ReferenceEquals(mHolder, value)) return;
            mHolder = value;
            mNeedReset = true;
        }
    }

    public int realCount
    {
        get => mRealCount;
        set
        {
            if (mRealCount == value) return;
            mRealCount = value;
            mWrapIndex = NoneBound;
            mNeedRotate = true;
        }
    }

    public bool faceFront
    {
        get => mFaceFront;
        set
        {
            if (mFaceFront == value) return;
            mFaceFront = value;
            foreach (var t in mItems)
                if (value) t.rotation = Quaternion.identity;
                else t.localRotation = Quaternion.identity;
        }
    }

    public float scaleFactor
    {
        get => mScaleFactor;
        set
        {
            if (mScaleFactor == value) return;
            mScaleFactor = value;
            if (C == 0) return;
            if (value != 0f) mNeedRotate = true;
            else foreach (var t in mItems) t.localScale = Vector3.one;
        }
    }

    public float wrapAngle
    {
        get => mWrapAngle;
        set
        {
            if (mWrapAngle == value) return;
            mWrapAngle = value;
            CalcWrapOffset();
        }
    }

    public int depthBase { get => mDepthBase; set { if (mDepthBase == value) return; mDepthBase = value; mNeedRotate = true; } }
    public int depthSpace { get => mDepthSpace; set { if (mDepthSpace == value) return; mDepthSpace = value; mNeedRotate = true; } }
    public AnimationCurve? alphaCure { get => mAlphaCure; set { if (mAlphaCure == value) return; mAlphaCure = value; mNeedRotate = true; } }

    /// <summary>At least two items, a radius and an axis: only then do input and momentum turn the ring.</summary>
    public bool shouldRotate => C >= 2 && mRadius != 0f && mAxis != Vector3.zero;

    public bool isDragging => mPressed && mDragStarted;

    public float currentMomentum
    {
        get => mMomentum;
        set
        {
            if (!shouldRotate) return;
            mMomentum = value;
            if (mAlignItem) AlignItem(-1, false);
        }
    }

    /// <summary>The point of the ring nearest the viewer (who looks along +z), in local space.</summary>
    public Vector3 orginPos
    {
        get
        {
            var n = mAxis.normalized;
            float r = mRadius;
            if (EngineMath.Approximately(n.z, 0f)) return new Vector3(0f, 0f, -r);
            if (EngineMath.Approximately(n.z, 1f) || EngineMath.Approximately(n.z, -1f)) return new Vector3(r, 0f, 0f);
            float s = MathF.Sqrt(1f - n.z * n.z);
            return new Vector3(n.x * n.z * r / s, n.y * n.z * r / s, -s * r);
        }
    }

    /// <summary>The ring angle, in degrees.</summary>
    public float angle => mAngle;

    /// <summary>Virtual position at the front: the slot nearest the front is this mod the item count.</summary>
    int FrontPosition => mItemAngle == 0f ? 0 : Nearest((mAngle + mOrginAngle) / mItemAngle);

    bool DirectMode => C >= mRealCount && mRealCount > 0 && C % mRealCount == 0;

    void CalcWrapOffset()
    {
        int w = C > 0 ? Mod(Nearest(EngineMath.Repeat(mWrapAngle, 360f) / mItemAngle), C) : 0;
        if (w == mWrapOffset) return;
        mWrapOffset = w;
        mNeedRotate = true;
    }

    // Items.

    /// <summary>Collects the active children again, sorted by name, and starts from ring angle 0.</summary>
    public void Reset()
    {
        mNeedReset = false;
        mTrans ??= transform;
        mItemAngle = 0f;
        mAngle = 0f;
        mAlignItemIndex = -1;
        mRealCount = 0;
        mWrapOffset = 0;
        mWrapIndex = NoneBound;
        mItems.Clear();
        mDepthItems.Clear();
        for (int i = 0; i < mTrans.childCount; i++)
        {
            var c = mTrans.GetChild(i);
            if (!c.sceneObject.activeSelf) continue;
            mItems.Add(c);
            mDepthItems.Add(c);
        }
        if (C > 0)
        {
            mRealCount = C;
            mItemAngle = 360f / C;
            mItems.Sort(mNameSort);
            mWrapOffset = -1;
            CalcWrapOffset();
        }
        RePositionItem();
    }

    /// <summary>Places slot j on the ring at the front point turned by orginAngle − j·φ about the axis.</summary>
    public void RePositionItem()
    {
        mNeedRePosition = false;
        if (C > 0)
        {
            var front = orginPos;
            for (int j = 0; j < C; j++) mItems[j].localPosition = Quaternion.AngleAxis(mOrginAngle - j * mItemAngle, mAxis) * front;
        }
        mNeedRotate = true;
    }

    /// <summary>Turns the ring by <paramref name="angle"/> degrees and applies scale, alpha, depth and bindings.</summary>
    public void Rotate(float angle)
    {
        mNeedRotate = false;
        mAngle += angle;
        mTrans ??= transform;
        mTrans.localRotation = Quaternion.AngleAxis(mAngle, mAxis);
        int c = C;
        if (c == 0) return;
        float theta = mAngle + mOrginAngle;
        for (int j = 0; j < c; j++, theta -= mItemAngle)
        {
            var item = mItems[j];
            if (mFaceFront) item.rotation = Quaternion.identity;
            if (mScaleFactor != 0f)
            {
                float r = mRadius, k = 2f * r / mScaleFactor;
                float s = (r + k) / (k + (1f - MathF.Cos(theta / RadToDeg)) * r);
                item.localScale = new Vector3(s, s, s);
            }
            // Without a curve the items keep their alpha.
            if (mAlphaCure != null && item.GetComponent<UIRect>() is { } rect)
                rect.alpha = mAlphaCure.Evaluate(EngineMath.Repeat(theta, 360f) / 360f);
        }
        if (mDepthSpace != 0) SortDepths();
        Bind();
        if (mAlignItem) CheckAlign();
    }

    void SortDepths()
    {
        mDepthItems.Sort(mDepthSort);
        for (int k = 0; k < mDepthItems.Count; k++)
        {
            var item = mDepthItems[k];
            int value = mDepthBase + k * mDepthSpace;
            var p = item.GetComponent<UIPanel>();
            if (p != null)
            {
                var bp = p.GetComponent<BindPanel>();
                if (bp != null && bp.bind != null) bp.depthOffset = value;
                else p.depth = value;
                continue;
            }
            var w = item.GetComponent<UIWidget>();
            if (w == null) continue;
            var bw = w.GetComponent<BindWidgetDepth>();
            if (bw != null && bw.bind != null) bw.depthOffset = value;
            else w.depth = value;
        }
    }

    void Bind()
    {
        int c = C, r = mRealCount;
        if (r <= 0)
        {
            mWrapIndex = NoneBound;
            mAlignItemIndex = -1;
            return;
        }
        if (DirectMode)
        {
            if (mWrapIndex == r) return;
            mWrapIndex = r;
            if (HolderUsable)
                for (int j = 0; j < c; j++) mHolder!.OnRotationViewInitItem(this, mItems[j], j % r);
            return;
        }
        int a = FrontPosition, e = a + c, w = mWrapOffset;
        if (e == mWrapIndex) return;
        if (HolderUsable)
        {
            int from, to;
            if (mWrapIndex == NoneBound || Math.Abs((long)e - mWrapIndex) >= c) { from = a; to = a + c; }
            else if (e > mWrapIndex) { from = mWrapIndex; to = e; }
            else { from = a; to = mWrapIndex - c; }
            for (int i = from; i < to; i++) mHolder!.OnRotationViewInitItem(this, mItems[Mod(i + w, c)], Mod(i - w, r));
        }
        mWrapIndex = e;
    }

    void CheckAlign()
    {
        int index = mRealCount > 0 ? Mod(FrontPosition, mRealCount) : -1;
        if (index == mAlignItemIndex) return;
        mAlignItemIndex = index;
        if (index != -1 && mAlignItem && HolderUsable) mHolder!.OnRotationViewAlignItem(this, index);
    }

    /// <summary>The item object showing real index <paramref name="index"/>, or none outside the window.</summary>
    public Transform? GetItem(int index)
    {
        int c = C, r = mRealCount;
        if (index < 0 || index >= r || c == 0) return null;
        if (DirectMode) return mItems[index];
        int a = FrontPosition, w = mWrapOffset;
        int lo = Mod(a - w, r);
        // With more items than entries every index shows somewhere in the window.
        if (c < r)
        {
            int hi = Mod(a - w + c, r);
            bool inside = lo <= hi ? lo <= index && index < hi : index >= lo || index < hi;
            if (!inside) return null;
        }
        return mItems[Mod(a + w + Mod(index - lo, r), c)];
    }

    public IEnumerable<KeyValuePair<int, Transform>> items
    {
        get
        {
            if (mRealCount <= 0) return Array.Empty<KeyValuePair<int, Transform>>();
            return Enumerate();
        }
    }

    IEnumerable<KeyValuePair<int, Transform>> Enumerate()
    {
        int r = mRealCount, c = C;
        if (r <= 0 || c == 0) yield break;
        if (DirectMode)
        {
            for (int j = 0; j < r; j++) yield return new(j, mItems[j]);
            yield break;
        }
        int a = FrontPosition, w = mWrapOffset;
        for (int i = a; i < a + c; i++) yield return new(Mod(i - w, r), mItems[Mod(i + w, c)]);
    }

    // Late in the frame: deferred layout, then momentum.

    protected override void OnLateFrame()
    {
        if (mNeedReset) Reset();
        if (mNeedRePosition) RePositionItem();
        if (mNeedRotate) Rotate(0f);
        float dt = Time.unscaledDeltaTime;
        if (mPressed)
        {
            SpringDampen(ref mMomentum, dampenStrength, dt);
            return;
        }
        if (!shouldRotate) return;
        if (MathF.Abs(mMomentum) > 0.0001f) Rotate(SpringDampen(ref mMomentum, dampenStrength, dt));
        else mMomentum = 0f;
    }

    /// <summary>
    /// Decays <paramref name="momentum"/> by (1 − strength/1000) per whole millisecond of the frame
    /// (at most a second) and answers the angle it turns the ring in that time.
    /// </summary>
    public static float SpringDampen(ref float momentum, float strength, float deltaTime)
    {
        int ms = UISpring.Milliseconds(deltaTime);
        // Strength kept inside (0, 1000): outside it the logarithm below is 0 or not a number.
        double s = 1.0 - UISpring.ClampDampen(strength) * 0.001;
        double f = Math.Pow(s, ms);
        float result = (float)(momentum * (f - 1.0) / Math.Log(s) * 0.06);
        momentum = (float)(momentum * f);
        return result;
    }

    /// <summary>Snaps the ring so that a real index (or, for a negative one, the nearest item) rests at the front.</summary>
    public void AlignItem(int index, bool instant)
    {
        int c = C, r = mRealCount;
        if (c == 0) return;
        double l = Math.Log(1.0 - UISpring.ClampDampen(dampenStrength) * 0.001);
        int b;
        // Without data entries there is no index to aim at: the nearest item serves.
        if (index < 0 || index > r || r <= 0)
        {
            double p = mAngle;
            if (mMomentum != 0f) p += mMomentum * -0.06 / l;
            b = Nearest((p + mOrginAngle) / mItemAngle);
        }
        else
        {
            b = Nearest((mAngle + mOrginAngle) / mItemAngle);
            int d = index - Mod(b, r);
            if (Math.Abs(d) > r / 2) d += d < 0 ? r : -r;
            b += d;
        }
        float target = b * mItemAngle - mOrginAngle;
        if (instant)
        {
            mMomentum = 0f;
            mAngle = target;
            Rotate(0f);
        }
        else mMomentum = (float)(l * (mAngle - target) * 16.666666);
    }
}
