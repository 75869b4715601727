/*
 * Checks a read-only wrapper around a string dictionary: reads go through to the wrapped map,
 * while the changes listed in Changes throw NotSupportedException and leave the map's entries
 * alone. Changes feeds the theory one delegate per case, and each case gets a new map and wrapper,
 * so none can affect another.
 */
using System.Collections;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

[Trait("Category", "BackendCore")]
public sealed class ReadOnlyDictionaryTests
{
    [Fact]
    public void The_view_is_live()
    {
        var map = new Dictionary<string, string> { ["a"] = "1" };
        var view = new ReadOnlyDictionary<string, string>(map);
        // Added after the wrapper is built, so a wrapper that copied the map in its constructor
        // would fail the reads below.
        map["b"] = "2";
        Assert.Equal("2", view["b"]);
        Assert.Equal(2, view.Count);
        Assert.Equal(["a", "b"], view.Select(p => p.Key));
        Assert.True(view.TryGetValue("a", out var a) && a == "1");
        Assert.Throws<KeyNotFoundException>(() => view["zz"]);
        // Copying two entries from index 1 fills slots 1 and 2 of three, which shows that the
        // offset is honoured.
        var copy = new object[3];
        ((ICollection)view).CopyTo(copy, 1);
        Assert.Equal(new KeyValuePair<string, string>("a", "1"), copy[1]);
        Assert.True(view.IsReadOnly);
        Assert.False(view.IsSynchronized);
        Assert.Same(view.SyncRoot, view.SyncRoot);
    }

    public static TheoryData<string, Action<ReadOnlyDictionary<string, string>>> Changes() => new()
    {
        { "indexer", v => v["a"] = "x" },
        { "add", v => v.Add("c", "3") },
        { "add pair", v => v.Add(new KeyValuePair<string, string>("c", "3")) },
        { "remove", v => v.Remove("a") },
        { "remove pair", v => v.Remove(new KeyValuePair<string, string>("a", "1")) },
        { "clear", v => v.Clear() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_is_refused_and_the_map_keeps_its_entries(string what, Action<ReadOnlyDictionary<string, string>> change)
    {
        var map = new Dictionary<string, string> { ["a"] = "1" };
        var e = Assert.Throws<NotSupportedException>(() => change(new ReadOnlyDictionary<string, string>(map)));
        Assert.Equal("This Dictionary is read-only", e.Message);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, map);
        // The label only tells the cases apart in the test output; asserting on it keeps the
        // parameter used.
        Assert.NotNull(what);
    }

    [Fact]
    public void An_absent_map_is_refused_by_name() =>
        Assert.Equal("dictionaryToWrap", Assert.Throws<ArgumentNullException>(() => new ReadOnlyDictionary<string, string>(null!)).ParamName);
}
