using Orix.Engine;

/// <summary>A sort binder setting the sorting order of the renderer on its object.</summary>
public class UISortRendererBinder : UISortBinder
{
    Renderer? _renderer;

    protected override void OnAwake() => _renderer = sceneObject.GetComponent<Renderer>();

    public override int sort
    {
        get => _renderer != null ? _renderer.sortingOrder : 0;
        set
        {
            if (_renderer != null) _renderer.sortingOrder = value;
        }
    }
}
