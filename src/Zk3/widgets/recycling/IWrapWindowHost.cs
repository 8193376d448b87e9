using Orix.Engine;

/// <summary>What a <see cref="WrapWindow"/> asks of the list view that owns it.</summary>
public interface IWrapWindowHost
{
    /// <summary>Hides an item; <paramref name="mayFade"/> lets the view fade it when it animates smoothly.</summary>
    void HideItem(SceneObject item, bool mayFade);

    /// <summary>Moves every window item to its place (animated unless <paramref name="instant"/>).</summary>
    void RepositionAll(bool instant);

    /// <summary>The number of data items changed: the content is to be resized.</summary>
    void OnDataCountChanged();

    // The item loop.

    /// <summary>Works the window's target out again from where the view now is (the window stands at its target).</summary>
    void Retarget();

    /// <summary>Fills, places and shows the item of data index <paramref name="index"/>; false ends the frame's item work.</summary>
    bool ShowItem(int index);

    /// <summary>Whether another item follows in this frame after one was shown.</summary>
    bool ContinuesAfterItem();

    /// <summary>The window wants to grow past the data: whether the holder supplied or promised more.</summary>
    bool RequestMore();

    /// <summary>Seconds to wait for data the holder promised but did not give yet.</summary>
    float requestTimeOut { get; }

    /// <summary>The wait for promised data began.</summary>
    void OnWaitForMore();

    /// <summary>The holder raised the data count at once: the content follows before the window grows.</summary>
    void OnDataGrew();

    /// <summary>The window stands at its target with nothing queued.</summary>
    void OnWindowComplete();
}
