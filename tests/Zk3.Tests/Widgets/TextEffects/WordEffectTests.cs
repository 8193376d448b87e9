/*
 * Tests a text component that gives each character its own label so that it can be animated. Make
 * configures a component under _ui and sets the text last; labels are laid out at once, so
 * positions can be checked without a step. Layout turns the labels into a short string of
 * characters and positions for comparison. The animation tests then step frames and watch tweens,
 * alpha and isPlaying, and the last ones cover clearing and a font that is missing or arrives
 * late.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

public sealed class WordEffectTests : EffectsTestBase
{
    WordEffect Make(string text, WordEffect.EffectStyle effect = WordEffect.EffectStyle.Upper, UIPivot pivot = UIPivot.TopLeft,
        float width = 0f, bool vertical = false, float sleep = 1f)
    {
        var we = new SceneObject("we").AddComponent<WordEffect>();
        we.transform.SetParent(_ui.transform, false);
        we.Font = new Font("test");
        we.Sleep = sleep;
        we.Pivot = pivot;
        we.MaxWidth = width;
        we.Vertical = vertical;
        we.Effect = effect;
        we.Text = text;
        return we;
    }

    /// <summary>
    /// A line break keeps a null slot in Labels, printed as "-". A wrap caused by the width adds no
    /// slot.
    /// </summary>
    static string Layout(WordEffect we) => string.Join(" ", we.Labels!.Select(l => l == null ? "-" : $"{l.text}({l.transform.localPosition.x:0.#},{l.transform.localPosition.y:0.#})"));

    // Headless advance at 32 is 16; at fontSize 24 that is 16*24/32 = 12.
    [Theory]
    [InlineData("ab\ncd", UIPivot.TopLeft, 0f, false, "a(6,-12) b(18,-12) - c(6,-36) d(18,-36)", 24f, 48f)]
    [InlineData("abc", UIPivot.TopLeft, 30f, false, "a(6,-12) b(18,-12) c(6,-36)", 24f, 48f)]
    [InlineData("ab", UIPivot.Center, 0f, false, "a(-6,0) b(6,0)", 24f, 24f)]
    [InlineData("ab", UIPivot.BottomRight, 0f, false, "a(-18,12) b(-6,12)", 24f, 24f)]
    [InlineData("ab", UIPivot.Top, 0f, false, "a(-6,-12) b(6,-12)", 24f, 24f)]
    [InlineData("ab\nc", UIPivot.TopLeft, 0f, true, "a(12,-12) b(12,-36) - c(36,-12)", 48f, 48f)]
    [InlineData("ab", UIPivot.Center, 0f, true, "a(0,12) b(0,-12)", 24f, 48f)]
    [InlineData("abc", UIPivot.TopLeft, 50f, true, "a(12,-12) b(12,-36) c(36,-12)", 48f, 48f)]
    // A character wider than the line width starts the first line; no empty line before it.
    [InlineData("ab", UIPivot.TopLeft, 10f, false, "a(6,-12) b(6,-36)", 12f, 48f)]
    [InlineData("ab", UIPivot.TopLeft, 10f, true, "a(12,-12) b(36,-12)", 48f, 24f)]
    public void Lays_out_lines_and_columns(string text, UIPivot pivot, float width, bool vertical, string expected, float w, float h)
    {
        // Positions are cell centres. Horizontal cells are 12 wide and 24 high, so "a" sits at
        // (6,-12) and the next line at y -36. At width 30 two characters take 24 and a third would
        // need 36, so it wraps. Vertical cells are 24 by 24, and a new column goes to the right.
        var we = Make(text, pivot: pivot, width: width, vertical: vertical);
        Assert.Equal(expected, Layout(we));
        Assert.Equal(new Vector2(w, h), we.Size);
        // The labels' own font size stays at BASE_SIZE, so the cell size must not be expected
        // there.
        Assert.All(we.Labels!.Where(l => l != null), l => Assert.Equal(WordEffect.BASE_SIZE, l!.fontSize));
    }

    [Theory]
    [InlineData(24)]
    [InlineData(12)]
    public void Each_character_is_shrunk_into_its_cell(int fontSize)
    {
        var we = Make("Wide text");
        // Changed after the text was set, so the labels already laid out must adapt.
        we.FontSize = fontSize;
        Step(1);
        Assert.All(we.Labels!.Where(l => l != null), l =>
        {
            var p = l!.printedSize;
            Assert.True(p.x <= fontSize && p.y <= fontSize && p.y > 0f, $"'{l.text}' printed {p} in a cell of {fontSize}");
        });
    }

    [Fact]
    public void Advances_scale_with_integer_division()
    {
        // 16 at 32 scaled to size 17 is 8.5; integer arithmetic gives 8.
        var we = Make("ab");
        // 16 * 17 / 32 gives 8 for each character, so two take 16; with fractions kept it would be
        // 17.
        we.FontSize = 17;
        Assert.Equal(16f, we.Size.x);
    }

    [Fact]
    public void Without_an_effect_one_label_grows_freely()
    {
        // The style None makes a single label for the whole text, and the component's size is
        // simply the printed size of that label.
        var we = Make("hello", WordEffect.EffectStyle.None);
        var l = Assert.Single(we.Labels!);
        Assert.Equal("text", l!.sceneObject.name);
        Assert.Equal(UILabel.Overflow.ResizeFreely, l.overflowMethod);
        Assert.Equal(l.printedSize, we.Size);
    }

    [Fact]
    public void Characters_start_one_per_rate_and_the_sequence_ends_without_sleep()
    {
        var we = Make("abc", sleep: 0f);
        we.Rate = 0.1f;
        we.STime = 0.1f;
        // Collected after Rate and STime are set, and before any step, when no character may be
        // moving yet.
        var tweens = we.Labels!.Select(l => l!.GetComponent<TweenPosition>()!).ToArray();
        Assert.All(tweens, t => Assert.False(t.enabled));
        Assert.Equal(UITweener.Style.PingPongOnce, tweens[0].style);
        Step(3);
        // Accepts a tween that is running or has already advanced, so the check does not hang on
        // an exact frame. The third character is due two intervals after the first and must still
        // be waiting.
        Assert.True(tweens[0].enabled || tweens[0].tweenFactor > 0);
        Assert.False(tweens[2].enabled);
        Step(20);
        Assert.False(we.isPlaying);
        // Forward once and back once: every character ends where it started.
        Assert.Equal("a(6,-12) b(18,-12) c(30,-12)", Layout(we));
    }

    [Fact]
    public void Fade_resets_alpha_after_the_pause_and_colour_changes_keep_it_running()
    {
        var we = Make("ab", WordEffect.EffectStyle.Fade, sleep: 1f);
        we.Rate = 0.05f;
        we.STime = 0.05f;
        Assert.All(we.Labels!, l => Assert.Equal(0f, l!.alpha));
        Step(12);
        Assert.All(we.Labels!, l => Assert.Equal(1f, l!.alpha));
        // The new colour must reach the existing labels, seen in green dropping to 0, without
        // stopping the sequence.
        we.Color = new Color(1, 0, 0, 1);
        Assert.True(we.isPlaying);
        Assert.All(we.Labels!, l => Assert.Equal(0f, l!.color.g));
        bool reset = false;
        // Looks after each step, up to 30 of them, because the frame in which the pause ends is
        // not fixed here.
        for (int i = 0; i < 30 && !reset; i++)
        {
            Step(1);
            reset = we.Labels!.All(l => l!.alpha == 0f);
        }
        Assert.True(reset, "the pause ends with every label back at alpha 0");
    }

    [Fact]
    public void Clear_takes_only_its_own_labels_and_a_missing_font_keeps_the_text()
    {
        var we = Make("ab");
        // A child the component did not create; Clear must leave it in place.
        var other = new SceneObject("other");
        other.transform.SetParent(we.transform, false);
        we.Clear();
        // The children are counted after a step, so labels whose removal waits for the frame to
        // end are gone by then.
        Step(1);
        Assert.Equal(new[] { "other" }, Enumerable.Range(0, we.transform.childCount).Select(i => we.transform.GetChild(i).sceneObject.name));
        Assert.Null(we.Labels);
        Assert.Equal("", we.Text);

        var noFont = Make("xy");
        // Taking the font away drops the labels but not the text, so a new font can rebuild the
        // layout from it.
        noFont.Font = null;
        Assert.Null(noFont.Labels);
        Assert.Equal("xy", noFont.Text);
        noFont.Font = new Font("test");
        Assert.Equal("x(6,-12) y(18,-12)", Layout(noFont));
    }

    [Fact]
    public void Text_set_before_the_font_shows_once_the_font_comes()
    {
        // Built by hand because Make sets the font before the text, and the opposite order is what
        // matters here.
        var we = new SceneObject("we").AddComponent<WordEffect>();
        we.transform.SetParent(_ui.transform, false);
        we.Pivot = UIPivot.TopLeft;
        we.Effect = WordEffect.EffectStyle.Upper;
        we.Text = "ab";
        we.Font = new Font("test");
        Assert.Equal("a(6,-12) b(18,-12)", Layout(we));
    }
}
