/*
 * Loads the named click sound at start or on a name change, keeps the clip once its asset
 * completes, and plays it on clicks while enabled.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>Plays one click sound through the audio manager whenever its canvas element is clicked.</summary>
public sealed class UIButtonSoe : Behaviour, IAssetLoader, IPointerClickHandler
{
    [SavedField("mSoeName")] string? _soeName;
    Asset? _asset;
    AudioClip? _clip;

    public string? soeName
    {
        get => _soeName;
        set
        {
            if (string.Equals(value, _soeName, StringComparison.Ordinal)) return;
            // Stored before loading, because OnAssetAdd accepts only an asset with this name.
            _soeName = value;
            if (!string.IsNullOrEmpty(value)) AssetManager.LoadAsset(value, this);
        }
    }

    protected override void OnStart()
    {
        if (!string.IsNullOrEmpty(_soeName)) AssetManager.LoadAsset(_soeName, this);
    }

    public void OnAssetAdd(Asset asset)
    {
        if (asset == null || !string.Equals(asset.name, _soeName, StringComparison.Ordinal)) return;
        // The previous asset is let go only when its replacement arrives, not when the name
        // changes.
        if (_asset != null && !ReferenceEquals(_asset, asset)) _asset.RemoveLoader(this);
        _asset = asset;
    }

    public void OnAssetComplete(Asset asset)
    {
        // Completion of an asset that is no longer the current one is ignored, so it cannot
        // overwrite the clip.
        if (ReferenceEquals(asset, _asset) && asset.isDone) _clip = asset.audio;
    }

    public bool Contains(Asset asset) => asset != null && ReferenceEquals(asset, _asset);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (enabled && _clip != null) AudioManager.PlaySoe(_clip, 1f, 1f);
    }

    protected override void OnDestroyed() => _asset?.RemoveLoader(this);
}
