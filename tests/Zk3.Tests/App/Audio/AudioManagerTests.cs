/*
 * Checks the audio manager's choice of music, fades, failed loads, saved settings, sound effect
 * limits and timed pause. Most tests start the manager with StartAudio, issue static calls on
 * AudioManager and advance time with Step, because fades, loads and piece changes progress only
 * over frames. Played turns the music source's state into a list of started pieces. Log texts and
 * preference keys are compared as fixed values, so changing them in the manager breaks these
 * tests.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.App.Sound;

public sealed class AudioManagerTests : AudioTestBase
{
    /// <summary>Runs frames and lists each piece as it starts playing, until the music stops or enough started.</summary>
    List<string> Played(AudioManager am, int pieces, float dt = 0.1f)
    {
        // A piece is recorded on the step where the source goes from silent to playing, so a
        // looping piece counts again only if a silent step lies between its rounds.
        var started = new List<string>();
        bool was = false;
        for (int i = 0; i < 3000 && started.Count < pieces; i++)
        {
            Step(dt);
            bool now = Music.isPlaying;
            if (now && !was) started.Add(Music.clip!.name);
            was = now;
            // With the manager off and no current piece nothing more can start, so the wait ends
            // early; otherwise 3000 steps is the limit.
            if (!am.enabled && am.curBgm == null) break;
        }
        return started;
    }

    [Theory]
    [InlineData("bgm_a", AudioManager.BgmMode.SingleOnce, "bgm_a")]
    [InlineData("bgm_a", AudioManager.BgmMode.SingleLoop, "bgm_a,bgm_a,bgm_a")]
    [InlineData("bgm_a", AudioManager.BgmMode.AlbumOnce, "bgm_a,bgm_b")]
    [InlineData("bgm_b", AudioManager.BgmMode.AlbumOnce, "bgm_b")]
    [InlineData("bgm_b", AudioManager.BgmMode.AlbumLoop, "bgm_b,bgm_a,bgm_b,bgm_a")]
    public void Each_mode_chooses_the_next_piece(string first, AudioManager.BgmMode mode, string expected)
    {
        var am = StartAudio();
        // The empty entry must be passed over: after bgm_a comes bgm_b.
        AudioManager.AddAlbum("day", new[] { "bgm_a", "", "bgm_b" });
        AudioManager.PlayBgm(first, mode);

        // Asks for one piece more than expected, so a mode that should stop is caught when it goes
        // on. For bgm_a with AlbumOnce, n is 2, three are asked for and exactly two may start; the
        // looping modes reach n + 1 and Take drops the extra one.
        int n = expected.Split(',').Length;
        var played = Played(am, n + 1);

        Assert.Equal(expected, string.Join(",", played.Take(n)));
        if (mode is AudioManager.BgmMode.SingleOnce or AudioManager.BgmMode.AlbumOnce)
        {
            Assert.Equal(n, played.Count);
            Assert.Null(am.curBgm);
            Assert.False(am.enabled, "the step stays on with nothing to play");
        }
    }

    [Fact]
    public void Random_album_play_starts_at_the_first_entry_and_stays_in_the_album()
    {
        var am = StartAudio();
        AudioManager.AddAlbum("mix", new[] { "bgm_a", "bgm_b", "bgm_long" });
        AudioManager.AddAlbum("one", new[] { "bgm_b" });
        // With a single entry the random choice can only repeat it, which makes the result
        // certain.
        AudioManager.PlayAlbum("one", AudioManager.BgmMode.AlbumRandom);
        Assert.Equal(new[] { "bgm_b", "bgm_b", "bgm_b" }, Played(am, 3));

        var album = new AudioManager.Album { name = "mix", bgms = new[] { "bgm_a", "bgm_b", "bgm_long" } };
        // With 200 draws from three entries, an even choice practically cannot miss one; a name
        // from outside the album would also break the equality.
        var picks = Enumerable.Range(0, 200).Select(_ => album.GetRandom()).ToHashSet();
        Assert.Equal(new HashSet<string?> { "bgm_a", "bgm_b", "bgm_long" }, picks);
    }

    [Fact]
    public void A_new_request_fades_the_playing_piece_out_at_the_fixed_speed_then_fades_the_next_in()
    {
        var am = StartAudio();
        AudioManager.PlayBgm("bgm_long", AudioManager.BgmMode.SingleLoop);
        // Waits until the fade in is over, so that the fade out measured below starts from full
        // volume.
        for (int i = 0; i < 400 && !(Music.isPlaying && am.bgmStatus == AudioManager.BGM_ST_DEF); i++) Step(0.1f);
        Assert.True(Music.isPlaying);
        Assert.Equal(1f, Music.volume);
        Assert.Equal(AudioManager.BGM_ST_DEF, am.bgmStatus);

        AudioManager.PlayBgm("bgm_a", AudioManager.BgmMode.SingleOnce);
        Step(0.1f); // steady play no longer matches: fade out begins
        Assert.Equal(AudioManager.BGM_ST_OUT, am.bgmStatus);
        // The game's time scale must not change the fade.
        Time.timeScale = 0.25f;
        for (int i = 0; i < 10; i++) Step(0.1f);
        // Ten steps of 0.1 s at 0.4 a second take the volume from 1 to 0.6. Had the time scale of
        // 0.25 applied, it would be 0.9.
        Assert.Equal(0.6f, Music.volume, 3);
        // Starts at 10 to count the steps already taken; the step that only began the fade is left
        // out. The range up to 26 leaves room for float rounding.
        int frames = 10;
        while (am.bgmStatus == AudioManager.BGM_ST_OUT && frames < 100) { Step(0.1f); frames++; }
        Assert.InRange(frames, 25, 26); // 1 / 0.4 = 2.5 s at 0.1 s a frame
        Time.timeScale = 1f;
        var played = Played(am, 1);
        Assert.Equal(new[] { "bgm_a" }, played);
    }

    [Fact]
    public void Asking_for_the_piece_fading_in_stops_the_fade_where_it_is()
    {
        var am = StartAudio();
        AudioManager.PlayBgm("bgm_long", AudioManager.BgmMode.SingleLoop);
        for (int i = 0; i < 200 && am.bgmStatus != AudioManager.BGM_ST_IN; i++) Step(0.1f);
        // Five more steps bring the volume partway, so that a jump to either end would be noticed.
        for (int i = 0; i < 5; i++) Step(0.1f);
        float reached = Music.volume;
        Assert.InRange(reached, 0.1f, 0.9f);
        AudioManager.PlayBgm("bgm_long", AudioManager.BgmMode.SingleLoop);
        for (int i = 0; i < 5; i++) Step(0.1f);
        // Compared without tolerance: after the repeated request the volume must not move at all,
        // although the status is back to steady play.
        Assert.Equal(reached, Music.volume);
        Assert.Equal(AudioManager.BGM_ST_DEF, am.bgmStatus);
    }

    /// <summary>
    /// Each case begins with an entry that cannot be loaded. The modes that play once simply run
    /// out of entries, while the looping and random ones have no natural end and must be stopped by
    /// force, which the last column expects in the log.
    /// </summary>
    [Theory]
    [InlineData("bad_then_good", "no_such,bgm_a", AudioManager.BgmMode.AlbumOnce, "bgm_a", false)]
    [InlineData("bad_single", "not_audio", AudioManager.BgmMode.SingleOnce, "", false)]
    [InlineData("all_bad_loop", "no_such,not_audio", AudioManager.BgmMode.AlbumLoop, "", true)]
    [InlineData("all_bad_random", "no_such,not_audio", AudioManager.BgmMode.AlbumRandom, "", true)]
    [InlineData("one_bad_loop", "no_such", AudioManager.BgmMode.AlbumLoop, "", true)]
    public void A_failed_load_skips_to_the_next_piece_or_stops(string album, string entries, AudioManager.BgmMode mode, string expected, bool forced)
    {
        var am = StartAudio();
        AudioManager.AddAlbum(album, entries.Split(','));
        AudioManager.PlayAlbum(album, mode);

        var played = Played(am, 3);

        Assert.Equal(expected, string.Join(",", played));
        // No current piece may remain, whether the album ran out or was stopped. The first log
        // text names the first entry, as that is the load that failed first.
        Assert.Null(am.curBgm);
        Assert.True(Logged("Load Bgm: [null] not match current: [" + entries.Split(',')[0] + "]"));
        Assert.Equal(forced, Logged("Load Bgm failed and can not change next bgm, bgm force stoped"));
    }

    [Theory]
    [InlineData(AudioManager.BgmMode.AlbumLoop)]
    [InlineData(AudioManager.BgmMode.AlbumRandom)]
    public void A_looping_album_with_bad_pieces_keeps_playing_the_good_ones(AudioManager.BgmMode mode)
    {
        var am = StartAudio();
        AudioManager.AddAlbum("mixed", new[] { "bgm_a", "no_such", "not_audio", "bgm_b" });
        AudioManager.PlayAlbum("mixed", mode);

        var played = Played(am, 6);

        Assert.Equal(6, played.Count);
        // Looping must keep the album's order with the bad entries left out; random play has no
        // fixed order, so only membership can be checked.
        if (mode == AudioManager.BgmMode.AlbumLoop) Assert.Equal("bgm_a,bgm_b,bgm_a,bgm_b,bgm_a,bgm_b", string.Join(",", played));
        else Assert.All(played, p => Assert.Contains(p, new[] { "bgm_a", "bgm_b" }));
        Assert.NotNull(am.curBgm);
        Assert.False(Logged("Load Bgm failed and can not change next bgm, bgm force stoped"));
    }

    [Fact]
    public void Setters_clamp_save_and_tell_only_on_a_change()
    {
        StartAudio();
        int bgmEvents = 0, soeEvents = 0;
        Action onBgm = () => bgmEvents++, onSoe = () => soeEvents++;
        AudioManager.onBgmVolumeChange += onBgm;
        AudioManager.onSoeVolumeChange += onSoe;

        // False is already the value, so nothing may be saved and no event raised.
        AudioManager.bgmMute = false;
        AudioManager.soeMute = false;
        Assert.False(Preferences.HasKey(AudioManager.FN_BGM_MUTE));
        Assert.Equal(0, bgmEvents + soeEvents);

        // The cases run in order and build on each other: 1.7 clamps to the 1 already set, then
        // -0.2 clamps to 0 and is the first real change. An empty key skips the preference check.
        var cases = new (Action set, Func<float> read, float expected, string key)[]
        {
            (() => AudioManager.bgmVolume = 1.7f, () => AudioManager.bgmVolume, 1f, ""),
            (() => AudioManager.bgmVolume = -0.2f, () => AudioManager.bgmVolume, 0f, AudioManager.FN_BGM_VOL),
            (() => AudioManager.soeVolume = 0.25f, () => AudioManager.soeVolume, 0.25f, AudioManager.FN_SOE_VOL),
        };
        foreach (var (set, read, expected, key) in cases)
        {
            set();
            Assert.Equal(expected, read());
            if (key != "") Assert.Equal(expected, Preferences.GetFloat(key, -1f));
        }
        Assert.Equal(1, bgmEvents); // 1.7 clamps to the stored 1: no change
        Assert.Equal(1, soeEvents);

        AudioManager.bgmMute = true;
        Assert.Equal(1, Preferences.GetInt(AudioManager.FN_BGM_MUTE, -1));
        Assert.Equal(2, bgmEvents);
        // The setter below still changes the value, but the removed handler must not hear of it.
        AudioManager.onBgmVolumeChange -= onBgm;
        AudioManager.bgmMute = false;
        Assert.Equal(2, bgmEvents);
    }

    [Fact]
    public void Muted_music_stays_silent_whatever_the_volume_and_restored_preferences_apply()
    {
        PackAndStart();
        // The preferences must be written before the manager is created below, because they stand
        // for what an earlier run saved. The stored volume of 3 is out of range and must come back
        // as 1.
        Preferences.SetInt(AudioManager.FN_BGM_MUTE, 1);
        Preferences.SetFloat(AudioManager.FN_BGM_VOL, 3f);
        Preferences.SetInt(AudioManager.FN_SOE_MUTE, 1);
        new SceneObject("Camera", typeof(Camera));
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        Step(0.02f);

        Assert.True(AudioManager.bgmMute);
        Assert.True(AudioManager.soeMute);
        Assert.Equal(1f, AudioManager.bgmVolume);
        Assert.False(Music.enabled, "music muted last run plays again");

        AudioManager.bgmVolume = 0.5f;
        Assert.False(Music.enabled, "a volume change brought muted music back");
        AudioManager.bgmMute = false;
        Assert.True(Music.enabled);
        // A volume of zero switches the source off just as muting does.
        AudioManager.bgmVolume = 0f;
        Assert.False(Music.enabled);
    }

    [Fact]
    public void Sound_effects_play_once_per_guard_time_and_not_when_too_quiet()
    {
        StartAudio();
        var click = AssetManager.LoadAudioClip("soe_ui_click")!;
        var hit = AssetManager.LoadAudioClip("soe_ui_hit")!;
        // Shots are compared with this starting count, not with zero.
        int before = _sound.oneShotCount;

        // The second click falls within the guard time and is dropped, while hit is another clip
        // with a guard of its own: two shots.
        AudioManager.PlaySoe(click);
        AudioManager.PlaySoe(click);
        AudioManager.PlaySoe(hit);
        Assert.Equal(2, _sound.oneShotCount - before);

        // At 0.03 s hit is still guarded, at 0.06 s it plays. The refused call in between must not
        // restart the guard, or the later one would be refused as well.
        Step(0.03f);
        AudioManager.PlaySoe("soe_ui_hit", 1f, 1.5f);
        Assert.Equal(2, _sound.oneShotCount - before);
        Step(0.03f);
        AudioManager.PlaySoe("soe_ui_hit", 1f, 1.5f);
        Assert.Equal(3, _sound.oneShotCount - before);
        Assert.Equal(1.5f, AudioManager.soeSource!.pitch);
        Assert.Equal(50, AudioManager.soeSource.priority);

        // This wait is longer than the guard, so a missing shot comes from the low volume or the
        // mute instead.
        Step(0.1f);
        AudioManager.PlaySoe(click, 0.01f);
        AudioManager.soeMute = true;
        Step(0.1f);
        AudioManager.PlaySoe(hit);
        AudioManager.PlaySoe("no_such_clip");
        Assert.Equal(3, _sound.oneShotCount - before);
    }

    [Fact]
    public void A_timed_pause_ends_by_itself_even_while_music_is_muted()
    {
        var am = StartAudio();
        AudioManager.Quite(1f);
        Assert.True(AudioListener.pause);
        AudioManager.bgmMute = true;
        // Nine steps make 0.9 s of the 1 s pause, so it must still hold; the next two steps carry
        // the time past its end.
        for (int i = 0; i < 9; i++) Step(0.1f);
        Assert.True(AudioListener.pause);
        Step(0.2f);
        Step(0.1f);
        Assert.False(AudioListener.pause);

        AudioManager.bgmMute = false;
        AudioManager.Quite(2f);
        Assert.True(am.enabled);
        // A length of zero ends the running pause at once, without waiting for a step; the manager
        // switches itself off on the next one.
        AudioManager.Quite(0f);
        Assert.False(AudioListener.pause);
        Step(0.1f);
        Assert.False(am.enabled, "the step keeps running with nothing to do");
    }

    [Fact]
    public void Calls_that_need_the_module_or_good_arguments_log_the_fixed_texts()
    {
        // Called before StartAudio on purpose: without a manager the calls only log, and the
        // listener must not be left paused.
        AudioManager.Quite(1f);
        AudioManager.PlayBgm("x", AudioManager.BgmMode.SingleOnce);
        Assert.True(Logged(AudioManager.NOT_INIT));
        Assert.False(AudioListener.pause);

        StartAudio();
        // The order matters: the fourth case adds the album dup, which the sixth relies on. The
        // seventh asks for Dup and must not find it, so album names are case-sensitive.
        var calls = new (Action call, string text)[]
        {
            (() => AudioManager.AddAlbum("", new[] { "a" }), "AudioManager.AddAlbum(name, bgms) the arg name can not be null or empty!"),
            (() => AudioManager.AddAlbum("n", Array.Empty<string>()), "AudioManager.AddAlbum(name, bgms) the arg bgms can not be null or empty!"),
            (() => AudioManager.AddAlbum("n", new[] { "", null! }), "AudioManager.AddAlbum(name, bgms) the element of arg bgms is all empty!"),
            (() => { AudioManager.AddAlbum("dup", new[] { "a" }); AudioManager.AddAlbum("dup", new[] { "b" }); }, "AudioManager.AddAlbum(name, bgms) the name of album already exists!"),
            (() => AudioManager.PlayBgm("", AudioManager.BgmMode.SingleOnce), "AudioManager.PlayBgm(bgmName, mode) the arg bgmName can not be null or empty!"),
            (() => AudioManager.PlayBgm("", "dup", AudioManager.BgmMode.SingleOnce), "AudioManager.PlayBgm(bgmName, albumName, mode) the arg bgmName can not be null or empty!"),
            (() => AudioManager.PlayBgm("bgm_a", "Dup", AudioManager.BgmMode.SingleOnce), "AudioManager.PlayBgm(bgmName, albumName, mode) the album[Dup] not exists!"),
            (() => AudioManager.PlayAlbum("", AudioManager.BgmMode.AlbumLoop), "AudioManager.PlayAlbum(albumName, mode) the arg albumName can not be null or empty!"),
            (() => AudioManager.PlayAlbum("nope", AudioManager.BgmMode.AlbumLoop), "AudioManager.PlayAlbum(albumName, mode) the album[nope] not exists!"),
        };
        foreach (var (call, text) in calls)
        {
            call();
            Assert.True(Logged(text), "missing: " + text);
        }
        // The unknown album's piece still plays.
        Assert.Equal("bgm_a", AudioManager.Instance!.curBgm);
    }

    /// <summary>
    /// Unlike album names, entries match regardless of case: B is followed by c. The last entry
    /// leads to the first only when looping, and otherwise to null. An unknown name without looping
    /// gives null; an empty one with looping gives the first entry.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", "b", false, "c")]
    [InlineData("a,b,c", "C", false, null)]
    [InlineData("a,b,c", "c", true, "a")]
    [InlineData("a,b,c", "B", true, "c")]
    [InlineData("a,b,c", "zz", false, null)]
    [InlineData("a,b,c", "", true, "a")]
    [InlineData("a", "a", false, null)]
    [InlineData("a", "a", true, "a")]
    public void Album_next_entry(string entries, string bgm, bool loop, string? next)
    {
        var album = new AudioManager.Album { name = "x", bgms = entries.Split(',') };
        Assert.Equal(next, album.GetNext(bgm, loop));
        // Get clamps its index to the album: -3 gives the first entry and 99 the last.
        Assert.Equal(album.bgms![0], album.Get(-3));
        Assert.Equal(album.bgms[^1], album.Get(99));
    }
}
