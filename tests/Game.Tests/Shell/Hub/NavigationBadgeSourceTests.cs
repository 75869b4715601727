/*
 * Loads the navigation bar on its own and checks how a count becomes a badge and where the count
 * for each button comes from. Most sources, such as revenge chances, unplayed events and clan
 * membership, are static delegates that a test replaces before it asks for a recount by a refresh
 * method or an event. Unlock levels gate some of the counts, so tests first raise the player's
 * level with experience.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.Shell.Hub;

/// <summary>The bar's badges from the layout: the display rule, each button's source and the events that recount them.</summary>
public sealed class NavigationBadgeSourceTests : ShellTest
{
    readonly PanelMenuNavigation bar;
    readonly PlayerData player;
    readonly ChestManager chests;

    public NavigationBadgeSourceTests()
    {
        player = LocalPlayer();
        // Versus opens at level 3, the alliance and events at level 2; the level cases below lie
        // on both sides of these limits.
        BalanceData.Unlocks = new UnlockCalculation { VersusUnlockLevel = 3, AllianceUnlockLevel = 2, EventsUnlockLevel = 2 };
        chests = new ChestManager();
        GameManager.ChestManager = chests;
        var root = UIRoot.Create("Root");
        bar = (PanelMenuNavigation)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuNavigation", root.GameObject)!;
        Host.RunFrames(2);
    }

    (bool, string) Badge(Nav state)
    {
        // The label is read even when the badge is hidden, so a hidden badge is still compared by
        // the text left in it.
        var button = bar.GetNavigation(state)!;
        return (button.widgetBadge!.ActiveSelf, button.labelBadge!.Text);
    }

    [Theory]
    [InlineData(5, true, "5")]
    [InlineData(1, true, "1")]
    [InlineData(0, false, "!")]
    [InlineData(-1, true, "!")]
    [InlineData(-2, false, "!")]
    public void A_count_shows_a_number_a_mark_or_nothing_and_is_kept(int count, bool shown, string label)
    {
        // Positive counts show as numbers and -1 as the mark, while 0 and -2 hide the badge. The
        // count is stored as given in each case, and another button keeps its 0.
        bar.SetBadge(Nav.STORE, count);
        Assert.Equal((shown, label), Badge(Nav.STORE));
        Assert.Equal(count, bar.GetBadgeCount(Nav.STORE));
        Assert.Equal(0, bar.GetBadgeCount(Nav.ALLIANCE));
    }

    [Fact]
    public void Every_badge_starts_hidden_and_an_icon_badge_is_not_kept()
    {
        Assert.All(PanelMenuNavigation.navObjects, b => Assert.False(b.widgetBadge!.ActiveSelf));
        // A text argument names an icon: it shows the badge without a number and leaves the stored
        // count at 0, and an empty name hides it again.
        bar.SetBadge(Nav.SQUAD, "IconStar");
        Assert.Equal((true, ""), Badge(Nav.SQUAD));
        Assert.Equal(0, bar.GetBadgeCount(Nav.SQUAD));
        bar.SetBadge(Nav.SQUAD, "");
        Assert.False(Badge(Nav.SQUAD).Item1);
    }

    [Theory]
    [InlineData(1, 5, true, 0)]
    [InlineData(3, 5, true, 5)]
    [InlineData(3, 5, false, 5)]
    public void Versus_counts_revenge_chances_once_unlocked_whether_or_not_signed_in(int level, int revenge, bool signedIn, int count)
    {
        // A level takes 100 experience here, so level 3 needs (3 - 1) × 100 = 200 and level 1
        // none.
        player.AddXp((level - 1) * 100, null);
        PanelMenuPlayer.ResetForTests();
        PanelMenuNavigation.RevengeCount = () => revenge;
        UIManager.PlayerIsNotGuest = () => signedIn;
        bar.RefreshNavigationVersus();
        Assert.Equal(count, bar.GetBadgeCount(Nav.VERSUS));
    }

    [Theory]
    [InlineData(2, true, 1, 2, 4, 7)]
    [InlineData(2, false, 1, 2, 4, 0)]
    [InlineData(1, true, 1, 2, 4, 0)]
    public void The_alliance_counts_its_events_and_requests_only_for_a_member_once_unlocked(int level, bool member, int rivals, int events, int requests, int count)
    {
        player.AddXp((level - 1) * 100, null);
        UIManager.PlayerInClan = () => member;
        // Counts are given only when the second argument is 60, and a mode that doesn't belong to
        // the alliance would add 100. So 7 can only come from 1 + 2 + 4.
        PanelMenuNavigation.NonPlayedEvents = (mode, secs) => secs == 60 ? mode switch { eGameMode.ALLIANCE_RIVAL => rivals, eGameMode.ALLIANCE_EVENT => events, _ => 100 } : 0;
        PanelMenuNavigation.AllianceActivityCount = () => requests;
        bar.RefreshNavigationAlliance();
        Assert.Equal(count, bar.GetBadgeCount(Nav.ALLIANCE));
    }

    /// <summary>
    /// The id is joined from kind, user and time, which gives each entry of the feed below an id of
    /// its own.
    /// </summary>
    static Game.Online.KX_ClanActivity Entry(Game.Online.ActivityType kind, string user, ulong at) =>
        new() { id = kind + user + at, activityType = kind, activityUserName = user, creationTimeStamp = at };

    [Fact]
    public void The_alliance_adds_join_requests_and_other_members_card_requests_and_chat_lines_since_the_last_look()
    {
        var clan = new Game.Online.KX_Clan();
        clan.requests!.requestList!.Add(new Game.Online.KX_ClanJoinRequest());
        // Differs from the list's length of 1 on purpose: the badge has to follow PendingReplies.
        clan.requests.PendingReplies = 2;
        var feed = new Game.Online.KX_ClanActivities();
        feed.activities!.AddRange(
        [
            Entry(Game.Online.ActivityType.GIFT_REQUESTED, "Mara", 200),
            Entry(Game.Online.ActivityType.CLAN_USER_MSG, "Mara", 210),
            Entry(Game.Online.ActivityType.CLAN_USER_MSG, "Vesk", 220),
            Entry(Game.Online.ActivityType.CLAN_USER_MSG, "me", 230),      // the player's own line
            Entry(Game.Online.ActivityType.GIFT_REQUESTED, "Vesk", 90),    // seen already
            Entry(Game.Online.ActivityType.CLAN_JOINED, "Vesk", 240),      // other kinds are the feed's, not the badge's
            Entry(Game.Online.ActivityType.GIFT_RECEIVED, "Vesk", 250),
            Entry(Game.Online.ActivityType.CLAN_INFO_UPDATED, "Vesk", 260),
        ]);
        // The last look was at 100, so the request at 90 is old, and the line by "me" is the
        // player's own. That leaves the entries at 200, 210 and 220, three on top of the 2 join
        // requests.
        Assert.Equal(2 + 3, PanelMenuNavigation.AllianceRequestsAndLines(clan, feed, 100, "me"));
        // A feed that has not arrived counts as no entries; the join requests still count.
        Assert.Equal(2, PanelMenuNavigation.AllianceRequestsAndLines(clan, null, 100, "me"));
        // Without the alliance screen built, its additions are nothing.
        Assert.Equal(0, PanelMenuNavigation.AllianceActivityCount());
    }

    [Fact]
    public void Story_adds_attacks_scouting_and_the_non_alliance_events()
    {
        player.AddXp(100, null);
        // Each mode has its own power of two, so 1 + 2 + 4 + 8 = 15 shows that each was counted
        // exactly once, and an alliance mode would add 100.
        PanelMenuNavigation.NonPlayedEvents = (mode, _) => mode switch { eGameMode.EVENT => 1, eGameMode.PITRUN => 2, eGameMode.BOUNTY => 4, eGameMode.ALLEGIANCE_EVENT => 8, _ => 100 };
        Assert.Equal(15, PanelMenuNavigation.GetEventsBadgeCount());
        bar.RefreshNavigationStory();
        Assert.Equal(15, bar.GetBadgeCount(Nav.STORY));
    }

    [Fact]
    public void A_refresh_event_recounts_its_button_and_the_store_takes_the_count_it_is_sent()
    {
        PanelMenuNavigation.RevengeCount = () => 3;
        // 300 experience reach level 4, past the level at which Versus unlocks.
        player.AddXp(300, null);
        UIManager.PlayerIsNotGuest = () => true;
        PanelMenuNavigation.RaiseRefreshNavigation(Nav.VERSUS, Sub.NONE);
        Assert.Equal((true, "3"), Badge(Nav.VERSUS));
        PanelMenuNavigation.RaiseStoreItemRefresh(4);
        Assert.Equal((true, "4"), Badge(Nav.STORE));
    }

    [Fact]
    public void An_open_strip_shows_its_sub_option_badges_and_the_store_sale_mark_stays_hidden()
    {
        player.AddCharacter(Game.Rules.Characters.ePlayerCharacter.Korvath, 1, false, null);
        bar.Enable(true);
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.SQUAD, Sub.SQUAD_MAIN);
        Host.RunFrames(2);
        // The expected badge is worked out from the player's own count of new characters. The
        // check therefore holds at zero too, where the badge is hidden and its label is the mark.
        int news = player.GetCharactersNew;
        Assert.Equal((news >= 1, news >= 1 ? news.ToString(System.Globalization.CultureInfo.InvariantCulture) : "!"), (bar.GetSubNavigationOption(Nav.SQUAD, Sub.SQUAD_MAIN)!.widgetBadge!.ActiveSelf, bar.GetSubNavigationOption(Nav.SQUAD, Sub.SQUAD_MAIN)!.labelBadge!.Text));
        PanelMenuNavigation.RaiseAttemptNavigation(Nav.STORE, Sub.STORE_MAIN);
        Host.RunFrames(2);
        Assert.All(bar.navSubOptions, o => Assert.False(o.widgetSale!.ActiveSelf));
    }
}
