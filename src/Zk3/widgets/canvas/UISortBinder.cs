/*
 * Links an object to a UISortMonitor, which calls OnSortChange on registering and on each later
 * change. The received order is stored, so a new offset can be applied without asking the monitor,
 * and subclasses decide in sort what the sum is written to. OnEnable and OnDisable pair the
 * registration.
 */
using Orix.Engine;

/// <summary>Keeps its own sorting order at its monitor's order plus a fixed offset.</summary>
public abstract class UISortBinder : Behaviour, ISortBinder
{
    [SavedField("mOffset")] int _offset;
    [SavedField("mMonitor")] UISortMonitor? _monitor;
    int _sort;

    public virtual void OnSortChange(int s)
    {
        _sort = s;
        sort = s + _offset;
    }

    /// <summary>The last order received from the monitor.</summary>
    protected int monitorSort => _sort;

    public UISortMonitor? monitor
    {
        get => _monitor != null ? _monitor : null;
        set
        {
            if (_monitor == value) return;
            if (_monitor != null) _monitor.UnRegister(this);
            _monitor = value;
            if (_monitor != null) _monitor.Register(this);
        }
    }

    public int offset
    {
        get => _offset;
        set
        {
            _offset = value;
            sort = value + _sort;
        }
    }

    protected override void OnStart()
    {
        // Assigning through the property also registers, which OnEnable could not do while the
        // monitor was null.
        if (_monitor == null) monitor = sceneObject.GetComponentInParent<UISortMonitor>(true);
    }

    protected override void OnEnable()
    {
        if (_monitor != null) _monitor.Register(this);
    }

    protected override void OnDisable()
    {
        if (_monitor != null) _monitor.UnRegister(this);
    }

    public abstract int sort { get; set; }
}
