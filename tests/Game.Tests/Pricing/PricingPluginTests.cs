/*
 * Checks how a catalogue version is picked and how version 2 merges, caches and falls back. Tests
 * put documents into the backend's fixtures, start a refresh, pump the host until its callback,
 * then read back the collection, the cache file, the log or the request counts. The catalogue's
 * single instances keep state in memory, so a test that plays a second start resets them while the
 * cache file stays on disk.
 */
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;
using PricingV2 = Qorvanguard.Game.Config.Pricing.Pricing;

namespace Qorvanguard.Game.Tests.Pricing;

public sealed class PricingPluginTests : PricingTestBase
{
    /// <summary>
    /// The category object is made on first use, so several items of one category share it: ("GEM",
    /// "GemPouch") and ("GOLD", "GoldSack") give {"GEM":{"GemPouch":{}},"GOLD":{"GoldSack":{}}}.
    /// </summary>
    static string Document(double version, bool isError = false, bool merge = false, params (string category, string item)[] items)
    {
        var map = new JsonObject();
        foreach (var (category, item) in items)
        {
            map[category] ??= new JsonObject();
            map[category]!.AsObject()[item] = new JsonObject();
        }
        return new JsonObject { ["serverItemVersion"] = version, ["isError"] = isError, ["shouldMergeWithLocalData"] = merge, ["items"] = map }.ToJsonString();
    }

    void RefreshV2()
    {
        bool done = false;
        PricingV2.Instance.RefreshPricingItems(() => done = true, 20);
        RunUntilReal(() => done, 30, "version-2 refresh");
    }

    /// <summary>
    /// An empty address decides first: no v2 address means the old plugin, and v2 alone means the
    /// new one. With both set, only the variable text "TRUE" picks the new plugin; "yes", "1" or no
    /// variable keep the old.
    /// </summary>
    [Theory]
    [InlineData("", "v2/", null, false)]
    [InlineData("v1/", "", null, true)]
    [InlineData("", "", null, true)]
    [InlineData("v1/", "v2/", "TRUE", false)]
    [InlineData("v1/", "v2/", "yes", true)]
    [InlineData("v1/", "v2/", "1", true)]
    [InlineData("v1/", "v2/", null, true)]
    public void The_version_is_chosen_once_from_the_addresses_and_the_variable(string v1, string v2, string? variable, bool old)
    {
        var backend = StartBackend();
        var reply = JsonNode.Parse(backend.Fixtures.GetText(GameVariablesService.Fixture)!)!.AsObject();
        if (variable != null) reply["gameVariables"]![PricingPlugin.NewPluginVariable] = variable;
        backend.Fixtures.Set(GameVariablesService.Fixture, reply.ToJsonString());
        InitializeGameBalancing();
        ProjectManager.Instance.pricingToolUrl = v1;
        ProjectManager.Instance.pricingToolUrl_v2 = v2;
        Assert.Equal(old, PricingPlugin.Instance.ShouldUseOldPlugin);
        // Flipping the v1 address would change a fresh choice in several rows: the first would go
        // from new to old, the last from old to new. An unchanged answer shows that the first
        // choice is kept.
        ProjectManager.Instance.pricingToolUrl = v1.Length == 0 ? "v1/" : "";
        Assert.Equal(old, PricingPlugin.Instance.ShouldUseOldPlugin);
    }

    [Fact]
    public void A_partial_update_replaces_only_the_categories_it_names_and_an_error_keeps_the_cache()
    {
        var backend = StartCatalogueBackend();
        backend.Fixtures.Set(PricingService.V2Fixture, Document(1, items: [("GEM", "GemPouch"), ("GOLD", "GoldSack")]));
        Log.Clear();
        RefreshV2();
        // With nothing cached yet the request reports local version -1.
        Assert.Contains(Log.Texts, t => t.Contains("\"localPricingDataVersion\":-1", StringComparison.Ordinal));

        backend.Fixtures.Set(PricingService.V2Fixture, Document(2, merge: true, items: [("GEM", "GemVault")]));
        // The reset drops the collection in memory, so the merge has to start from the cache file.
        // GEM is replaced as a whole, losing GemPouch, while GOLD is not named in the reply and
        // survives.
        PricingV2.ResetForTests();
        RefreshV2();
        var result = PricingV2.Instance.Collection!;
        Assert.Equal(2, result.PricingListVersion);
        Assert.Equal(["GemVault"], result.Items!["GEM"].Keys);
        Assert.Equal(["GoldSack"], result.Items["GOLD"].Keys);
        var cached = File.ReadAllText(PricingV2.Instance.CachePath);

        // The error reply carries a higher version and another GEM item, so a wrongly accepted
        // document would show in both the file and the version.
        backend.Fixtures.Set(PricingService.V2Fixture, Document(3, isError: true, items: [("GEM", "Nothing")]));
        PricingV2.ResetForTests();
        RefreshV2();
        Assert.Equal(cached, File.ReadAllText(PricingV2.Instance.CachePath));
        Assert.Equal(2, PricingV2.Instance.Collection!.PricingListVersion);
    }

    [Fact]
    public void Without_reply_or_cache_the_built_in_document_is_the_result_and_version_1_never_runs()
    {
        var backend = StartCatalogueBackend();
        // Without a v1 address the plugin picks version 2, whose fixture is then removed so that
        // no reply can arrive.
        ProjectManager.Instance.pricingToolUrl = "";
        backend.Fixtures.Remove(PricingService.V2Fixture);
        bool done = false;
        PricingPlugin.Instance.RefreshPricingItems(() => done = true, 20);
        RunUntilReal(() => done, 30, "catalogue refresh");
        Assert.NotNull(PricingV2.Instance.Collection);
        Assert.True(PricingV2.Instance.Collection.Items!.ContainsKey("HEALTH"));
        Assert.Null(PricingTool.Instance.GetItems());
        Assert.Equal(0, backend.Requests.Count(PricingService.VersionPath));
    }

    [Fact]
    public void A_project_without_platform_fails_before_any_request()
    {
        var backend = StartCatalogueBackend();
        ProjectManager.Instance.platform = Plateform.None;
        var e = Assert.Throws<InvalidOperationException>(() => PricingV2.Instance.RefreshPricingItems(() => { }, 20));
        Assert.Equal("Please assign Plateform in KXPluginManager Script", e.Message);
        // The exception comes out of the call itself; the frames then give any routine started
        // before it a chance to send its request.
        Host.RunFrames(5);
        Assert.Equal(0, backend.Requests.Count(PricingService.ItemsV2Path));
    }
}
