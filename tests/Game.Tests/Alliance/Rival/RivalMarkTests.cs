using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.StandIn;
using Qorvanguard.Game.Tests.Remote;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>
/// The clan's x1 mark (the rival league it joined) as the alliance home treats it on opening, for a member of
/// fixture clan A on a fresh stand-in with its rival war running.
/// </summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalMarkTests : EventStandInTest
{
    static readonly DateTimeOffset Seeded = new(2031, 11, 4, 10, 0, 0, TimeSpan.Zero);
    static readonly string ClanA = ClanFixtures.IdOf("Emberwatch");
    readonly AllianceSquadManager manager;
    readonly PlayerProgressionData progression = new();
    readonly List<string?> updated = [], read = [];

    public RivalMarkTests() : base(new ManualTimeProvider(Seeded))
    {
        UIManager.InitializationComplete = true;
        GameManager.EventManager = Live;
        GameManager.ProgressionData = progression;
        manager = new AllianceSquadManager();
        GameManager.AllianceSquadManager = manager;
        OnUpdateClanProfileScoresSuccessEvent += OnUpdated;
        OnGetClanProfileScoresSuccessEvent += OnRead;
    }

    void OnUpdated(KX_ClanProfileScores? s, string? tag) { lock (updated) updated.Add(tag); }

    void OnRead(KX_ClanProfileScores? s, string? tag) { lock (read) read.Add(tag); }

    public override void Dispose()
    {
        OnUpdateClanProfileScoresSuccessEvent -= OnUpdated;
        OnGetClanProfileScoresSuccessEvent -= OnRead;
        manager.Dispose();
        progression.AllianceProgressData.ClearListners();
        progression.PVPRivalModeData.ClearAllListeners();
        progression.StoryModeData.ClearListeners();
        GameManager.AllianceSquadManager = null;
        GameManager.ProgressionData = null;
        GameManager.EventManager = null;
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        UIManager.InitializationComplete = false;
        PanelMenuAllianceHome.ResetForTests();
        base.Dispose();
    }

    double ServerX1() => Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT value FROM clan_scores WHERE clan_id = @p0 AND name = 'x1'", ClanA))
        .GetAwaiter().GetResult() is { } v ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : 0;

    /// <summary>A score update sent now goes out after every one sent before it: once it is answered, those were too.</summary>
    void UpdatesSettled()
    {
        var tag = NewTag();
        Facade.UpdateClanProfileScores(Facade.CurrentPlayer!.userName, new Dictionary<string, string> { ["x2"] = "+1" }, null, tag);
        RunUntilReal(() => { lock (updated) return updated.Contains(tag); }, 15, "the marker update");
        RunUntilReal(() => !IsBusy, 15, "the answers");
    }

    [Fact]
    public void Opening_the_home_during_the_war_keeps_the_mark_an_unknown_mark_is_read_and_one_left_after_the_war_is_cleared()
    {
        LoginWithEvents();
        var ember = Assert.Single((List<NBClan>)AskSearch()!);
        Facade.SendClanJoinRequest(KX_Clan.Create(ember), ClanRole.none, null, "join");
        RunUntilReal(() => Facade.CurrentPlayer!.HasJoinedClan && !IsBusy, 15, "the client's join");
        Assert.True(manager.InitRivalEvent());
        var war = manager.SelectedEvent!;
        Assert.Equal(KX_LeagueStatus.Started, war.Status);

        // The clan's mark is the war's league, as the group entry writes it.
        var tag = NewTag();
        Facade.UpdateClanProfileScores(Facade.CurrentPlayer!.userName, new Dictionary<string, string> { ["x1"] = war.LeagueId! }, null, tag);
        RunUntilReal(() => { lock (updated) return updated.Contains(tag); }, 15, "the mark");
        double mark = double.Parse(war.LeagueId!, System.Globalization.CultureInfo.InvariantCulture);
        var clan = Facade.CurrentClan!;
        Assert.Equal(mark, clan.profileScores!.x1);

        var home = new GameObject("home").AddComponent<PanelMenuAllianceHome>();
        home.OnAllianceEnable();
        UpdatesSettled();
        Assert.Equal(mark, ServerX1());
        Assert.Equal(mark, clan.profileScores.x1);

        // A client that has not read the mark yet reads it, so the kick and dissolve refusals know of the war.
        clan.profileScores.x1 = 0;
        int reads;
        lock (read) reads = read.Count;
        home.OnAllianceEnable();
        RunUntilReal(() => { lock (read) return read.Count > reads; }, 15, "the clan's scores");
        Assert.Equal(mark, clan.profileScores.x1);

        // The war over, the mark left behind is cleared.
        war.league!.Status = KX_LeagueStatus.Completed;
        home.OnAllianceEnable();
        UpdatesSettled();
        Assert.Equal(0, ServerX1());
    }

    object? AskSearch()
    {
        var tag = NewTag();
        NBClan.Search([new("name", "=Emberwatch")], 0, null, tag);
        Assert.Equal(["OnClanSearchCompleted"], Await(tag));
        return Events.All.Last(e => e.Name == "OnClanSearchCompleted" && Equals(e.Args[^1], tag)).Args[0];
    }
}
