using Orix.Engine.Canvas;

/// <summary>A sort monitor watching the canvas on its object.</summary>
public class UISortCanvasMonitor : UISortMonitor
{
    Canvas? _canvas;

    public override int sort => _canvas != null ? _canvas.sortingOrder : 0;

    protected override void OnAwake()
    {
        _canvas = sceneObject.GetComponent<Canvas>();
        base.OnAwake();
    }
}
