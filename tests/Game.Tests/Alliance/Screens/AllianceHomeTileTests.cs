using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.LiveEvents.Records;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Tests.Alliance.Screens;

/// <summary>
/// The alliance home's two tiles: the alliance-rival event and the alliance event, each dim with "Coming soon"
/// until its league runs, then lit and pulsing with its countdown; a tap on the event tile opens the events screen.
/// And the trophy key chest of its INFO tab.
/// </summary>
public sealed class AllianceHomeTileTests : AllianceScreenFixture
{
    readonly EventManager _events = new();
    readonly List<UIManager.MenuState> _opened = [];

    public AllianceHomeTileTests()
    {
        PanelMenuAllianceHome.TileEvents = () => _events;
        UIManager.OnMenuUITransitionEvent += _opened.Add;
    }

    public override void Dispose()
    {
        UIManager.OnMenuUITransitionEvent -= _opened.Add;
        PanelMenuAlliance.AllianceEventToOpen = null;
        Qorvanguard.Game.Events.Screens.PanelMenuEvents.CacheObject = null;
        _events.Dispose();
        base.Dispose();
    }

    KX_League League(string fixture, KX_LeagueStatus status, double remaining)
    {
        var l = EventContentTests.Read(fixture);
        l.bIsEligible = true;
        l.Status = status;
        l.timeRemaining = remaining;
        Assert.NotNull(_events.AddEvent(l, false));
        return l;
    }

    PanelMenuAllianceHome Home()
    {
        LoggedIn();
        BuildScreen();
        return Screen.panelHome!;
    }

    static string Soon => LocalizedText.Get("k_CONNECT_SOON");

