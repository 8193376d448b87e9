/*
 * Slides an object between inPos and outPos. Begin copies one of them into to and the starting
 * place into from, and OnUpdate blends those two, so inPos, outPos and worldSpace must be set
 * before Begin is called. The value property hides whether the position is world, local or that of
 * an anchored rect.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Moves its object between an "in" and an "out" position, and hides it once it has moved out.</summary>
public sealed class TweenMove : UITweener
{
    public Vector3 inPos;
    public Vector3 outPos;
    public bool worldSpace;
    Transform? _trans;
    UIRect? _rect;
    public Vector3 from;
    public Vector3 to;

    public Transform cachedTransform => _trans ??= transform;

    protected override void OnAwake() => _rect = GetComponent<UIRect>();

    public Vector3 value
    {
        get => worldSpace ? cachedTransform.position : cachedTransform.localPosition;
        set
        {
            // An anchored rect is moved by a difference, not to a place: going from x 10 to x 25
            // passes 15. MoveRect takes x and y only, so a change of z is written to the transform
            // separately.
            if (_rect != null && _rect.isAnchored && !worldSpace)
            {
                var d = value - cachedTransform.localPosition;
                _rect.MoveRect(new Vector2(d.x, d.y));
                if (d.z != 0f) { var p = cachedTransform.localPosition; p.z = value.z; cachedTransform.localPosition = p; }
            }
            else if (worldSpace) cachedTransform.position = value;
            else cachedTransform.localPosition = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = from * (1f - factor) + to * factor;
        // Hiding depends on where the run ended, not on its direction, so a run ending at inPos
        // leaves the object active unless both positions are equal.
        if (isFinished && value == outPos) sceneObject.SetActive(false);
    }

    /// <summary>Moves in (from the out position) or out; an inactive object is shown before it moves in.</summary>
    public static TweenMove Begin(SceneObject go, bool isIn, float duration, float delay = 0f)
    {
        var tw = Begin<TweenMove>(go, duration, delay);
        tw.to = isIn ? tw.inPos : tw.outPos;
        if (go.activeSelf) tw.from = tw.value;
        else
        {
            // The object is put at the out position before it is switched on, so it does not
            // appear first where it was last left.
            tw.from = tw.outPos;
            tw.value = tw.outPos;
            if (isIn) go.SetActive(true);
        }
        if (duration <= 0f || !go.activeInHierarchy)
        {
            tw.Sample(1f, true);
            tw.enabled = false;
        }
        return tw;
    }

    public override void SetStartToCurrentValue() => inPos = value;

    public override void SetEndToCurrentValue() => outPos = value;
}
