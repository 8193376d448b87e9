using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>Plays one click sound through the audio manager whenever its canvas element is clicked.</summary>
public sealed class UIButtonSoe : Behaviour, IAssetLoader, IPointerClickHandler
{
    [SavedField] string? mSoeName;
    Asset? mAsset;
    AudioClip? mClip;

    public string? soeName
    {
        get => mSoeName;
        set
        {
            if (string.Equals(value, mSoeName, StringComparison.Ordinal)) return;
            mSoeName = value;
            if (!string.IsNullOrEmpty(value)) AssetManager.LoadAsset(value, this);
        }
    }

    protected override void OnStart()
    {
        if (!string.IsNullOrEmpty(mSoeName)) AssetManager.LoadAsset(mSoeName, this);
    }

    public void OnAssetAdd(Asset asset)
    {
        if (asset == null || !string.Equals(asset.name, mSoeName, StringComparison.Ordinal)) return;
        if (mAsset != null && !ReferenceEquals(mAsset, asset)) mAsset.RemoveLoader(this);
        mAsset = asset;
    }

    public void OnAssetComplete(Asset asset)
    {
        if (ReferenceEquals(asset, mAsset) && asset.isDone) mClip = asset.audio;
    }

    public bool Contains(Asset asset) => asset != null && ReferenceEquals(asset, mAsset);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (enabled && mClip != null) AudioManager.PlaySoe(mClip, 1f, 1f);
    }

    protected override void OnDestroyed() => mAsset?.RemoveLoader(this);
}
