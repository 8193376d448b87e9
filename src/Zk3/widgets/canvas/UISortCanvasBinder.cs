using Orix.Engine.Canvas;

/// <summary>A sort binder setting the sorting order of the canvas on its object.</summary>
public class UISortCanvasBinder : UISortBinder
{
    Canvas? mCanvas;

    protected override void OnAwake() => mCanvas = sceneObject.GetComponent<Canvas>();

    public override int sort
    {
        get => mCanvas != null ? mCanvas.sortingOrder : 0;
        set
        {
            if (mCanvas == null) mCanvas = sceneObject.GetComponent<Canvas>();
            if (mCanvas != null) mCanvas.sortingOrder = value;
        }
    }
}
