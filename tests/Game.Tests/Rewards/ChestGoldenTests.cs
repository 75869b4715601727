using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>
/// Three chests of the game's own tables opened on a seeded draw source by a level-13 player: any change of the
/// roll, the tables or the draw order shows here.
/// </summary>
public class ChestGoldenTests : Qorvanguard.Game.Tests.Rewards.GameTablesFixture
{
    const string Golden =
        "SILVER: CURRENCY_SOFT:-1:349 CURRENCY_HARD:-1:8 CHARACTER:5:8\n" +
        "GOLD: EXPERIENCE:-1:94 CURRENCY_SOFT:-1:452 CHARACTER:46:11 CHARACTER:20:7\n" +
        "TROPHY_CHEST: CURRENCY_SOFT:-1:291 CHARACTER:42:15\n";

    [Fact]
    public void ThreeSeededChests_ReproduceTheirGolden()
    {
        var chests = RewardServices.CreateChestManager();
        var player = new PlayerData();
        GameManager.PlayerData = player;
        while (player.Level < 13) player.AddXp(100, null);
        Qorvanguard.Engine.Rand.Seed(2029);
        var text = "";
        foreach (var type in new[] { eChestType.SILVER, eChestType.GOLD, eChestType.TROPHY_CHEST })
        {
            var collect = new List<RewardData>();
            chests.OpenChestNew(chests.GiveReward(type, eGameMode.STORY, player.Level, player.Trophies, (string?)null, true), collect);
            text += type + ": " + string.Join(" ", collect.Select(r => $"{r.Type}:{r.Subtype}:{r.Count}")) + "\n";
        }
        Assert.Equal(Golden, text);
    }
}
