/*
 * Runs the KX_CreateGlobalInventory component against the local server and checks its counters,
 * button text and log lines against the server's request log and inventory_items table. A test
 * removes rows first if it wants gaps, then Open adds the component and waits for itemsMissing,
 * and Press starts a run that is over once IsIdle is true. Rows must go before Open, because the
 * tests read the missing list as soon as it returns. SettingsSource is static, so Dispose puts the
 * operator's source back for later tests.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tools;

namespace Qorvanguard.Game.Tests.OperatorTools;

/// <summary>The catalogue creator against a stand-in: what it finds missing, the run one request at a time, and a refused key.</summary>
[Trait("Category", "Tools")]
public sealed class CatalogueCreatorTests : ToolsBackendTest
{
    /// <summary>
    /// The order matters: the first test compares this array with the names in itemsMissing
    /// position by position.
    /// </summary>
    static readonly string[] Dropped = ["ch_Meliska", "ch_Brannoc", "ch_Dunstrel"];

    KX_CreateGlobalInventory creator = null!;

    async Task DropFromCatalogue(params string[] names)
    {
        // A name with no row deletes nothing and raises no error here, so a misspelt one shows up
        // only later, as a wrong missing count.
        foreach (var n in names) await Server.Nimbrel.Database.RunAsync(tx => tx.Execute("DELETE FROM inventory_items WHERE name = @p0", n));
    }

    void Open(string secret)
    {
        KX_CreateGlobalInventory.SettingsSource = () => new KX_ServerSettings { appId = Server.Nimbrel.Options.AppId, secretKey = secret, sandboxUrl = ServiceUrl, productionUrl = ServiceUrl };
        creator = new GameObject("Creator").AddComponent<KX_CreateGlobalInventory>();
        // Null means the catalogue has not been compared yet, while an empty collection means
        // nothing is missing; waiting for non-null covers both outcomes.
        RunUntilReal(() => creator.itemsMissing != null, 15, "the catalogue");
    }

    public override void Dispose()
    {
        KX_CreateGlobalInventory.SettingsSource = OperatorSecret.Settings;
        base.Dispose();
    }

    /// <summary>
    /// Counted afresh from the server's log at each read, and refused posts count as well as
    /// accepted ones.
    /// </summary>
    int Posts => Server.Requests.Entries.Count(e => e.Method == "POST" && e.Path.EndsWith("/inventory/admin/item/new", StringComparison.Ordinal));

    [Fact]
    public async Task Three_missing_items_are_created_one_at_a_time_on_production()
    {
        await DropFromCatalogue(Dropped);
        Open(OperatorKey);
        // The full catalogue holds 62 items, so dropping three leaves 59 found and 3 to create.
        Assert.Equal("AppID qorvanguard\n\nCreate 3 Items\n\nFound 59 Items\n\nOn\tPRODUCTION", creator.ButtonText);
        Assert.Equal(Dropped, creator.itemsMissing!.Values.Cast<KX_InventoryItem>().Select(i => i.name));

        var boxes = new List<string>();
        int most = 0;
        creator.Press();
        RunUntilReal(() =>
        {
            // The same box is seen on many polls, which is why the list is reduced with Distinct
            // before it is compared.
            if (!creator.IsIdle) boxes.Add((creator.index + 1) + " / " + creator.itemsMissing!.Count);
            // Posts logged less answers counted gives the requests in flight: two posts with one
            // success and no failure make 1.
            most = Math.Max(most, Posts - creator.successCount - creator.failedCount);
            return creator.IsIdle;
        }, 20, "the run");
        Assert.Equal(["1 / 3", "2 / 3", "3 / 3"], boxes.Distinct());
        Assert.Equal(3, Posts);
        // Never two in flight. A poll may fall in no request's flight at all (the request not yet logged by the
        // stand-in, then its reply taken within the next frame), so none seen is not a fault: the boxes above show
        // the requests went one after another.
        Assert.InRange(most, 0, 1);
        Assert.Equal((3, 0), (creator.successCount, creator.failedCount));
        Assert.Equal("Try Again\n\nOn\tPRODUCTION", creator.ButtonText);
        Assert.Contains(Log.Texts, t => t.StartsWith("Item Created ", StringComparison.Ordinal) || t.Contains("Item Created ", StringComparison.Ordinal));
        var names = await Server.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT name, status FROM inventory_items WHERE name IN ('ch_Meliska','ch_Brannoc','ch_Dunstrel')"));
        Assert.Equal(3, names.Count);
        Assert.All(names, r => Assert.Equal("ACTIVE", r[1]));

        // A second run sends the same items again, and the stand-in refuses each duplicate.
        creator.Press();
        // The count ties the wait to the second run: three posts from the first and three more
        // from this one make 6.
        RunUntilReal(() => creator.IsIdle && Posts == 6, 20, "the second run");
        Assert.Contains(Log.Texts, t => t.Contains("Item Failed ", StringComparison.Ordinal) && t.Contains("E_ITEM_EXISTS", StringComparison.Ordinal));
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_full_catalogue_leaves_nothing_to_create()
    {
        Open(OperatorKey);
        Assert.Empty(creator.itemsMissing!);
        Assert.Equal(62, creator.itemsFound!.Count);
        creator.Press();
        // The frames give an unwanted request time to reach the log before the zero count is
        // checked.
        Host.RunFrames(10);
        Assert.True(creator.IsIdle);
        Assert.Equal(0, Posts);
        Assert.StartsWith("AppID qorvanguard\n\nCreate 0 Items\n\nFound 62 Items", creator.ButtonText);
    }

    [Fact]
    public async Task The_games_own_secret_is_refused_on_the_admin_route()
    {
        await DropFromCatalogue("ch_Meliska");
        Open(Server.Nimbrel.Options.Secret);
        // The game's own secret is enough to read the catalogue and find the gap; only the
        // creation is refused.
        Assert.Single(creator.itemsMissing!);
        creator.Press();
        RunUntilReal(() => creator.IsIdle, 20, "the run");
        // A failed run ends with the same button text as a successful one, so the log line and the
        // row count below have to tell them apart.
        Assert.Equal("Try Again\n\nOn\tPRODUCTION", creator.ButtonText);
        Assert.Contains(Log.Texts, t => t.Contains("Item Failed ", StringComparison.Ordinal) && t.Contains("E_INVALID_SECRET", StringComparison.Ordinal));
        Assert.Equal(0L, await Server.Nimbrel.Database.RunAsync(tx => tx.Long("SELECT COUNT(*) FROM inventory_items WHERE name = 'ch_Meliska'") ?? 0));
        AssertNoSecretLogged();
    }
}
