namespace Orix.Engine;

/// <summary>
/// Plays what audio sources ask for. Sources keep their own state (position, playing, paused) and
/// tell the backend each change; the backend only has to make sound follow.
/// </summary>
public interface IAudioBackend
{
    void SourceChanged(AudioSource source, AudioSourceChange change);

    /// <summary>An extra voice on the source that mixes with its other one-shots.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The listener's master volume and global pause.</summary>
    void ListenerChanged(float volume, bool paused);

    void ReleaseClip(AudioClip clip);
}
