/*
 * Checks PitRunProgression by playing small runs: Pit builds an event record with four reward
 * levels, Run attaches a run to it and picks a character, and the tests then drive wins, losses,
 * payment and reloading. EventData.EntryWriter is replaced by a hook that appends to saved, so
 * saved[^1] is the latest entry written, and two tests parse it to rebuild a run. The hook and the
 * reward services are static, so the constructor resets and wires them before a test and Dispose
 * resets the event state afterwards.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Modes;

/// <summary>A pit run: its chest growing level by level, its losses, its saved form, and the chest paid once after the local save.</summary>
[Trait("Category", "LiveEventModes")]
public sealed class PitRunTests : PlayerFixture
{
    readonly List<string> saved = [];

    public PitRunTests()
    {
        EventData.ResetForTests();
        PitRunProgression.ResetForTests();
        EventData.EntryWriter = (_, entry) => saved.Add(entry);
        NewProfile();
        // One container is registered under each chest name that Pit's levels use, and the gacha
        // is in place before the chest manager is created.
        var gacha = new NewGachaCalculation();
        foreach (var name in new[] { "SILVER_EVENT_CHEST", "GOLD_EVENT_CHEST", "PLATINUM_EVENT_CHEST", "DIAMOND_EVENT_CHEST" })
            gacha._gachaContainers.Add(new NewGachaContainer { name = name });
        RewardServices.NewGacha = gacha;
        RewardServices.CreateChestManager();
    }

    public override void Dispose()
    {
        EventData.ResetForTests();
        PitRunProgression.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The amount is the third piece of "forced", which Gold later reads back as soft currency; a
    /// level passed 10 adds 10 to the run's chest.
    /// </summary>
    static string Level(string chest, int gold) => "{\"cond\":\"score;>=;1\",\"rwd\":{\"chest\":\"" + chest + "\",\"qty\":1,\"forced\":\"3|-1|" + gold + "!\"}}";

    /// <summary>
    /// The board R carries the tag "run" that general_lb_tag asks for, which ties the general
    /// rewards to a board. The four amounts 10, 20, 30 and 40 give running totals of 10, 30, 60 and
    /// 100.
    /// </summary>
    static EventData Pit() => Record("""{"mode":"PITRUN","general_lb_tag":"run"}""",
        ["{\"generalRewards\":[" + Level("SILVER_EVENT_CHEST", 10) + "," + Level("GOLD_EVENT_CHEST", 20) + "," + Level("PLATINUM_EVENT_CHEST", 30) + "," + Level("DIAMOND_EVENT_CHEST", 40) + "]}"], ("R", "run"));

    static int Gold(PitRunProgression run) => run.GetRewardsCurrent().Where(r => r.Type == eRewardType.CURRENCY_SOFT).Sum(r => r.Count);

    /// <summary>
    /// The run is also stored on the event record, so both sides refer to the same object. The
    /// scenario count becomes fightMax, and losses is the number of lost fights that ends the run.
    /// </summary>
    PitRunProgression Run(EventData e, int scenarios = 3, int losses = 2)
    {
        var run = new PitRunProgression(e, MissionSeedData.Generate(scenarios), losses);
        e.pitRunProgression = run;
        run.characterDataList!.Add(new CharacterData(ePlayerCharacter.Korvath, 4, -1));
        run.SelectCharacter(run.characterDataList[0]);
        return run;
    }

    [Fact]
    public void EachWin_AddsItsLevelsContentsToTheChest_UntilTheRunIsFinished()
    {
        var e = Pit();
        var run = Run(e);
        int finished = 0;
        PitRunProgression.OnPitRunProgressionFinished += (_, _) => finished++;
        // A new run already holds the first level before any fight is won, so three wins are
        // enough to reach the fourth level: 10 + 20 + 30 + 40 = 100.
        Assert.Equal((10, eChestType.SILVER_EVENT_CHEST), (Gold(run), run.accumulatedReward!.ChestType));
        for (int i = 0; i < 3; i++) run.UpdateProgress(e.generalRewards);
        Assert.Equal((100, eChestType.DIAMOND_EVENT_CHEST, 3, true), (Gold(run), run.accumulatedReward.ChestType, run.fight, run.IsFinished));
        run.UpdateProgress(e.generalRewards);   // past the end: nothing changes, still saved and told
        // Four calls give four notifications, so the event follows each UpdateProgress call and
        // does not by itself mean that the run has just ended; IsFinished tells that.
        Assert.Equal((3, 4), (run.fight, finished));
        // A level past the end of the ladder is capped to the whole ladder's total, and level 0
        // holds nothing.
        Assert.Equal(100, run.GetRewardsMaxAtLevel(9, e.generalRewards).Sum(r => r.Count));
        Assert.Empty(run.GetRewardsMaxAtLevel(0, e.generalRewards));
    }

    [Fact]
    public void TwoWinsAndTwoLosses_PayOneChest_AfterTheLocalSaveHoldsIt()
    {
        var e = Pit();
        var run = Run(e);
        run.UpdateProgress(e.generalRewards);
        run.UpdateProgress(e.generalRewards);
        // With a limit of two, the first loss returns false, the second returns true and raises
        // the failure event, and a third returns false without raising it again.
        Assert.False(run.UpdateFightLost());
        int failed = 0;
        PitRunProgression.OnPitRunProgressionFailed += (_, _) => failed++;
        Assert.True(run.UpdateFightLost());
        Assert.False(run.UpdateFightLost());
        Assert.Equal(1, failed);
        int forcedBefore = SaveHub.ForcedLocal;
        Assert.True(run.GiveReward());
        // Two wins move the chest from silver through gold to platinum, and the payment adds one
        // chest of the last type instead of one for each level.
        Assert.Equal(1, GameManager.ChestManager!.GetChestCount(eChestType.PLATINUM_EVENT_CHEST));
        Assert.Equal(forcedBefore + 1, SaveHub.ForcedLocal);
        Assert.Equal("", saved[^1]);   // then the league's entry goes
        // Paying also clears the run, the paid flag included, so what was won must be read from
        // prevAccumulatedReward afterwards.
        Assert.Equal((false, 0, false), (run.IsCharacterValid, run.fight, run.IsPaid));
        Assert.Equal(eChestType.PLATINUM_EVENT_CHEST, run.prevAccumulatedReward!.ChestType);
    }

    [Fact]
    public void TheSavedForm_RestoresTheRun()
    {
        var e = Pit();
        var run = Run(e);
        run.UpdateProgress(e.generalRewards);
        run.IsPaid = true;
        // The entry is read after IsPaid is set, and the rebuilt run has the flag, so setting it
        // writes a fresh entry.
        var text = saved[^1];
        Assert.StartsWith("9~", text);
        // The two leading characters are cut off because GetDictionary needs the bare JSON that
        // follows the "~".
        var map = EventManager.GetDictionary(text[2..])!;
        var back = new PitRunProgression(Pit(), map);
        Assert.Equal((ePlayerCharacter.Korvath, 4, 1, 1, true, 3), (back.selectedCharacterData!.charID, back.selectedCharacterData.level, back.fight, back.fightRewarded, back.IsPaid, back.fightMax));
        Assert.Equal(30, Gold(back));
        Assert.Single(back.characterDataList!);
        Assert.Contains("\"score\"", text);   // the event's own keys travel with the run
    }

    [Theory]
    [InlineData("12|30,", 1)]
    [InlineData("12|30", 0)]      // one piece without its ",": nothing
    public void TheOfferedList_NeedsItsSeparator(string list, int count)
    {
        var run = new PitRunProgression(Pit(), new Dictionary<string, object?> { ["charList"] = list });
        Assert.Equal(count, run.characterDataList!.Count);
    }

    [Fact]
    public void ASixValueDataText_KeepsThePaidFlagAndLosses()
    {
        var run = Run(Pit());
        run.UpdateFightLost();
        // The fourth and fifth values, 2 and 1, come back as fight and fightRewarded, and the
        // packed two-scenario seed gives fightMax 2. The text carries no loss count, so the loss
        // recorded before Load must survive it.
        run.Load("L1^3^5^2^1^" + MissionSeedData.Generate(2).Pack() + "^");
        Assert.Equal((2, 1, 2, 1), (run.fight, run.fightRewarded, run.fightMax, run.FightLost));
    }

    [Fact]
    public void AWinsNewChest_IsWarnedByType_AndARestoredChestIsLoggedByItsValuesType()
    {
        var e = Pit();
        var run = Run(e);
        using var log = Engine.EngineLog.Capture();
        run.UpdateProgress(e.generalRewards);
        Assert.Contains((Engine.LogLevel.Warning, "accumulatedReward=GOLD_EVENT_CHEST"), log.Lines);
        var chest = (Dictionary<string, object?>)EventManager.GetDictionary(saved[^1][2..])!["chest"]!;
        log.Clear();
        _ = new PitRunProgression(Pit(), new Dictionary<string, object?> { ["chest"] = chest });
        // The expected text uses the runtime type name of the parsed value, Dictionary`2 for a
        // dictionary, not the chest's own type. The log was cleared first so that lines from the
        // win cannot satisfy the check.
        Assert.True(log.Contains("chest " + chest.GetType().Name), string.Join(" | ", log.Texts));
    }
}
