/*
 * Copies the z scale computed by a ClampScale3D into the camera's orthographic size, and removes
 * itself from objects without an orthographic camera.
 */
using Orix.Engine;

/// <summary>Keeps an orthographic camera's size at a <see cref="ClampScale3D"/>'s scale.</summary>
public class ClampCameraSize : Behaviour
{
    [SavedField] public ClampScale3D? clamp3d;
    Camera? _cam;

    protected override void OnStart()
    {
        _cam = GetComponent<Camera>();
        if (_cam == null || !_cam.orthographic)
        {
            EngineObject.Destroy(this);
            return;
        }
        // Scale reads one until the ClampScale3D has started; OnLateFrame picks up the later
        // value.
        if (clamp3d != null) _cam.orthographicSize = clamp3d.Scale.z;
    }

    protected override void OnLateFrame()
    {
        if (clamp3d == null || _cam == null) return;
        float s = clamp3d.Scale.z;
        if (_cam.orthographicSize != s) _cam.orthographicSize = s;
    }
}
