using Orix.Engine;

/// <summary>
/// A sort binder setting the sorting order of the renderers below it, collected once when it is
/// created; objects with a binder of their own are left to it.
/// </summary>
public class UISortRendererGroupBinder : UISortBinder
{
    static readonly List<Renderer> _Cache = new(4);
    readonly List<Renderer> mRenderers = new(4);

    protected override void OnAwake()
    {
        mRenderers.Clear();
        Collect(transform);
    }

    void Collect(Transform t)
    {
        var obj = t.sceneObject;
        if (obj.GetComponent<UISortBinder>() == null)
        {
            _Cache.Clear();
            obj.GetComponents(_Cache);
            mRenderers.AddRange(_Cache);
            _Cache.Clear();
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    public override int sort
    {
        get => monitorSort;
        set
        {
            for (int i = mRenderers.Count - 1; i >= 0; i--)
            {
                var r = mRenderers[i];
                if (r != null) r.sortingOrder = value;
                else mRenderers.RemoveAt(i);
            }
        }
    }

    /// <summary>The renderers it sets, for inspection.</summary>
    public IReadOnlyList<Renderer> renderers => mRenderers;
}
