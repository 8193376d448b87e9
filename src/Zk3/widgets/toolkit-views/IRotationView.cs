using Orix.Engine;

/// <summary>A carousel as holders and scripts see it.</summary>
public interface IRotationView
{
    /// <summary>Axis of the ring in the carousel's local space.</summary>
    Vector3 axis { get; set; }

    /// <summary>Item angle of slot 0 at ring angle 0, in degrees.</summary>
    float orginAngle { get; set; }

    float radius { get; set; }
    bool alignItem { get; set; }

    /// <summary>Real index at the front; −1 when there is none.</summary>
    int alignItemIndex { get; }

    IRotationViewHolder? holder { get; set; }
    int realCount { get; set; }

    /// <summary>(real index, item) for the current window.</summary>
    IEnumerable<KeyValuePair<int, Transform>> items { get; }

    void Reset();
    void AlignItem(int index, bool instant);
    Transform? GetItem(int index);
}

/// <summary>Fills a carousel's items with data and hears of its alignment and drags.</summary>
public interface IRotationViewHolder
{
    void OnRotationViewInitItem(IRotationView view, Transform item, int index);
    void OnRotationViewAlignItem(IRotationView view, int index);
    void OnRotationViewDragStarted(IRotationView view);
    void OnRotationViewDragFinished(IRotationView view);
}
