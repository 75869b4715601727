/*
 * Runs a finished versus match through SendSessionData on a PVPRivalModeData record and checks
 * what changes on the player, in the session and in the calls sent out. The constructor builds a
 * player with 500 trophies and an opponent named rival, then installs them and recording doubles
 * in static properties that Dispose sets back to null. A test calls Online to install a facade and
 * a current session, adjusts the record, sends a result, then compares the recorded calls and the
 * player's trophies and streaks with expected values.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;
using Qorvanguard.Tests.Support;
using Result = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Result_Type;

namespace Qorvanguard.Game.Tests.Versus.Records;

/// <summary>The report of a finished versus match: score and trophy changes, the streak and the session it sends.</summary>
public sealed class MatchReportTests : HeadlessTest
{
    /// <summary>Records what the report asks of the match-making module.</summary>
    sealed class RecordingMatchMaking() : AsyncMatchMaking(listen: false)
    {
        /// <summary>
        /// Both lists keep call order and start empty for a test, because xUnit builds a new
        /// instance of the test class for each case.
        /// </summary>
        public readonly List<string?> Sent = [], Selected = [];
        /// <summary>
        /// Only notes the request and does not call the base method, so no opponent is really
        /// selected. The name and tag are joined with a bar, giving for example "rival|pvpmatch".
        /// </summary>
        public override void SelectOpponent(string? userName, string? tag)
        {
            Selected.Add(userName + "|" + tag);
        }

        public override void SendCurrentSession(string? tag) => Sent.Add(tag);
    }

    /// <summary>
    /// The online flag decides IsInitialized, which lets a test present the backend as unreachable
    /// while a facade is still installed.
    /// </summary>
    sealed class RecordingFacade(bool online) : IOnlineFacade
    {
        public readonly List<string> Updates = [];
        public bool IsInitialized => online;
        public string? userName => "me";

        /// <summary>
        /// Flattens a call into one comparable line, with "-" for a null league or tag. A win worth
        /// 30 reads "me x7=+1,rank=+30 - RewardOnWin". Scores appear in the dictionary's
        /// enumeration order, so adding them in another order would change the text.
        /// </summary>
        public void UpdateProfileScores(string? userName, Dictionary<string, string> scores, string? leagueId, string? tag) =>
            Updates.Add($"{userName} {string.Join(",", scores.Select(kv => kv.Key + "=" + kv.Value))} {leagueId ?? "-"} {tag ?? "-"}");
    }

    readonly PVPRivalModeData record;
    readonly RecordingMatchMaking matchMaking = new();
    readonly PlayerData player;

    public MatchReportTests()
    {
        BalanceData.LoadAll();
        // The same object is held in the field and in the static property, so changes made through
        // GameManager show up in the assertions on player.
        GameManager.PlayerData = player = new PlayerData();
        player.SetTrophies(500);
        RewardServices.ChestManager = new ChestManager();
        AsyncMatchMaking.Instance = matchMaking;
        record = new PVPRivalModeData();
        // The two sides get different numbers of squad slots, one here and two for the opponent,
        // so a report that mixed them up would not pass.
        record.Player.DefenseSquad[0].SetCharData(ePlayerCharacter.Korvath, 3);
        record.PvpSession.Opponent.Name = "rival";
        record.PvpSession.Opponent.Level = 7;
        record.PvpSession.Opponent.Trophies = 640;
        record.PvpSession.Opponent.DefenseSquad[1].SetCharData(ePlayerCharacter.Meliska, 2);
        record.PvpSession.Opponent.DefenseSquad[2].SetCharData(ePlayerCharacter.Korvath, 2);
    }

    /// <summary>
    /// These properties are static and outlive the test instance, so leaving them set would carry
    /// this player, chest manager and doubles into later tests.
    /// </summary>
    public override void Dispose()
    {
        record.ClearAllListeners();
        AsyncMatchMaking.Instance = null;
        OnlineServices.Facade = null;
        RewardServices.ChestManager = null;
        GameManager.PlayerData = null;
        base.Dispose();
    }

    /// <summary>
    /// Call this before SendSessionData. It replaces both the facade and the current session, so a
    /// test that wants no session or another one must change that afterwards.
    /// </summary>
    RecordingFacade Online(bool online = true)
    {
        var f = new RecordingFacade(online);
        OnlineServices.Facade = f;
        matchMaking.currentSession = new KX_Session { from_user = "me", to_user = "rival" };
        return f;
    }

    /// <summary>
    /// Reads the wins and losses of one game mode and discards the other three outputs.
    /// </summary>
    static (int win, int loss) Streak(PlayerData p, eGameMode mode)
    {
        p.WinLossStreak.GetStreakData(mode, out _, out _, out _, out int wins, out int loss);
        return (wins, loss);
    }

    /// <summary>
    /// Sums counts instead of counting entries, so 30 and 5 give 35 whether the rewards are merged
    /// or queued apart.
    /// </summary>
    int PendingTrophies => RewardServices.ChestManager!.PendingRewards.Where(r => r.Type == eRewardType.TROPHIES).Sum(r => r.Count);

    /// <summary>
    /// Starting from 500, a loss with quit cost -12 ends at 488, and a bot win worth 30 ends at 530
    /// with 30 still pending. A change of zero is expected as "-0", on a loss as well as on a win.
    /// A tie sends no score update and ignores both amounts.
    /// </summary>
    public static TheoryData<Result, int, int, bool, string[], int, int> Reports => new()
    {
        // result, quit cost, win reward, bot, score updates, trophies after, pending trophies
        { Result.Loss, -12, 30, false, ["rival x8=+1 - -", "me rank=-12 - -"], 488, 0 },
        { Result.Loss, 0, 30, false, ["rival x8=+1 - -", "me rank=-0 - -"], 500, 0 },
        { Result.Win, -12, 0, false, ["me x7=+1,rank=-0 - RewardOnWin"], 500, 0 },
        { Result.Win, -12, 30, true, ["me x7=+1,rank=+30 - RewardOnWin"], 530, 30 },
        { Result.Tie, -12, 30, false, [], 500, 0 },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void The_report_changes_scores_trophies_and_streaks_by_result(Result result, int quitCost, int reward, bool bot, string[] updates, int trophies, int pending)
    {
        var facade = Online();
        record.PvpSession.QuitMatchCost = quitCost;
        record.PvpSession.RewardOnWin = reward;
        record.PvpSession.bIsBot = bot;
        record.PvpSession.VersusType = eVersusType.QUICKMATCH;
        // The capture covers only the send, and the log is checked before it is disposed.
        using (var log = EngineLog.Capture())
        {
            record.SendSessionData(result);
            // A debug build says which mode it reported, as a warning.
            Assert.Contains((LogLevel.Warning, "Sendsession done of VERSUS_RIVAL_QUICKFIGHT"), log.Lines);
        }

        // Order matters here: on a loss the rival's score update comes before the player's own.
        Assert.Equal(updates, facade.Updates);
        Assert.Equal(trophies, player.Trophies);
        Assert.Equal(pending, PendingTrophies);
        var mode = eGameMode.VERSUS_RIVAL_QUICKFIGHT;
        // A tie must leave both streak counters at zero, and the next check makes sure the result
        // was not booked under the other rival mode.
        Assert.Equal((result == Result.Win ? 1 : 0, result == Result.Loss ? 1 : 0), Streak(player, mode));
        Assert.Equal((0, 0), Streak(player, eGameMode.VERSUS_RIVAL));

        Assert.Equal(["pvpsession"], matchMaking.Sent);
        var s = matchMaking.currentSession!;
        Assert.Equal((bot, (int)result, "QUICKMATCH"), (s.bTempSession, (int)s.result, s.gameType));
        // The rank sent is the balance after the match, 488 for the first row, so the session has
        // to be filled in after the trophies change.
        Assert.Equal((player.Level, trophies, 1.0), (s.fromProfileScores!.level, s.fromProfileScores.rank, s.fromProfileScores.x1));
        Assert.Equal(record.Player.GetPVPRatingTotal(), s.fromProfileScores.x3);
        // The defender's revenge panel reads the attacker's won matches here: a win counts itself.
        Assert.Equal(result == Result.Win ? 1.0 : 0.0, s.fromProfileScores.x7);
        Assert.Equal((7, 640, 2.0), (s.toProfileScores!.level, s.toProfileScores.rank, s.toProfileScores.x1));
        // The packed squad travels with the session only on a win; otherwise the field must be
        // empty.
        Assert.Equal(result == Result.Win ? record.Player.PackSquad() : "", s.customData);
    }

    [Theory]
    [InlineData("elsewhere")]
    [InlineData("")]
    public void A_won_trophy_reward_leaves_the_pending_list_once_its_score_answer_comes_or_fails(string otherOrigin)
    {
        Online();
        record.PvpSession.RewardOnWin = 30;
        // Another trophy reward queued beside it, kept apart or merged with it, stays.
        var other = new RewardData(eRewardType.TROPHIES, -1, 5) { Origin = otherOrigin };
        RewardServices.ChestManager!.AddPendingReward(other);
        record.SendSessionData(Result.Win);
        Assert.Equal(35, PendingTrophies);
        // Both callbacks arrive for the same tag. The first must take the won 30 off the pending
        // total of 35, and the second must find nothing more to remove, or the unrelated 5 would
        // go too. Neither may change the player's 530 trophies.
        record.OnScoresUpdateFailed(0, "offline", PVPRivalModeData.TagRewardOnWin);
        record.OnScoresUpdated(null, PVPRivalModeData.TagRewardOnWin);
        Assert.Equal(530, player.Trophies);
        Assert.Same(other, Assert.Single(RewardServices.ChestManager.PendingRewards, r => r.Type == eRewardType.TROPHIES));
        Assert.Equal(5, other.Count);
    }

    /// <summary>
    /// With the facade not initialized, the 30 trophies must still be added, 500 to 530, and none
    /// may remain pending.
    /// </summary>
    [Fact]
    public void A_win_that_cannot_reach_the_backend_credits_its_trophies_once()
    {
        Online(online: false);
        record.PvpSession.RewardOnWin = 30;
        record.SendSessionData(Result.Win);
        Assert.Equal(530, player.Trophies);
        Assert.Equal(0, PendingTrophies);
    }

    [Fact]
    public void Without_a_backend_session_the_opponent_is_selected_and_nothing_changes()
    {
        var facade = Online();
        // Undoes the session that Online has just set, while the facade stays online, so the
        // missing session is the only obstacle.
        matchMaking.currentSession = null;
        record.PvpSession.QuitMatchCost = -12;
        using var log = EngineLog.Capture();
        record.SendSessionData(Result.Loss);
        Assert.DoesNotContain(log.Texts, t => t.Contains("Sendsession done", StringComparison.Ordinal));
        Assert.Equal(["rival|pvpmatch"], matchMaking.Selected);
        Assert.Empty(matchMaking.Sent);
        Assert.Empty(facade.Updates);
        // The quit cost of -12 must not be charged when no report goes out, so the balance stays
        // at 500.
        Assert.Equal(500, player.Trophies);
        Assert.Equal((0, 0), Streak(player, eGameMode.VERSUS_RIVAL));
    }

    [Fact]
    public void A_held_revenge_session_is_the_one_reported()
    {
        Online();
        var revenge = new KX_Session { id = "r1", from_user = "me", to_user = "rival" };
        record.RevengeSessionObj = revenge;
        record.SendSessionData(Result.Tie);
        // Online had already set a different session between the same two users, so the check is
        // on identity: the held object must have replaced it.
        Assert.Same(revenge, matchMaking.currentSession);
        // The versus type is left at its default here, which is reported as NORMAL, and a tie is
        // stored as 3.
        Assert.Equal((3, "NORMAL"), ((int)revenge.result, revenge.gameType));
        Assert.Equal(["pvpsession"], matchMaking.Sent);
    }
}
