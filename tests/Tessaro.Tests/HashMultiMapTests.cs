/*
 * Pins down HashMultiMap's behaviour for null and absent keys, duplicates, removal and merging,
 * along with the RemoveAll helper on a plain set. Each test fills a collection of its own, so no
 * test depends on what another left behind.
 */
namespace Tessaro.Tests;

public sealed class HashMultiMapTests
{
    /// <summary>
    /// Each row pairs a call with its full message. The wording differs between methods, down to
    /// the space before the full stop, so a change to the map's texts must be matched here.
    /// </summary>
    public static TheoryData<Action<IMultiMap<string, int>>, string> NullKeys => new()
    {
        { map => map.Get(null!), "key is null ." },
        { map => map.ContainsKey(null!), "key is null ." },
        { map => map.RemoveAll(null!), "key is null ." },
        { map => map.Add(null!, 1), "key object is null ." },
        { map => map.ContainsKeyValuePair(null!, 1), "key is null" },
        { map => map.Remove(null!, 1), "key is null" },
    };

    [Theory]
    [MemberData(nameof(NullKeys))]
    public void A_null_key_fails_as_a_null_argument_with_the_map_own_text(
        Action<IMultiMap<string, int>> call, string expected)
    {
        var map = HashMultiMap<string, int>.Create();
        map.Add("a", 1);

        var failure = Assert.Throws<ArgumentNullException>(() => call(map));

        // .NET appends the parameter name to Message when one is set, so this equality holds only
        // if the exception carries none.
        Assert.Equal(expected, failure.Message);
        Assert.Equal(new[] { 1 }, map.GetSet("a")); // nothing lost
    }

    [Fact]
    public void GetSet_requires_the_key_while_Get_answers_nothing()
    {
        var map = HashMultiMap<string, int>.Create();

        // Assert.Throws wants the exact type, so the ArgumentNullException given for null keys
        // would not pass here.
        var failure = Assert.Throws<ArgumentException>(() => map.GetSet("absent"));

        Assert.Equal("Key is not contained.", failure.Message);
        Assert.Null(map.Get("absent"));
        Assert.False(map.ContainsKey("absent"));
    }

    [Fact]
    public void Values_are_held_once_per_key_and_sets_are_live()
    {
        var map = HashMultiMap<string, int>.Create();

        Assert.True(map.Add("a", 1));
        Assert.False(map.Add("a", 1));
        map.Add("a", 2);
        map.Add("b", 1);
        // Adds through the set, not the map. The value 3 then shows up under "a", so GetSet hands
        // out the stored set and not a copy.
        map.GetSet("a").Add(3);

        Assert.Equal(new[] { 1, 2, 3 }, map.Get("a"));
        Assert.Equal(new[] { "a", "b" }, map.Keys);
        Assert.True(map.ContainsKeyValuePair("a", 3));
        Assert.False(map.ContainsKeyValuePair("b", 3));
        Assert.True(map.ContainsValue(2));
        Assert.False(map.ContainsValue(9));
    }

    [Fact]
    public void Remove_drops_a_key_once_its_set_is_empty_and_RemoveAll_drops_it_at_once()
    {
        var map = HashMultiMap<string, int>.Create();
        map.Add("a", 1);
        map.Add("a", 2);
        map.Add("b", 1);

        // "a" holds 1 and 2: taking 1 keeps the key, taking 1 again answers false, and taking 2
        // empties the set and drops the key.
        Assert.True(map.Remove("a", 1));
        Assert.True(map.ContainsKey("a"));
        Assert.False(map.Remove("a", 1));
        Assert.True(map.Remove("a", 2));
        Assert.False(map.ContainsKey("a"));
        Assert.True(map.RemoveAll("b"));
        Assert.False(map.RemoveAll("b"));
        Assert.Empty(map.Keys);
    }

    [Fact]
    public void AddAll_merges_every_pair_without_doubling()
    {
        var map = HashMultiMap<string, int>.Create();
        map.Add("a", 1);
        var other = HashMultiMap<string, int>.Create();
        other.Add("a", 1);
        other.Add("a", 2);
        other.Add("c", 5);

        map.AddAll(other);
        // The map is its own source here. Each pair is already present, so "a" must stay at 1 and
        // 2.
        map.AddAll(map);

        Assert.Equal(new[] { 1, 2 }, map.Get("a"));
        Assert.Equal(new[] { 5 }, map.Get("c"));
        map.Clear();
        Assert.Empty(map.Keys);
    }

    [Fact]
    public void RemoveAll_takes_each_item_out_of_a_set()
    {
        var set = new HashSet<int> { 1, 2, 3, 4 };

        // 9 is not in the set and is simply passed over.
        set.RemoveAll(new[] { 2, 4, 9 });
        Assert.Equal(new[] { 1, 3 }, set);

        // Target and argument are the same set, so the items to remove come from the collection
        // being emptied.
        set.RemoveAll(set);
        Assert.Empty(set);
    }
}
