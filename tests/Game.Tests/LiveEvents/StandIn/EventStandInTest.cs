using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Online;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Tests.Remote;
using Qorvanguard.Game.Ui.Fight;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.LiveEvents.StandIn;

/// <summary>
/// The game's event side against a fresh stand-in on a scripted clock: a real facade login feeds a new event
/// manager, the chests and inbox are the game's own, and event fights are sent as the results screen sends them.
/// </summary>
public abstract class EventStandInTest : FacadeFlowTest
{
    /// <summary>The event manager under test (the base class names the backend manager and its events already).</summary>
    protected EventManager Live;
    protected readonly RecordingSaveHub Saves = new();
    protected readonly ManualTimeProvider Clock;
    readonly List<string> answers = [];

    protected EventStandInTest(ManualTimeProvider clock) : base(clock)
    {
        Clock = clock;
        // As the game's start-up sets them: the league service is asked only with all three.
        (KX_ServerLayer.gameID, KX_ServerLayer.version) = ("qorvanguard", "1.4");
        EventManager.ResetForTests();
        EventData.ResetForTests();
        GameManager.SaveData = Saves;
        Qorvanguard.Game.Rules.BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        var gacha = new NewGachaCalculation();
        foreach (var name in new[] { "SILVER_EVENT_CHEST", "GOLD_EVENT_CHEST", "PLATINUM_EVENT_CHEST", "DIAMOND_EVENT_CHEST" })
            gacha._gachaContainers.Add(new NewGachaContainer { name = name });
        RewardServices.NewGacha = gacha;
        RewardServices.CreateChestManager();
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent += OnSent;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent += OnFailed;
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        DropDownNotification.ResetForTests();
        Live = new EventManager();
    }

    void OnSent(KX_Session? s, int i, string? tag) { lock (answers) answers.Add("sent " + tag); }

    void OnFailed(int code, string? m, string? tag) { lock (answers) answers.Add("failed " + tag + " " + m); }

    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent -= OnSent;
        KX_AsyncMultiplayer.OnSendSessionFailureEvent -= OnFailed;
        Live.Dispose();
        RewardServices.ResetForTests();
        Qorvanguard.Game.Liveops.Inbox.Inbox.ResetForTests();
        DropDownNotification.ResetForTests();
        GameManager.SaveData = null;
        GameManager.PlayerData = null;
        Qorvanguard.Game.Rules.BalanceData.ResetForTests();
        EventManager.ResetForTests();
        EventData.ResetForTests();
        base.Dispose();
    }

    protected static int Chests(eChestType type) => GameManager.ChestManager!.GetChestCount(type);

    /// <summary>A new player (or the named one, made on the stand-in beforehand) logged in, his running and upcoming events taken in.</summary>
    protected void LoginWithEvents(string? existing = null)
    {
        if (existing == null) LoggedIn();
        else
        {
            Prefs.SetString("KX_AM_userName", existing);
            Prefs.SetInt("KX_AM_loginType", (int)KX_Login_Type.UserName);
            Prefs.Save();
            StartFacade();
            Facade.Login(null, KX_Login_Type.None, "start");
            RunUntilReal(() => Facade.CurrentPlayer?.userName == existing && !KX_AsyncMultiplayer.IsBusy, 20, "the login");
        }
        RunUntilReal(() => EventManager.IsInitialized && Live.Events.Any(e => e.Status == KX_LeagueStatus.UpComing && e.league!.customConfigs is { Count: > 0 })
            && !KX_AsyncMultiplayer.IsBusy, 20, "the running and upcoming events");
    }

    /// <summary>The running record of the fixture event with that league name, entered.</summary>
    protected EventData Entered(string name)
    {
        var record = Live.Events.Single(e => e.league!.name == name && e.Status == KX_LeagueStatus.Started);
        Assert.True(Live.SelectEvent(record, null));
        return record;
    }

    /// <summary>A won fight of the current event sent as the results screen sends it, and its answer.</summary>
    protected void Won(EventData record, double delta)
    {
        int before;
        lock (answers) before = answers.Count;
        Assert.True(PanelGameResults.SendWonSession(GameManager.DummyOpponent, record.league!, delta));
        RunUntilReal(() => { lock (answers) return answers.Count > before; }, 15, "the session's answer");
        lock (answers) Assert.Equal("sent " + record.LeagueId, answers[^1]);
        Host.Step(1f / 30f);
    }

    /// <summary>Waits until the record's board holds the player's entry at that score.</summary>
    protected KX_LeaderboardConfig Board(EventData record, string lbId, double score)
    {
        var board = record.GetLeaderboard(lbId)!;
        RunUntilReal(() => board.gameScores?.you?.score == score && !KX_AsyncMultiplayer.IsBusy, 15, "the board at " + score);
        return board;
    }

    /// <summary>The player's own score in a league on the stand-in.</summary>
    protected async Task<double?> StandInScore(EventData record)
    {
        var user = Facade.CurrentPlayer!.userName!;
        return await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar(
            "SELECT s.value FROM league_scores s JOIN identities i ON i.account_id = s.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND s.league_id = @p1",
            user, long.Parse(record.LeagueId!, System.Globalization.CultureInfo.InvariantCulture))) is { } v ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : null;
    }
}
