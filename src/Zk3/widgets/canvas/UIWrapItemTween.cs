using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// Fades a list item in and out and slides it to a new place. List views reach it only through
/// <see cref="Active"/> and <see cref="Position"/>, which switch and move items at once when no
/// animation is asked for.
/// </summary>
public class UIWrapItemTween : WrapItemTween<Vector2>
{
    RectTransform? _trans;
    CanvasGroup? _group;

    public static void Active(SceneObject? item, bool value, bool smoothly) => Active<UIWrapItemTween>(item, value, smoothly);

    /// <summary>
    /// Places an item at <paramref name="value"/>, a position from its parent's pivot point, given
    /// the parent's pivot and rectangle size.
    /// </summary>
    public static void Position(SceneObject? item, Vector2 value, Vector2 pivot, Vector2 size, bool smoothly)
    {
        if (item == null || item.transform is not RectTransform rt) return;
        var a = (rt.anchorMax - pivot + (rt.anchorMin - pivot)) * 0.5f;
        var p = value - new Vector2(a.x * size.x, a.y * size.y);
        Position<UIWrapItemTween>(item, p, smoothly, static (o, v) =>
        {
            var t = (RectTransform)o.transform;
            if (t.anchoredPosition != v) t.anchoredPosition = v;
        });
    }

    protected override void FindCarriers()
    {
        var go = _go!;
        _trans = transform as RectTransform;
        _group = go.GetComponent<CanvasGroup>();
        if (_group == null && _trans != null) _group = go.AddComponent<CanvasGroup>();
        _sr = go.GetComponent<SpriteRenderer>();
        if (_group == null && _sr == null) FindLightOrMaterial();
    }

    protected override bool HasOwnAlpha => _group != null;

    protected override float ownAlpha { get => _group!.alpha; set => _group!.alpha = value; }

    protected override bool HasPosition => _trans != null;

    protected override Vector2 position { get => _trans!.anchoredPosition; set => _trans!.anchoredPosition = value; }

    protected override Vector2 Spring(Vector2 from, Vector2 to, float deltaTime) => UIMath.SpringLerp(from, to, strength, deltaTime);

    protected override float SqrDistance(Vector2 a, Vector2 b) => (a - b).sqrMagnitude;
}
