/*
 * Drives an event record's FightProgression directly, with no fight played, and checks its values,
 * the static events it raises and the entry text EventData writes. Tests take the progression from
 * ThreeFights, except the offer test, which builds its own league. They report a win through
 * UpdateProgress, a loss through UpdateFightLost, or replace the values through Load. The
 * constructor's handlers collect the results, in order, in raised and saved. The writer and events
 * are static, so the state is reset both before and after each test.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Manager;

/// <summary>An event's fight progression: one fight reward per accepted win, losses against the limit, the saved values.</summary>
[Trait("Category", "LiveEvents")]
public sealed class FightProgressionTests : PlayerFixture
{
    readonly List<string> raised = [];
    readonly List<string> saved = [];

    public FightProgressionTests()
    {
        // The resets come before the writer and handlers are attached, since both hang on the
        // static state being reset. Attached earlier, they could be dropped and the lists would
        // stay empty.
        EventData.ResetForTests();
        FightProgression.ResetForTests();
        EventData.EntryWriter = (_, entry) => saved.Add(entry);
        FightProgression.OnFightCompleted += _ => raised.Add("completed");
        FightProgression.OnProgressionFinished += _ => raised.Add("finished");
        FightProgression.OnFightFailed += _ => raised.Add("failed");
        FightProgression.OnProgressionFailed += _ => raised.Add("over");
    }

    public override void Dispose()
    {
        EventData.ResetForTests();
        FightProgression.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds a record with three fight rewards, each needing a score of at least 1. Only the first
    /// is spelled out by hand, so that coop can be spliced in after its condition: an empty coop
    /// gives a plain reward, while a coop_id ties it to target t1, which asks for 1000.
    /// </summary>
    static EventData ThreeFights(string coop = "") => Record("""{"mode":"EVENT","fight_lb_tag":"f","cooperativeTargets":[{"id":"t1","cond":"x5;>=;1000"}]}""",
        ["{\"fightRewards\":[{\"cond\":\"score;>=;1\"" + coop + ",\"rwd\":{\"chest\":\"GOLD_EVENT_CHEST\"}}," + Entry("score;>=;1") + "," + Entry("score;>=;1") + "]}"], ("F", "f"));

    [Fact]
    public void ANewProgression_CountsItsFightRewards_AndFinishesOnTheThirdWin()
    {
        var p = ThreeFights().FightProgressionData!;
        // FightMax is the number of fight rewards, and the loss limit is 1 because the record
        // names none.
        Assert.Equal((3, 1), (p.FightMax, p.fightLossMax));
        p.UpdateProgress(-1);
        p.UpdateProgress(-1);
        Assert.False(p.IsFinished);
        p.UpdateProgress(-1);
        Assert.True(p.IsFinished);
        Assert.Equal(["completed", "completed", "completed", "finished"], raised);
        p.UpdateProgress(-1);   // past the last reward: nothing
        // Four entries in raised are three "completed" and one "finished". The fourth win adds no
        // event and no saved entry.
        Assert.Equal((3, 4), (p.Fight, raised.Count));
        Assert.Equal(3, saved.Count);
        // The fields after L1 are Fight, fightRewarded, FightMax, IsPaid as 0 or 1, FightLost,
        // fightLossMax and extra. Here that reads three wins, all three rewarded, out of three,
        // unpaid, no losses, limit 1.
        Assert.Contains("\"FightProgression\":\"L1^3^3^3^0^0^1^^\"", saved[^1]);
    }

    [Fact]
    public void OneLoadedWithNoFights_FinishesAtOnce()
    {
        var p = ThreeFights().FightProgressionData!;
        // Fight 0, fightRewarded -1, FightMax 0. The win lifts fightRewarded from -1 to 0, but
        // Fight is already at its maximum and stays 0, so the same call also finishes the
        // progression.
        p.Load("L1^0^-1^0^0^0^1^^");
        p.UpdateProgress(-1);
        Assert.Equal((0, 0), (p.Fight, p.fightRewarded));
        Assert.Equal(["completed", "finished"], raised);
    }

    [Fact]
    public void ASavedText_RestoresEveryValue_AndMarksTheEventPaid()
    {
        var e = ThreeFights();
        var p = e.FightProgressionData!;
        p.Load("L1^2^1^5^1^0^3^^");
        Assert.Equal((2, 1, 5, true, 0, 3, ""), (p.Fight, p.fightRewarded, p.FightMax, p.IsPaid, p.FightLost, p.fightLossMax, p.extra));
        // The paid flag in the progression's text also reaches the record that owns it.
        Assert.True(e.IsPaidOnce);
        p.Load("L1^x^1^5^1^0^3^^");   // damaged: ignored whole
        // A text that breaks off after the third field is not loaded either.
        p.Load("L1^2^1");
        Assert.Equal(2, p.Fight);
    }

    [Fact]
    public void ALoss_EndsTheProgressionAtItsLimit_Once()
    {
        var p = ThreeFights().FightProgressionData!;
        // With a limit of 1 the first loss raises both events. The second call answers false and
        // raises nothing, so the end is reported a single time.
        Assert.True(p.UpdateFightLost());
        Assert.False(p.UpdateFightLost());
        Assert.Equal(["failed", "over"], raised);
        Assert.True(p.IsFailed);
    }

    [Fact]
    public void ACooperativeReward_WaitsForItsTargetToBeClaimed()
    {
        // A contribution counts only for a clan member; offline, nothing is sent.
        Qorvanguard.Game.Online.KX_AsyncMultiplayer.NetworkProbe = () => false;
        var facade = new Engine.GameObject("KX_AsyncMultiplayer").AddComponent<Qorvanguard.Game.Online.KX_AsyncMultiplayer>();
        var member = new Qorvanguard.Game.Online.KX_Player { userName = "wren", clan = new Qorvanguard.Game.Online.KX_Clan { id = "c1" } };
        member.Initialize();
        Qorvanguard.Game.Online.KX_AsyncMultiplayer.SetInstanceForTests(facade, member);
        try { CooperativeRewardWaits(); }
        finally
        {
            // The facade and its member are static, so they are taken down even when an assertion
            // throws. Otherwise later tests would run with this clan member.
            facade.UnRegisterEventHandlers();
            Qorvanguard.Game.Online.KX_AsyncMultiplayer.SetInstanceForTests(null, null);
            Qorvanguard.Game.Online.KX_AsyncMultiplayer.ResetForTests();
        }
    }

    void CooperativeRewardWaits()
    {
        var e = ThreeFights(",\"coop_id\":\"t1\"");
        var p = e.FightProgressionData!;
        var target = e.coopTargets!.GetTarget("t1")!;
        // For a cooperative reward the number passed is the contribution: 400 of the 1000 goes to
        // the target, and Fight stays 0 where a plain reward would have counted a win.
        p.UpdateProgress(400);
        Assert.Equal((0, 400.0, CooperativeTarget.eStatus.started), (p.Fight, target.YourScore, target.Status));
        Assert.Same(target, e.coopTargets.CurrentTarget);
        // The status is set by hand, as 400 is short of the target. Even on a completed target a
        // further win does not advance Fight; only GiveReward claims the target and moves on.
        target.Status = CooperativeTarget.eStatus.completed;
        p.UpdateProgress(100);
        Assert.Equal(0, p.Fight);
        Assert.True(p.GiveReward());
        Assert.Equal((1, CooperativeTarget.eStatus.claimed), (p.Fight, target.Status));
        Assert.Equal("", saved[^1]);   // the reward removes the league's entry
        Assert.True(e.fightRewards![0].bRewarded);
        Assert.True(p.GiveReward());    // the claim moved on: the next reward is current
        Assert.False(p.GiveReward());   // and is paid once
    }

    [Fact]
    public void AnOfferPurchase_KeepsTheFightProgressionInTheSavedState()
    {
        var league = League("""{"mode":"EVENT","offers":[{"id":"1","hours":"1","purchaseLimit":"-1","productName":"Offer_WarBundle"}]}""",
            ["{\"fightRewards\":[" + Entry("score;>=;1") + "]}"]);
        league.startTimeStamp = Qorvanguard.Game.Shell.GameManager.TimeInSeconds;
        league.endTimeStamp = league.startTimeStamp + 86400;
        var e = new EventData(league);
        // FightMax 4 differs from the single fight reward in the record, so finding it in the
        // entry written by the purchase shows that the loaded values were kept and not counted
        // anew.
        e.FightProgressionData!.Load("L1^1^0^4^0^0^1^^");
        e.offers!.Offers![0].Purchased(1);
        Assert.Contains("\"FightProgression\":\"L1^1^0^4^0^0^1^^\"", saved[^1]);
        Assert.Contains("\"offers\":\"1^1;1;,\"", saved[^1]);
    }
}
