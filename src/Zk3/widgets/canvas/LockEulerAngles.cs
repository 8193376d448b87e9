using Orix.Engine;

/// <summary>Holds its object's world rotation fixed.</summary>
public class LockEulerAngles : Behaviour
{
    [SavedField] public Vector3 eulerAngles;
    Transform? mTrans;

    protected override void OnStart() => mTrans = transform;

    protected override void OnLateFrame()
    {
        if (mTrans != null) mTrans.eulerAngles = eulerAngles;
    }
}
