namespace Orix.Engine;

/// <summary>
/// A camera's world-to-screen mapping computed once per frame, so drawing many vertices does not
/// invert the camera's matrix for each. Gives the same points as <see cref="Camera.WorldToScreenPoint"/>.
/// </summary>
public readonly struct ScreenProjector
{
    readonly Matrix4x4 _worldToLocal;
    readonly bool _ortho;
    readonly float _hx, _hy, _tanX, _tanY;
    readonly Rect _pixels;

    public ScreenProjector(Camera cam)
    {
        var t = cam.transform;
        _worldToLocal = Matrix4x4.TRS(t.position, t.rotation, Vector3.one).inverse;
        _ortho = cam.orthographic;
        float aspect = cam.aspect;
        _hy = cam.orthographicSize;
        _hx = _hy * aspect;
        _tanY = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * aspect;
        _pixels = cam.pixelRect;
    }

    /// <summary>Object space to camera space for an object with this local-to-world matrix.</summary>
    public Matrix4x4 ToCamera(in Matrix4x4 localToWorld) => _worldToLocal * localToWorld;

    /// <summary>A camera-space point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 ToScreen(Vector3 local)
    {
        float hx = _ortho ? _hx : local.z * _tanX, hy = _ortho ? _hy : local.z * _tanY;
        float vx = hx == 0f ? 0.5f : local.x / hx * 0.5f + 0.5f;
        float vy = hy == 0f ? 0.5f : local.y / hy * 0.5f + 0.5f;
        return new Vector3(_pixels.x + vx * _pixels.width, _pixels.y + vy * _pixels.height, local.z);
    }
}
