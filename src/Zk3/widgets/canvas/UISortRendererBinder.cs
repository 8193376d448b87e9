/// <summary>A sort binder setting the sorting order of the renderer on its object.</summary>
public class UISortRendererBinder : UISortBinder
{
    ISortingOrderCarrier? mRenderer;

    protected override void OnAwake() => mRenderer = Carriers.Find<ISortingOrderCarrier>(sceneObject);

    public override int sort
    {
        get => Carriers.Live(mRenderer) ? mRenderer!.sortingOrder : 0;
        set
        {
            if (Carriers.Live(mRenderer)) mRenderer!.sortingOrder = value;
        }
    }
}
