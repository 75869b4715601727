/*
 * Exercises version 1 of the catalogue: the version check, the items request, the cache file, the
 * built-in list and the reply parser. A refresh asks for the server's version first and fetches
 * items when it differs from the stored one or is missing. Resetting the catalogue between two
 * refreshes plays a restart: the instances in memory go, while the cache file and the stored
 * version remain. Request counts and changed prices then tell which source answered.
 */
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Tests.Pricing;

public sealed class PricingToolTests : PricingTestBase
{
    /// <summary>
    /// Builds a reply in which each item is on sale and has only Price1; with no items given,
    /// "Items" is an empty array rather than missing.
    /// </summary>
    static string V1(string version, params (string name, int price)[] items)
    {
        var array = new JsonArray();
        foreach (var (name, price) in items)
            array.Add(new JsonObject { ["ItemName"] = name, ["OnSale"] = "y", ["Price"] = new JsonObject { ["Price1"] = price } });
        return new JsonObject { ["Version"] = version, ["Items"] = array }.ToJsonString();
    }

    [Fact]
    public void Catalogue_comes_from_the_server_then_the_cache_then_the_built_in_list()
    {
        var backend = StartCatalogueBackend();
        // ServerOnly is not in the built-in list, so its presence later tells the cache from that
        // list; the price 999 marks the server's copy of HealPack01.
        backend.Fixtures.Set(PricingService.V1Fixture, V1("2.1.0", ("HealPack01", 999), ("ServerOnly", 5)));
        var items = RefreshV1();
        Assert.NotNull(items);
        Assert.Equal(999, items["HealPack01"].Price1);
        Assert.Same(items, PricingTool.Instance.GetItems());
        Assert.True(File.Exists(PricingTool.Instance.CachePath));
        Assert.Equal("2.1.0", KXPlayerPref.GetString(PricingTool.LocalVersionKey));
        // The reply held this name, so its absence from the file shows that the cache is not
        // stored as plain text.
        Assert.DoesNotContain("HealPack01", File.ReadAllText(PricingTool.Instance.CachePath), StringComparison.Ordinal);

        // Server gone: the enciphered cache answers.
        Stop(backend);
        // Without the reset the items already in memory could answer and hide whether the cache
        // was read.
        ResetCatalogue();
        items = RefreshV1();
        Assert.NotNull(items);
        Assert.True(items.ContainsKey("ServerOnly"));

        // No cache either: the built-in list, with the products the content needs.
        File.Delete(PricingTool.Instance.CachePath);
        ResetCatalogue();
        items = RefreshV1();
        Assert.NotNull(items);
        Assert.False(items.ContainsKey("ServerOnly"));
        foreach (var name in new[] { "FightWin_Story", "FightWin_PVP", "FightWin_ALLIANCE", "FightWin_Event", "GM_Energy", "GM_HEAL",
                     "HealPack01", "HealPack02", "HealPack03", "RevivePack01", "EnergyPack01", "EnergyPack02", "EnergyPack03" })
            Assert.True(items.ContainsKey(name), name);
    }

    [Fact]
    public void Equal_versions_send_no_items_request_and_use_the_cache()
    {
        var backend = StartCatalogueBackend();
        backend.Fixtures.Set(PricingService.V1Fixture, V1("3", ("HealPack01", 7)));
        RefreshV1();
        Assert.Equal(1, backend.Requests.Count(PricingService.ItemsPath));

        // The price changes but the version does not, so reading 7 instead of 8 proves that the
        // items came from the cache, and the count stays at 1.
        backend.Fixtures.Set(PricingService.V1Fixture, V1("3", ("HealPack01", 8)));
        ResetCatalogue();
        var items = RefreshV1();
        Assert.Equal(1, backend.Requests.Count(PricingService.ItemsPath));
        Assert.Equal(7, items!["HealPack01"].Price1);
    }

    /// <summary>
    /// A missing server version does not count as equal to the local one: the items request still
    /// goes out, carrying the default 0.0.0, and its reply is used.
    /// </summary>
    [Fact]
    public void A_failed_version_step_still_fetches_every_item_with_the_local_version()
    {
        var backend = StartCatalogueBackend();
        backend.Fixtures.Set(PricingService.V1Fixture, V1("4", ("HealPack01", 3)));
        // No version in the reply: the version step leaves no server version.
        backend.Fixtures.Set(PricingService.V1Fixture, new JsonObject { ["Items"] = JsonNode.Parse(V1("4", ("HealPack01", 3)))!["Items"]!.DeepClone() }.ToJsonString());
        Log.Clear();
        var items = RefreshV1();
        Assert.Equal(3, items!["HealPack01"].Price1);
        Assert.Equal(1, backend.Requests.Count(PricingService.ItemsPath));
        Assert.Contains(Log.Texts, t => t.Contains("\"GameVersion\":\"0.0.0\"", StringComparison.Ordinal));
        // Nothing to store the version as: it stays at the default, so the next start fetches again.
        Assert.Equal(PricingTool.DefaultLocalVersion, PricingTool.Instance.GetLocalItemShopVersion());
    }

