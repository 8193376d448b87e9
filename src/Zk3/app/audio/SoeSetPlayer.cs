using Orix.Engine;

/// <summary>
/// Loads a sound set by name and plays its clips on the audio source of its own object, following
/// the audio manager's sound-effect mute flag and volume.
/// </summary>
public sealed class SoeSetPlayer : AssetLoader
{
    [SavedField] string? mSoeSetName;
    [SavedField] bool mImmediate = false;
    Asset? mAsset;
    SoeSet? mSoeSet;
    AudioSource? mAudio;

    public string? soeSetName => mSoeSetName;
    public Asset? asset => mAsset;
    public AudioSource? audio => mAudio == null ? null : mAudio;
    public SoeSet? soeSet => mSoeSet == null ? null : mSoeSet;

    protected override void OnAwake() => mAudio = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        AudioManager.onSoeVolumeChange += OnSoeVolumeChange;
        OnSoeVolumeChange();
    }

    protected override void OnDisable() => AudioManager.onSoeVolumeChange -= OnSoeVolumeChange;

    protected override void OnStart()
    {
        if (mAsset != null || string.IsNullOrEmpty(mSoeSetName)) return;
        if (mImmediate) LoadImmediate(mSoeSetName);
        else Load(mSoeSetName);
    }

    public void Load(string assetName)
    {
        Dispose();
        if (string.IsNullOrEmpty(assetName)) return;
        mSoeSetName = assetName;
        AssetManager.LoadAssetAsync(assetName, this);
    }

    public void LoadImmediate(string soeSetName)
    {
        Dispose();
        if (string.IsNullOrEmpty(soeSetName)) return;
        mSoeSetName = soeSetName;
        AssetManager.LoadAsset(soeSetName, this);
    }

    AudioClip? Lookup(Func<SoeSet, AudioClip?> find)
    {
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
        mAudio!.clip = clip;
        mAudio.Play();
    }

    public void PlayOnce(string soeName)
    {
        if (Lookup(s => s[soeName]) is { } clip) mAudio!.PlayOneShot(clip, AudioManager.soeVolume);
    }

    public void PlayOnce(int index)
    {
        if (Lookup(s => s[index]) is { } clip) mAudio!.PlayOneShot(clip, AudioManager.soeVolume);
    }

    internal void OnSoeVolumeChange()
    {
        if (audio == null) return;
        mAudio!.volume = AudioManager.soeVolume;
        mAudio.enabled = !AudioManager.soeMute;
    }

    public override void OnAssetAdd(Asset asset)
    {
        if (mAsset == null && asset != null && string.Equals(asset.name, mSoeSetName, StringComparison.Ordinal)) mAsset = asset;
    }

    public override void OnAssetComplete(Asset asset)
    {
        if (mAsset != null) mSoeSet = mAsset.GetAsset(typeof(SoeSet)) as SoeSet;
        base.OnAssetComplete(asset);
    }

    public override bool Contains(Asset asset) => asset != null && ReferenceEquals(asset, mAsset);

    public override void Dispose()
    {
        if (mAsset == null) return;
        mAsset.RemoveLoader(this);
        mAsset = null;
    }
}
