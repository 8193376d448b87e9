namespace Orix.Engine.Toolkit;

/// <summary>
/// A component that lays its children out: once before its first frame, and again in the frame
/// step after <see cref="repositionNow"/> is set.
/// </summary>
public abstract class UILayoutGroup : Behaviour
{
    /// <summary>Inactive children take no place.</summary>
    public bool hideInactive = true;

    /// <summary>Set to lay the children out again in the next frame step.</summary>
    public bool repositionNow;

    public Action? onReposition;

    protected override void OnStart() => Reposition();

    protected override void OnFrame()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    /// <summary>Whether the children are ordered by name before they are laid out.</summary>
    protected abstract bool sortByName { get; }

    /// <summary>The children that take a place, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!hideInactive || c.sceneObject.activeSelf) list.Add(c);
        }
        if (sortByName) list.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        return list;
    }

    public abstract void Reposition();
}