    /// <summary>
    /// An empty list is a valid result, unlike null, so it does not fall back to the built-in
    /// items. Neither the file nor version 5 is stored, so a later start does not take this empty
    /// list for an up-to-date cache.
    /// </summary>
    [Fact]
    public void An_empty_items_list_is_this_runs_catalogue_and_is_not_cached()
    {
        var backend = StartCatalogueBackend();
        backend.Fixtures.Set(PricingService.V1Fixture, V1("5"));
        var items = RefreshV1();
        Assert.NotNull(items);
        Assert.Empty(items);
        Assert.False(File.Exists(PricingTool.Instance.CachePath));
        Assert.Equal(PricingTool.DefaultLocalVersion, PricingTool.Instance.GetLocalItemShopVersion());
    }

    /// <summary>
    /// The first A, with Price1 1, wins over the second with 2. A flag is set by "y" in either case
    /// but not by "yes", and a missing price or discount reads as 0 or an empty text instead of
    /// failing the item.
    /// </summary>
    [Fact]
    public void Duplicate_names_keep_the_first_item_and_flags_read_only_y()
    {
        const string reply = """{"Items":[{"ItemName":"A","OnSale":"Y","Price":{"Price1":1}},{"ItemName":"A","Price":{"Price1":2}},{"ItemName":"B","OnSale":"yes","newItem":"y"}]}""";
        var items = PricingTool.Instance.ParseServerResponse(reply, "t", false)!;
        Assert.Equal(2, items.Count);
        Assert.Equal(1, items["A"].Price1);
        Assert.True(items["A"].IsOnSale);
        Assert.False(items["B"].IsOnSale);
        Assert.True(items["B"].IsNewItem);
        Assert.Equal(0, items["B"].Price1);
        Assert.Equal(0, items["B"].Price2);
        Assert.Equal("", items["B"].Discount);
    }

    /// <summary>
    /// Unwrapping depends on the whole reply being a JSON string. Removing escapes from a plain
    /// document as well would end the text say "hi" at its first inner quote and make the document
    /// unreadable.
    /// </summary>
    [Theory]
    // A document sent as an escaped JSON text is unwrapped ...
    [InlineData("\"{\\\"Items\\\":[{\\\"ItemName\\\":\\\"A\\\",\\\"Extra_1\\\":\\\"x\\\"}]}\"", "x")]
    // ... while a plain document keeps the quotes it escapes inside its own texts.
    [InlineData("{\"Items\":[{\"ItemName\":\"A\",\"Extra_1\":\"say \\\"hi\\\"\"}]}", "say \"hi\"")]
    public void Only_a_string_literal_reply_is_unwrapped(string reply, string extra)
    {
        var items = PricingTool.Instance.ParseServerResponse(reply, "t", false);
        Assert.Equal(extra, items!["A"].Extra_1);
    }

    /// <summary>
    /// Empty text, a document without Items, an item without a name and text that is not JSON give
    /// null rather than an exception, which keeps them apart from a valid empty list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Other\":[]}")]
    [InlineData("{\"Items\":[{\"OnSale\":\"y\"}]}")]
    [InlineData("not json")]
    public void Unusable_replies_give_none(string reply) =>
        Assert.Null(PricingTool.Instance.ParseServerResponse(reply, "t", false));

    [Fact]
    public void A_second_refresh_while_one_runs_joins_it()
    {
        var backend = StartCatalogueBackend();
        backend.Fixtures.Set(PricingService.V1Fixture, V1("6", ("HealPack01", 1)));
        int calls = 0;
        ItemCollection? first = null, second = null;
        PricingTool.Initialize(i => { first = i; calls++; });
        // No frame runs between the two calls, so the first refresh is still under way. Both
        // callbacks must fire, with the same collection, from a single version request.
        PricingTool.Initialize(i => { second = i; calls++; });
        RunUntilReal(() => calls == 2, 30, "both callbacks");
        Assert.Same(first, second);
        Assert.Equal(1, backend.Requests.Count(PricingService.VersionPath));
    }

