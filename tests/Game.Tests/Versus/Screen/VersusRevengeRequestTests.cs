/*
 * Follows a revenge from the tap to the report of the finished match. A request looks up the
 * session by id, asks the matchmaking instance for the revenge and waits for the selected-opponent
 * message, which triggers the set-up callback. The first tests drive that path with a substitute
 * matchmaking that answers inside the call or not at all. The later ones check the match and
 * report session built by SetUpMatch, and that leaving the rewards sends the report once. The
 * matchmaking instance is static, so the constructor installs it and Dispose removes it.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;
using Qorvanguard.Tests.Support;
using State = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Session_State;

namespace Qorvanguard.Game.Tests.Versus.Screen;

/// <summary>A revenge asked of the opponent search and the match it sets up.</summary>
public sealed class VersusRevengeRequestTests : HeadlessTest
{
    /// <summary>Answers a revenge from the stored session at once, as the facade does, unless told to refuse.</summary>
    sealed class AnsweringMatchMaking() : AsyncMatchMaking(listen: false)
    {
        public bool Refuse;
        public int Asked;
        public readonly List<string?> Sent = [];
        public override void SendCurrentSession(string? tag) => Sent.Add(tag);
        public override void TakeRevenge(KX_Session? revenge, bool looping, bool refresh, string? tag)
        {
            // Counted before the refusal is looked at, so a test can tell a request that got no
            // answer from one that never reached the search.
            Asked++;
            // The answer arrives before TakeRevenge returns, so the request has to be listening
            // before it asks.
            if (!Refuse) AsyncMessageManager.OnSelectOpponent(revenge);
        }
    }

    readonly AnsweringMatchMaking matchMaking = new();
    readonly List<KX_Session> listed = [];
    readonly List<string> setUps = [];
    int hidden;
    bool network = true;
    readonly VersusRevengeRequest request;

    public VersusRevengeRequestTests()
    {
        AsyncMatchMaking.Instance = matchMaking;
        // s0 and s1 are open to revenge and s2 is already avenged, which gives the tests both a
        // valid and a closed session.
        for (int i = 0; i < 3; i++)
            listed.Add(new KX_Session { id = "s" + i, userName = "me", from_user = "rook" + i, to_user = "me", to_state = i < 2 ? State.CanTakeRevenge : State.RevengeTakenAgainst });
        // The list and the network state are passed as functions, so a change made in the middle
        // of a test counts at the next tap.
        request = new VersusRevengeRequest(() => listed, s => setUps.Add(s.id), () => hidden++, () => network);
    }

    public override void Dispose()
    {
        // A request still waiting would keep its handler on the static message manager and react
        // to an opponent selected in a later test.
        request.Cancel();
        AsyncMatchMaking.Instance = null;
        base.Dispose();
    }

    [Fact]
    public void An_offline_or_refused_tap_leaves_no_handler_so_a_later_plain_match_stays_plain()
    {
        network = false;
        // Offline, the request stops before the search, which is why only one ask is counted at
        // the end.
        Assert.False(request.Request("s0", false));
        matchMaking.Refuse = true;
        network = true;
        // True means the search was asked, not that it answered. Without a refresh the answer is
        // due within the call, so the request no longer waits once the call returns.
        Assert.True(request.Request("s0", false));
        Assert.False(request.IsPending);
        // A plain opponent selected later is no revenge.
        AsyncMessageManager.OnSelectOpponent(new KX_Session { id = "plain" });
        Assert.Empty(setUps);
        Assert.Equal(1, matchMaking.Asked);
    }

    [Fact]
    public void A_revenge_sets_up_once_and_a_closed_or_missing_session_is_ignored()
    {
        Assert.True(request.Request("s1", false));
        Assert.Equal(["s1"], setUps);
        Assert.False(request.IsPending);
        // The same session is announced again after the request has finished, and it must not set
        // up a second match.
        AsyncMessageManager.OnSelectOpponent(listed[1]);
        Assert.Equal(["s1"], setUps);
        // s2 is in the list but closed, and "gone" is not in the list at all; both are turned
        // down.
        Assert.False(request.Request("s2", false));
        Assert.False(request.Request("gone", false));
        Assert.Equal(2, hidden);

        // A refreshed revenge waits for its answer: a second tap asks nothing, an answer for a session gone from the
        // list is ignored and hides the overlay.
        matchMaking.Refuse = true;
        // With the refresh flag set and no answer given, the request stays pending. That is why
        // the tap on s1 is refused although s1 is open.
        Assert.True(request.Request("s0", true));
        Assert.False(request.Request("s1", true));
        listed.RemoveAt(0);
        AsyncMessageManager.OnSelectOpponent(null);
        Assert.Equal(["s1"], setUps);
        Assert.Equal(3, hidden);
        Assert.False(request.IsPending);
    }

    /// <summary>
    /// Three packed defenders shrink to 1 only for the quick match, whose name is read in any case.
    /// An empty or unreadable squad also leaves 1, the size of the default squad.
    /// </summary>
    public static TheoryData<string, string, eVersusType, int> Matches => new()
    {
        // game type, the attacker's squad text, versus type, defenders fought
        { "NORMAL", Squad(3), eVersusType.NORMAL, 3 },
        { "quickmatch", Squad(3), eVersusType.QUICKMATCH, 1 },
        { "", "", eVersusType.NORMAL, 1 },
        { "NORMAL", "bad^1;text", eVersusType.NORMAL, 1 },
        // a number or a padded name is no member's name: a rivals match
        { "1", Squad(3), eVersusType.NORMAL, 3 },
        { " QUICKMATCH", Squad(3), eVersusType.NORMAL, 3 },
    };

    static string Squad(int defenders)
    {
        var p = new PvpPlayerData(false);
        // Three ids are listed, so this helper can pack at most three defenders.
        var ids = new[] { ePlayerCharacter.Korvath, ePlayerCharacter.Meliska, (ePlayerCharacter)4 };
        for (int i = 0; i < defenders; i++)
        {
            p.DefenseSquad[i].CharId = ids[i];
            p.DefenseSquad[i].UpgradeLevel = 2;
            p.DefenseSquad[i].CombatRating = 10 + i;
        }
        return p.PackSquad();
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_revenge_match_fights_the_attackers_squad_as_it_was(string gameType, string squad, eVersusType type, int defenders)
    {
        BalanceData.LoadAll();
        var record = new PVPRivalModeData();
        var avenged = new KX_Session
        {
            id = "s9", userName = "me", from_user = "rook", from_name = "Rook <b>", to_user = "me", to_state = State.CanTakeRevenge,
            gameType = gameType, customData = squad, from_country = "FR",
        };
        avenged.PopulateSessionUserInfo();
        VersusRevengeRequest.SetUpMatch(record, avenged);
        var match = record.PvpSession;
        Assert.Equal((type, defenders), (match.VersusType, match.Opponent.GetDefenseCharCount()));
        // The opponent is named by his user name "rook", not by the display name "Rook <b>" that
        // the session also carries.
        Assert.Equal(("rook", "FR"), (match.Opponent.Name, match.Opponent.Country));
        // The report is the player's match against the attacker, naming the session it avenges.
        var kept = record.RevengeSessionObj!;
        Assert.NotSame(avenged, kept);
        // The direction is turned round: rook attacked me in s9, so the report runs from me to
        // rook and keeps s9 as the session it avenges.
        Assert.Equal(("me", "rook", "s9"), (kept.from_user, kept.to_user, kept.revengeSessionId));
        // The open state stays with the player. He was on the "to" side of the avenged session and
        // is on the "from" side of the report, while the attacker's side starts at None.
        Assert.Equal((State.CanTakeRevenge, State.None), (kept.from_state, kept.to_state));
    }

    /// <summary>
    /// Both a win and a loss count as ended. A match still in progress sends nothing and stays
    /// switched on.
    /// </summary>
    [Theory]
    [InlineData(eSessionState.WON, true)]
    [InlineData(eSessionState.LOSE, true)]
    [InlineData(eSessionState.INPROGRESS, false)]
    public void Going_home_from_an_ended_matchs_rewards_reports_it_once(eSessionState state, bool reported)
    {
        BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        var record = new PVPRivalModeData();
        try
        {
            // Initialize fills the static hook called below; without it the hook would be null.
            record.Initialize();
            record.PvpSessionOn = true;
            record.PvpSession.State = state;
            record.PvpSession.Opponent.Name = "rook";
            matchMaking.currentSession = new KX_Session { from_user = "me", to_user = "rook" };
            UIManager.VersusGiveRewardAndCloseOpponent!();
            // The second call stands for a repeated tap. The first has already switched the
            // session off, so nothing more may be sent.
            UIManager.VersusGiveRewardAndCloseOpponent!();
            Assert.Equal(reported ? ["pvpsession"] : [], matchMaking.Sent);
            Assert.Equal(!reported, record.PvpSessionOn);
        }
        finally
        {
            record.ClearAllListeners();
            PVPRivalModeData._isReady = false;
            GameManager.PlayerData = null;
        }
        // Clearing the listeners must also empty the static hook, or the menu would go on calling
        // a discarded record.
        Assert.Null(UIManager.VersusGiveRewardAndCloseOpponent);
    }
}
