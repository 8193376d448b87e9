using Orix.Engine;

/// <summary>Keeps its object at least <see cref="minDis"/> away from a target (local positions).</summary>
public class BindMinDis : Behaviour
{
    [SavedField] public Transform? target;
    [SavedField] public float minDis;
    Transform? _trans;

    protected override void OnAwake()
    {
        _trans = transform;
        enabled = target != null;
    }

    public void Bind(Transform? target, float dis)
    {
        this.target = target;
        minDis = dis;
        enabled = target != null;
    }

    protected override void OnEnable() => Apply();

    protected override void OnLateFrame() => Apply();

    void Apply()
    {
        if (target == null) return;
        _trans ??= transform;
        var d = _trans.localPosition - target.localPosition;
        if (d.magnitude >= minDis) return;
        _trans.localPosition = d.sqrMagnitude > 0f ? target.localPosition + d.normalized * minDis : target.localPosition;
        // A running tween would pull the object back inside.
        var tween = GetComponent<Orix.Engine.Tween.Tween>();
        if (tween != null) EngineObject.Destroy(tween);
    }
}
