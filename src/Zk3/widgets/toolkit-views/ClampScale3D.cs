/*
 * Sets a local scale proportional to the z distance from the camera that draws the object's layer.
 * OnStart finds the camera and scales once; after that the component destroys itself, or with once
 * off it rescales when the object's world z changes.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Scales a 3D object under a perspective camera so that its apparent size stays the same at any distance.</summary>
public class ClampScale3D : Behaviour
{
    [SavedField] public float TAN_30 = 0.57735f;
    [SavedField] public bool once = true;
    Transform? _cam;
    Transform? _trans;
    [NotSaved] public float z;

    public Vector3 Scale => _trans != null ? _trans.localScale : Vector3.one;

    protected override void OnStart()
    {
        _trans = transform;
        var cam = UICamera.FindCameraForLayer(sceneObject.layer);
        if (cam == null || cam.orthographic)
        {
            EngineObject.Destroy(this);
            return;
        }
        _cam = cam.transform;
        z = _trans.position.z;
        ClampScale();
        if (once) EngineObject.Destroy(this);
    }

    protected override void OnLateFrame()
    {
        if (once || _trans == null) return;
        float wz = _trans.position.z;
        if (wz == z) return;
        z = wz;
        ClampScale();
    }

    public void ClampScale()
    {
        if (_cam == null || _trans == null) return;
        float distance = z - _cam.position.z;
        // A distance of 10 gives 5.7735; an object level with or behind the camera gets a tiny
        // positive scale instead of zero or a negative one.
        float c = distance > 0f ? distance * TAN_30 : 0.001f;
        var product = Vector3.one;
        // Dividing by the ancestors' scales below the UIRoot cancels them: under a parent scaled
        // 2, 5.7735 becomes about 2.887.
        for (var p = _trans.parent; p != null && p.GetComponent<UIRoot>() == null; p = p.parent)
            product = Vector3.Scale(product, p.localScale);
        _trans.localScale = new Vector3(c / product.x, c / product.y, c / product.z);
    }
}
