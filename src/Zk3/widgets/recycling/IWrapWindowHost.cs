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
}