    /// <summary>
    /// Only a null or absent name is an error, and it rejects the whole reply: the valid item A
    /// before it is lost too.
    /// </summary>
    [Fact]
    public void An_empty_name_is_a_key_and_only_an_item_without_one_fails_the_reply()
    {
        var items = PricingTool.Instance.ParseServerResponse("""{"Items":[{"ItemName":"","Price":{"Price1":4}},{"ItemName":"A"}]}""", "t", false)!;
        Assert.Equal(4, items[""].Price1);
        Assert.True(items.ContainsKey("A"));
        Assert.Null(PricingTool.Instance.ParseServerResponse("""{"Items":[{"ItemName":"A"},{"ItemName":null}]}""", "t", false));
    }

    [Fact]
    public void A_request_carries_its_four_members_in_order_and_a_missing_device_id_as_null()
    {
        StartCatalogueBackend();
        // Clearing the device info leaves no identifier, which must be written as null, not left
        // out. The log is compared as raw text, so the order of the members counts as well.
        Qorvanguard.Game.Platform.DeviceInfoManager.ResetForTests();
        Log.Clear();
        RefreshV1();
        Assert.Contains(Log.Texts, t => t.Contains("""dataToSend: {"Action":"GetVersion","GameId":"qorvanguard-android","UniqueIdentifier":null,"GameVersion":"0.0.0"}""", StringComparison.Ordinal));
        Assert.Contains(Log.Texts, t => t.Contains("""dataToSend: {"Action":"GetAllItems","GameId":"qorvanguard-android","UniqueIdentifier":null,"GameVersion":"0.0.0"}""", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not a cipher")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void A_cache_that_does_not_read_is_logged_set_aside_and_fetched_again(string garbage)
    {
        var backend = StartCatalogueBackend();
        backend.Fixtures.Set(PricingService.V1Fixture, V1("8", ("HealPack01", 11)));
        RefreshV1();
        // The file is overwritten after a good refresh, so the stored version is still 8. The next
        // version check then finds equal versions and turns to the unreadable cache instead of
        // fetching.
        File.WriteAllText(PricingTool.Instance.CachePath, garbage);

        // Same version next start: the cache is asked, does not read and the built-in list stands in.
        ResetCatalogue();
        Log.Clear();
        var items = RefreshV1();
        Assert.NotEqual(11, items!["HealPack01"].Price1);
        Assert.Contains(Log.Texts, t => t.Contains("ReadLocalUpdatedData->>Exception:", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PricingTool.Instance.CachePath)!, "item_data.bin.unreadable-*"));
        // The version may be cleared after the callback, so the test waits for it. That clearing
        // is what makes the next start fetch; with 8 still stored it would skip the items request
        // again.
        RunUntilReal(() => PricingTool.Instance.GetLocalItemShopVersion() == PricingTool.DefaultLocalVersion, 5, "version cleared");

        // The next start fetches every item again and caches them.
        ResetCatalogue();
        items = RefreshV1();
        Assert.Equal(11, items!["HealPack01"].Price1);
        // The first and third starts fetched the items; the second, with equal versions, did not.
        Assert.Equal(2, backend.Requests.Count(PricingService.ItemsPath));
        Assert.True(File.Exists(PricingTool.Instance.CachePath));
    }

    [Fact]
    public void A_version_step_that_times_out_calls_back_and_a_late_reply_still_sets_the_version()
    {
        // The server holds its reply until this source is completed, so the 0.6 timeout passes
        // first however fast the machine is.
        var release = new TaskCompletionSource();
        using var slow = new Qorvanguard.Game.Tests.Platform.LoopbackHttpServer(async ctx =>
        {
            await release.Task;
            await Qorvanguard.Game.Tests.Platform.LoopbackHttpServer.Reply(ctx, 200, Qorvanguard.StandIn.ReplyCipher.EncryptText("""{"Version":"9.9"}"""));
        });
        bool called = false;
        Log.Clear();
        // Starting the version step on its own, not through Initialize, keeps the later steps of a
        // refresh out of the result.
        Qorvanguard.Game.Platform.KXEngineManager.StartRoutine(PricingTool.Instance.GetServerPricingVersion("g", slow.Url("/"), () => called = true, 0.6f));
        RunUntilReal(() => called, 10, "version step");
        Assert.Contains(Log.Texts, t => t.Contains("PricingTool.GetServerPricingVersion()->>Timeout Occur: -", StringComparison.Ordinal));
        Assert.Null(PricingTool.Instance.ServerPricingVersion);

        // The timeout ends the wait but not the request: once released, the reply is still read
        // and its version stored.
        release.SetResult();
        RunUntilReal(() => PricingTool.Instance.ServerPricingVersion != null, 10, "late reply");
        Assert.Equal("9.9", PricingTool.Instance.ServerPricingVersion);
    }
}
