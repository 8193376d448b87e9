using Orix.Engine;

public sealed partial class AudioManager
{
    protected override void OnStart()
    {
        if (!ReferenceEquals(Live, this)) return;
        s_state.bgmMute = Preferences.GetInt(FN_BGM_MUTE, s_state.bgmMute ? 1 : 0) == 1;
        s_state.soeMute = Preferences.GetInt(FN_SOE_MUTE, s_state.soeMute ? 1 : 0) == 1;
        // A damaged preference must not give a gain outside 0..1.
        s_state.bgmVolume = ClampVolume(Preferences.GetFloat(FN_BGM_VOL, s_state.bgmVolume));
        s_state.soeVolume = ClampVolume(Preferences.GetFloat(FN_SOE_VOL, s_state.soeVolume));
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
        if (s_state.bgmSource != null) s_state.bgmSource.enabled = BgmAudible;
        enabled = false;
    }

    static float ClampVolume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    static void CheckListener()
    {
        if (s_state.audioListener != null && s_state.audioListener.isActiveAndEnabled) return;
        AudioListener? found = null;
        foreach (var l in EngineObject.FindObjectsOfType<AudioListener>())
            if (l != null && l.isActiveAndEnabled) { found = l; break; }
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
            if (mine != null || s_state.audioListener == null) return;
            mine = FirstFreeSource(other) ?? s_state.audioListener.sceneObject.AddComponent<AudioSource>();
        }
        if (priority is { } p) mine.priority = p;
    }

    static AudioSource? FirstFreeSource(AudioSource? other)
    {
        foreach (var s in s_state.audioListener!.GetComponents<AudioSource>())
            if (s != null && !ReferenceEquals(s, other == null ? null : other)) return s;
        return null;
    }

    protected override void OnFrame()
    {
        float now = Now;
        if (s_state.quite > 0f && s_state.quite < now)
        {
            AudioListener.pause = false;
            s_state.quite = 0f;
        }
        if (s_state.bgmSource == null)
        {
            if (mCheckBgmSourceTime < now)
            {
                mCheckBgmSourceTime = now + 10f;
                CheckBgmSource(null);
            }
            return;
        }
        if (!s_state.bgmSource.enabled) return;
        StepMusic(s_state.bgmSource, Time.unscaledDeltaTime);
    }

    void StepMusic(AudioSource src, float dt)
    {
        switch (mBgmStatus)
        {
            case BGM_ST_DEF:
                if (mCurBgm == null)
                {
                    if (src.isPlaying) src.Stop();
                    if (!(s_state.quite > 0f && s_state.quite >= Now)) enabled = false;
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
                if (src.volume < s_state.bgmVolume)
                {
                    src.volume += dt * FADE_SPEED;
                    return;
                }
                mBgmStatus = BGM_ST_DEF;
                src.volume = s_state.bgmVolume;
                return;
        }
    }
}
