/// <summary>Follows the sorting order handed to it by a monitor.</summary>
public interface ISortBinder
{
    void OnSortChange(int sort);
}

/// <summary>Watches a sorting order and hands every change to its binders.</summary>
public interface ISortMonitor
{
    void Register(ISortBinder binder);

    void UnRegister(ISortBinder binder);
}