    static string Timing(string key, string time) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, PanelMenuAllianceHome.TimingPattern, LocalizedText.Get(key), time);

    [Theory]
    // the rival league's status and remaining seconds (none: no rival event) → timing text, lit
    [InlineData(null, 0, "", false)]
    [InlineData(KX_LeagueStatus.Started, 3725, "k_ endsin", true)]
    [InlineData(KX_LeagueStatus.UpComing, 59, "k_startsin", false)]
    [InlineData(KX_LeagueStatus.Started, 0.5, "k_ endsin", true)]
    [InlineData(KX_LeagueStatus.Completed, 0, "", false)]
    public void The_rival_tile_is_dim_and_coming_soon_until_its_league_runs_then_counts_down(KX_LeagueStatus? status, double remaining, string timing, bool lit)
    {
        if (status is { } s) League("alliance_rival", s, remaining);
        var home = Home();
        home.RefreshRivalInfo();
        // Under a second the countdown line is empty.
        string expected = timing == "" ? Soon : Timing(timing, remaining >= 1 ? FormattedTime((long)remaining) : "");
        Assert.Equal(expected, home.labelRivalTiming!.Text);
        // A running war is named; without one the line says it is coming.
        Assert.Equal(timing == "" ? Soon : home.RivalEventData!.league!.name, home.labelRivalInfo!.Text);
        Assert.Equal(lit ? 1f : PanelMenuAllianceHome.DimAlpha, home.spriteRival!.Alpha);
        Assert.Equal(lit, home.tweenRival!.Enabled);
        Assert.Equal(status is null ? null : "fixture_alliance_rival", home.RivalEventData?.league?.id);
        // No rival war has a history yet, so its button stays hidden.
        Assert.False(home.buttonRivalHistory!.ActiveSelf);
    }

    [Fact]
    public void The_event_tile_prefers_the_entered_alliance_event_and_a_tap_opens_the_events_screen_on_it()
    {
        var coop = League("coop", KX_LeagueStatus.UpComing, 7200);
        var other = League("alliance_event", KX_LeagueStatus.Started, 600);
        var home = Home();
        home.RefreshAllianceEventInfo();
        // Neither entered: the first of the mode in the manager's order.
        var first = home.AlliacneEventData;
        Assert.NotNull(first);
        _events.GetEventWRTLeagueID(coop.id)!.bIsSelected = true;
        home.RefreshAllianceEventInfo();
        Assert.Equal(coop.id, home.AlliacneEventData!.league!.id);
        Assert.Equal(Timing("k_startsin", FormattedTime(7200)), home.labelEventTiming!.Text);
        Assert.Equal(PanelMenuAllianceHome.DimAlpha, home.spriteEvent!.Alpha);

        Screen.OnButton_AllianceEvent();
        Assert.Equal([UIManager.MenuState.EVENTS], _opened);
        Assert.Same(home.AlliacneEventData, PanelMenuAlliance.AllianceEventToOpen);
        // The events screen opens on that event: it selects what it finds waiting when it shows.
        Assert.Same(home.AlliacneEventData, Qorvanguard.Game.Events.Screens.PanelMenuEvents.CacheObject);
        Assert.NotEqual(other.id, PanelMenuAlliance.AllianceEventToOpen!.league!.id);
    }

    [Fact]
    public void The_info_tab_carries_the_trophy_chest_redrawn_from_the_chest_each_time_the_home_opens()
    {
        var progression = new Qorvanguard.Game.Player.Progression.PlayerProgressionData();
        GameManager.ProgressionData = progression;
        try
        {
            Game.Rewards.KeyBasedChest.ResetForTests();
            Game.Rewards.RewardServices.LoadTables();
            progression.TrophyChest = Game.Rewards.KeyBasedChest.Create(Qorvanguard.Game.Rules.eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL);
            var home = Home();
            var chest = home.trophyChest!;
            Assert.True(chest.Transform.IsChildOf(home.panelInfo!.Transform));
            Assert.False(chest.trophyChestInit);
            home.EnableMenu();
            var trophy = progression.TrophyChest!;
            Assert.True(chest.trophyChestInit);
            Assert.Equal("0 / " + trophy.CountMax, chest.labelTrophyChest!.Text);
            Assert.True(chest.widgetTrophyChest!.ActiveSelf);
            // Not yet to be claimed: the press explains how the chest is earned.
            var shown = new List<string>();
            PanelTooltip.OnShowTooltipEvent += (_, text, _) => shown.Add(text);
            chest.OnButton_ClaimChest();
            Assert.Equal([LocalizedText.Get("k_VS_TROPHY_EARN")], shown);
        }
        finally
        {
            Game.Rewards.KeyBasedChest.ResetForTests();
            GameManager.ProgressionData = null;
        }
    }

    [Fact]
    public void Without_an_alliance_event_the_tile_says_coming_soon_and_a_tap_opens_nothing()
    {
        var home = Home();
        home.RefreshAllianceEventInfo();
        Assert.Equal(Soon, home.labelEventTiming!.Text);
        Assert.False(home.tweenEvent!.Enabled);
        Screen.OnButton_AllianceEvent();
        Assert.Empty(_opened);
        Assert.Null(PanelMenuAlliance.AllianceEventToOpen);
    }

    [Fact]
    public void The_countdown_ticks_each_second_and_stops_with_the_league_and_a_status_change_redraws_the_tile()
    {
        var rival = League("alliance_rival", KX_LeagueStatus.Started, 3);
        var home = Home();
        Unlock();
        Show();
        home.RefreshRivalInfo();
        home.EnableMenu();
        Frames(2);
        Assert.Equal(Timing("k_ endsin", FormattedTime(3)), home.labelRivalTiming!.Text);
        rival.timeRemaining = 2;
        Host.RunFrames(36, 1f / 30f);
        Assert.Equal(Timing("k_ endsin", FormattedTime(2)), home.labelRivalTiming.Text);

        // The league ends: the status change redraws the tile at once, dim and coming soon.
        rival.Status = KX_LeagueStatus.Completed;
        rival.timeRemaining = 0;
        RaiseLeagueStatusChanged(rival, KX_LeagueStatus.Started, KX_LeagueStatus.Completed);
        Assert.Equal(Soon, home.labelRivalTiming.Text);
        Assert.False(home.tweenRival!.Enabled);
        Assert.Equal(PanelMenuAllianceHome.DimAlpha, home.spriteRival!.Alpha);
    }
}
