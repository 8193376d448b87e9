// Count is the stored entry count, dead entries included, so it is asserted directly rather than through enumeration.
#pragma warning disable xUnit2013, xUnit2017

using Durnel.Collections;

namespace Pelnor.Zk3.Tests.Foundation;

/// <summary>
/// Covers a set that holds its items weakly. An item can go missing in two ways, by garbage
/// collection or by being destroyed while still referenced, and in both cases its entry stays
/// stored and counted until some operation unlinks it. Tests therefore compare Count before and
/// after such an operation, and hold a reference to each item that has to survive.
/// </summary>
public class WeakHashSetTests
{
    /// <summary>
    /// Hands back the items as well as the set, because the set alone would not keep them alive.
    /// Each Add must report a new entry.
    /// </summary>
    static (WeakHashSet<Token> set, Token[] items) Filled(int count)
    {
        var set = new WeakHashSet<Token>();
        var items = Enumerable.Range(0, count).Select(i => new Token("t" + i)).ToArray();
        foreach (var t in items) Assert.True(set.Add(t));
        return (set, items);
    }

    [Fact]
    public void Add_twice_keeps_one_entry()
    {
        var set = new WeakHashSet<Token>();
        var t = new Token();
        Assert.True(set.Add(t));
        Assert.False(set.Add(t));
        Assert.Single(set);
        Assert.Equal(1, set.Count);
    }

    [Fact]
    public void Items_match_by_their_own_equality()
    {
        var set = new WeakHashSet<ValueKey>();
        var a = new ValueKey(7);
        Assert.True(set.Add(a));
        Assert.False(set.Add(new ValueKey(7)));
        Assert.True(set.Contains(new ValueKey(7)));
        Assert.True(set.Remove(new ValueKey(7)));
        Assert.Equal(0, set.Count);
        // The set's reference is weak and the lookups use other, equal keys, so without this call
        // the collector could take the stored item early and the lookups would fail.
        GC.KeepAlive(a);
    }

