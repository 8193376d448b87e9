namespace Orix.Engine;

/// <summary>No sound: sources keep their state by themselves; this only counts what it was told.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public int changeCount { get; private set; }
    public int oneShotCount { get; private set; }
    public AudioSourceChange? lastChange { get; private set; }

    public void SourceChanged(AudioSource source, AudioSourceChange change) { changeCount++; lastChange = change; }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => oneShotCount++;
    public void ListenerChanged(float volume, bool paused) { }
    public void ReleaseClip(AudioClip clip) => clip.nativeHandle = null;
}
