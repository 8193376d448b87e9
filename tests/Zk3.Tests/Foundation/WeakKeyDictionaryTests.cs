// Count is the stored entry count, dead entries included, so it is asserted directly rather than through enumeration.
#pragma warning disable xUnit2013, xUnit2017

using Durnel.Collections;

namespace Pelnor.Zk3.Tests.Foundation;

/// <summary>
/// Covers a dictionary whose keys are held weakly. As with the weak set, a collected or destroyed
/// key keeps its entry in Count until an operation unlinks it, so keys that must survive are held
/// in locals, arrays or lists. The constructor argument sets the starting size, and 0 means no
/// buckets until the first insertion.
/// </summary>
public class WeakKeyDictionaryTests
{
    [Fact]
    public void Setting_a_present_key_replaces_the_value_and_fails_a_live_walk()
    {
        var map = new WeakKeyDictionary<Token, int>(64);
        var key = new Token();
        map[key] = 1;
        using var walk = map.GetEnumerator();
        Assert.True(walk.MoveNext());

        // Replacing a value leaves Count at 1 but still counts as a change, so the open walk fails
        // on its next step and is over after that.
        map[key] = 2;

        Assert.Equal(1, map.Count);
        Assert.Equal(2, map[key]);
        var e = Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
        Assert.Equal("WeakKeyDictionary was modified", e.Message);
        Assert.False(walk.MoveNext());
    }

    [Fact]
    public void Add_of_a_present_key_fails_and_keeps_the_old_value()
    {
        var map = new WeakKeyDictionary<Token, string>(0);
        var key = new Token();
        map.Add(key, "old");
        // Unlike the indexer, Add refuses a key that is present, and the stored value must be
        // untouched after the exception.
        var e = Assert.Throws<ArgumentException>(() => map.Add(key, "new"));
        Assert.Equal("adding duplicate", e.Message);
        Assert.Equal("old", map[key]);
    }

    [Fact]
    public void Reading_never_fails()
    {
        var map = new WeakKeyDictionary<Token, int>(0);
        // A missing or null key reads as the value type's default instead of raising
        // KeyNotFoundException, so a stored 0 and an absent key look the same through the indexer.
        Assert.Equal(0, map[new Token()]);
        Assert.Equal(0, map[null!]);
        Assert.False(map.TryGetValue(null!, out int value));
        Assert.Equal(0, value);
        Assert.False(map.ContainsKey(null!));
        Assert.False(map.Contains(new KeyValuePair<Token, int>(null!, 0)));
    }

    /// <summary>
    /// With zero buckets there is no slot to map a hash to, so lookup, removal, purging and
    /// clearing must each cope with an empty table.
    /// </summary>
    [Fact]
    public void A_map_without_buckets_copes_until_the_first_insertion()
    {
        var map = new WeakKeyDictionary<Token, int>(0);
        Assert.Equal(0, map.BucketCount);
        Assert.Equal(0, map.Count);
        Assert.Empty(map.Keys);
        Assert.Empty(map);
        Assert.False(map.Remove(new Token()));
        map.RemoveMissing();
        map.Clear();

        map[new Token()] = 1;
        // The first insertion allocates 3 buckets, while a requested size of 64 is rounded up to
        // 71.
        Assert.Equal(3, map.BucketCount);
        Assert.Equal(71, new WeakKeyDictionary<Token, int>(64).BucketCount);
    }

