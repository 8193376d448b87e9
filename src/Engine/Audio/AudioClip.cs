using NVorbis;

namespace Orix.Engine;

/// <summary>
/// Sound data: interleaved float samples at <see cref="frequency"/>. Clips made from encoded bytes
/// keep them, so the samples can be dropped and decoded again.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly byte[]? _ogg;
    float[]? _data;

    AudioClip(string name, int samples, int channels, int frequency, bool stream, float[]? data, byte[]? ogg)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        this.stream = stream;
        _data = data;
        _ogg = ogg;
        loadState = data is not null ? AudioDataLoadState.Loaded : AudioDataLoadState.Unloaded;
    }

    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public bool stream { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    public AudioDataLoadState loadState { get; private set; }

    /// <summary>The audio backend's record of this clip; none until it is first played.</summary>
    public object? nativeHandle { get; set; }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "Length must not be negative.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Channels must be 1..8.");
        if (frequency is < 1 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Frequency must be 1..384000.");
        return new AudioClip(name ?? "", lengthSamples, channels, frequency, stream, new float[(long)lengthSamples * channels], null);
    }

    /// <summary>A clip from a 16-bit PCM WAV file. Damaged files throw <see cref="InvalidDataException"/> naming the clip.</summary>
    public static AudioClip FromWav(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var wav = WavReader.Read(name, data);
        return new AudioClip(name, wav.Samples.Length / wav.Channels, wav.Channels, wav.Frequency, false, wav.Samples, null);
    }

    /// <summary>
    /// A clip from Ogg Vorbis bytes. The header is read now; samples are decoded by
    /// <see cref="LoadAudioData"/> (or the first play).
    /// </summary>
    public static AudioClip FromOgg(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, false), true);
            int ch = reader.Channels, rate = reader.SampleRate;
            long total = reader.TotalSamples;
            if (ch is < 1 or > 8 || rate is < 1 or > 384000 || total < 0 || total > int.MaxValue / ch)
                throw new InvalidDataException($"OGG '{name}': {ch} channels at {rate} Hz with {total} samples is not a playable stream");
            return new AudioClip(name, (int)total, ch, rate, false, null, (byte[])data.Clone());
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"OGG '{name}': {e.Message}", e);
        }
    }

    /// <summary>Makes the samples available. False when the encoded data turned out to be damaged.</summary>
    public bool LoadAudioData()
    {
        if (_data is not null) return true;
        if (_ogg is null) return false;
        loadState = AudioDataLoadState.Loading;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(_ogg, false), true);
            var buf = new float[(long)samples * channels];
            int filled = 0;
            while (filled < buf.Length)
            {
                int n = reader.ReadSamples(buf, filled, buf.Length - filled);
                if (n <= 0) break;
                filled += n;
            }
            _data = buf;
            loadState = AudioDataLoadState.Loaded;
            return true;
        }
        catch (Exception e)
        {
            loadState = AudioDataLoadState.Failed;
            EngineLog.LogError($"OGG '{name}': cannot decode samples: {e.Message}");
            return false;
        }
    }

    /// <summary>Drops decoded samples of an encoded clip; clips made in memory keep theirs.</summary>
    public bool UnloadAudioData()
    {
        if (_ogg is null) return false;
        _data = null;
        loadState = AudioDataLoadState.Unloaded;
        return true;
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/>; false when not loaded.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_data is null || offsetSamples < 0 || offsetSamples > samples) return false;
        long start = (long)offsetSamples * channels;
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_data is null || offsetSamples < 0 || offsetSamples > samples) return false;
        long start = (long)offsetSamples * channels;
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, n);
        return true;
    }

    protected override void OnObjectDestroyed()
    {
        Audio.backend.ReleaseClip(this);
        _data = null;
    }
}
