using Orix.Engine;

/// <summary>
/// A recycling list view: a window of consecutive data indexes, each shown by one item object
/// taken from a ring by index modulo <see cref="itemCount"/>; a holder fills the items.
/// </summary>
public interface IWrapView : IDisposable
{
    ObjectTemplate? itemPrefab { get; set; }
    int itemCacheSize { get; set; }
    bool cullItem { get; set; }
    bool alignItem { get; set; }
    bool alignOne { get; set; }
    float alignOffset { get; set; }
    int alignItemIndex { get; }
    IWrapViewHolder? holder { get; set; }
    bool needReset { get; set; }
    int itemCount { get; }

    /// <summary>End (exclusive) of the window.</summary>
    int viewEnd { get; }

    int realCount { get; set; }

    /// <summary>Seconds of real time left before item work resumes.</summary>
    float waitTime { get; set; }

    IEnumerable<KeyValuePair<int, SceneObject?>> items { get; }

    void Reset();
    void AlignItem(int index, bool instant);
    SceneObject? GetItem(int index);
    void InitItem(int index);
    void InitAllItem();
    void Remove(int index);
    void Remove(int index, int count);
    void Insert(int index);
    void Insert(int index, int count);
}
