/*
 * Pins down how the array and list helpers behave at their edges: null arrays, indices out of
 * range, oversized counts and elements that cannot be converted. Rotation is compared with a plain
 * modular model, the other helpers with literal results. Helpers that change an array's length
 * take it by ref, so those tests read the variable after the call, while rotation and the list
 * form of TrimSame work on the caller's object. One table of progress items feeds three aggregate
 * helpers, which do not agree about an empty or null set.
 */
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

public class ArrayExtendTests
{
    [Fact]
    public void Rotation_matches_a_naive_rotation_for_every_length_and_offset()
    {
        for (int n = 0; n <= 7; n++)
        {
            // Offsets run past the longest length in both directions, so shifts of more than one
            // full turn are covered too.
            for (int offset = -9; offset <= 9; offset++)
            {
                var array = Enumerable.Range(0, n).ToArray();
                var expected = new int[n];
                // The remainder keeps the sign of its left operand, so n is added before the
                // second one. With n = 5, offset = -9 and i = 0: -9 % 5 = -4, -4 + 5 = 1, so
                // element 0 lands at index 1. For n = 0 the loop does not run and nothing is
                // divided by zero.
                for (int i = 0; i < n; i++) expected[((i + offset) % n + n) % n] = i;
                ArrayExtend.OffsetIndex(array, offset);
                Assert.True(expected.SequenceEqual(array), $"length {n}, offset {offset}");
            }
        }
        ArrayExtend.OffsetIndex<int>(null, 3);
        var big = new[] { 1, 2, 3 };
        // Negating int.MinValue overflows, so an offset normalised by flipping its sign would fail
        // here. The remainder is -2, and -2 + 3 = 1.
        ArrayExtend.OffsetIndex(big, int.MinValue);
        Assert.Equal(new[] { 3, 1, 2 }, big); // int.MinValue mod 3 is a shift by 1
    }

