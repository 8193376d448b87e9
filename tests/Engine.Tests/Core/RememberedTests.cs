/*
 * Checks a change detector that keeps the last value it was given and reports whether the next one
 * differs. `Changed` compares and stores, `Holds` only compares, and `Forget` makes the next
 * reading count as new whatever it is. The table-driven test feeds a whole sequence through one
 * instance, because each answer depends on the readings before it.
 */
namespace Orix.Engine.Tests.Core;

public class RememberedTests
{
    // Each case: the readings in order and, for each, whether it counts as a change.
    public static TheoryData<string, float[], bool[]> FloatReadings => new()
    {
        { "the first reading is a change", new[] { 1f }, new[] { true } },
        { "the same value again is none", new[] { 1f, 1f, 1f }, new[] { true, false, false } },
        { "a new value is one, and going back is another", new[] { 1f, 2f, 1f }, new[] { true, true, true } },
        { "a default first value still counts", new[] { 0f, 0f }, new[] { true, false } },
        // a value that is not equal to itself would otherwise redo the work every frame
        { "not-a-number once seen stays seen", new[] { float.NaN, float.NaN, 3f }, new[] { true, false, true } },
        { "zero and negative zero are one value", new[] { 0f, -0f }, new[] { true, false } },
    };

    [Theory]
    [MemberData(nameof(FloatReadings))]
    public void A_reading_counts_as_a_change_only_when_it_differs_from_the_last_one_kept(string name, float[] readings, bool[] expected)
    {
        var seen = new Remembered<float>();
        // ToArray runs the lazy query once and in order, so every reading has been fed in before
        // `seen.value` is read below.
        var got = readings.Select(r => seen.Changed(r)).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{name}: got {string.Join(", ", got)}");
        Assert.Equal(readings[^1], seen.value);
    }

    [Fact]
    public void Forgetting_makes_the_next_reading_a_change_and_a_seeded_value_is_already_seen()
    {
        var seen = new Remembered<int>(7);
        Assert.True(seen.known);
        Assert.False(seen.Changed(7));
        Assert.True(seen.Holds(7));
        seen.Forget();
        Assert.False(seen.known);
        Assert.False(seen.Holds(7));
        Assert.True(seen.Changed(7));
        // Holds looks without keeping
        Assert.False(seen.Holds(8));
        Assert.Equal(7, seen.value);
    }

    [Fact]
    public void Comparing_a_pose_and_tint_allocates_nothing()
    {
        var seen = new Remembered<(int Mesh, Matrix4x4 Matrix, Color Tint)>();
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.identity, Vector3.one);
        var changes = 0;
        void Round(int i)
        {
            if (seen.Changed((i / 10, m, Color.white))) changes++;
            if (seen.Holds((i / 10, m, Color.red))) changes += 1000;
        }
        // A first round outside the measured span keeps one-time costs, such as compiling the
        // methods, out of the byte count.
        Round(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Round(0) gives the first change. In the loop i / 10 runs from 0 to 99, and 0 is already
        // kept, so 99 more follow. A wrong match on the red tint would add 1000.
        Assert.Equal(1 + 99, changes);
    }
}