    [Fact]
    public void Absent_keys_are_refused_with_the_right_names()
    {
        var map = new WeakKeyDictionary<object, int>(4);
        var prop = new Prop();
        prop.DestroyNow();
        // Writing and removing refuse a null or destroyed key, where reading would just report it
        // as absent.
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map[null!] = 1).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map.Add(prop, 1)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map.Remove(prop)).ParamName);
        // The overload that also takes a value reports the parameter as "item.key", so callers
        // that check ParamName see a different text here.
        Assert.Equal("item.key", Assert.Throws<ArgumentNullException>(() => map.Remove(prop, 1)).ParamName);
        Assert.Equal(0, map.Count);
    }

    [Fact]
    public void Destroyed_and_collected_keys_stay_counted_until_the_key_list_is_taken()
    {
        var map = new WeakKeyDictionary<Token, int>(0);
        var live = new Token("live");
        var destroyed = new Token("destroyed");
        map[live] = 1;
        map[destroyed] = 2;
        // This key is stored nowhere else, so it can be collected, while the destroyed key is
        // still referenced. The two cover both ways a key can die.
        Collected.AddForgotten(t => map[t] = 3);
        Collected.Collect();
        destroyed.Destroy();

        Assert.Equal(3, map.Count);
        Assert.False(map.ContainsKey(destroyed));
        // Reading Keys purges as it goes: one live key is returned, and Count falls from 3 to 1.
        Assert.Equal(new[] { live }, map.Keys);
        Assert.Equal(1, map.Count);
        Assert.Equal(new[] { 1 }, map.Values);
    }

    [Fact]
    public void Remove_with_a_value_unlinks_only_a_matching_pair()
    {
        var map = new WeakKeyDictionary<Token, string?>(0);
        var key = new Token();
        map[key] = "a";
        Assert.False(map.Remove(key, "b"));
        // A null value must neither match the stored "a" nor fail in the comparison.
        Assert.False(map.Remove(new KeyValuePair<Token, string?>(key, null)));
        Assert.True(map.Contains(new KeyValuePair<Token, string?>(key, "a")));
        Assert.True(map.Remove(key, "a"));
        Assert.Equal(0, map.Count);
    }

    [Fact]
    public void Keys_match_by_their_own_equality()
    {
        var map = new WeakKeyDictionary<ValueKey, int>(0);
        var key = new ValueKey(3);
        map[key] = 5;
        Assert.Equal(5, map[new ValueKey(3)]);
        // An equal but different key object finds the existing entry, so the value is replaced and
        // Count stays 1.
        map[new ValueKey(3)] = 6;
        Assert.Equal(1, map.Count);
        Assert.Equal(6, map[key]);
    }

    [Fact]
    public void Growth_without_dead_keys_follows_the_prime_steps()
    {
        var map = new WeakKeyDictionary<Token, int>(64);
        // The list keeps the keys alive. If some were collected, a purge could free room and the
        // expected growth steps would not appear.
        var keys = new List<Token>();
        var seen = new List<int> { map.BucketCount };
        for (int i = 0; i < 800; i++)
        {
            var k = new Token();
            keys.Add(k);
            map[k] = i;
            // Records the bucket count each time it changes, which leaves the sequence of sizes
            // and not one value per insertion.
            if (map.BucketCount != seen[^1]) seen.Add(map.BucketCount);
        }
        // Each step more than doubles the table, as from 71 to 163, and 800 entries end in 1597
        // buckets because 761 are too few.
        Assert.Equal(new[] { 71, 163, 353, 761, 1597 }, seen);
        // Each key must still give the index it was stored with after four rebuilds of the table.
        Assert.All(keys.Select((k, i) => (k, i)), p => Assert.Equal(p.i, map[p.k]));
    }

    [Fact]
    public void CopyTo_checks_room_against_all_entries_and_copies_live_pairs()
    {
        var map = new WeakKeyDictionary<Token, int>(0);
        var a = new Token("a");
        var b = new Token("b");
        map[a] = 1;
        map[b] = 2;
        b.Destroy();

        // From index 1 there is one free slot, enough for the single live pair, but the check
        // counts both stored entries and throws.
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentException>(() => map.CopyTo(new KeyValuePair<Token, int>[2], 1)).Message);
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => map.CopyTo(null!, 0)).ParamName);
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentOutOfRangeException>(() => map.CopyTo(new KeyValuePair<Token, int>[2], 3)).ParamName);

        var target = new KeyValuePair<Token, int>[2];
        // An array of exactly the stored count is accepted. The live pair lands in the first slot
        // and the dead entry is unlinked.
        map.CopyTo(target, 0);
        Assert.Equal(new KeyValuePair<Token, int>(a, 1), target[0]);
        Assert.Equal(1, map.Count);
    }

    [Fact]
    public void Enumeration_yields_live_pairs_and_unlinks_dead_ones()
    {
        var map = new WeakKeyDictionary<Token, int>(0);
        var keys = Enumerable.Range(0, 5).Select(i => new Token("k" + i)).ToArray();
        // Each value is its key's index in the array, which lets the check below match pairs
        // without relying on their order.
        for (int i = 0; i < keys.Length; i++) map[keys[i]] = i;
        keys[0].Destroy();
        keys[4].Destroy();

        // The walk skips the two destroyed keys and unlinks them, so Count goes from 5 to 3.
        var pairs = map.ToList();

        Assert.Equal(new[] { 1, 2, 3 }, pairs.Select(p => p.Value).OrderBy(v => v));
        Assert.All(pairs, p => Assert.Equal(keys[p.Value], p.Key));
        Assert.Equal(3, map.Count);
        using var walk = map.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }
}
