/*
 * Feeds chat, clan, reward and attack events to a UIManager and checks what the player would be
 * shown. Toasts are read from the drop-down notification queue, rewards through a replaced
 * presenter, and the attack question from the popup manager's current popup. The manager is
 * created before any event is raised because it listens to the online layer from its creation.
 * Tests that depend on the screen set the menu state first, and the attack routine needs frames to
 * advance.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The menu's notices: chat toasts and their summary, the under-attack question, and pending rewards before progress.</summary>
public sealed class MenuNotificationTests : ShellTest
{
    readonly UIManager ui;

    public MenuNotificationTests()
    {
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        // Gives the manager a reward panel, which presenting pending rewards depends on; the test
        // without a reward screen clears this slot again.
        ui.Create(UIPanelId.MenuReward);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Lists the toasts still waiting as "tag:message", in queue order. With no notification
    /// instance yet it gives an empty array, so "nothing queued" can be compared directly.
    /// </summary>
    static string[] Pending() => DropDownNotification.Instance?.Queue.Where(d => d.IsPending).Select(d => d.tag + ":" + d.msg).ToArray() ?? [];

    [Fact]
    public void Three_chat_lines_queue_the_fourth_sums_them_up_and_later_lines_add_nothing()
    {
        for (int i = 1; i <= 3; i++) UIManager.OnClanUserMessage("Brann", "line " + i);
        Assert.Equal(["CLAN_USER_MSG:[FCE396FF]Brann:[-] line 1", "CLAN_USER_MSG:[FCE396FF]Brann:[-] line 2", "CLAN_USER_MSG:[FCE396FF]Brann:[-] line 3"], Pending());
        UIManager.OnClanUserMessage("Brann", "line 4");
        var summary = "UnReadUserChatMsg:" + Localization.Get("k_DD_URMESSAGE");
        Assert.Equal([summary], Pending());
        UIManager.OnClanUserMessage("Ysolde", "line 5");
        Assert.Equal([summary], Pending());
        // The newest entry is the summary; its icon and stay time are checked here because Pending
        // leaves them out.
        var entry = DropDownNotification.Instance!.Queue[^1];
        Assert.Equal(("Info", 3f), (entry.iconName, entry.stay_duration));
    }

    // Each clan event with its values → the toast queued (key, icon, stay), or none.
    [Theory]
    [InlineData("requests 2", "k_DD_ALLJOINREQUEST", "Info", 3f)]
    [InlineData("requests 0", "", "", 0f)]
    [InlineData("rejected Ironhold", "k_DD_JOINREQUEST_REJECTED", "Warning", 1f)]
    [InlineData("rejected ", "", "", 0f)]
    [InlineData("joined closed", "k_DD_JOINREQUEST", "Confirmation", 1f)]
    [InlineData("joined open", "", "", 0f)]
    [InlineData("dissolved other", "k_DD_ALLIANCE_DISSOLVED", "Warning", 3f)]
    [InlineData("dissolved none", "k_DD_ALLIANCE_DISSOLVED", "Warning", 3f)]
    [InlineData("dissolved self", "", "", 0f)]
    [InlineData("kicked self", "k_DD_KICKED_YOU", "Warning", 3f)]
    [InlineData("kicked other", "", "", 0f)]
    public void Clan_events_queue_their_toasts(string clanEvent, string key, string icon, float stay)
    {
        // The local player's name. The handlers compare it with the one who dissolved the clan or
        // the one who was removed, which is what separates the "self" rows from the others.
        const string me = "Aldric";
        switch (clanEvent)
        {
            // The facade's own events, as the online layer raises them: the UI manager hears them from its creation.
            case "requests 2": Game.Online.KX_AsyncMultiplayer.RaiseJoinRequestsListedForTests(null, [new(), new()], null); break;
            case "requests 0": Game.Online.KX_AsyncMultiplayer.RaiseJoinRequestsListedForTests(null, [], null); break;
            case "rejected Ironhold": UIManager.OnClanJoinRequestRejected("Ironhold"); break;
            // An empty clan name has nothing to announce, so no toast may appear.
            case "rejected ": UIManager.OnClanJoinRequestRejected(""); break;
            case "joined closed": Game.Online.KX_AsyncMultiplayer.RaiseClanAutoJoinedForTests(new() { name = "Ironhold", privacy = Game.Online.ClanPrivacy.closed }, null); break;
            case "joined open": Game.Online.KX_AsyncMultiplayer.RaiseClanAutoJoinedForTests(new() { name = "Ironhold", privacy = Game.Online.ClanPrivacy.open }, null); break;
            case "dissolved other": UIManager.OnClanDissolved("Ironhold", "Brann", me); break;
            // An unknown dissolver counts as someone else, so the toast still shows.
            case "dissolved none": UIManager.OnClanDissolved("Ironhold", null, me); break;
            case "dissolved self": UIManager.OnClanDissolved("Ironhold", me, me); break;
            case "kicked self": UIManager.OnClanMemberKicked("Ironhold", me, "Brann", me); break;
            case "kicked other": UIManager.OnClanMemberKicked("Ironhold", "Ysolde", "Brann", me); break;
        }
        // The notification instance can be missing when nothing was queued, so null is read as an
        // empty queue.
        var queued = DropDownNotification.Instance?.Queue ?? [];
        if (key.Length == 0)
        {
            Assert.Empty(queued);
            return;
        }
        var entry = Assert.Single(queued);
        // The localized text is compared up to its first placeholder, as the rest depends on the
        // values; the last check then makes sure no placeholder was left unfilled.
        Assert.StartsWith(Localization.Get(key).Split('{')[0], entry.msg, StringComparison.Ordinal);
        Assert.Equal((icon, stay), (entry.iconName, entry.stay_duration));
        Assert.DoesNotContain("{", entry.msg, StringComparison.Ordinal);
    }

    /// <summary>
    /// The count doubles as a label, so the order of presentation can be read from the numbers.
    /// </summary>
    static RewardData Reward(int count, bool ad) => new() { Count = count, bIsAd = ad };

    [Fact]
    public void Without_a_reward_screen_pending_rewards_end_at_once_and_the_back_key_is_free_again()
    {
        // With the panel slot empty nobody could report the rewards as seen, so the call itself
        // must finish them and leave RewardActive false; otherwise it would stay set.
        ui[UIPanelId.MenuReward] = null;
        var chests = new ChestManager();
        GameManager.ChestManager = chests;
        chests.PendingRewards.Add(Reward(1, false));
        ui.AttemptShowPendingRewards();
        Assert.False(ui.RewardActive);
        Assert.Empty(chests.PendingRewards);
    }

    [Fact]
    public void Pending_rewards_are_presented_plain_ones_first_and_progress_follows_once_seen()
    {
        var chests = new ChestManager();
        GameManager.ChestManager = chests;
        // The ad reward is put in first on purpose. The expected 2, 3, 1 shows that plain rewards
        // move ahead of it and keep their own order.
        chests.PendingRewards.AddRange([Reward(1, true), Reward(2, false), Reward(3, false)]);
        List<int>? shown = null;
        Action? seen = null;
        // Stands in for the reward screen: it notes the order and keeps the completion callback,
        // so the test decides when the rewards count as seen.
        UIManager.PresentRewards = (_, list, done) => { shown = list.Select(r => r.Count).ToList(); seen = done; };
        ui.AttemptShowPendingRewards();
        Assert.Equal([2, 3, 1], shown);
        Assert.True(ui.RewardActive);
        // Until this call the rewards remain active; it clears both the flag and the pending list.
        seen!();
        Assert.False(ui.RewardActive);
        Assert.Empty(chests.PendingRewards);
    }

    [Fact]
    public void With_nothing_pending_the_progress_step_runs_at_once_on_the_screens_own_progress()
    {
        int story = 0;
        // Progress steps are looked up by menu state, so the STORY entry runs because STORY is set
        // as the current screen on the next line.
        UIManager.ProgressScreens[Menu.STORY] = () => story++;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, Menu.HOME, UIManager.GameState.NULL);
        ui.AttemptShowPendingRewards();
        Assert.Equal(1, story);
        Assert.False(ui.RewardActive);
    }

    // The button of the under-attack question → the navigation it asks for.
    [Theory]
    [InlineData(PopupButtonClick.RightButtonClick, true)]
    [InlineData(PopupButtonClick.LeftButtonClick, false)]
    public void Defend_goes_to_the_campaign_and_ignore_only_closes(PopupButtonClick button, bool navigates)
    {
        var asked = new List<(Nav.NavigationState, Nav.NavigationSubState)>();
        Nav.OnAttemptNavigationEvent += (s, sub) => asked.Add((s, sub));
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.HOME, Menu.NULL, UIManager.GameState.NULL);
        ui.StartRoutine(ui.DelayedShowUnderAttackPopup(new AttackData((eFactionNames)1, (eTerritories)2, (eNodes)0)));
        Host.RunFrames(1);
        var popup = Assert.IsType<PanelPopupMissionQuitConfirmation>(PopupManager.Current);
        // The right button carries the defend text and the left one ignore, so the labels and the
        // answers in the rows above must stay matched.
        Assert.Equal(("OnEnterMission", Localization.Get("k_defend"), Localization.Get("k_ignore")), (popup.CallbackTag, popup.labelYesbutton!.Text, popup.labelNobutton!.Text));
        popup.Press(button);
        Assert.False(popup.IsOpen);
        Assert.Equal(navigates ? [(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN)] : [], asked);
    }

    [Fact]
    public void An_attack_on_the_campaign_screen_shows_nothing_and_one_during_the_intro_waits()
    {
        var attack = new AttackData((eFactionNames)1, (eTerritories)2, (eNodes)0);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.CAMPAIGN, Menu.HOME, UIManager.GameState.NULL);
        ui.StartRoutine(ui.DelayedShowUnderAttackPopup(attack));
        // The screen changes to HOME before any frame runs. The popup still stays away, so an
        // attack reported on the campaign screen is dropped for good, not postponed.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.HOME, Menu.HOME, UIManager.GameState.NULL);
        Host.RunFrames(2);
        Assert.Null(PopupManager.Current);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.INTRO_TOUCH, Menu.NULL, UIManager.GameState.NULL);
        ui.StartRoutine(ui.DelayedShowUnderAttackPopup(attack));
        // During the intro the routine keeps waiting however many of these frames pass.
        Host.RunFrames(3);
        Assert.Null(PopupManager.Current);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.HOME, Menu.NULL, UIManager.GameState.NULL);
        // The routine is not started again: the waiting one notices the HOME screen and opens the
        // popup.
        Host.RunFrames(2);
        Assert.NotNull(PopupManager.Current);
    }
}
