/*
 * Checks how GameVariables merges an overlay into its built-in values and how its price and energy
 * tables are read. BuiltIn supplies an instance with recognisable values, the test stores text
 * under File, and Load applies it. Three outcomes have to be told apart: a named section starts
 * again from record defaults, an absent section is kept, and an absent table or buff ID is reset.
 * The last tests skip Load and query small tables directly.
 */
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Rules;

public class GameVariablesTests : OverlayFixture
{
    const string File = "Configs/_GameVariables.txt";

    /// <summary>
    /// The values differ from the record defaults, for example 999 against 225 for
    /// PerSlotCRCoinPercentage, so a kept value cannot be mistaken for a reset one.
    /// </summary>
    static GameVariables BuiltIn() => new()
    {
        VersusSquad = new VERSUS_SQUAD { PerSlotCRCoinPercentage = 999, FindMatchCost = 77 },
        GameScoring = new GAME_SCORING { SCORE_PER_KILL = 5 },
        energyLevels = [new EnergyLevel { energy = 20, level = 10, unitPrice = 2f }, new EnergyLevel { energy = 30, level = 40, unitPrice = 3f }],
        healthRevivePriceLevels = [new HealthPriceLevel { level = 40, unitPrice = 2f }],
        healthHealPriceLevels = [new HealthPriceLevel { level = 40, unitPrice = 1.5f }],
        maxTeamSize = 3,
    };

    [Fact]
    public void A_section_alone_replaces_that_section_and_resets_the_tables_and_buff_ids()
    {
        var gv = BuiltIn();
        var versus = gv.VersusSquad;
        Overlays[File] = """{"GameScoring":{"SCORE_PER_KILL":250}}""";

        gv.Load();

        Assert.Equal(250, gv.GameScoring.SCORE_PER_KILL);
        Assert.Equal(525, gv.GameScoring.SCORE_DODGE); // record default, not kept from the built-in record
        Assert.Same(versus, gv.VersusSquad);
        // The overlay does not mention energyLevels, yet the built-in 20 and 30 are gone. The
        // answer of 4 also differs from the 15 an empty table gives, so the table was reset to a
        // default and not emptied.
        Assert.Equal(4, gv.GetMaxEnergy(1));
        Assert.Equal(4, gv.GetMaxEnergy(40));
        Assert.Equal(1.0f, gv.GetEnergyPrice(25));
        Assert.Equal(0.5f, gv.GetHealthRevivePrice(17));
        // Once an overlay is read, an ID it leaves out becomes empty; without a readable overlay
        // it stays protection_1.
        Assert.Equal("", gv.defaultTerritoryProtection);
        Assert.Equal("", gv.defaultIncomeBoost);
        // Not carried by the overlay at all.
        Assert.Equal(1.5f, gv.GetHealthHealPrice(10));
        Assert.Equal(3, gv.maxTeamSize);
    }

    [Fact]
    public void A_section_naming_one_key_starts_from_record_defaults_not_built_in_values()
    {
        var gv = BuiltIn();
        // The table entry leaves out unitPrice, and healthRevivePriceLevels is present but empty,
        // which covers a partial entry and an empty table in one load.
        Overlays[File] = """{"VersusSquad":{"FindMatchCost":12,"QuitCurrencyType":0},"energyLevels":[{"energy":9,"level":3}],"healthRevivePriceLevels":[],"defaultTerritoryProtection":"protection_2","defaultIncomeBoost":"income_boost_3"}""";

        gv.Load();

        Assert.Equal(12, gv.VersusSquad.FindMatchCost);
        Assert.Equal(225, gv.VersusSquad.PerSlotCRCoinPercentage);
        Assert.Equal(Qorvanguard.Game.Rules.eCurrency.Gold, gv.VersusSquad.QuitCurrencyType);
        Assert.Equal(9, gv.GetMaxEnergy(1));
        Assert.Equal(1.0f, gv.GetEnergyPrice(1)); // unitPrice absent: record default
        Assert.Equal(0.5f, gv.GetHealthRevivePrice(1)); // empty table: fixed fallback
        Assert.Equal("protection_2", gv.defaultTerritoryProtection);
        Assert.Equal("income_boost_3", gv.defaultIncomeBoost);
        Assert.Equal(5, gv.GameScoring.SCORE_PER_KILL);
    }

    /// <summary>
    /// Four ways to have no usable overlay: no entry, empty text, broken JSON, and valid JSON that
    /// is an array and not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    public void A_missing_or_unreadable_overlay_leaves_the_asset_as_built_in(string? text)
    {
        var gv = BuiltIn();
        if (text != null) Overlays[File] = text;

        gv.Load();

        Assert.Equal(77, gv.VersusSquad.FindMatchCost);
        Assert.Equal(20, gv.GetMaxEnergy(1));
        Assert.Equal("protection_1", gv.defaultTerritoryProtection);
    }

    [Fact]
    public void A_null_section_keeps_the_built_in_one()
    {
        var gv = BuiltIn();
        // An explicit null keeps the built-in value, unlike a table key left out, which resets it.
        // Both IDs are given values here, since leaving them out would blank them.
        Overlays[File] = """{"VersusSquad":null,"energyLevels":null,"healthRevivePriceLevels":null,"defaultTerritoryProtection":"p","defaultIncomeBoost":"i"}""";

        gv.Load();

        Assert.Equal(77, gv.VersusSquad.FindMatchCost);
        Assert.Equal(20, gv.GetMaxEnergy(1));
    }

    /// <summary>
    /// Entries are searched in order for the first whose level is at least the one asked for. Level
    /// 5 matches the first entry and gives 10, level 6 moves on to 15, and level 40 is past the end
    /// and takes the last.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(5, 10)]
    [InlineData(6, 15)]
    [InlineData(10, 15)]
    [InlineData(40, 15)]
    public void Energy_cap_is_the_first_entry_reaching_the_level_else_the_last(int level, int expected)
    {
        var gv = new GameVariables { energyLevels = [new EnergyLevel { energy = 10, level = 5 }, new EnergyLevel { energy = 15, level = 10 }] };
        Assert.Equal(expected, gv.GetMaxEnergy(level));
    }

    [Fact]
    public void Empty_tables_give_the_fixed_fallbacks()
    {
        var gv = new GameVariables { energyLevels = [], healthRevivePriceLevels = [], healthHealPriceLevels = [] };
        Assert.Equal(15, gv.GetMaxEnergy(3));
        Assert.Equal(1.0f, gv.GetEnergyPrice(3));
        Assert.Equal(0.5f, gv.GetHealthRevivePrice(3));
        Assert.Equal(0.5f, gv.GetHealthHealPrice(99));
    }

    [Fact]
    public void Heal_price_above_the_last_entry_is_that_entry_price()
    {
        var gv = new GameVariables { healthHealPriceLevels = [new HealthPriceLevel { level = 5, unitPrice = 0.2f }, new HealthPriceLevel { level = 10, unitPrice = 0.7f }] };
        // An entry's level is inclusive: 5 still costs 0.2, while 6 already belongs to the entry
        // for level 10.
        Assert.Equal(0.2f, gv.GetHealthHealPrice(5));
        Assert.Equal(0.7f, gv.GetHealthHealPrice(6));
        Assert.Equal(0.7f, gv.GetHealthHealPrice(50));
    }
}
