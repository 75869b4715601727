/*
 * Checks what the UI manager presents for clan, chat, versus, quest and offer events, given one
 * player who owns a single character. Events enter through the manager's handlers or are raised on
 * the online layer, and results are read from the toast queue, the floating texts, the current
 * popup or lists filled by replaced static hooks. The balance data, the player and the manager are
 * set up in that order in the constructor. Many expectations are written as compact strings with
 * bars, which the tests split and localize before comparing.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>Donation toasts, the alliance feed, chat channels, versus sessions, missed donations, new quests and the offers after fights.</summary>
public sealed class MenuPresentationTests : ShellTest
{
    readonly UIManager ui;
    readonly PlayerData player;

    public MenuPresentationTests()
    {
        // Two characters are known to the balance data, but the player is given just Korvath. That
        // leaves Meliska as the known but unowned case and "Nobody" as the unknown one.
        var roster = new PlayerCharacterDataList();
        roster.characterDataList.Add(new PlayerCharacterStatData { ID = "Korvath", Rarity = Rarity.EPIC, Weapon = CharacterStatData.WeaponType.SWORD });
        roster.characterDataList.Add(new PlayerCharacterStatData { ID = "Meliska", Rarity = Rarity.RARE, Weapon = CharacterStatData.WeaponType.SWORD });
        roster.Initialize();
        BalanceData.PlayerStats = roster;
        player = LocalPlayer();
        // The versus level of 3 is the threshold that the versus session rows are built around.
        BalanceData.Unlocks = new UnlockCalculation { VersusUnlockLevel = 3, AllianceUnlockLevel = 1 };
        player.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        Host.RunFrames(2);
    }

    /// <summary>
    /// Waiting toasts as "icon|tag|message" in queue order, or an empty array when no notification
    /// instance exists.
    /// </summary>
    static string[] Pending() => DropDownNotification.Instance?.Queue.Where(d => d.IsPending).Select(d => d.iconName + "|" + d.tag + "|" + d.msg).ToArray() ?? [];

    /// <summary>
    /// Fills a localized text with the given values, so expectations hold whatever the wording.
    /// </summary>
    static string L(string key, params object[] values) => string.Format(Localization.Get(key), values);

    /// <summary>
    /// A toast needs a sender, a card of an owned character and a quantity above zero; the five
    /// empty rows break one of these at a time. The second row's lower-case "card_korvath" shows
    /// that the card name is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData(true, "Brann", "Card_Korvath", 3, "CardEpicReward|k_DD_DONATED")]
    [InlineData(false, "Brann", "card_korvath", 2, "CardEpicReward|k_DD_REQUESTED")]
    [InlineData(true, "Brann", "Card_Meliska", 3, "")]
    [InlineData(true, "Brann", "Card_Nobody", 3, "")]
    [InlineData(true, "Brann", "Card_Korvath", 0, "")]
    [InlineData(true, "", "Card_Korvath", 3, "")]
    [InlineData(true, "Brann", null, 3, "")]
    public void A_donation_of_an_owned_character_shows_its_rarity_and_anything_else_nothing(bool received, string sender, string? item, int quantity, string expected)
    {
        if (received) UIManager.OnClanDonationReceived(sender, item, quantity);
        else UIManager.OnClanDonationRequestReceived(sender, item, quantity);
        if (expected.Length == 0)
        {
            Assert.Empty(Pending());
            return;
        }
        var (icon, key) = (expected.Split('|')[0], expected.Split('|')[1]);
        // The tag is empty, hence the two bars in a row. The colour code is passed as a value of
        // its own, before the quantity and the character name.
        Assert.Equal([icon + "||" + L(key, sender, "[D22CFF]", quantity, "Korvath")], Pending());
    }

    /// <summary>
    /// Each text field holds a different value, so a toast that picks the wrong field fails the
    /// comparison. The default detail tag is the one that lets a clan message through.
    /// </summary>
    static ClanActivityNotice Notice(string type, bool isNew = true, bool own = false) =>
        new(type, isNew, own) { UserName = "Ysolde", Role = "co_leader", RoleText = "Co-leader", ByUserName = "Brann", ClanName = "Ironhold", Message = "War at dawn", DetailTag = "ALLIANCE_RIVAL" };

    // (activity, new, own, extra) → icon|tag|text, or nothing.
    [Theory]
    [InlineData("CLAN_JOINED", true, false, "", "co_leader|CLAN_JOINED|k_DD_JOINALLIANCE:Ysolde")]
    [InlineData("CLAN_JOINED", false, false, "", "")]
    [InlineData("CLAN_JOINED", true, true, "", "")]
    [InlineData("CLAN_LEFT", true, false, "", "co_leader|CLAN_LEFT|k_DD_LEFTALLIANCE:Ysolde")]
    [InlineData("CLAN_MEMBER_PROMOTED", true, true, "", "co_leader|CLAN_MEMBER_PROMOTED|k_DD_PROMOTED_YOU:Co-leader")]
    [InlineData("CLAN_MEMBER_PROMOTED", true, false, "", "co_leader|CLAN_MEMBER_PROMOTED|k_DD_PROMOTED:Ysolde,Co-leader")]
    [InlineData("CLAN_MEMBER_DEMOTED", true, true, "", "co_leader|CLAN_MEMBER_DEMOTED|k_DD_DEMOTED_YOU:Co-leader")]
    [InlineData("CLAN_OWNERSHIP_TRANSFER", true, true, "", "owner|CLAN_OWNERSHIP_TRANSFER|k_DD_ALLIANCEOWNERSHIP_YOU:Ironhold")]
    [InlineData("CLAN_OWNERSHIP_TRANSFER", true, false, "", "owner|CLAN_OWNERSHIP_TRANSFER|k_DD_ALLIANCEOWNERSHIP:Ysolde")]
    [InlineData("CLAN_OWNERSHIP_TRANSFER", true, false, "old owner", "")]
    [InlineData("CLAN_MEMBER_REMOVED", true, false, "", "co_leader|CLAN_MEMBER_REMOVED|k_DD_KICKED:Ysolde,Brann")]
    [InlineData("CLAN_MEMBER_REMOVED", true, false, "by player", "")]
    [InlineData("CLAN_MSG", true, false, "", "crown|CLAN_MSG|=War at dawn")]
    [InlineData("CLAN_MSG", true, false, "other tag", "")]
    [InlineData("CLAN_INFO_UPDATED", true, false, "", "Info|CLAN_INFO_UPDATED|=War at dawn")]
    [InlineData("CLAN_USER_MSG", true, false, "", "chat|CLAN_USER_MSG|=[FCE396FF]Ysolde:[-] War at dawn")]
    [InlineData("CLAN_USER_MSG", true, false, "chat open", "")]
    [InlineData("CLAN_EVENT_START", true, false, "", "")]
    public void Each_new_alliance_activity_shows_its_toast(string type, bool isNew, bool own, string extra, string expected)
    {
        // The extra column changes one condition at a time; when it is empty both player flags are
        // false and the tag keeps its default.
        var n = Notice(type, isNew, own) with
        {
            OldOwnerIsPlayer = extra == "old owner",
            ByPlayer = extra == "by player",
            DetailTag = extra == "other tag" ? "EVENT" : "ALLIANCE_RIVAL",
        };
        if (extra == "chat open")
        {
            // Sets up both the alliance screen and its visible chat: a chat line the player can
            // already read must not raise a toast as well.
            UIManager.AllianceChatShown = () => true;
            UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.ALLIANCE, Menu.HOME, UIManager.GameState.NULL);
        }
        UIManager.OnClanActivitiesReceived([n]);
        if (expected.Length == 0)
        {
            Assert.Empty(Pending());
            return;
        }
        // Split into three at most, so a further bar would stay inside the text part.
        var parts = expected.Split('|', 3);
        // A leading "=" marks literal text; anything else is a key, a colon and values separated
        // by commas. "k_DD_KICKED:Ysolde,Brann" becomes the key with two values, since the string
        // array is passed as the params array itself and not as one value.
        string text = parts[2].StartsWith('=') ? parts[2][1..] : L(parts[2].Split(':')[0], parts[2].Split(':')[1].Split(','));
        Assert.Equal([parts[0] + "|" + parts[1] + "|" + text], Pending());
    }

    [Fact]
    public void Chat_channels_are_remembered_by_kind_and_their_latest_line_floats()
    {
        ui.OnChatMessageReceived(UIManager.ChannelGlobal, "World", "Brann", "hail");
        // A private message that was sent is remembered for its channel but does not float, so the
        // list below holds the global line alone.
        ui.OnChatMessageSentSuccess(UIManager.ChannelUserToUser, "Brann-Ysolde");
        Assert.Equal(("World", "Brann-Ysolde"), (ui.globalChannel, ui.privateChannel));
        Assert.Equal(["World :: Brann -> hail"], FloatingText.Shown);
        // An empty line and, next, an empty channel list must add no floating text; the count
        // stays at the one from "hail".
        ui.OnChatMessageReceived(UIManager.ChannelGlobal, "World", "Brann", "");
        UIManager.OnJoinChatServerSuccess([]);
        Assert.Single(FloatingText.Shown);
    }

    [Fact]
    public void A_floating_notice_shows_clear_of_an_open_popup_and_its_button()
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", (_, _, _) => { });
        popup.ShowPopup("Found an alliance", "Your banner is raised: Ironfold stands!", "Ok", null);
        // The chat's channel notice of a founding, as it comes right behind the founding's popup.
        UIManager.OnJoinChatServerSuccess(["Ironfold"]);
        Host.RunFrames(3);
        // Looks for a drawn text that is exactly the channel name. The popup's message contains
        // the same word within a longer text and so does not match; a notice drawn twice or not at
        // all fails here.
        var notice = Backend.LastFrame.Single(c => c.Kind == DrawKind.Text && c.Text == "Ironfold").Rect;
        foreach (var part in new[] { "Box", "Box/Button" })
        {
            var rect = popup.Transform.Find(part)!.GameObject.GetComponent<UIWidget>()!.ScreenRect;
            var over = notice.Intersect(rect);
            // Rectangles overlap when the shared area has both width and height, so touching edges
            // are allowed.
            Assert.False(over.Width > 0 && over.Height > 0, "the notice " + notice + " lies over the popup's " + part + " " + rect);
        }
    }

    /// <summary>
    /// The columns are level, defence squad size, game layer present, not a guest, and the expected
    /// refresh. Level 3 or a squad is enough, but the last two rows show that a missing game layer
    /// or a guest blocks the refresh even at level 3.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, true, true)]
    [InlineData(1, 0, true, true, false)]
    [InlineData(1, 2, true, true, true)]
    [InlineData(3, 0, false, true, false)]
    [InlineData(3, 0, true, false, false)]
    public void New_versus_sessions_refresh_the_versus_button_once_versus_matters(int level, int squad, bool gameLayer, bool notGuest, bool refreshed)
    {
        // Counts on 100 experience points per level from level 1: the level 3 rows add 200, the
        // level 1 rows add 0.
        player.AddXp((level - 1) * 100, null);
        UIManager.VersusDefenceSquadCount = () => squad;
        UIManager.PlayerIsNotGuest = () => notGuest;
        if (gameLayer) Game.Online.OnlineServices.GameLayer = new NoGameLayer();
        var heard = new List<string>();
        Nav.OnRefreshNavigationEvent += (s, sub) => heard.Add(s + " " + sub);
        // The facade's answer, as the UI manager hears it from its creation.
        Game.Online.KX_AsyncMultiplayer.RaiseGetSessionsSuccessForTests(null, [], null);
        Assert.Equal(refreshed ? ["VERSUS NONE"] : [], heard);
    }

    /// <summary>
    /// Its presence is what the versus check looks at, so the members do nothing.
    /// </summary>
    sealed class NoGameLayer : Game.Online.IOnlineGameLayer
    {
        public bool CheckPrevVersion(string version) => false;
        public void ClearOpponentUserList() { }
    }

    /// <summary>
    /// The received total is passed separately from the senders, so it has to be kept in step with
    /// their quantities by hand.
    /// </summary>
    static DonationHistoryRequest Request(long received, params (string, long)[] senders) => new() { itemName = "Card_Korvath", itemsReceived = received, senders = [.. senders.Select(s => new DonationHistoryRequest.Sender(s.Item1, s.Item2))] };

    [Fact]
    public void The_missed_donations_show_the_last_request_once_with_at_least_four_rows()
    {
        UIManager.PlayerInClan = () => true;
        // The last request in the list is the one shown, so "Old" must not appear in the rows.
        ui.OnClanMissedDonationNotification([Request(1, ("Old", 1)), Request(4, ("Brann", 3), ("Ysolde", 1))]);
        // A later empty report must not wipe out the request that is still waiting.
        ui.OnClanMissedDonationNotification([]);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.HOME, Menu.HOME, UIManager.GameState.NULL);
        // Goes through the general progress step and not the donation method itself, to show that
        // the popup is part of that step.
        ui.AttemptShowProgress();
        var popup = Assert.IsType<PanelPopupDonationHistory>(PopupManager.Current);
        Assert.Equal(PanelPopupDonationHistory.PopupTag, popup.CallbackTag);
        // Two real senders are padded to four rows; the padding has empty texts and half the
        // opacity.
        Assert.Equal([("Brann", "3", 1f), ("Ysolde", "1", 1f), ("", "", 0.5f), ("", "", 0.5f)], Rows(popup));
        Assert.Equal("+4", popup.cardsReceived!.Text);
        // Cleared once shown, which keeps the same request from opening again.
        Assert.Null(ui.MissedDonations);

        // A second fill replaces the rows and keeps the template; six senders need no empty row.
        popup.Show(Request(6, ("a", 1), ("b", 1), ("c", 1), ("d", 1), ("e", 1), ("f", 1)));
        Assert.Equal(6, Rows(popup).Count);
        Assert.All(Rows(popup), r => Assert.Equal(1f, r.Item3));
        Assert.False(popup.senderTemplate!.IsDestroyed);
        // A request without content produces no popup, and callers get null.
        Assert.Null(PanelPopupDonationHistory.CreatePopup(new DonationHistoryRequest()));
    }

    /// <summary>
    /// Reads name, quantity and opacity from the row widgets, so it checks what is displayed and
    /// not the request that was passed in.
    /// </summary>
    static List<(string, string, float)> Rows(PanelPopupDonationHistory popup) => popup.Rows.Select(r =>
        (r.Transform.Find("Info/LabelName")!.GameObject.GetComponent<UILabel>()!.Text, r.Transform.Find("Info/LabelQty")!.GameObject.GetComponent<UILabel>()!.Text,
            r.GetComponent<UIWidget>()!.Alpha)).ToList();

    [Fact]
    public void Outside_an_alliance_missed_donations_wait()
    {
        UIManager.PlayerInClan = () => false;
        ui.OnClanMissedDonationNotification([Request(1, ("Brann", 1))]);
        ui.AttemptShowMissedDonations();
        Assert.Null(PopupManager.Current);
        // Kept and not dropped, so it can still be shown once the player is in a clan.
        Assert.NotNull(ui.MissedDonations);
    }

    /// <summary>
    /// The first column is searched for words: "loss", "win", "fights" and "shown" each switch
    /// something on. A win cancels the loss offer. Two story fights give the adventure, mission and
    /// scenario first and then two offer events with count 2. When the loss offer is shown, the
    /// fight offers are skipped and their count is kept for later.
    /// </summary>
    [Theory]
    [InlineData("loss", "15 1 True", false)]
    [InlineData("loss win", "", false)]
    [InlineData("story fights", "AMS 2 3 4; 17 2 False; 21 2 False", false)]
    [InlineData("loss story fights", "15 1 True; AMS 2 3 4; 17 2 False; 21 2 False", false)]
    [InlineData("loss shown story fights", "15 1 True", true)]
    public void Offers_after_fights_follow_a_loss_or_the_story_fight_count(string fights, string expected, bool fightLeft)
    {
        var progression = new PlayerProgressionData();
        GameManager.ProgressionData = progression;
        var play = progression.PlayActivities;
        // The plus operator of an activity records a play as a side effect, which is why its
        // result is thrown away.
        if (fights.Contains("loss", StringComparison.Ordinal)) _ = play.lossActivity + eGameMode.STORY;
        if (fights.Contains("win", StringComparison.Ordinal)) _ = play.winActivity + eGameMode.STORY;
        // Recorded twice on purpose: the expected fight events carry the count 2.
        if (fights.Contains("fights", StringComparison.Ordinal)) { _ = play.fightActivity + eGameMode.STORY; _ = play.fightActivity + eGameMode.STORY; }
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        (GameManager.PersistentData.CurrentAdventure, GameManager.PersistentData.CurrentMission, GameManager.PersistentData.CurrentScenario) = (1, 2, 3);
        var heard = new List<string>();
        bool showLoss = fights.Contains("shown", StringComparison.Ordinal);
        // Notes every event tried and reports an offer as shown just for the loss event in the
        // "shown" row; that answer decides whether the fight offers follow.
        UIManager.TriggerOfferEvent = (e, result, equal, count) => { heard.Add(e + " " + count + " " + equal); return e == UIManager.ANY_MODE_LOSS && showLoss; };
        UIManager.SetOfferAMS = (a, m, s) => heard.Add("AMS " + a + " " + m + " " + s);
        UIManager.TriggerOffersNow();
        Assert.Equal(expected, string.Join("; ", heard));
        Assert.False(play.lossActivity.hasPlayed);
        // The fight record is left standing in the row where the loss offer took its place.
        Assert.Equal(fightLeft, play.fightActivity.hasPlayed);
    }

    /// <summary>
    /// Force opens the list by itself. Without it the tutorial must be complete and new quests must
    /// be waiting; the last two rows have one of these each and open nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void New_quests_show_when_forced_or_when_taught_and_new(bool force, bool taught, bool newQuests, bool shown)
    {
        var progression = new PlayerProgressionData();
        if (taught) progression.TutorialData.SetTutorialComplete(eTutorial.DAILY_QUESTS_3);
        GameManager.ProgressionData = progression;
        Quests.DailyQuestSystem.Init(null);
        // Set after Init, because the instance it is set on is expected to exist from that call.
        Quests.DailyQuestSystem.Instance!.NewQuestsAvailable = newQuests;
        int opened = 0;
        UIManager.ShowQuestList = () => opened++;
        ui.StartRoutine(ui.AttemptShowNewAvailableQuests(force));
        // Starting the routine opens nothing yet; the list comes with the frames run next.
        Assert.Equal(0, opened);
        Host.RunFrames(2);
        Assert.Equal(shown ? 1 : 0, opened);
        // Showing the list uses up the flag, so the same quests are not announced again.
        if (shown) Assert.False(Quests.DailyQuestSystem.Instance.NewQuestsAvailable);
    }
}
