/*
 * Runs BalanceData.LoadAll with overlay texts supplied through PluginDataFiles.Reader, and again
 * with a reader that returns null for any name. The reader has to be set before the load, because
 * the asserts then look at the static state the load leaves in BalanceData and
 * GameVariables.Instance. Both tests put that static state back in a finally block, so a failed
 * assert does not leak overlays or loaded data into another test.
 */
using Qorvanguard.Game.Config;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Tests.Support;
using Xunit.Abstractions;

namespace Qorvanguard.Game.Tests.Rules;

/// <summary>The start-up load of every balance asset of the rules, with an overlay for each asset that takes one.</summary>
public class BalanceLoadTests(ITestOutputHelper output) : HeadlessTest
{
    // Overlays as large as the built-in assets: the rosters' lists and the other assets' whole text.
    static Dictionary<string, string> FullOverlays()
    {
        string Text(string path) => Resources.Load<TextAsset>(path)!.Text;
        // GetRawText returns the array just as the asset spells it, without the object around it,
        // so a roster overlay is a bare JSON list.
        string List(string path) => JsonDocument.Parse(Text(path)).RootElement.GetProperty("characterDataList").GetRawText();
        return new()
        {
            [GameVariables.AssetPath + ".txt"] = Text(GameVariables.AssetPath),
            [PlayerCharacterDataList.AssetPath + ".txt"] = List(PlayerCharacterDataList.AssetPath),
            [EnemyCharacterDataList.AssetPath + ".txt"] = List(EnemyCharacterDataList.AssetPath),
            [BossCharacterDataList.AssetPath + ".txt"] = List(BossCharacterDataList.AssetPath),
            [GameCalculation.AssetPath + ".txt"] = Text(GameCalculation.AssetPath),
            [ClanRulesDataList.AssetPath + ".txt"] = JsonDocument.Parse(Text(ClanRulesDataList.AssetPath)).RootElement.GetProperty("dataList").GetRawText(),
            [BonusCalculation.AssetPath + ".txt"] = Text(BonusCalculation.AssetPath),
        };
    }

    [Fact]
    public void Every_asset_loads_with_its_overlay_and_the_time_is_reported()
    {
        var overlays = FullOverlays();
        var requested = new List<string>();
        // Noting the name before the lookup also records requests that have no overlay; those get
        // null, as in the test without overlays.
        PluginDataFiles.Reader = name => { requested.Add(name); return overlays.GetValueOrDefault(name); };
        try
        {
            BalanceData.LoadAll();
            double cold = BalanceData.LastLoadMilliseconds;
            var warm = new List<double>();
            // LastLoadMilliseconds holds one load's time, so it is read straight after each call;
            // the first load is kept apart from these ten repeats.
            for (int i = 0; i < 10; i++) { BalanceData.LoadAll(); warm.Add(BalanceData.LastLoadMilliseconds); }
            output.WriteLine($"balance load with overlays: first {cold:0.0} ms, then {warm.Min():0.0}-{warm.Max():0.0} ms");

            // The overlays carry the same data as the built-in assets, so the counts below would
            // pass even if an overlay were ignored. This assert shows that each one was asked for.
            Assert.All(overlays.Keys, k => Assert.Contains(k, requested));
            Assert.Equal(62, BalanceData.PlayerStats!.GetCharacterCount());
            Assert.Equal(110, BalanceData.EnemyStats!.characterDataList.Count);
            Assert.Equal(62, BalanceData.BossStats!.characterDataList.Count);
            // The unlock level sits one above the level cap: a cap of 50 would call for 51.
            Assert.Equal(BalanceData.Calculations!.playerLevelMax + 1, BalanceData.Unlocks!.AllianceUnlockLevel);
            Assert.Equal("protection_1", GameVariables.Instance!.defaultTerritoryProtection);
            Assert.NotEmpty(BalanceData.PlayerStats.GetCharacters(CharacterStatData.RarityType.LEGENDARY)!);
            Assert.InRange(warm.Min(), 0, 500); // loose guard; the figure itself is reported above
        }
        finally
        {
            PluginDataFiles.ResetForTests();
            BalanceData.ResetForTests();
        }
    }

    [Fact]
    public void Without_overlays_the_built_in_assets_stand()
    {
        PluginDataFiles.Reader = _ => null;
        try
        {
            BalanceData.LoadAll();
            Assert.Equal(3, GameVariables.Instance!.maxTeamSize);
            Assert.Equal(62, BalanceData.PlayerStats!.GetCharacterCount());
            Assert.Equal(4, BalanceData.ClanRulelist!.dataList.donationRequestSlots!.Count);
            // The conditional turns 1800 into 1350 and any other result into -1, so this passes
            // only when the time without a bonus is 1800 seconds.
            Assert.Equal(1350, BalanceData.Calculations!.GetHealthUnitRefillInSeconds(CharacterStatData.RarityType.COMMON, 1) is var plain && plain == 1800 ? 1350 : -1);
            // With the heal bonus on, the same call must give 1350, which is three quarters of
            // 1800.
            BalanceData.BonusManager = new Bonuses { bIsHealBonus = true };
            Assert.Equal(1350, BalanceData.Calculations.GetHealthUnitRefillInSeconds(CharacterStatData.RarityType.COMMON, 1));
            var starter = BalanceData.PlayerStats.GetCharacterData(ePlayerCharacter.Hathra)!;
            Assert.InRange(starter.GetCombatRating(1), 10, 30);
        }
        finally
        {
            PluginDataFiles.ResetForTests();
            BalanceData.ResetForTests();
        }
    }
}
