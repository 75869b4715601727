using System.Text;
using Qorvanguard.Game.Backend;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>User cloud storage: the states format and its checksum, on the stand-in and on the wire.</summary>
[Trait("Category", "BackendCore")]
public sealed class BackendStorageTests : BackendClientTest
{
    /// <summary>
    /// Goes through the indexer, so a repeated key keeps its last value instead of throwing; called
    /// without arguments it gives the empty set that the wire test sends.
    /// </summary>
    static Dictionary<string, string?> States(params (string Key, string? Value)[] s)
    {
        var d = new Dictionary<string, string?>();
        foreach (var (k, v) in s) d[k] = v;
        return d;
    }

    [Theory]
    [InlineData(new string[0], "[]", "97d170e1550eee4afc0af065b78cda302a97674c")]
    [InlineData(new[] { "a", "1", "b", "2" }, "[{\"key\":\"a\",\"value\":\"1\"},{\"key\":\"b\",\"value\":\"2\"}]", null)]
    [InlineData(new[] { "b", "2", "a", "1" }, "[{\"key\":\"b\",\"value\":\"2\"},{\"key\":\"a\",\"value\":\"1\"}]", null)]
    [InlineData(new[] { "sv", "Ré <x/> \"q\" \\ \n\t" }, "[{\"key\":\"sv\",\"value\":\"R\\u00e9 <x/> \\\"q\\\" \\\\ \\n\\t\"}]", null)]
    [InlineData(new[] { "e", "\u2694\ud83d\udee1\u0001" }, "[{\"key\":\"e\",\"value\":\"\\u2694\\ud83d\\udee1\\u0001\"}]", null)]
    public void The_states_text_and_its_checksum(string[] pairs, string text, string? sha1)
    {
        // Pair i sits at indexes 2i and 2i+1: four strings give (a,1) and (b,2).
        var states = Enumerable.Range(0, pairs.Length / 2).Select(i => new KeyValuePair<string, string?>(pairs[2 * i], pairs[2 * i + 1]));
        Assert.Equal(text, StatesText.Write(states));
        Assert.Equal(sha1 ?? Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(Encoding.UTF8.GetBytes(text))), StatesText.Checksum(text));
        Assert.Equal("[{\"key\":\"k\",\"value\":null}]", StatesText.Write([new("k", null)]));
    }

    [Fact]
    public void A_non_ascii_save_round_trips_through_the_stand_in()
    {
        var user = Created("deviceid", "st1");
        var write = NewTag();
        user.UpdateAppState(States(("save", "Zoë ⚔ 🛡 <squad id=\"1\"/>"), ("flags", "a\\b")), "latest", write);
        Assert.Equal(["OnStateUpdated"], Await(write));
        var updated = (NBAppState)Events.Last("OnStateUpdated")[2]!;
        // The update reply lists entries in the order written, save before flags; the key listing
        // further down returns flags first.
        Assert.Equal(["save", "flags"], updated.entries.Select(e => e.key));
        Assert.NotNull(updated.entries[0].last_modified);

        var read = NewTag();
        user.FetchAppState("latest", null, read);
        Assert.Equal(["OnStateRetrieved"], Await(read));
        var args = Events.Last("OnStateRetrieved");
        Assert.Equal("latest", args[1]);
        var state = (NBAppState)args[2]!;
        Assert.Equal("latest", state.version);
        Assert.Equal("Zoë ⚔ 🛡 <squad id=\"1\"/>", state.entries.Single(e => e.key == "save").value);
        Assert.Equal("a\\b", state.entries.Single(e => e.key == "flags").value);

        // A null key list above fetched both entries; naming one key narrows the reply to it.
        var some = NewTag();
        NBManager.FetchAppState(user, "latest", ["flags"], some);
        Assert.Equal(["OnStateRetrieved"], Await(some));
        Assert.Equal(["flags"], ((NBAppState)Events.Last("OnStateRetrieved")[2]!).entries.Select(e => e.key));

        var keys = NewTag();
        user.ListAppStateKeys("latest", keys);
        Assert.Equal(["OnStateKeysRetrieved"], Await(keys));
        Assert.Equal(["flags", "save"], (List<string>)Events.Last("OnStateKeysRetrieved")[2]!);

        var nothing = NewTag();
        user.FetchAppState("v2", null, nothing);
        Assert.Equal(["OnStateRetrievalFailed"], Await(nothing));
        // A failure event carries its NBException at index 0, where the success events have the
        // state or key list at index 2.
        var none = (NBException)Events.Last("OnStateRetrievalFailed")[0]!;
        Assert.Equal((-130001, "E_STORAGE_NO_STATE"), (none.err_code, none.err_str));
    }

    [Fact]
    public void Fetch_fields_and_the_version_the_event_reports()
    {
        // The reply names v9 although latest was asked: the event's second argument repeats the
        // version asked for, and only the state object takes the one from the reply.
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"version\":\"v9\",\"states\":[{\"key\":\"k\",\"value\":null}]}"), out var scripted);
        var user = new NBUser("deviceid", "d");
        var all = NewTag();
        user.FetchAppState("latest", null, all);
        Assert.Equal(["OnStateRetrieved"], Await(all));
        var none = NewTag();
        user.FetchAppState("latest", [], none);
        Assert.Equal(["OnStateRetrieved"], Await(none));
        // Null leaves the keys field out, while an empty list is sent as an escaped []. Sent[0]
        // and Sent[1] match the two fetches because the first is awaited before the second starts.
        Assert.DoesNotContain("keys=", scripted.Sent[0].Url, StringComparison.Ordinal);
        Assert.EndsWith("&keys=%5b%5d", scripted.Sent[1].Url, StringComparison.Ordinal);
        var args = Events.Last("OnStateRetrieved");
        Assert.Equal("latest", args[1]);
        var entry = Assert.Single(((NBAppState)args[2]!).entries);
        Assert.Equal(("v9", "k", (object?)null, (string?)null), (((NBAppState)args[2]!).version, entry.key, entry.value, entry.last_modified));
    }

    /// <summary>
    /// Unlike a state fetch, a listing reports the reply's version and falls back to the one asked
    /// for when it is missing or null.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"ok\",\"keys\":[\"a\",\"b\"]}", "asked", 2)]
    [InlineData("{\"status\":\"ok\",\"version\":\"v3\",\"keys\":[]}", "v3", 0)]
    [InlineData("{\"status\":\"ok\",\"version\":null}", "asked", -1)]
    public void Key_listings(string reply, string version, int count)
    {
        Script(_ => ScriptedTransport.Ok(reply), out _);
        var tag = NewTag();
        new NBUser("deviceid", "d").ListAppStateKeys("asked", tag);
        Assert.Equal(["OnStateKeysRetrieved"], Await(tag));
        var args = Events.Last("OnStateKeysRetrieved");
        Assert.Equal(version, args[1]);
        // The -1 tells an argument that is no list, as when the reply lacks keys, from an empty
        // list, which counts 0.
        Assert.Equal(count, args[2] is List<string> keys ? keys.Count : -1);
    }

    [Fact]
    public void The_write_carries_its_four_fields_in_order()
    {
        Script(_ => ScriptedTransport.Ok("{\"status\":\"ok\",\"version\":\"latest\",\"updated_states\":[]}"), out var scripted);
        var tag = NewTag();
        NBManager.UpdateAppState(new NBUser("deviceid", "d"), States(), "latest", tag);
        Assert.Equal(["OnStateUpdated"], Await(tag));
        var body = Encoding.UTF8.GetString(scripted.Sent.Single().Body!);
        // Matching the end of the body fixes the field order and shows that nothing follows the
        // checksum, which is taken over the plain text [] and not its escaped form.
        Assert.EndsWith("&version=latest&checksum_method=sha1&states=%5b%5d&checksum=97d170e1550eee4afc0af065b78cda302a97674c", body, StringComparison.Ordinal);
        Assert.Empty(((NBAppState)Events.Last("OnStateUpdated")[2]!).entries);
    }
}
