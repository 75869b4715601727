/*
 * Checks that the built-in offer tables agree with one another and with two product catalogues on
 * disk. Loaded starts the offer engine so that its tables are filled, and CatalogueNames reads
 * product names from a catalogue below the repository root. The tests then walk the recipe and
 * trigger rows and name the failing row in the message.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Qorvanguard.Game.Store.Offers;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>Small named checks over the built-in offer tables, against the stand-in's catalogue and the built-in copy.</summary>
[Trait("Category", "StoreOffers")]
public sealed partial class OfferContentTests : OfferFixture
{
    static string RootDir()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // tests do not depend on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Qorvanguard.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    static HashSet<string> CatalogueNames(string file)
    {
        // The catalogues can hold tokens in double braces, which are not valid JSON as bare
        // values. Each becomes 1, which parses both bare and inside a string; {{A+5}} is one such
        // form.
        var text = TokenPattern().Replace(File.ReadAllText(Path.Combine(RootDir(), file)), "1");
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("Items").EnumerateArray().Select(e => e.GetProperty("ItemName").GetString()!).ToHashSet();
    }

    [GeneratedRegex(@"\{\{[A-Z]*[+-]?[0-9]*\}\}")]
    private static partial Regex TokenPattern();

    OffersController Loaded()
    {
        var engine = OffersController.Ensure();
        engine.Begin();
        return engine;
    }

    [Fact]
    public void Every_table_loads_with_rows()
    {
        var e = Loaded();
        Assert.NotEmpty(e.triggers);
        Assert.NotEmpty(e.controlSwitches);
        Assert.NotEmpty(e.chestPool);
        Assert.NotEmpty(e.coinsPool);
        Assert.NotEmpty(e.gemsPool);
        Assert.NotEmpty(e.characterFilters);
        Assert.NotEmpty(e.products);
    }

    [Theory]
    [InlineData("src/StandIn/Fixtures/pricing/items_v1.json")]
    [InlineData("content/Resources/TovrinGamesData/pricing_tool_data/pricing_data_android.txt")]
    public void Every_recipe_names_a_catalogue_product_and_its_pool_rows(string catalogue)
    {
        var names = CatalogueNames(catalogue);
        var e = Loaded();
        foreach (var (r, i) in e.controlSwitches.Select((r, i) => (r, i)))
        {
            string where = "_OfferControlSwitches row " + i;
            Assert.True(names.Contains(r.ProductID), where + ": no product " + r.ProductID + " in " + catalogue);
            // An empty pack name means that the recipe has no such part, so it is skipped; a name
            // that is filled in must exist in its pool.
            if (r.PrimaryChest.Length > 0) Assert.True(e.chestPool.Exists(c => c.Name == r.PrimaryChest), where + ": no chest pool row " + r.PrimaryChest);
            if (r.CoinPack.Length > 0) Assert.True(e.coinsPool.Exists(c => c.Name == r.CoinPack), where + ": no coin pool row " + r.CoinPack);
            if (r.GemPack.Length > 0) Assert.True(e.gemsPool.Exists(c => c.Name == r.GemPack), where + ": no gem pool row " + r.GemPack);
            Assert.True(r.MinAvgDollarSpent <= r.MaxAvgDollarSpent, where + ": an empty spend band");
        }
    }

    [Fact]
    public void Every_trigger_row_names_a_raised_event_and_a_recipe_that_exists()
    {
        // Kept by hand: a row that uses a further event fails here until that event is added to
        // the list.
        var raised = new[] { eTriggerEvent.STORE_VISIT, eTriggerEvent.LEVEL_UNLOCK, eTriggerEvent.ANY_MODE_LOSS, eTriggerEvent.FIGHTNO_MISSION_SELECT,
            eTriggerEvent.SCENARIO_SELECT, eTriggerEvent.FIGHTNO_SCENARIO_SELECT, eTriggerEvent.TERRITORY_UNLOCK, eTriggerEvent.BOROUGH_LORD_LEVEL };
        var e = Loaded();
        foreach (var (t, i) in e.triggers.Select((t, i) => (t, i)))
        {
            string where = "_OfferTriggers row " + i + " (" + t.Description + ")";
            Assert.True(raised.Contains(t.TriggerEvent), where + ": nobody raises " + t.TriggerEvent);
            // Only the upper bound is checked, because a negative index is legal and leaves the
            // choice of recipe to the engine.
            Assert.True(t.ForceSwitchIndex < e.controlSwitches.Count, where + ": no recipe " + t.ForceSwitchIndex);
            Assert.True(t.NumberOfTimes >= 1 && t.RepeatLimit >= 1, where + ": a count or cycle below 1");
        }
        // Limiters find their row by its hash, so two rows with the same hash would share one
        // count and one lock.
        Assert.Equal(e.triggers.Count, e.triggers.Select(t => t.hash).Distinct().Count());
    }
}
