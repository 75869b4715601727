using BenchmarkDotNet.Attributes;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Rewards.Bench;

/// <summary>
/// One chest opening (give, roll, credit, sort, callback) over the game's own tables, for a player at a level.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ChestOpenBench
{
    [Params(eChestType.FREE, eChestType.SILVER, eChestType.GOLD, eChestType.SUPER, eChestType.TROPHY_CHEST, eChestType.GOLD_SWORD)]
    public eChestType Chest;

    [Params(1, 13, 30)]
    public int Level;

    ChestManager chests = null!;

    [GlobalSetup]
    public void Setup() => chests = World(Level);

    [Benchmark]
    public void Open() => OpenOne(chests, Chest, Level);

    /// <summary>The game's balance data and reward tables, a profile at the level and a chest manager.</summary>
    public static ChestManager World(int level)
    {
        App.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = false;
        BalanceData.LoadAll();
        RewardServices.LoadTables();
        var chests = RewardServices.CreateChestManager();
        var player = new PlayerData();
        GameManager.PlayerData = player;
        long xp = BalanceData.Calculations!.GetXpLimit(level);
        while (player.Level < level && xp > 0) player.AddXp((int)Math.Min(int.MaxValue, xp - player.Xp + 1), null);
        Rand.Seed(13);
        return chests;
    }

    public static void OpenOne(ChestManager chests, eChestType type, int level)
    {
        var chest = chests.GiveReward(type, eGameMode.STORY, level, 0, (string?)null, true);
        chests.OpenChestNew(chest, null);
    }
}
