using Orix.Engine;

/// <summary>A sort binder setting the sorting order of the renderer on its object.</summary>
public class UISortRendererBinder : UISortBinder
{
    Renderer? mRenderer;

    protected override void OnAwake() => mRenderer = sceneObject.GetComponent<Renderer>();

    public override int sort
    {
        get => mRenderer != null ? mRenderer.sortingOrder : 0;
        set
        {
            if (mRenderer != null) mRenderer.sortingOrder = value;
        }
    }
}
