using Orix.Engine;

/// <summary>Supplies the data of a recycling list view.</summary>
public interface IWrapViewHolder
{
    /// <summary>Fills <paramref name="item"/> for data index <paramref name="index"/>; false refuses it.</summary>
    bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index);

    void OnWrapViewAlignItem(IWrapView view, int index);

    /// <summary>Asked when the window wants to grow past the last data item; true when more data was or will be supplied.</summary>
    bool OnWrapViewRequestCount(IWrapView view);
}
