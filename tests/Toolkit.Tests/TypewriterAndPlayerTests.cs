namespace Orix.Engine.Toolkit.Tests;

/// <summary>The typewriter and the animation player: what shows after how many frames, and how a play ends.</summary>
public class TypewriterAndPlayerTests
{
    static void Steps(int n) { for (int i = 0; i < n; i++) Engine.Step(0.05f); }

    [Theory]
    [InlineData("abcdef", 1, "a")]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("[ff0000]ab[-]c", 2, "[ff0000]ab")]   // markup comes with the character after it, never half
    [InlineData("[ff0000]ab[-]c", 3, "[ff0000]ab[-]c")]
    [InlineData("ab", 10, "ab")]
    public void The_typewriter_shows_one_character_per_step(string text, int frames, string shown)
    {
        Engine.Reset(new HeadlessPlatform { advanceClockWithSteps = true });
        var label = new SceneObject("l").AddComponent<UILabel>();
        var tt = label.sceneObject.AddComponent<TypeText>();
        tt.charsPerSecond = 20;
        int finished = 0;
        tt.onFinished = () => finished++;
        tt.Play(text);
        Steps(frames);
        Assert.Equal(shown, label.text);
        Assert.Equal(shown == text ? 1 : 0, finished);
        Assert.Equal(shown != text, tt.isActive);
    }

    static Animation Hop(out SceneObject go)
    {
        Engine.Reset(new HeadlessPlatform { advanceClockWithSteps = true });
        go = new SceneObject("anim");
        var clip = new AnimationClip { name = "hop" };
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, 0.5f, 10f));
        var a = go.AddComponent<Animation>();
        a.AddClip(clip, "hop");
        return a;
    }

    [Theory]
    [InlineData(1, 0, 1, 10f, false)]     // forward, then deactivated after the forward end
    [InlineData(-1, 0, -1, 0f, false)]    // backward, deactivated after the backward end
    [InlineData(1, 0, -1, 10f, true)]     // a backward condition does not hide after a forward play
    public void A_play_ends_at_its_end_and_may_hide_the_object(int direction, int enable, int disable, float endY, bool activeAfter)
    {
        var a = Hop(out var go);
        var p = UIAnimationPlayer.Play(a, "hop", direction, enable, disable)!;
        Steps(3);
        Assert.True(p.isPlaying);
        Steps(15);
        Assert.False(p.isPlaying);
        Assert.Equal(endY, go.transform.localPosition.y, 3);
        Assert.Equal(activeAfter, go.activeSelf);
    }

    [Theory]
    [InlineData(0, false)]    // an inactive object does not play
    [InlineData(1, true)]     // activated first
    public void An_inactive_object_plays_only_when_the_condition_says(int enable, bool plays)
    {
        var a = Hop(out var go);
        go.SetActive(false);
        var p = UIAnimationPlayer.Play(a, "hop", 1, enable, 0);
        Assert.Equal(plays, p != null);
        Assert.Equal(plays, go.activeSelf);
    }
}
