/*
 * Pins the primes that HashHelpers hands out and, at the end, what ObjectExtend.NotNull takes for
 * absent. GetPrime and ExpandPrime are checked against fixed tables, and past 7199369, the last
 * stored prime, by trial division. The Presence rows then feed NotNull with live and destroyed
 * objects, the destroyed ones made by the two small helpers below it.
 */
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

public class HashHelpersTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(64, 71)]
    [InlineData(32, 37)]
    [InlineData(7199369, 7199369)]
    [InlineData(2147483640, 2147483640)] // past the last qualifying prime below int.MaxValue
    public void GetPrime_table(int min, int expected) => Assert.Equal(expected, HashHelpers.GetPrime(min));

    [Fact]
    public void GetPrime_past_the_table_searches_a_prime_not_one_above_a_multiple_of_101()
    {
        // 7199370 is one past the last stored prime, so the result has to be searched for. Trial
        // division proves it prime, and the loop after that proves that no smaller odd candidate
        // from 7199371 up qualifies as well.
        int p = HashHelpers.GetPrime(7199370);
        Assert.True(p > 7199369);
        Assert.NotEqual(0, (p - 1) % 101);
        for (long d = 2; d * d <= p; d++) Assert.NotEqual(0, p % d);
        for (int c = 7199371; c < p; c += 2)
        {
            bool prime = true;
            for (long d = 3; d * d <= c && prime; d += 2) prime = c % d != 0;
            Assert.False(prime && (c - 1) % 101 != 0, $"{c} qualifies before {p}");
        }
    }

    [Fact]
    public void GetPrime_refuses_negative()
    {
        var e = Assert.Throws<ArgumentException>(() => HashHelpers.GetPrime(-1));
        Assert.Equal("Arg_HTCapacityOverflow", e.Message);
    }

    /// <summary>
    /// A positive size is doubled and then raised to a prime: 1 gives 2, then 3, and 3 gives 6,
    /// then 7. Twice 1073741824 no longer fits an int, so the result is held at 2146435069. Zero
    /// and negative sizes come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, -5)]
    [InlineData(1, 3)]
    [InlineData(3, 7)]
    [InlineData(1073741824, 2146435069)]
    [InlineData(int.MaxValue, 2146435069)]
    public void ExpandPrime_table(int size, int expected) => Assert.Equal(expected, HashHelpers.ExpandPrime(size));

    [Fact]
    public void Prime_table_holds_72_ascending_primes()
    {
        Assert.Equal(72, HashHelpers._Primes.Length);
        Assert.Equal(3, HashHelpers.GetMinPrime());
        Assert.Equal(7199369, HashHelpers._Primes[^1]);
        for (int i = 1; i < 72; i++) Assert.True(HashHelpers._Primes[i] > HashHelpers._Primes[i - 1]);
        Assert.All(HashHelpers._Primes, p => Assert.True(HashHelpers.IsPrime(p)));
    }

    public static TheoryData<object?, bool> Presence() => new()
    {
        { null, false },
        { new Token(), true },
        { Destroyed(new Token()), false },
        { new Prop(), true },
        { DestroyedProp(), false },
        { "text", true },
    };

    static Token Destroyed(Token t) { t.Destroy(); return t; }

    static Prop DestroyedProp() { var p = new Prop(); p.DestroyNow(); return p; }

    [Theory]
    [MemberData(nameof(Presence))]
    public void NotNull_treats_objects_equal_to_null_as_absent(object? obj, bool expected) =>
        Assert.Equal(expected, ObjectExtend.NotNull(obj));
}
