/*
 * Checks how a sound set cuts keys from clip names and finds clips by key or position, and how the
 * set player and the button click sound obey the shared effect settings. The set tests build clips
 * in memory, while the two playback tests call StartAudio first, since they need the packed game,
 * the audio manager and a clock moved by Step. Playback is judged by how far the headless
 * backend's one-shot count rises from a value read earlier in the test.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.App.Sound;

public sealed class SoeSetTests : AudioTestBase
{
    static AudioClip Clip(string name) => AudioClip.Create(name, 10, 1, 8000, false);

    [Theory]
    [InlineData("soe_ui_click", 0, "soe_ui_click")]
    [InlineData("soe_ui_click", 1, "ui_click")]
    [InlineData("soe_ui_click", 2, "click")]
    [InlineData("soe_ui_click", 3, "soe_ui_click")]
    [InlineData("soe_ui_click", -1, "soe_ui")]
    [InlineData("soe_ui_click", -2, "soe")]
    [InlineData("soe_ui_click", -3, "soe_ui_click")]
    [InlineData("_click", 1, "_click")]
    [InlineData("_click", -1, "_click")]
    [InlineData("click_", 1, "")]
    [InlineData("", 2, "")]
    public void Keys_are_cut_from_clip_names(string clipName, int part, string key)
    {
        // Part 2 drops two leading parts and leaves "click", while -1 drops the last part and
        // leaves "soe_ui". Part 3 asks for more underscores than the name has, so the whole name
        // stays the key.
        var set = new SoeSet(new[] { Clip(clipName) }, part);
        Assert.Equal(key, set.GetName(clipName));
        Assert.Same(set.Get(0), set[key]);
        Assert.Same(set[key], set[key]);
    }

    [Fact]
    public void Lookups_by_position_and_key_with_gaps_and_repeated_keys()
    {
        var a = Clip("btn_click_a");
        var b = Clip("btn_click_b");
        var x = Clip("x_hit");
        var y = Clip("y_hit");
        var set = new SoeSet(new[] { a, null, b, x, y }, 1);

        Assert.Equal(5, set.Count);
        Assert.Same(a, set["click_a"]);
        Assert.Same(b, set["click_b"]);
        Assert.Same(y, set["hit"]); // the later clip with the same key wins
        // Position 1 holds the null gap, which still counts towards Count; positions outside the
        // range give null instead of throwing.
        Assert.Null(set[1]);
        Assert.Null(set[-1]);
        Assert.Null(set[set.Count]);
        // With part 1 the key is "click_a", so the full clip name finds nothing.
        Assert.Null(set["btn_click_a"]);
        Assert.Null(new SoeSet()["hit"]);
        Assert.Null(new SoeSet()[0]);
        Assert.Equal(0, new SoeSet().Count);
    }

    [Fact]
    public void The_player_loads_its_set_and_follows_the_effect_mute_and_volume()
    {
        StartAudio();
        var obj = new SceneObject("Speaker", typeof(AudioSource));
        obj.SetActive(false);
        var player = obj.AddComponent<SoeSetPlayer>();
        obj.SetActive(true);
        player.LoadImmediate("ui_sounds");

        Assert.NotNull(player.soeSet);
        Assert.Equal(3, player.soeSet!.Count);
        Assert.Equal("soe_ui_click", player.soeSet["click"]!.name);

        player.Play("hit");
        Assert.Equal("soe_ui_hit", player.audio!.clip!.name);
        Assert.True(player.audio.isPlaying);
        int shots = _sound.oneShotCount;
        player.PlayOnce(0);
        Assert.Equal(shots + 1, _sound.oneShotCount);

        AudioManager.soeVolume = 0.3f;
        Assert.Equal(0.3f, player.audio.volume);
        AudioManager.soeMute = true;
        Assert.False(player.audio.enabled);
        player.PlayOnce("click");
        player.Play(2);
        // Both calls above were made while muted, so the count stays at the single shot from
        // before.
        Assert.Equal(shots + 1, _sound.oneShotCount);
        AudioManager.soeMute = false;
        Assert.True(player.audio.enabled);

        // Loading nothing lets the held asset go but keeps the set it had.
        player.Load("");
        Assert.Null(player.asset);
        player.PlayOnce("click");
        Assert.Equal(shots + 2, _sound.oneShotCount);
    }

    [Fact]
    public void The_click_sound_plays_through_the_managers_rules_while_enabled()
    {
        StartAudio();
        var button = new SceneObject("Button").AddComponent<UIButtonSoe>();
        button.soeName = "soe_ui_click";
        int shots = _sound.oneShotCount;

        button.OnPointerClick(null!);
        button.OnPointerClick(null!); // within the repeat guard
        Assert.Equal(shots + 1, _sound.oneShotCount);
        // Moves the clock past the repeat guard, so the silent click below can only come from the
        // disabled component.
        Step(0.1f);
        button.enabled = false;
        button.OnPointerClick(null!);
        Assert.Equal(shots + 1, _sound.oneShotCount);
        button.enabled = true;
        button.soeName = "";  // keeps the clip it has
        button.OnPointerClick(null!);
        Assert.Equal(shots + 2, _sound.oneShotCount);
        AudioManager.soeMute = true;
        // Waits out the guard again, leaving the mute as the only reason for silence.
        Step(0.1f);
        button.OnPointerClick(null!);
        Assert.Equal(shots + 2, _sound.oneShotCount);
    }
}
