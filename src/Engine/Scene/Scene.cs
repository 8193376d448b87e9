/*
 * Keeps the top-level objects in sibling order; SceneManager adds, moves and removes them, and
 * parented objects are absent.
 */
namespace Orix.Engine;

/// <summary>A loaded set of top-level scene objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    /// <summary>
    /// A copy, so callers can destroy roots while looping over it.
    /// </summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    public override string ToString() => name;
}
