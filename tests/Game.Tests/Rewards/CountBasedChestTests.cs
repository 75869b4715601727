/*
 * Checks chests that fill by counting and the spawner that decides which type comes next.
 * ChestSpawner walks an order list and puts in super chests by its pity and interval counters;
 * CountBasedChest fills up, is claimed into the chest manager and then waits for its successor.
 * The spawner, clock and data root are static, so the constructor replaces them and Dispose puts
 * them back. Counter.xml is written under a temporary root, while a single chest is packed into
 * "$"-separated text.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>Progress chests and the spawner: pity, the super-chest roll, the order list, filling, claiming, "Counter.xml".</summary>
public class CountBasedChestTests : RewardsFixture
{
    /// <summary>
    /// The random part gives each test its own folder, so saved counters cannot leak from one to
    /// another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-spawner-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before it is
    /// replaced.
    /// </summary>
    readonly string savedRoot = App.DataRoot;
    long now = 1000;

    public CountBasedChestTests()
    {
        App.DataRoot = root;
        CountBasedChest.ResetForTests();
        // The lambda reads the field on every call, so raising now later moves the server clock.
        ChestSpawner.ServerTimeSeconds = () => now;
        GameManager.SaveData = SaveHub;
    }

    public override void Dispose()
    {
        CountBasedChest.ResetForTests();
        ChestSpawner.ServerTimeSeconds = () => GameManager.TimeInSeconds;
        App.DataRoot = savedRoot;
        // Tests that save nothing may never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(root)) Directory.Delete(root, true);
        base.Dispose();
    }

    /// <summary>
    /// The defaults keep super chests away: both thresholds are 100 and the probability is 0. An
    /// omitted order gives SILVER, GOLD, BRONZE, and only GOLD has a threshold of its own.
    /// </summary>
    static ChestSpawner Spawner(int pity = 100, int interval = 100, float probability = 0, params eChestType[] order) => new()
    {
        m_rewardConfig = new StarTrophyRewardList
        {
            pityTimerThreshold = pity, superGachaIntervalThreshold = interval, superGachaDicingProbability = probability, chestSpawnInverval = 600,
            rewardOrderList = order.Length > 0 ? [.. order] : [eChestType.SILVER, eChestType.GOLD, eChestType.BRONZE],
            starThresholds = [new RequirementRecord { type = eChestType.GOLD, maxCount = 12 }],
        },
    };

    static List<eChestType> Next(ChestSpawner s, int n, eSpawnLogic logic = eSpawnLogic.STAR) =>
        Enumerable.Range(0, n).Select(_ => s.GetNewChest("c", logic).ChestType).ToList();

    /// <summary>
    /// The pity counter reaches 3 with the third chest, so the fourth is super. That chest counts
    /// as the first of the new run, hence 1 and not 0.
    /// </summary>
    [Fact]
    public void Pity_TheFourthChestIsSuper_AndBothCountersRestartAtOne()
    {
        var s = Spawner(pity: 3);
        Assert.Equal([eChestType.SILVER, eChestType.GOLD, eChestType.BRONZE, eChestType.SUPER], Next(s, 4));
        Assert.Equal((1, 1), (s.pityCount, s.superGachaIntervalCount));
    }

    /// <summary>
    /// With an interval of 2 the roll starts once two chests have been counted. A super chest sets
    /// the counter to 1, so one ordinary chest later the next roll is due. The order list waits
    /// meanwhile: BRONZE comes after the super chest instead of being skipped. At probability 0 the
    /// counter runs on to 6.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { eChestType.SILVER, eChestType.GOLD, eChestType.SUPER, eChestType.BRONZE, eChestType.SUPER, eChestType.SILVER }, 2)]
    [InlineData(0f, new[] { eChestType.SILVER, eChestType.GOLD, eChestType.BRONZE, eChestType.SILVER, eChestType.GOLD, eChestType.BRONZE }, 6)]
    public void SuperRoll_AfterTheInterval(float probability, eChestType[] expected, int intervalCount)
    {
        var s = Spawner(interval: 2, probability: probability);
        Assert.Equal(expected, Next(s, 6));
        Assert.Equal(intervalCount, s.superGachaIntervalCount);
    }

    /// <summary>
    /// STAR and TROPHY each keep their own index, so the trophy chest does not move the star order.
    /// </summary>
    [Fact]
    public void OrderList_WalkedPerLogic_AnIndexBeyondAShortenedListWraps()
    {
        var s = Spawner();
        Assert.Equal([eChestType.SILVER, eChestType.GOLD], Next(s, 2, eSpawnLogic.STAR));
        Assert.Equal([eChestType.SILVER], Next(s, 1, eSpawnLogic.TROPHY));
        Assert.Equal([eChestType.BRONZE, eChestType.SILVER], Next(s, 2, eSpawnLogic.STAR));
        // Index 7 in a list of three means 7 % 3 = 1, which is GOLD, and the stored index becomes
        // 2.
        s.starIndex = 7;
        Assert.Equal(eChestType.GOLD, s.GetFromOrderedList(eSpawnLogic.STAR));
        Assert.Equal(2, s.starIndex);
    }

    [Theory]
    [InlineData(eChestType.GOLD, 12)]
    [InlineData(eChestType.SILVER, 15)]
    public void Thresholds_NamedOrFifteen(eChestType type, int max) =>
        Assert.Equal(max, ChestSpawner.GetMaxCount(Spawner().m_rewardConfig!.starThresholds, type));

    /// <summary>
    /// Adding 12 to a chest of 10 stops at 10. Listeners must cope with repeats: adding 0 to a full
    /// chest raises the event again.
    /// </summary>
    [Fact]
    public void AddCount_ClampsToTheMaximum_AndRaisesReachedEvenForZero()
    {
        int reached = 0;
        CountBasedChest.OnChestCountReached += _ => reached++;
        var chest = new CountBasedChest("a", eChestType.SILVER, "", 10);
        chest.AddCount(12);
        Assert.Equal((10, 0, 1f, true, 1), (chest.Count, chest.PrevCount, chest.Progress, chest.IsToBeClaimed, reached));
        chest.AddCount(0);
        Assert.Equal(2, reached);
        Assert.Equal(3, new CountBasedChest("b", eChestType.SILVER, "", 10).GetClampedAdd(3));
    }

    [Fact]
    public void Claim_DuringTheLootTutorial_GivesTheTutorialChest_WithoutAWait()
    {
        // Fresh progression data puts the player in the loot tutorial.
        GameManager.ProgressionData = new PlayerProgressionData();
        CountBasedChest.Spawner = Spawner();
        var chest = new CountBasedChest("s", eChestType.GOLD, "", 2);
        chest.AddCount(2);
        Assert.True(chest.ClaimReward(eGameMode.STORY));
        var held = Assert.Single(Chests.Chests);
        Assert.Equal((eChestType.GOLD, CountBasedChest.tutorialChestData), (held.ChestType, held.ForcedData));
        // Outside the tutorial a claimed chest turns into type -1 and waits; here it keeps its
        // type.
        Assert.Equal(eChestType.GOLD, chest.ChestType);
        Assert.Equal(1, SaveHub.ForcedLocal);
    }

    [Fact]
    public void Claim_AfterTheTutorial_Waits_ThenTheNextChestComesAtZeroSeconds()
    {
        var s = CountBasedChest.Spawner = Spawner();
        var chest = CountBasedChest.GetChest("s", false, eSpawnLogic.STAR)!;
        // 20 is above the default maximum of 15, so the SILVER chest is certainly full.
        chest.AddCount(20);
        Assert.True(chest.ClaimReward(eGameMode.STORY));
        // Type -1 marks a claimed chest that is waiting for its successor.
        Assert.Equal(-1, (int)CountBasedChest.GetChest("s", false, eSpawnLogic.STAR)!.ChestType);
        // Exactly the configured 600 seconds: the wait ends at 0, not one second later, and GOLD
        // follows SILVER in the order.
        now += 600;
        chest.UpdateElapseTime();
        Assert.Equal(0, chest.elapseToSpawn);
        Assert.Equal(eChestType.GOLD, CountBasedChest.GetChest("s", false, eSpawnLogic.STAR)!.ChestType);
        Assert.False(new CountBasedChest("x", eChestType.SILVER, "", 1).ClaimReward(eGameMode.STORY));
    }

    /// <summary>
    /// Nothing is handed out here, so the chest must remain claimable; clearing the mark would lose
    /// the reward.
    /// </summary>
    [Fact]
    public void Claim_OfATypeWithoutAContainer_KeepsTheMark_AndAnswersFalse()
    {
        CountBasedChest.Spawner = Spawner();
        var chest = new CountBasedChest("s", eChestType.SUPER, "", 1);
        chest.AddCount(1);
        Assert.False(chest.ClaimReward(eGameMode.STORY));
        Assert.True(chest.IsToBeClaimed);
        Assert.Empty(Chests.Chests);
    }

    /// <summary>
    /// The fields are id, type, count, maximum, seconds to the next chest and custom text. Progress
    /// and the claim mark are not stored but follow from count and maximum: 4 of 9 is unfinished, 5
    /// of 5 is claimable. The third row is a waiting chest with 120 seconds left.
    /// </summary>
    [Theory]
    [InlineData("starChest$33$4$9$0$", "starChest", 33, 4, 9, 0, "")]
    [InlineData("t$2$3$5$0$" + CountBasedChest.tutorialChestData, "t", 2, 3, 5, 0, CountBasedChest.tutorialChestData)]
    [InlineData("w$-1$5$5$120$", "w", -1, 5, 5, 120, "")]
    public void Packed_RoundTrips(string packed, string id, int type, int count, int max, int seconds, string custom)
    {
        var chest = new CountBasedChest("", eChestType.SILVER, "", 5);
        // Load overwrites the constructor's values, the id included.
        chest.Load(packed);
        Assert.Equal((id, type, count, max, seconds, custom), (chest.ID, (int)chest.ChestType, chest.Count, chest.CountMax, chest.elapseToSpawn, chest.customData));
        Assert.Equal(count / (float)max, chest.Progress);
        Assert.Equal(count >= max, chest.IsToBeClaimed);
        Assert.Equal(packed, chest.Pack());
    }

    [Fact]
    public void CounterFile_RoundTrips_ACorruptOneGivesAFreshSpawner()
    {
        var s = Spawner();
        Next(s, 2);
        // Too large for an int, so the file must keep all 64 bits.
        s.preTime = 1234567890123;
        s.Save();
        var file = Path.Combine(App.PersistentDataPath, ChestSpawner.FileName);
        Assert.Contains("<pityCount>2</pityCount>", File.ReadAllText(file));
        var back = ChestSpawner.GetSpawner();
        Assert.Equal((2, 2, 2, 0, 1234567890123L, s.starData, ""), (back.pityCount, back.superGachaIntervalCount, back.starIndex, back.trophyIndex, back.preTime, back.starData, back.trophyData));
        // The entity's text must not end up in starData; the result is a fresh spawner.
        File.WriteAllText(file, "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><ChestSpawner><starData>&e;</starData></ChestSpawner>");
        var fresh = ChestSpawner.GetSpawner();
        Assert.Equal((0, ""), (fresh.pityCount, fresh.starData));
        // A file cut off in the middle must not throw either, but start the counters anew.
        File.WriteAllText(file, "<ChestSpawner><pityCount>");
        Assert.Equal(0, ChestSpawner.GetSpawner().starIndex);
        ChestSpawner.DeleteFile();
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// Without a reward config one draw per chest decides both type and maximum: 99 gives SILVER
    /// with 10, 150 SILVER with 15, 299 GOLD with 20. Asking again for the same id makes a new
    /// chest.
    /// </summary>
    [Fact]
    public void WithoutAnOrderList_ChestsAreRandom_AndTheCountersStay()
    {
        var s = CountBasedChest.Spawner = new ChestSpawner();
        Script(99, 150, 299);
        var chests = Enumerable.Range(0, 3).Select(_ => CountBasedChest.GetChest("r", false, eSpawnLogic.STAR)!).ToList();
        Assert.Equal([(eChestType.SILVER, 10), (eChestType.SILVER, 15), (eChestType.GOLD, 20)], chests.Select(c => (c.ChestType, c.CountMax)));
        Assert.Equal(0, s.pityCount);
        // An empty id gives no chest, unless the tutorial flag is set, which supplies a fixed
        // chest with its own id.
        Assert.Null(CountBasedChest.GetChest("", false, eSpawnLogic.STAR));
        var tutorial = CountBasedChest.GetChest("", true, eSpawnLogic.STAR)!;
        Assert.Equal((eChestType.FTUE_TERRITORY_CHEST, 9, "starChest"), (tutorial.ChestType, tutorial.CountMax, tutorial.ID));
    }
}
