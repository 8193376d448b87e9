using Orix.Engine;

/// <summary>A sort monitor watching a renderer (one set in the editor, else the one on its object).</summary>
public class UISortRendererMonitor : UISortMonitor
{
#pragma warning disable CS0649 // set from templates
    [SavedField] Component? mRenderer;
#pragma warning restore CS0649
    ISortingOrderCarrier? mCarrier;

    public override int sort => Carriers.Live(mCarrier) ? mCarrier!.sortingOrder : 0;

    protected override void OnAwake()
    {
        mCarrier = mRenderer != null ? mRenderer as ISortingOrderCarrier : Carriers.Find<ISortingOrderCarrier>(sceneObject);
        base.OnAwake();
    }
}
