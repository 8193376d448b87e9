using Orix.Engine;

/// <summary>Keeps an orthographic camera's size at a <see cref="ClampScale3D"/>'s scale.</summary>
public class ClampCameraSize : Behaviour
{
    [SavedField] public ClampScale3D? clamp3d;
    Camera? mCam;

    protected override void OnStart()
    {
        mCam = GetComponent<Camera>();
        if (mCam == null || !mCam.orthographic)
        {
            EngineObject.Destroy(this);
            return;
        }
        if (clamp3d != null) mCam.orthographicSize = clamp3d.Scale.z;
    }

    protected override void OnLateFrame()
    {
        if (clamp3d == null || mCam == null) return;
        float s = clamp3d.Scale.z;
        if (mCam.orthographicSize != s) mCam.orthographicSize = s;
    }
}
