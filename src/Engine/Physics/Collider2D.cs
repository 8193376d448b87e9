namespace Orix.Engine;

/// <summary>A 2D collider: a shape in the object's xy plane that points hit while it is enabled.</summary>
public class Collider2D : Behaviour
{
    static readonly List<Collider2D> s_enabled = new();

    /// <summary>Enabled colliders in the order they were enabled.</summary>
    public static IReadOnlyList<Collider2D> enabledColliders => s_enabled;

    /// <summary>True when the world point (its z ignored) lies inside the shape.</summary>
    public virtual bool OverlapPoint(Vector2 point) => false;

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    protected internal override void OnDestroyed() => s_enabled.Remove(this);

    internal static void ResetForEngine() => s_enabled.Clear();
}
