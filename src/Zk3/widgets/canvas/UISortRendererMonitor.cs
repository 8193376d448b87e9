using Orix.Engine;

/// <summary>A sort monitor watching a renderer (one set in the editor, else the one on its object).</summary>
public class UISortRendererMonitor : UISortMonitor
{
#pragma warning disable CS0649 // set from templates
    [SavedField] Renderer? mRenderer;
#pragma warning restore CS0649

    public override int sort => mRenderer != null ? mRenderer.sortingOrder : 0;

    protected override void OnAwake()
    {
        if (mRenderer == null) mRenderer = sceneObject.GetComponent<Renderer>();
        base.OnAwake();
    }
}
