/*
 * Restores the saved audio settings, finds or creates the two audio sources, and advances the
 * music by one small step per frame. OnStart ends by switching frames off; Play, Quite or a
 * changed music setting can switch them on again. OnFrame first ends an expired timed pause, then
 * looks for a missing music source, and calls StepMusic only while that source is enabled.
 * StepMusic moves from idle through fade-out, loading and fade-in back to idle, comparing the
 * wanted name in _curBgm with the name of the source's clip. Sources, volumes and the pause
 * deadline are shared through the static s_state.
 */
using Orix.Engine;

public sealed partial class AudioManager
{
    protected override void OnStart()
    {
        // Albums and sources go into static state, so an instance that is not the live one must
        // not touch them.
        if (!ReferenceEquals(Live, this)) return;
        // The fields are written directly, not through the setters, so nothing is saved back and
        // no volume listener is told. Only a stored 1 means muted, matching what Store writes.
        s_state.bgmMute = Preferences.GetInt(FN_BGM_MUTE, s_state.bgmMute ? 1 : 0) == 1;
        s_state.soeMute = Preferences.GetInt(FN_SOE_MUTE, s_state.soeMute ? 1 : 0) == 1;
        // A damaged preference must not give a gain outside 0..1.
        s_state.bgmVolume = ClampVolume(Preferences.GetFloat(FN_BGM_VOL, s_state.bgmVolume));
        s_state.soeVolume = ClampVolume(Preferences.GetFloat(FN_SOE_VOL, s_state.soeVolume));
        if (_albums != null)
            foreach (var album in _albums)
            {
                // Register uses the name as a dictionary key, which can not be null. An album
                // whose name is already registered replaces the earlier one but keeps its place in
                // the search order, whereas AddAlbum refuses a duplicate.
                if (album == null || string.IsNullOrEmpty(album.name)) continue;
                album.TrimEmpty();
                Register(album);
            }
        // Effects are settled first so the music search can pass over their source: with none
        // given and two sources on the listener's object, the first becomes effects and the second
        // music.
        CheckSoeSource(_soeSource);
        CheckBgmSource(_bgmSource);
        // Restored flags switch the music source too, so music muted last run stays silent.
        if (s_state.bgmSource != null) s_state.bgmSource.enabled = BgmAudible;
        enabled = false;
    }

    /// <summary>
    /// Math.Clamp lets NaN through, hence the separate test. A damaged value gives full volume
    /// here, while NaN passed to a volume setter becomes 0. Example: 1.7 gives 1 and -0.2 gives 0.
    /// </summary>
    static float ClampVolume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    static void CheckListener()
    {
        if (s_state.audioListener != null && s_state.audioListener.isActiveAndEnabled) return;
        AudioListener? found = null;
        foreach (var l in EngineObject.FindObjectsOfType<AudioListener>())
            if (l != null && l.isActiveAndEnabled) { found = l; break; }
        // A listener is added only when none is active and none is remembered; a remembered but
        // inactive one is kept rather than joined by a second.
        if (found == null && s_state.audioListener == null)
        {
            var cam = Camera.main;
            if (cam == null)
                foreach (var c in EngineObject.FindObjectsOfType<Camera>()) { cam = c; break; }
            if (cam != null) found = cam.sceneObject.AddComponent<AudioListener>();
        }
        if (found != null) s_state.audioListener = found;
        if (s_state.audioListener == null) EngineLog.LogWarning("AudioManager need [AudioListener], But the scene not contain!");
    }

    static void CheckBgmSource(AudioSource? src) => CheckSource(ref s_state.bgmSource, s_state.soeSource, src, null);

    // Effects get a high priority; the music source keeps its own.
    static void CheckSoeSource(AudioSource? src) => CheckSource(ref s_state.soeSource, s_state.bgmSource, src, 50);

    /// <summary>
    /// A given source replaces the current one, which is destroyed; without one, an existing source
    /// stays. The priority is set only when a source is newly taken.
    /// </summary>
    static void CheckSource(ref AudioSource? mine, AudioSource? other, AudioSource? given, int? priority)
    {
        CheckListener();
        if (given != null)
        {
            // Must come before the Destroy below, or handing in the source already in use would
            // destroy it.
            if (ReferenceEquals(given, mine)) return;
            if (mine != null) EngineObject.Destroy(mine);
            mine = given;
        }
        else
        {
            // Without a listener there is no object to carry a source, so the field stays null and
            // a later check tries again.
            if (mine != null || s_state.audioListener == null) return;
            mine = FirstFreeSource(other) ?? s_state.audioListener.sceneObject.AddComponent<AudioSource>();
        }
        if (priority is { } p) mine.priority = p;
    }

    /// <summary>
    /// The caller has made sure that the listener exists. When other is null, the first source
    /// found is taken.
    /// </summary>
    static AudioSource? FirstFreeSource(AudioSource? other)
    {
        foreach (var s in s_state.audioListener!.GetComponents<AudioSource>())
            if (s != null && !ReferenceEquals(s, other == null ? null : other)) return s;
        return null;
    }

