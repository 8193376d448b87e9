using Orix.Engine;

public sealed partial class AudioManager
{
    protected override void OnStart()
    {
        if (!ReferenceEquals(Live, this)) return;
        _BgmMute = Preferences.GetInt(FN_BGM_MUTE, _BgmMute ? 1 : 0) == 1;
        _SoeMute = Preferences.GetInt(FN_SOE_MUTE, _SoeMute ? 1 : 0) == 1;
        // A damaged preference must not give a gain outside 0..1.
        _BgmVolume = ClampVolume(Preferences.GetFloat(FN_BGM_VOL, _BgmVolume));
        _SoeVolume = ClampVolume(Preferences.GetFloat(FN_SOE_VOL, _SoeVolume));
        if (mAlbums != null)
            foreach (var album in mAlbums)
            {
                if (album == null || string.IsNullOrEmpty(album.name)) continue;
                album.TrimEmpty();
                Register(album);
            }
        CheckSoeSource(mSoeSource);
        CheckBgmSource(mBgmSource);
        // Restored flags switch the music source too, so music muted last run stays silent.
        if (_BgmSource != null) _BgmSource.enabled = BgmAudible;
        enabled = false;
    }

    static float ClampVolume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    static void CheckListener()
    {
        if (_AudioListener != null && _AudioListener.isActiveAndEnabled) return;
        AudioListener? found = null;
        foreach (var l in EngineObject.FindObjectsOfType<AudioListener>())
            if (l != null && l.isActiveAndEnabled) { found = l; break; }
        if (found == null && _AudioListener == null)
        {
            var cam = Camera.main;
            if (cam == null)
                foreach (var c in EngineObject.FindObjectsOfType<Camera>()) { cam = c; break; }
            if (cam != null) found = cam.sceneObject.AddComponent<AudioListener>();
        }
        if (found != null) _AudioListener = found;
        if (_AudioListener == null) EngineLog.LogWarning("AudioManager need [AudioListener], But the scene not contain!");
    }

    static void CheckBgmSource(AudioSource? src) => CheckSource(ref _BgmSource, _SoeSource, src, null);

    // Effects get a high priority; the music source keeps its own.
    static void CheckSoeSource(AudioSource? src) => CheckSource(ref _SoeSource, _BgmSource, src, 50);

    static void CheckSource(ref AudioSource? mine, AudioSource? other, AudioSource? given, int? priority)
    {
        CheckListener();
        if (given != null)
        {
            if (ReferenceEquals(given, mine)) return;
            if (mine != null) EngineObject.Destroy(mine);
            mine = given;
        }
        else
        {
            if (mine != null || _AudioListener == null) return;
            mine = FirstFreeSource(other) ?? _AudioListener.sceneObject.AddComponent<AudioSource>();
        }
        if (priority is { } p) mine.priority = p;
    }

    static AudioSource? FirstFreeSource(AudioSource? other)
    {
        foreach (var s in _AudioListener!.GetComponents<AudioSource>())
            if (s != null && !ReferenceEquals(s, other == null ? null : other)) return s;
        return null;
    }

    protected override void OnFrame()
    {
        float now = Now;
        if (_Quite > 0f && _Quite < now)
        {
            AudioListener.pause = false;
            _Quite = 0f;
        }
        if (_BgmSource == null)
        {
            if (mCheckBgmSourceTime < now)
            {
                mCheckBgmSourceTime = now + 10f;
                CheckBgmSource(null);
            }
            return;
        }
        if (!_BgmSource.enabled) return;
        StepMusic(_BgmSource, Time.unscaledDeltaTime);
    }

    void StepMusic(AudioSource src, float dt)
    {
        switch (mBgmStatus)
        {
            case BGM_ST_DEF:
                if (mCurBgm == null)
                {
                    if (src.isPlaying) src.Stop();
                    if (!(_Quite > 0f && _Quite >= Now)) enabled = false;
                    return;
                }
                if (src.clip != null && src.isPlaying && string.Equals(src.clip.name, mCurBgm, StringComparison.Ordinal)) return;
                mBgmStatus = BGM_ST_OUT;
                return;

            case BGM_ST_OUT:
                if (src.isPlaying && src.volume > 0f)
                {
                    src.volume -= dt * FADE_SPEED;
                    return;
                }
                src.volume = 0f;
                src.Stop();
                if (src.clip != null && string.Equals(src.clip.name, mCurBgm, StringComparison.Ordinal))
                {
                    if (mBgmMode == BgmMode.SingleLoop) { mBgmStatus = BGM_ST_IN; return; }
                    mCurBgm = GetNextBgm();
                }
                if (string.IsNullOrEmpty(mCurBgm))
                {
                    mCurBgm = null;
                    mBgmStatus = BGM_ST_DEF;
                    return;
                }
                if (mBgmClipAsset == null || !string.Equals(mBgmClipAsset.name, mCurBgm, StringComparison.Ordinal))
                    mBgmClipAsset = AssetManager.LoadAssetAsync(mCurBgm, this);
                mBgmStatus = BGM_ST_LOAD;
                return;

            case BGM_ST_LOAD:
                if (mBgmClipAsset == null || !string.Equals(mBgmClipAsset.name, mCurBgm, StringComparison.Ordinal))
                {
                    mBgmStatus = BGM_ST_DEF;
                    EngineLog.LogWarning("Load Bgm Asset : [" + (mBgmClipAsset != null ? mBgmClipAsset.name : "null") + "] not match current: [" + mCurBgm + "]");
                    return;
                }
                if (!mBgmClipAsset.isDone) return;
                var clip = mBgmClipAsset.audio;
                if (clip == null || !string.Equals(clip.name, mCurBgm, StringComparison.Ordinal))
                {
                    EngineLog.LogWarning("Load Bgm: [" + (clip != null ? clip.name : "null") + "] not match current: [" + mCurBgm + "]");
                    mFailed.Add(mCurBgm!);
                    var next = NextUntried();
                    // Every piece failed since the last one that played: stop rather than cycle.
                    if (next != null && mFailed.Contains(next))
                    {
                        mCurBgm = null;
                        EngineLog.LogError("Load Bgm failed and can not change next bgm, bgm force stoped");
                    }
                    else mCurBgm = next;
                    mBgmStatus = BGM_ST_DEF;
                    return;
                }
                // A piece plays: bad ones are tried again on the album's next round.
                mFailed.Clear();
                src.clip = clip;
                mBgmStatus = BGM_ST_IN;
                return;

            case BGM_ST_IN:
                if (!src.isPlaying) src.Play();
                if (src.volume < _BgmVolume)
                {
                    src.volume += dt * FADE_SPEED;
                    return;
                }
                mBgmStatus = BGM_ST_DEF;
                src.volume = _BgmVolume;
                return;
        }
    }
}
