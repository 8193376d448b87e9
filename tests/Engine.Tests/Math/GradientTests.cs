/*
 * Checks gradients whose colour and alpha keys are evaluated independently, in blended and fixed
 * mode, and that a gradient's keys are shielded from outside edits and failed updates.
 */
namespace Orix.Engine.Tests.Math;

public class GradientTests
{
    static Gradient RedToBlue(GradientMode mode)
    {
        var g = new Gradient { mode = mode };
        // The colour keys are given in reverse order, so evaluation depends on them being sorted
        // by time.
        g.SetKeys(
            new[] { new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });
        return g;
    }

    /// <summary>
    /// At 0.25 Blend is a quarter of the way to blue, but halfway to the alpha key at 0.5, so alpha
    /// is 0.5. Fixed takes the next key from each list: blue from time 1 and alpha 0 from time 0.5.
    /// </summary>
    public static TheoryData<GradientMode, float, Color> Cases => new()
    {
        { GradientMode.Blend, 0f, new Color(1f, 0f, 0f, 1f) },
        { GradientMode.Blend, 0.25f, new Color(0.75f, 0f, 0.25f, 0.5f) },
        { GradientMode.Blend, 0.75f, new Color(0.25f, 0f, 0.75f, 0f) },
        { GradientMode.Blend, 2f, new Color(0f, 0f, 1f, 0f) },        // clamped to 1
        { GradientMode.Blend, -1f, new Color(1f, 0f, 0f, 1f) },
        { GradientMode.Fixed, 0f, new Color(1f, 0f, 0f, 1f) },
        { GradientMode.Fixed, 0.25f, new Color(0f, 0f, 1f, 0f) },     // the next key's value
        { GradientMode.Fixed, 0.5f, new Color(0f, 0f, 1f, 0f) },
        { GradientMode.Fixed, 1f, new Color(0f, 0f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_blends_or_holds_colour_and_alpha_separately(GradientMode mode, float t, Color expected)
    {
        Color c = RedToBlue(mode).Evaluate(t);
        Assert.True(c == expected, $"at {t}: expected {expected}, got {c}");
    }

    [Fact]
    public void A_new_gradient_is_opaque_white_and_keys_are_copies()
    {
        var g = new Gradient();
        Assert.True(g.Evaluate(0.3f) == Color.white);
        GradientColorKey[] keys = g.colorKeys;
        // Edits the fetched array; the gradient must stay white because it handed out a copy.
        keys[0].color = Color.black;
        Assert.True(g.Evaluate(0f) == Color.white);
    }

    [Fact]
    public void A_bad_argument_leaves_the_keys_as_they_were()
    {
        Gradient g = RedToBlue(GradientMode.Blend);
        // The colour array is valid and just the alpha array is null, so storing green before
        // checking both would show up at time 0.
        Assert.Throws<ArgumentNullException>(() => g.SetKeys(new[] { new GradientColorKey(Color.green, 0f) }, null!));
        Assert.True(g.Evaluate(0f) == new Color(1f, 0f, 0f, 1f));
    }
}
