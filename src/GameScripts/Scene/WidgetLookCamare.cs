using Orix.Engine;

/// <summary>Keeps its object turned like a camera (billboards in a 3D scene).</summary>
public class WidgetLookCamare : Behaviour
{
    public Transform? cam;
    [NotSaved] public Transform? mTrans;

    protected override void OnAwake()
    {
        if (cam == null)
        {
            var main = Camera.main;
            if (main != null) cam = main.transform;
        }
        mTrans = transform;
    }

    protected override void OnLateFrame()
    {
        if (cam != null && mTrans != null) mTrans.eulerAngles = cam.eulerAngles;
    }
}