    [Theory]
    [InlineData(1, new[] { 4, 0, 1, 2, 3 })]
    [InlineData(-1, new[] { 1, 2, 3, 4, 0 })]
    [InlineData(5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(0, new[] { 0, 1, 2, 3, 4 })]
    public void OffsetIndex_examples(int offset, int[] expected)
    {
        var array = new[] { 0, 1, 2, 3, 4 };
        ArrayExtend.OffsetIndex(array, offset);
        Assert.Equal(expected, array);
    }

    /// <summary>
    /// A count reaching past the end is cut off there: index 3 with count 10 removes the two
    /// elements 3 and 4. An index outside the array or a count of zero leaves the contents as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData(3, 10, new[] { 0, 1, 2 })]
    [InlineData(1, 2, new[] { 0, 3, 4 })]
    [InlineData(0, 5, new int[0])]
    [InlineData(5, 1, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(-1, 1, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(2, 0, new[] { 0, 1, 2, 3, 4 })]
    public void RemoveAt_table(int index, int count, int[] expected)
    {
        int[]? array = { 0, 1, 2, 3, 4 };
        ArrayExtend.RemoveAt(ref array, index, count);
        Assert.Equal(expected, array);
    }

    [Fact]
    public void ResizeEvenNull_cases()
    {
        int[]? array = { 1, 2, 3 };
        ArrayExtend.ResizeEvenNull(ref array, 2);
        Assert.Equal(new[] { 1, 2 }, array);
        // Asking for the current length must keep the same array object, so other references to it
        // stay valid.
        var same = array;
        ArrayExtend.ResizeEvenNull(ref array, 2);
        Assert.Same(same, array);
        ArrayExtend.ResizeEvenNull(ref array, 4);
        Assert.Equal(new[] { 1, 2, 0, 0 }, array);
        // A negative length turns the variable into null, and the next call must start from that
        // null and produce an empty array.
        ArrayExtend.ResizeEvenNull(ref array, -1);
        Assert.Null(array);
        ArrayExtend.ResizeEvenNull(ref array, 0);
        Assert.Empty(array!);
    }

    [Fact]
    public void TrimSame_keeps_first_occurrences_of_present_items_for_arrays_and_lists()
    {
        var a = new Token("a");
        var b = new Token("b");
        var gone = new Token("gone");
        // Both objects are destroyed before trimming, by two different routes, and must be dropped
        // just as null is. Order matters: trimmed while still alive, they would count as present
        // items.
        var prop = new Prop();
        prop.DestroyNow();
        gone.Destroy();

        object?[]? array = { a, null, b, a, gone, prop, b };
        ArrayExtend.TrimSame(ref array);
        Assert.Equal(new object[] { a, b }, array);

        var list = new List<object?> { a, null, b, a, gone, prop, b };
        ListExtend.TrimSame(list);
        Assert.Equal(new object[] { a, b }, list);

        var values = new List<int> { 3, 1, 3, 2, 1 };
        ListExtend.TrimSame(values);
        Assert.Equal(new[] { 3, 1, 2 }, values);
    }

    [Fact]
    public void Null_tolerant_lookups()
    {
        Assert.Equal(0, ArrayExtend.GetLength(null));
        Assert.Equal(3, ArrayExtend.GetLength(new int[3]));
        Assert.False(ArrayExtend.IndexAvailable(null, 0));
        Assert.True(ArrayExtend.IndexAvailable(new int[2], 1));
        Assert.False(ArrayExtend.IndexAvailable(new int[2], 2));
        // The third argument picks the dimension. Index 4 fits dimension 1 (length 5) but not
        // dimension 0 (length 2), and a dimension the array does not have gives false instead of
        // an exception.
        Assert.True(ArrayExtend.IndexAvailable(new int[2, 5], 4, 1));
        Assert.False(ArrayExtend.IndexAvailable(new int[2, 5], 4, 0));
        Assert.False(ArrayExtend.IndexAvailable(new int[2, 5], 0, 2));
        Assert.Equal(9, ArrayExtend.GetValDef(new[] { 9 }, 0));
        Assert.Equal(0, ArrayExtend.GetValDef(new[] { 9 }, 1));
        Assert.Equal(-1, ArrayExtend.GetValDef(null, 0, -1));
    }

    [Fact]
    public void Contains_and_MatchElement_treat_nulls_as_equal()
    {
        Assert.True(ArrayExtend.Contains(new string?[] { "a", null }, null));
        Assert.False(ArrayExtend.Contains(new[] { "a" }, "b"));
        Assert.False(ArrayExtend.Contains<string>(null, "a"));
        // The cast to Array selects the overload that is not generic.
        Assert.True(ArrayExtend.Contains((Array)new[] { 1, 2 }, 2));
        Assert.True(ArrayExtend.MatchElement<int>(null, null));
        Assert.True(ArrayExtend.MatchElement(new int[0], new int[0]));
        Assert.True(ArrayExtend.MatchElement(new string?[] { "a", null }, new string?[] { "a", null }));
        Assert.False(ArrayExtend.MatchElement(new[] { 1 }, null));
        Assert.False(ArrayExtend.MatchElement(new[] { 1 }, new[] { 1, 2 }));
    }

    [Fact]
    public void Casts_convert_each_element()
    {
        // Text that is no number becomes the default value, or the fallback when one is passed; a
        // null element is treated the same way below.
        Assert.Equal(new[] { 1, 0, 3 }, ArrayExtend.Cast<int>(new object?[] { "1", "x", 3L }));
        Assert.Equal(new[] { 1, -1 }, ArrayExtend.Cast(new object?[] { 1.0, null }, -1));
        Assert.Null(ArrayExtend.Cast<int>(null));
        Assert.Equal(new[] { 4, 0, -2 }, ArrayExtend.CastToInt(new[] { "4", "four", " -2" }));
        Assert.Equal(new[] { 9 }, ArrayExtend.CastToInt(new[] { "nine" }, 9));
        Assert.Null(ArrayExtend.CastToInt(null));
    }

    [Fact]
    public void ForEach_visits_in_order()
    {
        var seen = new List<int>();
        ArrayExtend.ForEach(new[] { 3, 1, 2 }, seen.Add);
        ArrayExtend.ForEach<int>(null, seen.Add);
        Assert.Equal(new[] { 3, 1, 2 }, seen);
    }

    sealed record Step(float process, bool isDone, bool isTimeOut = false, string processMsg = "") : IProgress;

    /// <summary>
    /// Columns are the items, the expected done result, the mean progress and the expected
    /// GetIsDone result. A null item adds zero progress but still counts in the mean, (0.5 + 0) / 2
    /// = 0.25, and does not hold back completion. A timed-out step counts as done.
    /// </summary>
    public static TheoryData<IProgress?[]?, bool, float, bool> Aggregates() => new()
    {
        { new IProgress?[] { new Step(0.5f, false), null }, false, 0.25f, false },
        { new IProgress?[] { new Step(1f, true), new Step(0.4f, false, true) }, true, 0.7f, true },
        { new IProgress?[] { new Step(1f, true), null }, true, 0.5f, true },
        { new IProgress?[0], true, 0f, false },
        { null, true, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Aggregates))]
    public void Progress_aggregates(IProgress?[]? items, bool done, float percent, bool isDone)
    {
        Assert.Equal(done, ArrayExtend.GetDoneAndProgress(items, out float p));
        Assert.Equal(percent, p, 5);
        Assert.Equal(percent, ArrayExtend.GetProgress(items), 5);
        Assert.Equal(isDone, ArrayExtend.GetIsDone(items));
    }
}
