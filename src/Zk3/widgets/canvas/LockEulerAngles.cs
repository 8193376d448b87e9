/*
 * Reassigns the saved world angles in each late frame, overriding rotation the object picked up
 * earlier in the frame.
 */
using Orix.Engine;

/// <summary>Holds its object's world rotation fixed.</summary>
public class LockEulerAngles : Behaviour
{
    [SavedField] public Vector3 eulerAngles;
    Transform? _trans;

    protected override void OnStart() => _trans = transform;

    protected override void OnLateFrame()
    {
        if (_trans != null) _trans.eulerAngles = eulerAngles;
    }
}
