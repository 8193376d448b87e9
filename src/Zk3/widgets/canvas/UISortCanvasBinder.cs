using Orix.Engine.Canvas;

/// <summary>A sort binder setting the sorting order of the canvas on its object.</summary>
public class UISortCanvasBinder : UISortBinder
{
    Canvas? _canvas;

    protected override void OnAwake() => _canvas = sceneObject.GetComponent<Canvas>();

    public override int sort
    {
        get => _canvas != null ? _canvas.sortingOrder : 0;
        set
        {
            if (_canvas == null) _canvas = sceneObject.GetComponent<Canvas>();
            if (_canvas != null) _canvas.sortingOrder = value;
        }
    }
}
