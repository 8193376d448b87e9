using Orix.Engine;

/// <summary>
/// A sort binder setting the sorting order of the renderers below it, collected once when it is
/// created; objects with a binder of their own are left to it.
/// </summary>
public class UISortRendererGroupBinder : UISortBinder
{
    static readonly List<Renderer> s_cache = new(4);
    readonly List<Renderer> _renderers = new(4);

    protected override void OnAwake()
    {
        _renderers.Clear();
        Collect(transform);
    }

    void Collect(Transform t)
    {
        var obj = t.sceneObject;
        if (obj.GetComponent<UISortBinder>() == null)
        {
            s_cache.Clear();
            obj.GetComponents(s_cache);
            _renderers.AddRange(s_cache);
            s_cache.Clear();
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    public override int sort
    {
        get => monitorSort;
        set
        {
            for (int i = _renderers.Count - 1; i >= 0; i--)
            {
                var r = _renderers[i];
                if (r != null) r.sortingOrder = value;
                else _renderers.RemoveAt(i);
            }
        }
    }

    /// <summary>The renderers it sets, for inspection.</summary>
    public IReadOnlyList<Renderer> renderers => _renderers;
}
