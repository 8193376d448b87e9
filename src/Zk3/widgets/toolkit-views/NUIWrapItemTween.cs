using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Fades a toolkit list item in and out through its widget or panel and slides it to a new local
/// position. The toolkit list views reach it only through <see cref="Active"/> and <see cref="Position"/>.
/// </summary>
public class NUIWrapItemTween : WrapItemTween<Vector3>
{
    Transform? _trans;
    UIRect? _rect;

    public static void Active(SceneObject? item, bool value, bool smoothly) => Active<NUIWrapItemTween>(item, value, smoothly);

    /// <summary>Moves an item to the local position <paramref name="value"/>.</summary>
    public static void Position(SceneObject? item, Vector3 value, bool smoothly)
    {
        if (item == null) return;
        Position<NUIWrapItemTween>(item, value, smoothly, static (o, v) => { if (o.transform.localPosition != v) o.transform.localPosition = v; });
    }

    protected override void FindCarriers()
    {
        var go = _go!;
        _trans = transform;
        _rect = go.GetComponent<UIRect>();
        _sr = go.GetComponent<SpriteRenderer>();
        if (_rect != null || _sr != null) return;
        FindLightOrMaterial();
        // An item whose widget sits on a child fades through that child.
        if (!HasLightOrMaterial) _rect = go.GetComponentInChildren<UIRect>(true);
    }

    protected override bool HasOwnAlpha => _rect != null;

    protected override float ownAlpha { get => _rect!.alpha; set => _rect!.alpha = value; }

    protected override bool HasPosition => _trans != null;

    protected override Vector3 position { get => _trans!.localPosition; set => _trans!.localPosition = value; }

    protected override Vector3 Spring(Vector3 from, Vector3 to, float deltaTime) => UIMath.SpringLerp(from, to, strength, deltaTime);

    protected override float SqrDistance(Vector3 a, Vector3 b) => (a - b).sqrMagnitude;
}
