using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Scales a 3D object under a perspective camera so that its apparent size stays the same at any distance.</summary>
public class ClampScale3D : Behaviour
{
    [SavedField] public float TAN_30 = 0.57735f;
    [SavedField] public bool once = true;
    Transform? mCam;
    Transform? mTrans;
    [NotSaved] public float z;

    public Vector3 Scale => mTrans != null ? mTrans.localScale : Vector3.one;

    protected override void OnStart()
    {
        mTrans = transform;
        var cam = UICamera.FindCameraForLayer(sceneObject.layer);
        if (cam == null || cam.orthographic)
        {
            EngineObject.Destroy(this);
            return;
        }
        mCam = cam.transform;
        z = mTrans.position.z;
        ClampScale();
        if (once) EngineObject.Destroy(this);
    }

    protected override void OnLateFrame()
    {
        if (once || mTrans == null) return;
        float wz = mTrans.position.z;
        if (wz == z) return;
        z = wz;
        ClampScale();
    }

    public void ClampScale()
    {
        if (mCam == null || mTrans == null) return;
        float distance = z - mCam.position.z;
        float c = distance > 0f ? distance * TAN_30 : 0.001f;
        var product = Vector3.one;
        for (var p = mTrans.parent; p != null && p.GetComponent<UIRoot>() == null; p = p.parent)
            product = Vector3.Scale(product, p.localScale);
        mTrans.localScale = new Vector3(c / product.x, c / product.y, c / product.z);
    }
}
