/*
 * Turns source changes and one-shot requests into Raylib voices. SourceChanged keeps at most one
 * main voice per source in _main, while PlayOneShot adds to _oneShots and notes the owner at the
 * same index in _oneShotOwners. MakeVoice picks between an alias of a sound cached on the clip and
 * a stream that Update must keep feeding. Attach has to find a device first: until then
 * SourceChanged, PlayOneShot, ListenerChanged and Update return at once. _paused holds the
 * listener's pause and is also applied to voices that start during it.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Short clips become one sound each, played through an alias per
/// voice; long clips (and plays that start part way in) are fed to an audio stream a block at a time.
/// Without a device every call is accepted and nothing sounds: the sources keep their state themselves.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this (seconds) play from a stream rather than one decoded sound.</summary>
    public const float StreamAbove = 10f;
    /// <summary>
    /// A frame is one sample for each channel. At 44100 Hz and normal pitch a block lasts about 93
    /// ms, and Update queues at most one block per stream a call, so it must run at least that
    /// often for sound without gaps.
    /// </summary>
    private const int BlockFrames = 4096;

    private readonly Dictionary<AudioSource, Voice> _main = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _oneShots = new();
    /// <summary>
    /// Kept as one delegate, so Attach and Dispose remove the same instance that was added.
    /// </summary>
    private readonly Action _update;
    private bool _paused;

    public RaylibAudioBackend() => _update = Update;

    /// <summary>Whether a real device plays the sound.</summary>
    public bool deviceReady { get; private set; }

    /// <summary>Voices currently held (main voices and one-shots).</summary>
    public int voiceCount => _main.Count + _oneShots.Count;

    /// <summary>Starts the device and puts the stream feeding in the engine's frame.</summary>
    public void Attach()
    {
        deviceReady = AudioDevice.Open();
        // Removing first keeps a second Attach from running Update twice a frame.
        Engine.RemoveRenderStep(_update);
        Engine.AddRenderStep(Graphics.DrawStepOrder + 10, _update);
    }

    /// <summary>
    /// A class around the Sound struct, so that a clip's nativeHandle can hold it and a type test
    /// can recognise it.
    /// </summary>
    private sealed class ClipSound
    {
        public Sound Sound;
    }

    private abstract class Voice
    {
        public required AudioClip Clip;
        public float VolumeScale = 1f;
        public abstract bool Playing { get; }
        public abstract void Start();
        public abstract void Pause();
        public abstract void Resume();
        public abstract void Apply(float volume, float pitch);
        public virtual void Feed(bool loop) { }
        public abstract void Dispose();
    }

    private sealed class SoundVoice : Voice
    {
        /// <summary>
        /// Shares its samples with the clip's cached Sound but has its own playback state, which
        /// lets voices of one clip overlap. It must be unloaded before that Sound is.
        /// </summary>
        public Sound Alias;
        public override bool Playing => RL.IsSoundPlaying(Alias);
        public override void Start() => RL.PlaySound(Alias);
        public override void Pause() => RL.PauseSound(Alias);
        public override void Resume() => RL.ResumeSound(Alias);
        public override void Apply(float volume, float pitch) { RL.SetSoundVolume(Alias, volume); RL.SetSoundPitch(Alias, pitch); }
        public override void Dispose() { RL.StopSound(Alias); RL.UnloadSoundAlias(Alias); }
    }

    private sealed class StreamVoice : Voice
    {
        public AudioStream Stream;
        /// <summary>
        /// The next clip frame to queue, which runs ahead of what is being heard.
        /// </summary>
        public int NextFrame;
        public bool Ended;
        /// <summary>
        /// Room for a block of up to 8 interleaved channels, reused by every Feed.
        /// </summary>
        private readonly float[] _block = new float[BlockFrames * 8];

        public override bool Playing => !Ended && RL.IsAudioStreamPlaying(Stream);
        /// <summary>
        /// Raylib streams have two buffers; feeding twice fills both before playback begins.
        /// </summary>
        public override void Start() { Feed(false); Feed(false); RL.PlayAudioStream(Stream); }
        public override void Pause() => RL.PauseAudioStream(Stream);
        public override void Resume() => RL.ResumeAudioStream(Stream);
        public override void Apply(float volume, float pitch) { RL.SetAudioStreamVolume(Stream, volume); RL.SetAudioStreamPitch(Stream, pitch); }

        /// <summary>
        /// Queues one block if a buffer is free. For a clip of 10000 frames the first two blocks
        /// take 8192; the third takes the last 1808, then either 2288 frames of silence or, when
        /// looping, the first 2288 of the clip, leaving NextFrame at 2288.
        /// </summary>
        public override void Feed(bool loop)
        {
            if (Ended || !RL.IsAudioStreamProcessed(Stream)) return;
            var ch = Clip.channels;
            var span = _block.AsSpan(0, BlockFrames * ch);
            // Clears the previous block's samples, so a part that is not filled is silent.
            span.Clear();
            var filled = 0;
            while (filled < BlockFrames)
            {
                if (NextFrame >= Clip.samples)
                {
                    // The zero test matters when looping: an empty clip would never advance
                    // filled, and the loop would not end.
                    if (!loop || Clip.samples == 0) break;
                    NextFrame = 0;
                }
                var n = Math.Min(BlockFrames - filled, Clip.samples - NextFrame);
                var part = new float[n * ch];
                Clip.GetData(part, NextFrame);
                part.CopyTo(span.Slice(filled * ch));
                filled += n;
                NextFrame += n;
            }
            if (filled == 0) { Ended = true; return; }
            fixed (float* p = span) RL.UpdateAudioStream(Stream, p, BlockFrames);
        }

        public override void Dispose() { RL.StopAudioStream(Stream); RL.UnloadAudioStream(Stream); }
    }

    public void SourceChanged(AudioSource source, AudioSourceChange change)
    {
        if (!deviceReady) return;
        switch (change)
        {
            case AudioSourceChange.Play:
            // A seek rebuilds the voice at source.time, since the start position is fixed in
            // MakeVoice. Without a main voice no case matches and the seek does nothing here.
            case AudioSourceChange.Seek when _main.ContainsKey(source):
                StopMain(source);
                if (source.clip is { } clip && clip != null && MakeVoice(clip, source.time) is { } v)
                {
                    _main[source] = v;
                    v.Apply(VolumeOf(source, 1f), source.pitch);
                    v.Start();
                    // Started and then paused, so that the listener's resume can pick it up.
                    if (_paused) v.Pause();
                }
                break;
            case AudioSourceChange.Pause:
                if (_main.TryGetValue(source, out var p)) p.Pause();
                break;
            case AudioSourceChange.Resume:
                if (_main.TryGetValue(source, out var r) && !_paused) r.Resume();
                // While the listener is paused the voice stays silent; ListenerChanged resumes it
                // later.
                break;
            case AudioSourceChange.Stop:
            case AudioSourceChange.Released:
                StopMain(source);
                if (change == AudioSourceChange.Released) StopOneShots(source);
                break;
            case AudioSourceChange.Settings:
                if (_main.TryGetValue(source, out var s)) s.Apply(VolumeOf(source, 1f), source.pitch);
                break;
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!deviceReady || clip == null || MakeVoice(clip, 0f) is not { } v) return;
        v.VolumeScale = volumeScale;
        _oneShots.Add(v);
        _oneShotOwners.Add(source);
        v.Apply(VolumeOf(source, volumeScale), source.pitch);
        v.Start();
        if (_paused) v.Pause();
    }

    /// <summary>
    /// Runs parallel to _oneShots: add to both together and remove only through RemoveOneShot.
    /// </summary>
    private readonly List<AudioSource> _oneShotOwners = new();

    public void ListenerChanged(float volume, bool paused)
    {
        if (!deviceReady) return;
        RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
        // Voices are paused or resumed only when the state flips; a change of volume alone stops
        // here.
        if (paused == _paused) return;
        _paused = paused;
        foreach (var v in _main.Values.Concat(_oneShots))
            if (paused) v.Pause();
            else v.Resume();
    }

    public void ReleaseClip(AudioClip clip)
    {
        // Voices go first, because their aliases point into the sound unloaded below.
        foreach (var (src, v) in _main.Where(kv => ReferenceEquals(kv.Value.Clip, clip)).ToList()) { v.Dispose(); _main.Remove(src); }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_oneShots[i].Clip, clip)) RemoveOneShot(i);
        if (clip.nativeHandle is ClipSound cs && deviceReady) RL.UnloadSound(cs.Sound);
        clip.nativeHandle = null;
    }

    /// <summary>Once a frame: feeds streams, restarts looping sounds, drops finished one-shots.</summary>
    public void Update()
    {
        if (!deviceReady || _paused) return;
        foreach (var (source, v) in _main.ToList())
        {
            // A dictionary key is never a null reference, so this can hold only through the type's
            // own equality operator; the reference comparer still finds the entry to remove.
            if (source == null) { v.Dispose(); _main.Remove(source!); continue; }
            v.Feed(source.loop);
            // A sound voice loops by being played again from the start; a stream wraps inside Feed
            // instead.
            if (!v.Playing && source.loop && !(v is StreamVoice))
            {
                v.Start();
            }
        }
        // Backwards, so that removing an entry does not shift those still to be visited.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            _oneShots[i].Feed(false);
            if (!_oneShots[i].Playing) RemoveOneShot(i);
        }
    }

    private Voice? MakeVoice(AudioClip clip, float startTime)
    {
        if (!clip.LoadAudioData() || clip.samples == 0) return null;
        // Seconds to frames: 1.5 s at 44100 Hz is frame 66150. Times outside the clip are clamped
        // to its ends.
        var startFrame = Math.Clamp((int)(startTime * clip.frequency), 0, clip.samples);
        // Any start past frame 0 needs a stream, even for a short clip, because a sound voice
        // plays from its beginning.
        if (clip.stream || clip.length > StreamAbove || startFrame > 0)
        {
            // Must precede LoadAudioStream, which sizes its buffers from this; Feed sends blocks
            // of the same size.
            RL.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = RL.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
            return new StreamVoice { Clip = clip, Stream = stream, NextFrame = startFrame };
        }
        // The first play decodes the clip and caches the sound on it; later plays only add an
        // alias, until ReleaseClip unloads the sound.
        if (clip.nativeHandle is not ClipSound cs)
        {
            var data = new float[(long)clip.samples * clip.channels];
            clip.GetData(data, 0);
            Sound sound;
            fixed (float* p = data)
            {
                var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)clip.channels, Data = p };
                // Raylib copies the samples into the device's format.
                sound = RL.LoadSoundFromWave(wave);
            }
            clip.nativeHandle = cs = new ClipSound { Sound = sound };
        }
        return new SoundVoice { Clip = clip, Alias = RL.LoadSoundAlias(cs.Sound) };
    }

    /// <summary>
    /// Volume 0.8 at scale 0.5 gives 0.4; volume 1 at scale 2 is held to 1.
    /// </summary>
    private static float VolumeOf(AudioSource source, float scale) => source.mute ? 0f : Math.Clamp(source.volume * scale, 0f, 1f);

    private void StopMain(AudioSource source)
    {
        if (_main.Remove(source, out var v)) v.Dispose();
    }

    private void StopOneShots(AudioSource source)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_oneShotOwners[i], source)) RemoveOneShot(i);
    }

    private void RemoveOneShot(int i)
    {
        _oneShots[i].Dispose();
        _oneShots.RemoveAt(i);
        _oneShotOwners.RemoveAt(i);
    }

    /// <summary>
    /// Clearing deviceReady last turns later calls into no-ops until Attach runs again.
    /// </summary>
    public void Dispose()
    {
        Engine.RemoveRenderStep(_update);
        foreach (var v in _main.Values) v.Dispose();
        _main.Clear();
        for (var i = _oneShots.Count - 1; i >= 0; i--) RemoveOneShot(i);
        deviceReady = false;
    }
}
