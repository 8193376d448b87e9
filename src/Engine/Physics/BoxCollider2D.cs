namespace Orix.Engine;

/// <summary>A rectangle of <see cref="size"/> around <see cref="offset"/> in the object's local xy plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SavedField("m_Offset")] Vector2 _offset;
    [SavedField("m_Size")] Vector2 _size = Vector2.one;

    public Vector2 offset { get => _offset; set => _offset = value; }
    public Vector2 size { get => _size; set => _size = value; }

    public override bool OverlapPoint(Vector2 point)
    {
        // The point's line along z meets the object's plane where its local z is 0.
        var m = transform.worldToLocalMatrix;
        var a = m.MultiplyPoint3x4(new Vector3(point.x, point.y, 0f));
        var dz = m.MultiplyVector(new Vector3(0f, 0f, 1f));
        if (MathF.Abs(dz.z) > 1e-9f) a -= dz * (a.z / dz.z);
        var h = size * 0.5f;
        return a.x >= offset.x - h.x && a.x <= offset.x + h.x && a.y >= offset.y - h.y && a.y <= offset.y + h.y;
    }
}
