/*
 * Exercises PVPRivalModeData by packing it into a map, loading that map into a second record and
 * comparing the two, then by driving the session it owns through its scenarios. Records come from
 * Make, which remembers them so that Dispose can clear their listeners, and Running builds on it
 * to give a record with a match under way. The scenario test also depends on the game mode held in
 * GameManager.PersistentData, which it changes and puts back.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;
using eStatus = Qorvanguard.Game.Player.eStatus;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Versus.Records;

/// <summary>The versus section of the save: its six keys, what a damaged entry leaves, and the free quits.</summary>
public sealed class RivalModeRecordTests : HeadlessTest
{
    readonly List<PVPRivalModeData> made = [];

    /// <summary>
    /// xUnit builds the class anew for each test case, so the balance tables are loaded before a
    /// test makes its first record.
    /// </summary>
    public RivalModeRecordTests() => BalanceData.LoadAll();

    /// <summary>
    /// A record created with new instead of through here would keep its listeners after the test.
    /// </summary>
    PVPRivalModeData Make()
    {
        var r = new PVPRivalModeData();
        made.Add(r);
        return r;
    }

    public override void Dispose()
    {
        foreach (var r in made) r.ClearAllListeners();
        base.Dispose();
    }

    /// <summary>
    /// One defender on each side is enough: the opponent's single filled slot, index 2, gives a
    /// session whose ScenarioMax is 1. The one free quit counted here is what Pack later writes as
    /// {"5":1}.
    /// </summary>
    PVPRivalModeData Running()
    {
        var r = Make();
        r.Player.DefenseSquad[0].SetCharData(ePlayerCharacter.Korvath, 3);
        r.PvpSession.Opponent.DefenseSquad[2].SetCharData(ePlayerCharacter.Meliska, 2);
        r.PvpSession.CreateOpponent();
        r.PvpSessionOn = true;
        r.MatchBegun = true;
        r.freeQuitCount.UpdateCount(eGameMode.VERSUS_RIVAL);
        return r;
    }

    [Fact]
    public void The_map_round_trips_with_its_keys_in_order()
    {
        var map = Running().Pack();
        Assert.Equal(["isPvPsessionOn", "matchBegun", "pvpSquadData", "pvpsession", "revengesession", "freequitcount"], map.Keys);
        Assert.Equal("{\"5\":1}", map["freequitcount"]);
        var back = Make();
        back.Load(map);
        Assert.Equal(map, back.Pack());
        Assert.Equal((true, true, 1, 1), (back.PvpSessionOn, back.MatchBegun, back.freeQuitCount.GetCount(eGameMode.VERSUS_RIVAL), back.PvpSession.ScenarioMax));
        Assert.Equal(0, back.freeQuitCount.GetCount(eGameMode.VERSUS_RIVAL_QUICKFIGHT));
        Assert.Equal(map["pvpSquadData"], back.Playerlocaldata);
    }

    [Fact]
    public void Without_a_running_session_nothing_of_it_is_saved_or_restored()
    {
        var r = Running();
        // The session's contents stay in the record and only the flag goes off, so the missing key
        // shows that Pack goes by the flag.
        r.PvpSessionOn = false;
        var map = r.Pack();
        Assert.False(map.ContainsKey("pvpsession"));
        var back = Make();
        back.Load(map);
        Assert.Equal((-1, eSessionState.NONE), (back.PvpSession.ScenarioIndex, back.PvpSession.State));
    }

    [Fact]
    public void A_squad_without_defenders_keeps_no_local_copy()
    {
        var r = Make();
        // The flag arrives as 1 but no pvpsession entry comes with it, and the record ends with
        // its session off.
        r.Load(new Dictionary<string, object?> { ["pvpSquadData"] = Make().Player.Pack(), ["isPvPsessionOn"] = 1 });
        Assert.Equal(("", false), (r.Playerlocaldata, r.PvpSessionOn));
    }

    [Theory]
    [InlineData("pvpSquadData", "n^11;x^11;")]
    [InlineData("pvpsession", "broken^44;")]
    [InlineData("revengesession", "{not json")]
    [InlineData("freequitcount", "[1,2]")]
    public void A_damaged_entry_keeps_its_defaults_and_the_rest_loads(string key, string bad)
    {
        var map = Running().Pack();
        map[key] = bad;
        var r = Make();
        r.Load(map);
        // A damaged session entry also turns the session flag off, although the map still says it
        // is on; the other three damaged keys leave it on.
        Assert.Equal(key == "pvpsession" ? false : true, r.PvpSessionOn);
        Assert.Equal(key == "freequitcount" ? 0 : 1, r.freeQuitCount.GetCount(eGameMode.VERSUS_RIVAL));
        Assert.Equal(key == "pvpSquadData" ? "" : (string)map["pvpSquadData"]!, r.Playerlocaldata);
        Assert.True(r.MatchBegun);
    }

    // Steps: C completes the match's current scenario through the record, L2 takes the still LOCKED third scenario
    // straight to COMPLETED. Expected: completed count | record's scenario index | the three statuses.
    [Theory]
    [InlineData(eGameMode.VERSUS_RIVAL, "C", "1|1|COMPLETED,ACTIVE,LOCKED")]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, "C", "1|1|COMPLETED,ACTIVE,LOCKED")]
    [InlineData(eGameMode.VERSUS_RIVAL, "C,C,C", "3|2|COMPLETED,COMPLETED,COMPLETED")]
    [InlineData(eGameMode.VERSUS_RIVAL, "C,C,C,C", "3|2|COMPLETED,COMPLETED,COMPLETED")]
    [InlineData(eGameMode.VERSUS_RIVAL, "L2", "0|0|ACTIVE,LOCKED,COMPLETED")]
    [InlineData(eGameMode.STORY, "C", "0|-7|COMPLETED,LOCKED,LOCKED")]
    [InlineData(eGameMode.ALLIANCE_RIVAL, "C", "0|-7|COMPLETED,LOCKED,LOCKED")]
    public void A_versus_fight_counts_its_completed_scenarios_and_moves_on_while_other_fights_leave_the_match(eGameMode mode, string steps, string expected)
    {
        var persistent = GameManager.PersistentData;
        var before = persistent.CurrentGameMode;
        persistent.CurrentGameMode = mode;
        try
        {
            var r = Make();
            // No scenario has the index -7, so the rows for other modes can tell an index left
            // alone from one set to 0.
            r.ScenarioIndex = -7;
            foreach (var (slot, who) in new[] { (0, ePlayerCharacter.Korvath), (3, ePlayerCharacter.Meliska), (5, ePlayerCharacter.Brannoc) })
                r.PvpSession.Opponent.DefenseSquad[slot].SetCharData(who, 2);
            // The filled slots 0, 3 and 5 become scenarios 0, 1 and 2, so the steps count
            // scenarios and not slots. The next call makes the first one ACTIVE; one C then
            // completes it, opens the second and gives "1|1|COMPLETED,ACTIVE,LOCKED".
            r.PvpSession.InitScenarios();
            r.PvpSession.SetNextActiveScenario();
            using var log = EngineLog.Capture();
            foreach (var step in steps.Split(','))
                if (step == "C") r.CompleteScenario();
                else r.PvpSession.ScenarioLst[2].Status = eStatus.COMPLETED;
            // The last counted completion leaves nothing to activate: the versus screen then gives the reward.
            Assert.Equal(steps.StartsWith("C,C,C", StringComparison.Ordinal) ? 1 : 0,
                log.Lines.Count(l => l == (LogLevel.Warning, "Give Reward and set isPvPsessionOn to false/0")));
            var s = r.PvpSession.ScenarioLst;
            Assert.Equal(expected, $"{r.PvpSession.ScenariosCompleted}|{r.ScenarioIndex}|{string.Join(",", s.Select(x => x.Status))}");
            // Only a counted completion marks its scenario changed.
            Assert.Equal(r.PvpSession.ScenariosCompleted > 0, s[0].ChangedStatus);
        }
        finally { persistent.CurrentGameMode = before; }
    }

    [Fact]
    public void Unlocking_slots_stops_at_eight()
    {
        var r = Make();
        // Ten is more than the squad can hold, and the surplus two are dropped without an error.
        r.UnlockDefenseSquadSlots(10);
        Assert.Equal(8, r.Player.UnLockedSquadCount);
    }
}
