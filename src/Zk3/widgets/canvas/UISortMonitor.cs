using Orix.Engine;

/// <summary>
/// Watches the sorting order of its canvas or renderer every frame and pushes each change, in the
/// same frame, to the binders registered with it.
/// </summary>
public abstract class UISortMonitor : Behaviour, ISortMonitor
{
    readonly HashSet<ISortBinder> mBinder = new();
    readonly List<ISortBinder> mWalk = new();
    int mBinderTrimCount = 16;
    protected int mLastSort;

    static bool Dead(ISortBinder? b) => b == null || (b is EngineObject e && e == null);

    public virtual void Register(ISortBinder binder)
    {
        if (Dead(binder) || !mBinder.Add(binder)) return;
        binder.OnSortChange(sort);
        if (mBinder.Count <= mBinderTrimCount) return;
        mBinder.RemoveWhere(Dead);
        mBinderTrimCount = mBinder.Count + 16;
    }

    public virtual void UnRegister(ISortBinder binder)
    {
        if (binder != null) mBinder.Remove(binder);
    }

    public abstract int sort { get; }

    protected override void OnAwake() => mLastSort = sort;

    protected override void OnFrame()
    {
        int s = sort;
        if (s == mLastSort) return;
        mLastSort = s;
        mWalk.Clear();
        mWalk.AddRange(mBinder);
        bool invalid = false;
        foreach (var b in mWalk)
        {
            if (Dead(b)) invalid = true;
            else b.OnSortChange(s);
        }
        mWalk.Clear();
        if (invalid) mBinder.RemoveWhere(Dead);
    }
}
