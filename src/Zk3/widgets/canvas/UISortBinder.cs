using Orix.Engine;

/// <summary>Keeps its own sorting order at its monitor's order plus a fixed offset.</summary>
public abstract class UISortBinder : Behaviour, ISortBinder
{
    [SavedField] int mOffset;
    [SavedField] UISortMonitor? mMonitor;
    int mSort;

    public virtual void OnSortChange(int s)
    {
        mSort = s;
        sort = s + mOffset;
    }

    /// <summary>The last order received from the monitor.</summary>
    protected int monitorSort => mSort;

    public UISortMonitor? monitor
    {
        get => mMonitor != null ? mMonitor : null;
        set
        {
            if (mMonitor == value) return;
            if (mMonitor != null) mMonitor.UnRegister(this);
            mMonitor = value;
            if (mMonitor != null) mMonitor.Register(this);
        }
    }

    public int offset
    {
        get => mOffset;
        set
        {
            mOffset = value;
            sort = value + mSort;
        }
    }

    protected override void OnStart()
    {
        if (mMonitor == null) monitor = sceneObject.GetComponentInParent<UISortMonitor>(true);
    }

    protected override void OnEnable()
    {
        if (mMonitor != null) mMonitor.Register(this);
    }

    protected override void OnDisable()
    {
        if (mMonitor != null) mMonitor.UnRegister(this);
    }

    public abstract int sort { get; set; }
}