    [Fact]
    public void Destroyed_items_are_refused_and_never_found()
    {
        var set = new WeakHashSet<object>();
        var token = new Token();
        var prop = new Prop();
        set.Add(token);
        set.Add(prop);
        token.Destroy();
        prop.DestroyNow();

        // Contains answers false for a destroyed or null item, while Add and Remove throw as if
        // null had been passed.
        Assert.False(set.Contains(token));
        Assert.False(set.Contains(prop));
        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => set.Add(token)).ParamName);
        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => set.Add(prop)).ParamName);
        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => set.Remove(prop)).ParamName);
        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => set.Add(null!)).ParamName);
        Assert.False(set.Contains(null!));
    }

    [Fact]
    public void Dead_items_stay_counted_until_a_walk_unlinks_them()
    {
        var (set, items) = Filled(5);
        items[1].Destroy();
        items[3].Destroy();
        Assert.Equal(5, set.Count);

        // Walking the set has a side effect: it unlinks the two destroyed entries, which takes
        // Count from 5 to 3. Both sides are sorted by name below, so the test does not rely on
        // enumeration order.
        var seen = set.ToList();

        Assert.Equal(new[] { items[0], items[2], items[4] }.OrderBy(t => t.Name), seen.OrderBy(t => t.Name));
        Assert.Equal(3, set.Count);
    }

    [Fact]
    public void Growth_purges_dead_entries_before_enlarging()
    {
        var (set, items) = Filled(3);
        Assert.Equal(3, set.BucketCount);
        items[0].Destroy();
        items[1].Destroy();

        // Three entries fill the three buckets, so this insertion forces a decision. Dropping the
        // two dead entries leaves one, the new item makes two, and the table keeps its size. With
        // three live items below, the same step grows it to 7.
        set.Add(new Token("fourth"));

        Assert.Equal(2, set.Count);
        Assert.Equal(3, set.BucketCount);

        var (live, _) = Filled(3);
        live.Add(new Token("fourth"));
        Assert.Equal(7, live.BucketCount);
        Assert.Equal(4, live.Count);
    }

    [Fact]
    public void Many_items_survive_repeated_growth()
    {
        var (set, items) = Filled(500);
        Assert.All(items, t => Assert.True(set.Contains(t)));
        Assert.Equal(500, set.Count());
    }

    [Fact]
    public void Collected_items_are_gone()
    {
        var set = new WeakHashSet<Token>();
        var kept = new Token("kept");
        set.Add(kept);
        // The item is handed to the callback and stored nowhere else in this test, so a collection
        // can take it. The item in kept is used again at the end and stays alive.
        Collected.AddForgotten(t => set.Add(t));
        Collected.Collect();

        // Collection alone does not lower Count; RemoveMissing does.
        Assert.Equal(2, set.Count);
        set.RemoveMissing();
        Assert.Equal(1, set.Count);
        Assert.Equal(new[] { kept }, set.ToArray());
    }

    [Fact]
    public void Change_between_steps_fails_the_enumerator_once_and_then_it_stays_over()
    {
        var (set, _) = Filled(3);
        using var walk = set.GetEnumerator();
        Assert.True(walk.MoveNext());
        set.Add(new Token("late"));

        // The change is reported once. After that the enumerator counts as finished and returns
        // false instead of throwing again.
        var e = Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
        Assert.Equal("WeakHashSet was modified", e.Message);
        Assert.False(walk.MoveNext());
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }

    [Fact]
    public void Enumerator_unlinking_dead_entries_itself_does_not_fail()
    {
        var (set, items) = Filled(6);
        using var walk = set.GetEnumerator();
        Assert.True(walk.MoveNext());
        // Destroys all but the item just yielded. The next step passes five dead entries, unlinks
        // them and reaches the end; its own clean-up must not be taken for an outside change.
        foreach (var t in items.Where(t => t != walk.Current)) t.Destroy();

        Assert.False(walk.MoveNext());
        Assert.Equal(1, set.Count);
    }

    [Fact]
    public void Removing_mid_walk_fails_the_next_step()
    {
        var (set, items) = Filled(3);
        using var walk = set.GetEnumerator();
        Assert.True(walk.MoveNext());
        // Removing even the item just yielded counts as a change and ends the walk with an
        // exception.
        Assert.True(set.Remove(walk.Current));
        Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
    }

    [Fact]
    public void RemoveWhere_offers_collected_items_as_null()
    {
        var set = new WeakHashSet<Token>();
        var keep = new Token("keep");
        var drop = new Token("drop");
        set.Add(keep);
        set.Add(drop);
        Collected.AddForgotten(t => set.Add(t));
        Collected.Collect();

        // The predicate receives null for a collected item, so it has to test for null before
        // reading Name. The result of 2 is the collected entry plus "drop".
        int removed = set.RemoveWhere(t => t == null || t.Name == "drop");

        Assert.Equal(2, removed);
        Assert.Equal(new[] { keep }, set.ToArray());
        Assert.Equal("match", Assert.Throws<ArgumentNullException>(() => set.RemoveWhere(null!)).ParamName);
    }

    [Fact]
    public void Clear_changes_the_version_only_when_something_was_there()
    {
        var set = new WeakHashSet<Token>();
        using var empty = set.GetEnumerator();
        set.Clear();
        // Clearing an empty set changes nothing, so an enumerator opened earlier ends normally
        // instead of throwing.
        Assert.False(empty.MoveNext());

        var (full, _) = Filled(2);
        using var walk = full.GetEnumerator();
        Assert.True(walk.MoveNext());
        full.Clear();
        Assert.Equal(0, full.Count);
        Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
    }

    [Fact]
    public void CopyTo_counts_dead_entries_against_the_room_then_copies_only_live_ones()
    {
        var (set, items) = Filled(3);
        items[2].Destroy();

        // Two slots are free from index 1 and two items are live, but the check uses the stored
        // count of 3 and refuses.
        var e = Assert.Throws<ArgumentException>(() => set.CopyTo(new Token[3], 1));
        // Here "arrayIndex" is the exception's message, not its ParamName, unlike in the range
        // checks that follow.
        Assert.Equal("arrayIndex", e.Message);
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentOutOfRangeException>(() => set.CopyTo(new Token[3], 4)).ParamName);
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentOutOfRangeException>(() => set.CopyTo(new Token[3], -1)).ParamName);
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => set.CopyTo(null!, 0)).ParamName);

        var target = new Token[4];
        // Four slots from index 1 leave room for all three entries. Two live items are written,
        // the last slot stays null, and the dead entry is unlinked on the way.
        set.CopyTo(target, 1);
        Assert.Null(target[0]);
        Assert.Equal(new[] { items[0], items[1] }.OrderBy(t => t.Name), target.Skip(1).Take(2).OrderBy(t => t.Name));
        Assert.Null(target[3]);
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void SyncRoot_is_one_object()
    {
        var set = new WeakHashSet<Token>();
        Assert.Same(set.SyncRoot, set.SyncRoot);
        Assert.False(set.IsSynchronized);
    }
}
