/*
 * Checks that RandomSource repeats its sequence for a given seed and keeps its integer and float
 * ranges within their limits, using fixed seeds so that each run draws the same numbers.
 */
using Orix.Engine;
using Xunit;

public class RandomSourceTests
{
    [Fact]
    public void Same_seed_repeats_and_other_seeds_differ()
    {
        var a = new RandomSource(42); var b = new RandomSource(42); var c = new RandomSource(43);
        var sa = Enumerable.Range(0, 64).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 64).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 64).Select(_ => c.NextUInt()).ToArray());
        // 64 numbers have been drawn by now, so matching sa[0] shows that Reseed goes back to the
        // start of the sequence.
        a.Reseed(42);
        Assert.Equal(sa[0], a.NextUInt());
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_range_stays_below_max_and_reaches_every_small_value(int min, int max)
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction is done in long because int.MaxValue - int.MinValue wraps to -1 in int
        // and would pass the size test. For -3 to 3 all 6 values must have turned up.
        if ((long)max - min <= 16) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void Empty_ranges_give_min_and_float_ranges_hold_their_ends()
    {
        var r = new RandomSource(1);
        Assert.Equal(4, r.Range(4, 4));
        // A max below min counts as empty and also gives min.
        Assert.Equal(4, r.Range(4, 2));
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
            Assert.InRange(r.value, 0f, 1f);
            Assert.InRange(r.NextDouble(), 0.0, 0.9999999999);
        }
        Assert.Equal(5f, r.Range(5f, 5f));
    }
}
