namespace Orix.Engine;

/// <summary>One corner of drawn geometry: position in world/screen units, texture coordinate, colour.</summary>
public struct DrawVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Color32 color;

    public DrawVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
