using Orix.Engine;

/// <summary>Keeps its object at least <see cref="minDis"/> away from a target (local positions).</summary>
public class BindMinDis : Behaviour
{
    [SavedField] public Transform? target;
    [SavedField] public float minDis;
    Transform? mTrans;

    protected override void OnAwake()
    {
        mTrans = transform;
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
        mTrans ??= transform;
        var d = mTrans.localPosition - target.localPosition;
        if (d.magnitude >= minDis) return;
        mTrans.localPosition = d.sqrMagnitude > 0f ? target.localPosition + d.normalized * minDis : target.localPosition;
        // A running tween would pull the object back inside.
        var tween = GetComponent<Orix.Engine.Tween.Tween>();
        if (tween != null) EngineObject.Destroy(tween);
    }
}
