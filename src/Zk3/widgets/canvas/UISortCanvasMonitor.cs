using Orix.Engine.Canvas;

/// <summary>A sort monitor watching the canvas on its object.</summary>
public class UISortCanvasMonitor : UISortMonitor
{
    Canvas? mCanvas;

    public override int sort => mCanvas != null ? mCanvas.sortingOrder : 0;

    protected override void OnAwake()
    {
        mCanvas = sceneObject.GetComponent<Canvas>();
        base.OnAwake();
    }
}
