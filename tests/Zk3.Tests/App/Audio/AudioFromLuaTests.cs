/*
 * Drives the audio manager and a sound set from Lua, then checks on the C# side what was played.
 * The constructor binds and starts the state after the base class has prepared the engine.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.App.Sound;

/// <summary>The audio manager, a sound set and the overlay driven from a state bound as the main state is.</summary>
public sealed class AudioFromLuaTests : AudioTestBase
{
    readonly LuaState _lua = new();

    public AudioFromLuaTests()
    {
        LuaBindCustom.Bind(_lua);
        LuaBinder.Bind(_lua);
        LuaDelegateFactory.Init();
        _lua.Start();
        LuaValueTypeExtend.Register(_lua);
    }

    public override void Dispose()
    {
        // The state goes first, while the engine its objects belong to is still up.
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_script_album_plays_through_and_the_set_plays_by_key()
    {
        var am = StartAudio();
        _lua.DoString("""
            AudioManager.AddAlbum("day", { "bgm_a", "", "bgm_b" })
            AudioManager.PlayAlbum("day", AudioManager.BgmMode.AlbumOnce)
            AudioManager.soeVolume = 0.5
            speaker = SceneObject.New("speaker")
            speaker:AddCmp(AudioSource)
            player = speaker:AddCmp("SoeSetPlayer")
            player:LoadImmediate("ui_sounds")
            """);
        Assert.Equal("bgm_a", am.curBgm);
        var played = new List<string>();
        bool was = false;
        // Ends once the manager is off with no current piece; the cap of 2000 steps (200 s) turns
        // an endless album into a failed assertion.
        for (int i = 0; i < 2000 && (am.enabled || am.curBgm != null); i++)
        {
            Step(0.1f);
            // Counts a piece only when silence turns to playing, so each start is listed once.
            if (Music.isPlaying && !was) played.Add(Music.clip!.name);
            was = Music.isPlaying;
        }
        Assert.Equal(new[] { "bgm_a", "bgm_b" }, played);

        int shots = _sound.oneShotCount;
        var result = _lua.DoString("""
            player:PlayOnce("hit")
            local set = player.soeSet
            return set.Count, set["click"] == set[0], player.audio.volume
            """);
        // One shot for one PlayOnce; the 0.5 checked below is the soeVolume set by the first
        // script.
        Assert.Equal(shots + 1, _sound.oneShotCount);
        Assert.Equal(3.0, result[0]);
        Assert.Equal(true, result[1]);
        Assert.Equal(0.5, (double)result[2]!, 3);
    }
}
