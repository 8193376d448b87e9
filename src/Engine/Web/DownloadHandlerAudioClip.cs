namespace Orix.Engine;

/// <summary>Receives an encoded sound and decodes it into an audio clip when the request finishes.</summary>
public sealed class DownloadHandlerAudioClip : DownloadHandlerBuffer
{
    AudioClip? _clip;

    public DownloadHandlerAudioClip(int audioType) => this.audioType = audioType;

    /// <summary>The engine's audio type code, handed to the decoder.</summary>
    public int audioType { get; }

    /// <summary>The decoded clip once the request succeeded; null otherwise.</summary>
    public AudioClip? audioClip => _clip;

    private protected override string? Decode(byte[] bytes) =>
        DownloadDecoders.Run("audio clip", DownloadDecoders.audioClip, this, bytes, out _clip);
}
