using Orix.Engine;

/// <summary>A sort monitor watching a renderer (one set in the editor, else the one on its object).</summary>
public class UISortRendererMonitor : UISortMonitor
{
#pragma warning disable CS0649 // set from templates
    [SavedField("mRenderer")] Renderer? _renderer;
#pragma warning restore CS0649

    public override int sort => _renderer != null ? _renderer.sortingOrder : 0;

    protected override void OnAwake()
    {
        if (_renderer == null) _renderer = sceneObject.GetComponent<Renderer>();
        base.OnAwake();
    }
}
