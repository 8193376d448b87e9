namespace Orix.Engine.Canvas;

/// <summary>One graphic under the pointer, with what orders it against the others.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public Graphic? graphic;
    public GraphicRaycaster? module;
    public Canvas? canvas;
    public Camera? camera;
    public int sortingLayer;
    public int sortingOrder;
    public int depth;
    public Vector2 screenPosition;

    public readonly bool isValid => sceneObject != null;

    public void Clear() => this = default;
}
