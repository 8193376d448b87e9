using Orix.Engine;

/// <summary>Keeps its object at another object's world position plus an offset.</summary>
public class BindPosition : Behaviour
{
    [SavedField] public Transform? target;

    /// <summary>The offset.</summary>
    [SavedField] public Vector3 dev;

    protected Transform? _trans;

    protected override void OnAwake()
    {
        _trans = transform;
        if (target == null) enabled = false;
    }

    protected override void OnEnable() => Place();

    protected override void OnLateFrame() => Place();

    protected virtual void Place()
    {
        if (target != null) _trans!.position = target.position + dev;
    }
}
