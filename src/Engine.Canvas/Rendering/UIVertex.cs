namespace Orix.Engine.Canvas;

/// <summary>One vertex of canvas geometry: position in the graphic's own space, byte colour, texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    /// <summary>A white vertex at the origin.</summary>
    public static UIVertex simpleVert => new(Vector3.zero, new Color32(255, 255, 255, 255), Vector2.zero);
}
