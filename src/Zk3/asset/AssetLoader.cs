using Durnel.Util;
using Orix.Engine;

/// <summary>
/// The component base of loaders on scene objects: the loader protocol and progress with neutral
/// defaults, a completion event, and release of its assets when the component is destroyed.
/// </summary>
public abstract class AssetLoader : Behaviour, IAssetLoader, IProgress
{
    public const float ANIM_WAIT_TIME = 0.5f;

    public delegate void OnAssetLoad(AssetLoader loader, Asset asset);

    [NotSaved] public OnAssetLoad? onAssetLoad;

    string _processMsg = "";

    protected override void OnDestroyed() => Dispose();

    public virtual void OnAssetAdd(Asset asset) { }

    public virtual void OnAssetComplete(Asset asset) => onAssetLoad?.Invoke(this, asset);

    public virtual bool Contains(Asset asset) => false;

    public virtual void Dispose() { }

    public virtual float process => 0f;
    public virtual bool isDone => true;
    public virtual bool isTimeOut => false;

    public virtual string processMsg
    {
        get => _processMsg;
        set => _processMsg = value ?? "";
    }

    protected void RemoveAsset(Asset? asset, bool dispose)
    {
        if (asset == null) return;
        asset.RemoveLoader(this);
        if (dispose) asset.Dispose(false);
    }

    protected void RemoveAsset(IEnumerable<Asset?>? assets, bool dispose)
    {
        if (assets == null) return;
        foreach (var a in assets) RemoveAsset(a, dispose);
    }
}
