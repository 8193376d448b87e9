using Orix.Engine;

/// <summary>
/// Watches the sorting order of its canvas or renderer every frame and pushes each change, in the
/// same frame, to the binders registered with it.
/// </summary>
public abstract class UISortMonitor : Behaviour, ISortMonitor
{
    readonly HashSet<ISortBinder> _binder = new();
    readonly List<ISortBinder> _walk = new();
    int _binderTrimCount = 16;
    protected int _lastSort;

    static bool Dead(ISortBinder? b) => b == null || (b is EngineObject e && e == null);

    public virtual void Register(ISortBinder binder)
    {
        if (Dead(binder) || !_binder.Add(binder)) return;
        binder.OnSortChange(sort);
        if (_binder.Count <= _binderTrimCount) return;
        _binder.RemoveWhere(Dead);
        _binderTrimCount = _binder.Count + 16;
    }

    public virtual void UnRegister(ISortBinder binder)
    {
        if (binder != null) _binder.Remove(binder);
    }

    public abstract int sort { get; }

    protected override void OnAwake() => _lastSort = sort;

    protected override void OnFrame()
    {
        int s = sort;
        if (s == _lastSort) return;
        _lastSort = s;
        _walk.Clear();
        _walk.AddRange(_binder);
        bool invalid = false;
        foreach (var b in _walk)
        {
            if (Dead(b)) invalid = true;
            else b.OnSortChange(s);
        }
        _walk.Clear();
        if (invalid) _binder.RemoveWhere(Dead);
    }
}
