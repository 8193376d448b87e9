/*
 * Requests a sound set from the asset manager with itself as the loader, then plays clips from it
 * on the object's audio source. OnAssetAdd claims the asset whose name was requested, and
 * OnAssetComplete takes the set out of it. The play methods go through Lookup, which gives no clip
 * until a set and a source exist, or while effects are muted.
 */
using Orix.Engine;

/// <summary>
/// Loads a sound set by name and plays its clips on the audio source of its own object, following
/// the audio manager's sound-effect mute flag and volume.
/// </summary>
public sealed class SoeSetPlayer : AssetLoader
{
    [SavedField("mSoeSetName")] string? _soeSetName;
    [SavedField("mImmediate")] bool _immediate = false;
    Asset? _asset;
    SoeSet? _soeSet;
    AudioSource? _audio;

    public string? soeSetName => _soeSetName;
    public Asset? asset => _asset;
    public AudioSource? audio => _audio == null ? null : _audio;
    public SoeSet? soeSet => _soeSet == null ? null : _soeSet;

    protected override void OnAwake() => _audio = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        AudioManager.onSoeVolumeChange += OnSoeVolumeChange;
        // Applies the current volume and mute at once, since changes made while unsubscribed were
        // not received.
        OnSoeVolumeChange();
    }

    protected override void OnDisable() => AudioManager.onSoeVolumeChange -= OnSoeVolumeChange;

    protected override void OnStart()
    {
        // An asset already claimed by an earlier Load call takes precedence over the serialized
        // name.
        if (_asset != null || string.IsNullOrEmpty(_soeSetName)) return;
        if (_immediate) LoadImmediate(_soeSetName);
        else Load(_soeSetName);
    }

    public void Load(string assetName)
    {
        // Releasing first empties _asset, without which OnAssetAdd would refuse the new asset. An
        // empty name therefore only releases.
        Dispose();
        if (string.IsNullOrEmpty(assetName)) return;
        // Must be set before the request, because OnAssetAdd compares incoming assets with it.
        _soeSetName = assetName;
        AssetManager.LoadAssetAsync(assetName, this);
    }

    public void LoadImmediate(string soeSetName)
    {
        Dispose();
        if (string.IsNullOrEmpty(soeSetName)) return;
        _soeSetName = soeSetName;
        AssetManager.LoadAsset(soeSetName, this);
    }

    AudioClip? Lookup(Func<SoeSet, AudioClip?> find)
    {
        // The audio check here is what lets callers use _audio without testing it again.
        if (soeSet is not { } set || audio == null || AudioManager.soeMute) return null;
        return find(set);
    }

    public void Play(string soeName)
    {
        if (Lookup(s => s[soeName]) is { } clip) Start(clip);
    }

    public void Play(int index)
    {
        if (Lookup(s => s[index]) is { } clip) Start(clip);
    }

    void Start(AudioClip clip)
    {
        _audio!.clip = clip;
        _audio.Play();
    }

    public void PlayOnce(string soeName)
    {
        if (Lookup(s => s[soeName]) is { } clip) _audio!.PlayOneShot(clip, AudioManager.soeVolume);
    }

    public void PlayOnce(int index)
    {
        if (Lookup(s => s[index]) is { } clip) _audio!.PlayOneShot(clip, AudioManager.soeVolume);
    }

    internal void OnSoeVolumeChange()
    {
        if (audio == null) return;
        _audio!.volume = AudioManager.soeVolume;
        // Muting disables the source itself rather than setting its volume to zero.
        _audio.enabled = !AudioManager.soeMute;
    }

    public override void OnAssetAdd(Asset asset)
    {
        if (_asset == null && asset != null && string.Equals(asset.name, _soeSetName, StringComparison.Ordinal)) _asset = asset;
    }

    public override void OnAssetComplete(Asset asset)
    {
        if (_asset != null) _soeSet = _asset.GetAsset(typeof(SoeSet)) as SoeSet;
        base.OnAssetComplete(asset);
    }

    public override bool Contains(Asset asset) => asset != null && ReferenceEquals(asset, _asset);

    public override void Dispose()
    {
        if (_asset == null) return;
        _asset.RemoveLoader(this);
        _asset = null;
    }
}
