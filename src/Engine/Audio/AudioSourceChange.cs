namespace Orix.Engine;

/// <summary>What changed on an audio source, as told to the audio backend.</summary>
public enum AudioSourceChange
{
    /// <summary>Playback (re)started at <see cref="AudioSource.time"/>.</summary>
    Play,
    Pause,
    Resume,
    Stop,
    /// <summary>Volume, pitch, loop or mute changed.</summary>
    Settings,
    /// <summary>The play position was set.</summary>
    Seek,
    /// <summary>The source is gone.</summary>
    Released,
}