    protected override void OnFrame()
    {
        float now = Now;
        // The value is a deadline in real time, with 0 for no pause: Quite(2) at second 10 stores
        // 12, and the first frame past 12 ends it. This stands before the early returns so a pause
        // ends even without a usable music source.
        if (s_state.quite > 0f && s_state.quite < now)
        {
            AudioListener.pause = false;
            s_state.quite = 0f;
        }
        if (s_state.bgmSource == null)
        {
            if (_checkBgmSourceTime < now)
            {
                // Searching the scene each frame would be costly, so a failed search is repeated
                // only after 10 s.
                _checkBgmSourceTime = now + 10f;
                CheckBgmSource(null);
            }
            return;
        }
        if (!s_state.bgmSource.enabled) return;
        // Unscaled time keeps the fades moving when game time is slowed or stopped.
        StepMusic(s_state.bgmSource, Time.unscaledDeltaTime);
    }

    void StepMusic(AudioSource src, float dt)
    {
        switch (_bgmStatus)
        {
            case BGM_ST_DEF:
                if (_curBgm == null)
                {
                    if (src.isPlaying) src.Stop();
                    // Idle with nothing wanted, the frames stop, unless a timed pause is still
                    // pending and needs them to end it.
                    if (!(s_state.quite > 0f && s_state.quite >= Now)) enabled = false;
                    return;
                }
                // Leaving this state means that another piece is wanted or that the current one
                // has ended; the fade-out step tells the two apart.
                if (src.clip != null && src.isPlaying && string.Equals(src.clip.name, _curBgm, StringComparison.Ordinal)) return;
                _bgmStatus = BGM_ST_OUT;
                return;

            case BGM_ST_OUT:
                if (src.isPlaying && src.volume > 0f)
                {
                    // At 0.4 per second, a fade from volume 1 takes 2.5 s.
                    src.volume -= dt * FADE_SPEED;
                    return;
                }
                src.volume = 0f;
                src.Stop();
                // The stopped clip is the wanted piece itself, so it ended and the play mode
                // decides what follows. SingleLoop replays the loaded clip; SingleOnce gets null
                // and stops.
                if (src.clip != null && string.Equals(src.clip.name, _curBgm, StringComparison.Ordinal))
                {
                    if (_bgmMode == BgmMode.SingleLoop) { _bgmStatus = BGM_ST_IN; return; }
                    _curBgm = GetNextBgm();
                }
                if (string.IsNullOrEmpty(_curBgm))
                {
                    // An empty name becomes null because the idle state tests only for null.
                    _curBgm = null;
                    _bgmStatus = BGM_ST_DEF;
                    return;
                }
                if (_bgmClipAsset == null || !string.Equals(_bgmClipAsset.name, _curBgm, StringComparison.Ordinal))
                    _bgmClipAsset = AssetManager.LoadAssetAsync(_curBgm, this);
                _bgmStatus = BGM_ST_LOAD;
                return;

            case BGM_ST_LOAD:
                if (_bgmClipAsset == null || !string.Equals(_bgmClipAsset.name, _curBgm, StringComparison.Ordinal))
                {
                    _bgmStatus = BGM_ST_DEF;
                    EngineLog.LogWarning("Load Bgm Asset : [" + (_bgmClipAsset != null ? _bgmClipAsset.name : "null") + "] not match current: [" + _curBgm + "]");
                    return;
                }
                if (!_bgmClipAsset.isDone) return;
                var clip = _bgmClipAsset.audio;
                // The clip's name must equal the wanted name, since the idle state recognises the
                // playing piece by it and would otherwise fade it straight out again.
                if (clip == null || !string.Equals(clip.name, _curBgm, StringComparison.Ordinal))
                {
                    EngineLog.LogWarning("Load Bgm: [" + (clip != null ? clip.name : "null") + "] not match current: [" + _curBgm + "]");
                    // Recorded before NextUntried so that the search passes over this piece too. A
                    // null answer means the album ended or the mode has no next piece, and the
                    // music stops without the error below.
                    _failed.Add(_curBgm!);
                    var next = NextUntried();
                    // Every piece failed since the last one that played: stop rather than cycle.
                    if (next != null && _failed.Contains(next))
                    {
                        _curBgm = null;
                        EngineLog.LogError("Load Bgm failed and can not change next bgm, bgm force stoped");
                    }
                    else _curBgm = next;
                    _bgmStatus = BGM_ST_DEF;
                    return;
                }
                // A piece plays: bad ones are tried again on the album's next round.
                _failed.Clear();
                src.clip = clip;
                _bgmStatus = BGM_ST_IN;
                return;

            case BGM_ST_IN:
                if (!src.isPlaying) src.Play();
                // The target is read again each frame, so a volume changed during the fade takes
                // effect. The last step may overshoot, say to 0.504 for a target of 0.5, and the
                // next frame sets exactly 0.5.
                if (src.volume < s_state.bgmVolume)
                {
                    src.volume += dt * FADE_SPEED;
                    return;
                }
                _bgmStatus = BGM_ST_DEF;
                src.volume = s_state.bgmVolume;
                return;
        }
    }
}
