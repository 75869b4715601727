using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.StandIn;
using Qorvanguard.Game.Tests.Remote;
using Qorvanguard.Game.Ui.Fight;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>
/// A rival war played by the game's client in fixture clan A against clan B on a fresh stand-in, with a wire peer
/// in clan A beside him, on a scripted clock: defenders entered, the clan's group entry and participation text,
/// the rival drawn from B's members' entries, won fights whose crowns reach the group board, and a quit.
/// </summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalWarFlowTests : EventStandInTest
{
    static readonly DateTimeOffset Seeded = new(2031, 11, 4, 10, 0, 0, TimeSpan.Zero);
    static readonly string ClanA = ClanFixtures.IdOf("Emberwatch"), ClanB = ClanFixtures.IdOf("Stoneharbor");
    readonly AllianceSquadManager manager;
    readonly PlayerProgressionData progression = new();
    readonly List<(string Tag, List<KX_User> Members)> memberLists = [];

    public RivalWarFlowTests() : base(new ManualTimeProvider(Seeded))
    {
        UIManager.InitializationComplete = true;
        GameManager.EventManager = Live;
        GameManager.ProgressionData = progression;
        manager = new AllianceSquadManager();
        GameManager.AllianceSquadManager = manager;
        OnClanListMembersSuccessEvent += OnMembers;
    }

    void OnMembers(KX_Clan? clan, List<KX_User>? members, string? tag)
    {
        lock (memberLists) memberLists.Add((tag ?? "", members ?? []));
    }

    public override void Dispose()
    {
        OnClanListMembersSuccessEvent -= OnMembers;
        manager.Dispose();
        progression.AllianceProgressData.ClearListners();
        progression.PVPRivalModeData.ClearAllListeners();
        progression.StoryModeData.ClearListeners();
        GameManager.AllianceSquadManager = null;
        GameManager.ProgressionData = null;
        GameManager.EventManager = null;
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        UIManager.InitializationComplete = false;
        Qorvanguard.Game.Alliance.Screens.PanelMenuAllianceRivalsdd.ResetForTests();
        base.Dispose();
    }

    object?[] Ask(Action<string> call, string expected)
    {
        var tag = NewTag();
        call(tag);
        Assert.Equal([expected], Await(tag));
        return Events.All.Last(e => e.Name == expected && Equals(e.Args[^1], tag)).Args;
    }

    void Settle() => RunUntilReal(() => !IsBusy, 15, "the answers");

    /// <summary>The group's clan board as the facade fetches it: clan id to crowns.</summary>
    Dictionary<string, double> GroupBoard(EventData war, string group)
    {
        var board = war.league!.leaderboardConfigs!.Find(c => c.bIsClanBased && c.bIsLeagueGroupBased)!;
        var tag = NewTag();
        KX_GameScores? got = null;
        void On(KX_GameScores? s, string? t) { if (t == tag) got = s; }
        OnGetGlobalGameScoresSuccessEvent += On;
        try
        {
            Facade.GetGlobalGameScores(board.id, 20, new Dictionary<string, string> { ["user.groups.clan.segment.segment_id"] = group }, tag);
            RunUntilReal(() => got != null && !IsBusy, 15, "the group board");
        }
        finally { OnGetGlobalGameScoresSuccessEvent -= On; }
        return got!.global!.ToDictionary(e => e.clanId, e => e.score);
    }

    Task<object?> Db(string sql, params object[] args) => Server.Nimbrel.Database.RunAsync(tx => tx.Scalar(sql, args));

    [Fact]
    public async Task The_client_enters_defenders_joins_the_group_beats_three_of_Bs_defenders_and_a_quit_gives_B_a_defence_win()
    {
        // A wire peer of clan A.
        var peer = Created("username", "rp_" + Guid.NewGuid().ToString("N")[..8]);
        var ember = Assert.Single((List<NBClan>)Ask(t => NBClan.Search([new("name", "=Emberwatch")], 0, null, t), "OnClanSearchCompleted")[0]!);
        Ask(t => ember.Join(peer, null, "member", t), "OnClanJoined");

        LoginWithEvents();
        Facade.SendClanJoinRequest(KX_Clan.Create(ember), ClanRole.none, null, "join");
        RunUntilReal(() => Facade.CurrentPlayer!.HasJoinedClan && !IsBusy, 15, "the client's join");
        Assert.Equal(ClanA, Facade.CurrentPlayer!.clan!.id);

        // The running war is the manager's; its entry is free, so it counts as paid.
        Assert.True(manager.InitRivalEvent());
        var war = manager.SelectedEvent!;
        var rival = manager.RivalData!;
        Assert.Equal(KX_LeagueStatus.Started, war.Status);
        Assert.True(rival.IsPaid);

        // Two defenders entered from the alliance defence squad, saved in the player's event entry.
        GameManager.PlayerData!.AddCharacter(ePlayerCharacter.Korvath, 1, true, null);
        GameManager.PlayerData.AddCharacter(ePlayerCharacter.Meliska, 1, true, null);
        manager.NewPlayerAllianceData.UpdateDefenseSquad(0, ePlayerCharacter.Korvath);
        manager.NewPlayerAllianceData.UpdateDefenseSquad(3, ePlayerCharacter.Meliska);
        manager.RefreshDefenseCharacters();
        Assert.Equal([(ePlayerCharacter.Korvath, 0), (ePlayerCharacter.Meliska, 3)], rival.characterDataList!.Select(c => (c.charID, c.index)));
        Assert.True(manager.IsParticipatedInRival);
        Assert.StartsWith("2~", Facade.CurrentPlayer.existingEventsData![war.LeagueId!]);

        // The clan enters the war's group: A meets B and C there; x1 and the participation text are written.
        manager.Participate();
        RunUntilReal(() => war.league!.groupInfo?.clanList is { Count: 3 } && !IsBusy, 20, "the group");
        Settle();
        Assert.Equal([ClanA, ClanB, ClanFixtures.IdOf("Old Bulwark")], war.league!.groupInfo!.clanList!.Select(c => c.id));
        RunUntilReal(() => Db("SELECT svalue FROM clan_storage WHERE clan_id = @p0 AND skey = 'RivalData'", ClanA).Result is string, 15, "the participation text");
        var text = (string)(await Db("SELECT svalue FROM clan_storage WHERE clan_id = @p0 AND skey = 'RivalData'", ClanA))!;
        Assert.Equal((war.league.groupInfo.id, 3), (rival.groupID, rival.groupCount));
        Assert.Contains(war.LeagueId + "|" + rival.groupID + "|" + war.LeagueId + "-rival_clans|3", text, StringComparison.Ordinal);
        Assert.Equal(double.Parse(war.LeagueId!, System.Globalization.CultureInfo.InvariantCulture),
            Convert.ToDouble(await Db("SELECT value FROM clan_scores WHERE clan_id = @p0 AND name = 'x1'", ClanA), System.Globalization.CultureInfo.InvariantCulture));

        // Clan B is drawn from its members' entered defenders.
        var clanB = rival.GetRival(ClanB)!;
        Facade.GetClanMembers(clanB, "GetOppnClanDefenders");
        RunUntilReal(() => { lock (memberLists) return memberLists.Exists(m => m.Tag == "GetOppnClanDefenders"); }, 15, "B's members");
        List<KX_User> members;
        lock (memberLists) members = memberLists.Find(m => m.Tag == "GetOppnClanDefenders").Members;
        Assert.True(rival.SelectOpponent(clanB, members, false));
        Assert.Equal([5, 6, 7, 8, 9], rival.oppnCharDataList!.Select(c => (int)c.charID).Order());
        Assert.Same(manager, GameManager.AllianceSquadManager);
        Assert.Same(progression, GameManager.ProgressionData);
        Assert.True(rival.IsProgressionAvailable);
        progression.AllianceProgressData.CreateOpponent(clanB);
        Assert.True(rival.SelectOpponent(clanB, members, true));
        Assert.Equal(5, progression.AllianceProgressData.ScenarioMax);

        // Three fights won as the results screen wins them, with 3, 2 and 1 stars: each adds its stars plus the
        // war's bonus of 1 in crowns on the war's board, and tells the clan in a message naming the player.
        var before = GroupBoard(war, rival.groupID!);
        Assert.Equal([ClanA, ClanB, ClanFixtures.IdOf("Old Bulwark")], before.Keys.Order().ToList().Count == 3 ? before.Keys.OrderBy(k => k == ClanA ? 0 : k == ClanB ? 1 : 2).ToList() : before.Keys.ToList());
        Assert.Equal(1, rival.FightBonus);
        GameManager.PersistentData.CurrentGameMode = eGameMode.ALLIANCE_RIVAL;
        string me = Facade.CurrentPlayer!.name!;
        for (int fight = 0; fight < 3; fight++)
        {
            int stars = 3 - fight, crowns = stars + 1;
            GameManager.AttemptCompleteAllianceRivalScenario();
            var won = new List<RewardData>();
            long trophiesBefore = GameManager.PlayerData!.Trophies;
            Assert.False(PanelGameResults.AllianceRivalFightWon(won, stars));
            // The results list shows the crowns the clan won, in the clan's name; the trophies count at once.
            var crown = Assert.Single(won, r => r.Type == eRewardType.CROWN);
            Assert.Equal((crowns, "Emberwatch"), (crown.Count, crown.clanName));
            Assert.Equal(trophiesBefore + won.Where(r => r.Type == eRewardType.TROPHIES).Sum(r => r.Count), GameManager.PlayerData.Trophies);
            Assert.Equal(crowns, PanelGameResults.AllianceRivalCrowns);
            Assert.Equal(Qorvanguard.Game.Alliance.Screens.eAllianceRivalState.VERSUS_ENEMY, Qorvanguard.Game.Alliance.Screens.PanelMenuAllianceRivalsdd.AfterMatchState);
            Settle();
            Clock.Advance(TimeSpan.FromMinutes(2));
        }
        Assert.Equal(3, rival.fight);
        Assert.Equal(3, progression.AllianceProgressData.ScenariosCompleted);
        Assert.Equal(9.0, await StandInScore(war));
        var after = GroupBoard(war, rival.groupID!);
        Assert.Equal((before[ClanA] + 9, before[ClanB]), (after[ClanA], after[ClanB]));
        // The clan's feed holds the three messages, posted by the client's own account, tagged for the war's notice.
        var posted = await Server.Nimbrel.Database.RunAsync(tx => tx.Rows(
            "SELECT a.extra FROM clan_activities a JOIN identities i ON i.account_id = a.creator AND i.mode = 'username' WHERE a.clan_id = @p0 AND a.type = 'CLAN_MSG' AND i.ident = @p1 ORDER BY a.rowid",
            ClanA, UserName!).Select(r => (string)r[0]!).ToList());
        Assert.Equal(new[] { 4, 3, 2 }.Select(n => (PanelGameResults.CrownsMessageTag, PanelGameResults.CrownsMessage(me, n))), posted.Select(extra =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(extra);
            return (doc.RootElement.GetProperty("tag").GetString() ?? "", doc.RootElement.GetProperty("customData").GetString() ?? "");
        }));
        Assert.Contains(" won 4 crowns", PanelGameResults.CrownsMessage(me, 4), StringComparison.Ordinal);

        // A quit: the rival clan gets one defence win, the series ends.
        manager.OnQuittingOpponent();
        Settle();
        RunUntilReal(() => Db("SELECT value FROM clan_scores WHERE clan_id = @p0 AND name = 'x10'", ClanB).Result is not null, 15, "B's defence win");
        Assert.Equal(1.0, Convert.ToDouble(await Db("SELECT value FROM clan_scores WHERE clan_id = @p0 AND name = 'x10'", ClanB), System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(rival.IsProgressionAvailable);

        // The war ends: the defenders are freed and the clan's x1 set back; the finished board sends one inbox message.
        int WarMessages() => Qorvanguard.Game.Liveops.Inbox.Inbox.GetAllRewardList()?.Count(r => r.rewardName?.Contains("won the rival war", StringComparison.Ordinal) == true) ?? 0;
        int messages = WarMessages();
        war.league!.Status = KX_LeagueStatus.Completed;
        Assert.Empty(rival.characterDataList!);
        Settle();
        RunUntilReal(() => Db("SELECT value FROM clan_scores WHERE clan_id = @p0 AND name = 'x1'", ClanA).Result is double d && d == 0, 15, "x1 set back");
        manager.OnLeaguesCompleted(null, [war.league], null);
        RunUntilReal(() => WarMessages() > messages && !IsBusy, 15, "the finished war's message");
        Assert.Equal(messages + 1, WarMessages());
    }
}
