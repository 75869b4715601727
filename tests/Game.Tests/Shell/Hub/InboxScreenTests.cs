/*
 * Runs the inbox against a local backend: a test serves entries, opens the panel through the
 * header button, clicks rows and compares the panel's lists, the stored records, the header badge
 * and the chest manager's pending rewards. Serve has to come before OpenFromHeader, because
 * opening loads the menu and waits for the backend's answer. The panel, sub-navigation, back
 * handling and inbox store keep static state, so it is reset both before and after a test. Some
 * tests skip the screen and work on a pushed message or a single entry directly.
 */
using System.Text.Json.Nodes;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Inbox;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using State = Qorvanguard.Game.Ui.Hub.PanelMenuInbox.eInboxState;

namespace Qorvanguard.Game.Tests.Shell.Hub;

/// <summary>
/// The inbox opened from the header of the loaded menu against the stand-in's inbox service on loopback: which
/// entries each tab lists and in what order, reading and deleting, collecting one or all, offline, the badges, and
/// a visited link's product delivered when the window has the focus again.
/// </summary>
[Trait("Category", "SettingsInbox")]
public sealed class InboxScreenTests : HeaderScreenTest
{
    /// <summary>
    /// The panel's network check reads this field through a lambda each time it runs, so changing
    /// it mid-test takes the open panel offline or back online.
    /// </summary>
    bool online = true;
    BackendHost backend = null!;

    public InboxScreenTests()
    {
        // Static state is cleared before this test's own network check and reward services are put
        // in place.
        PanelMenuInbox.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        Inbox.ResetForTests();
        PanelMenuInbox.NetworkAvailable = () => online;
        // Collected rewards end up in GameManager.ChestManager, so the reward tables and the
        // manager are needed before an entry is collected.
        RewardServices.LoadTables();
        RewardServices.CreateChestManager();
    }

    public override void Dispose()
    {
        PanelMenuInbox.ResetForTests();
        PanelMenuSubNavigation.ResetForTests();
        MenuScreenBack.ResetForTests();
        Inbox.ResetForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds one record as the backend sends it. The default expiry, 4102444800000 ms, is the
    /// start of the year 2100, so an entry lasts unless a test passes a nearer time. Without
    /// picture the image address is empty, which keeps a message off the Messages tab.
    /// </summary>
    static JsonObject Entry(long id, string name, string data, int priority, bool picture = false, long expires = 4102444800000) => new()
    {
        ["rwd_id"] = id, ["rwd_name"] = name, ["rwd_data"] = data, ["description"] = name + " text",
        ["rwd_img_url"] = picture ? "{{BACKEND}}/pictures/inbox_orders.png" : "", ["npc"] = "", ["npc_icon_url"] = "",
        ["create_ts"] = 1600000000000, ["expire_ts"] = expires, ["priority"] = priority,
    };

    /// <summary>The stand-in with its shipped fixture, or with only the entries given.</summary>
    void Serve(params JsonObject[] entries)
    {
        backend = StartCatalogueBackend();
        if (entries.Length == 0) return;
        // Only the list of entries is exchanged; the answer keeps the other fields of the shipped
        // fixture.
        var fixture = JsonNode.Parse(backend.Fixtures.GetText(InboxService.Fixture)!)!.AsObject();
        // A JsonNode can have only one parent, so an entry passed here can't be put into a second
        // array; each call needs fresh ones.
        fixture["rewardResponseList"] = new JsonArray(entries);
        backend.Fixtures.Set(InboxService.Fixture, fixture.ToJsonString());
    }

    /// <summary>HOME with the header's inbox refresh answered and every picture downloaded, then the inbox button.</summary>
    PanelMenuInbox OpenFromHeader(Action? beforeOpening = null)
    {
        // The templates are checked before the menu loads, so a broken layout fails here with its
        // findings and not later as a missing row.
        foreach (var t in new[] { PanelMenuInbox.RowTemplate, PanelMenuInbox.MessageRowTemplate, "Prefabs/UI/Menu/PanelMenuInbox" })
            Assert.Empty(UILayout.Check(t));
        LoadMenu();
        // The list is null until the refresh has been answered. After that the wait goes on until
        // each record with a picture address has its image; a record without an address doesn't
        // hold it up. The download goes over loopback and needs real time, not just a number of
        // frames.
        RunUntilReal(() => Inbox.GetAllRewardList() is { } list
            && list.All(r => string.IsNullOrEmpty(r.rwdUrl) || r.GetRewardImage(false, true) is not null), 20, "the inbox and its pictures");
        // Runs when the records have arrived but the panel has not yet read them, so a test can
        // change a record, such as marking it visited, and see the effect on opening.
        beforeOpening?.Invoke();
        Click(UIPanelId.MenuPlayer, "Top/GroupInbox/InboxButton");
        Host.RunFrames(20);
        Assert.Equal(UIManager.MenuState.INBOX, UIManager.StateMenu);
        var inbox = (PanelMenuInbox)ui.GetPanel(UIManager.MenuState.INBOX)!;
        Assert.True(inbox.GameObject.ActiveSelf);
        return inbox;
    }

    /// <summary>Frames for a stretch of wall-clock time (each frame also moves the game's clocks by a thirtieth).</summary>
    void StepReal(double seconds)
    {
        // The loop ends by the wall clock, and the sleep leaves time for work outside the frame
        // loop. Game time runs ahead of it: at 2 ms a frame, one real second can hold up to about
        // 500 frames, nearly 17 seconds for the game's clocks.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Host.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Row objects can stay in the list while hidden, so only the active ones count; the result is
    /// the titles a player sees, in row order.
    /// </summary>
    static List<string> Rows(IEnumerable<PanelMenuInboxObject> rows) =>
        rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.labelTitle!.Text).ToList();

    /// <summary>
    /// Read from the header panel and not from the inbox, so a check on it also proves that the new
    /// count reached the header.
    /// </summary>
    int HeaderBadge => ((PanelMenuPlayer)ui[UIPanelId.MenuPlayer]!).InboxBadgeCount;

    /// <summary>
    /// Compares the textures by reference and in order, so a picture that was decoded again fails
    /// even if it looks the same.
    /// </summary>
    [Fact]
    public void Opening_the_inbox_again_shows_the_pictures_decoded_the_first_time()
    {
        Serve();
        var inbox = OpenFromHeader();
        // Taken before the inbox closes, since the second opening may fill the entries again.
        var first = inbox.messages.Select(m => m.texture).ToList();
        Assert.NotEmpty(first);
        Assert.All(first, Assert.NotNull);
        Back();
        Assert.Equal(UIManager.MenuState.HOME, UIManager.StateMenu);
        Click(UIPanelId.MenuPlayer, "Top/GroupInbox/InboxButton");
        Host.RunFrames(20);
        Assert.Equal(UIManager.MenuState.INBOX, UIManager.StateMenu);
        // The same pictures, not new ones decoded from disk on each opening.
        Assert.Equal(first.Count, inbox.messages.Count);
        for (int i = 0; i < first.Count; i++) Assert.Same(first[i], inbox.messages[i].texture);
    }

    [Fact]
    public void The_shipped_inbox_fills_both_tabs_a_message_reads_and_deletes_and_a_collected_gold_reward_shows_the_reward_screen()
    {
        Serve();
        var inbox = OpenFromHeader();
        Assert.Equal(State.MESSAGE, inbox.State);
        Assert.Equal(["Orders from the front", "The war council sits"], Rows(inbox.inboxMessageObjects));
        var council = inbox.inboxMessageObjects[1];
        Assert.True(council.texturePicture!.GameObject.ActiveSelf);
        Assert.Equal("Read the council's orders", council.labelLink!.Text);
        // The shipped messages run out days and hours after the stand-in's start, shown as such (a fixed expiry in
        // 2100 read ":26664d 1h").
        Assert.StartsWith("Message Expires in :20h ", council.labelExpire!.Text);
        Assert.Contains(inbox.inboxMessageObjects[0].labelExpire!.Text, new[] { "Message Expires in :3d 4h", "Message Expires in :3d 3h" });
        // Two unread messages and four rewards make 6. Reading the first message leaves 5,
        // deleting it afterwards takes nothing more off because it was already read, and
        // collecting the gold leaves 4.
        Assert.Equal(6, HeaderBadge);

        // Reading opens the message alone; the back key closes it and stays in the inbox.
        Click(UIPanelId.MenuInbox, "Messages/View/Grid/Item_00");
        Assert.Same(inbox.messages[0], inbox.MessageOpen);
        Assert.True(inbox.viewDetail!.ActiveSelf);
        Assert.False(inbox.viewMessages!.ActiveSelf);
        Assert.Equal(5, HeaderBadge);
        Back();
        Assert.Null(inbox.MessageOpen);
        Assert.Equal(UIManager.MenuState.INBOX, UIManager.StateMenu);
        Assert.True(inbox.viewMessages.ActiveSelf);
        // The record is kept before the click, because deleting takes the entry off the list and
        // messages[0] would no longer lead to it.
        var orders = inbox.messages[0].kxReward!;
        Click(UIPanelId.MenuInbox, "Messages/View/Grid/Item_00/Delete");
        Assert.Equal(["The war council sits"], Rows(inbox.inboxMessageObjects));
        // A deleted message is remembered by the same collected flag that a claimed reward gets.
        Assert.True(orders.IsRewardCollected());

        PanelMenuInbox.RaiseSubNavigation(State.REWARDS);
        Host.RunFrames(2);
        Assert.Equal(["Supply drop", "Welcome, commander", "A blade for hire", "A sealed coffer"], Rows(inbox.inboxObjects));
        Assert.True(inbox.buttonCollect!.ActiveSelf);
        // Row 1 is the gold reward that is collected below, so its amount and sprite are checked
        // while it is still listed.
        Assert.Equal("500", inbox.inboxObjects[1].labelAmount!.Text);
        Assert.Equal("Gold", inbox.inboxObjects[1].spriteReward!.SpriteName);
        Click(UIPanelId.MenuInbox, "Rewards/View/Grid/Item_01/Collect");
        Host.RunFrames(5);
        Assert.Equal(["Supply drop", "A blade for hire", "A sealed coffer"], Rows(inbox.inboxObjects));
        // Exactly one reward may be queued: a single Collect must not take the neighbouring rows
        // with it.
        var pending = Assert.Single(GameManager.ChestManager!.PendingRewards);
        Assert.Equal((eRewardType.CURRENCY_SOFT, 500, true), (pending.Type, pending.Count, pending.bAvoidCaching));
        Assert.True(ui[UIPanelId.MenuReward]!.GameObject.ActiveSelf);
        Assert.Equal(4, HeaderBadge);
    }

    /// <summary>The game events the inbox sent: (name, joined parameters).</summary>
    static List<(string, string)> GameEvents() =>
        Qorvanguard.Game.Liveops.Native.KXPluginsCPPManager.Recorder!.CallsOf("_SendEvent").Where(c => c.Arg(0) == PanelMenuInbox.GameEventName)
            .Select(c => (c.Arg(0) ?? "", c.Arg(1) ?? "")).ToList();

    [Fact]
    [Trait("Category", "OnlineWiring")]
    public void Opening_and_deleting_a_message_send_its_game_event_with_the_records_name_and_the_action()
    {
        Serve();
        var inbox = OpenFromHeader();
        // Cleared after the inbox is open, so that only the calls caused by the clicks below are
        // compared.
        Qorvanguard.Game.Liveops.Native.KXPluginsCPPManager.Recorder!.Clear();
        var orders = inbox.messages[0].kxReward!.RewardName;
        Click(UIPanelId.MenuInbox, "Messages/View/Grid/Item_00");
        // The parameters are the record's name, an empty field, the action and a run of empty
        // fields. The number of separators is part of the comparison, so adding or dropping a
        // field changes the result.
        Assert.Equal([("Inbox_Messages", orders + ";;MessageIconTap;;;;;;;;")], GameEvents());
        Back();
        Click(UIPanelId.MenuInbox, "Messages/View/Grid/Item_00/Delete");
        // The recorder isn't cleared in between: the tap stays first in the list, and closing the
        // message with the back key must add no event of its own.
        Assert.Equal([("Inbox_Messages", orders + ";;MessageIconTap;;;;;;;;"), ("Inbox_Messages", orders + ";;MessageIconDelete;;;;;;;;")], GameEvents());
    }

    [Fact]
    public void Two_unread_messages_and_three_rewards_make_a_badge_of_five_and_tab_badges_of_two_and_three()
    {
        Serve(Entry(1, "M1", "[isMessage=True]", 1, picture: true), Entry(2, "M2", "[isMessage=True]", 2, picture: true),
            Entry(3, "M3", "[isMessage=True]", 3, picture: true),
            Entry(4, "R1", "[rewardType=GOLD,rewardQuantity=5]", 4), Entry(5, "R2", "[rewardType=GEM,rewardQuantity=5]", 5), Entry(6, "R3", "[rewardType=XP,rewardQuantity=5]", 6));
        // Record 3 is marked visited before the panel counts, so two of the three messages are
        // still unread: 2 + 3 rewards = 5.
        var inbox = OpenFromHeader(() => Inbox.GetAllRewardList()!.First(r => r.rewardId == 3).SetIsRewardVisited(true));
        Assert.Equal(5, HeaderBadge);
        Assert.Equal(5, inbox.GetBadgeCount());
        // The tabs come in the order messages, rewards, and their two counts add up to the
        // header's badge.
        Assert.Equal(["2", "3"], inbox.subNavigation!.Tabs.Select(t => t.labelBadgeCount!.Text));
    }

    [Fact]
    public void Messages_need_a_picture_and_time_left_both_tabs_follow_priority_and_a_pushed_local_message_is_kept_but_not_listed()
    {
        // Ends 300 ms from now; the sleep of 400 ms further down makes sure that it has run out
        // before the inbox opens.
        long soon = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 300;
        // Entries are given out of priority order, and a lower number is listed first: Early (1)
        // before Late (5). Bare has no picture and Fading no time left; with priority 0 both would
        // head the list if they were not dropped.
        Serve(Entry(1, "Late", "[isMessage=True]", 5, picture: true), Entry(2, "Early", "[isMessage=True]", 1, picture: true),
            Entry(3, "Bare", "[isMessage=True]", 0), Entry(4, "Fading", "[isMessage=True]", 0, picture: true, expires: soon),
            Entry(5, "R5", "[rewardType=GOLD,rewardQuantity=1]", 5), Entry(6, "R1", "[rewardType=GOLD,rewardQuantity=1,url=javascript:alert(1)]", 1));
        Assert.True(UIMessage.PushMessage("k_no_such_title", "A note from the camp"));
        var local = Assert.Single(Inbox.GetAllRewardList()!, r => r.isLocal);
        Assert.Equal("k_no_such_title", local.RewardName);
        // A local message lasts 24 × 3,600,000 = 86,400,000 ms; the range accepts a result one
        // millisecond short of that.
        Assert.InRange(local.expiredTimeStamp - local.createdTimeStamp, 24 * 3_600_000L - 1, 24 * 3_600_000L);
        Thread.Sleep(400);
        var inbox = OpenFromHeader();
        Assert.Equal(["Early", "Late"], Rows(inbox.inboxMessageObjects));
        // The pushed message is still in the store although the Messages rows above don't show it.
        Assert.Contains(Inbox.GetAllRewardList()!, r => r.isLocal);
        Assert.Equal(["R1", "R5"], inbox.rewards.Select(r => r.rewardName));
        // R1 has the lower priority number, so rewards[0] is the entry with the javascript:
        // address. Its url reads back empty, while the reward itself stays listed.
        Assert.Equal("", inbox.rewards[0].url);
    }

    [Fact]
    public void A_pushed_message_with_a_title_already_made_keeps_it_without_a_key_lookup()
    {
        // Capturing starts before the push, because a failed key lookup would log its "no text
        // for" line while the message is being made.
        using var log = EngineLog.Capture();
        Assert.True(UIMessage.PushMessage("Old Bulwark won the rival war (inbox test)", "Stoneharbor 3rd"));
        var local = Assert.Single(Inbox.GetAllRewardList()!, r => r.isLocal);
        Assert.Equal("Old Bulwark won the rival war (inbox test)", local.RewardName);
        Assert.DoesNotContain(log.Texts, t => t.Contains("no text for", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_counts_down_each_second_and_leaves_the_list_when_its_time_is_up()
    {
        // Twelve seconds have to cover loading the menu and fetching the pictures; the countdown
        // must still have at least 3 of them left when the inbox opens.
        long expires = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 12000;
        Serve(Entry(1, "Brief", "[isMessage=True]", 1, picture: true, expires: expires), Entry(2, "Lasting", "[isMessage=True]", 2, picture: true));
        var inbox = OpenFromHeader();
        Assert.Equal(["Brief", "Lasting"], Rows(inbox.inboxMessageObjects));
        var brief = inbox.messages[0];
        // Despite its name elapseTime holds the seconds that are left: it starts at 12 or less and
        // falls.
        float first = brief.elapseTime;
        Assert.InRange(first, 3f, 12f);
        Assert.StartsWith("Message Expires in :00m ", inbox.inboxMessageObjects[0].labelExpire!.Text);
        // Headless frames are the clock: thirty of them are one second.
        Host.RunFrames(31);
        // The exact comparison of floats works because the value falls by a whole second at a time
        // and not by a fraction in each frame.
        Assert.Equal(first - 1f, brief.elapseTime);
        // Runs one second more than the time first read. With 10 seconds left at the start that is
        // 330 frames, on top of the 31 already run.
        Host.RunFrames((int)(first * 30) + 30);
        Assert.Equal(["Lasting"], Rows(inbox.inboxMessageObjects));
        Assert.Equal(["Lasting"], inbox.messages.Select(m => m.rewardName));
    }

    /// <summary>
    /// Makes an entry without backend or panel. It needs both the record, which collecting marks,
    /// and the fields that ReadData takes from the same text, which decide what is granted.
    /// </summary>
    static UIMessage Local(string data)
    {
        var record = new Reward { rewardId = 77, rewardName = "Gift", rewardData = data, createdTimeStamp = 1, expiredTimeStamp = 4102444800000, isLocal = true };
        var m = new UIMessage { kxReward = record };
        m.ReadData(data);
        return m;
    }

    // The entry's reward data → what is queued for the reward screen, the cards added and the chests given.
    [Theory]
    [InlineData("[rewardType=GEM,rewardQuantity=50]", "CURRENCY_HARD 50 True", false, 0)]
    [InlineData("[rewardType=GOLD,rewardQuantity=75]", "CURRENCY_SOFT 75 True", false, 0)]
    [InlineData("[rewardType=XP,rewardQuantity=30]", "EXPERIENCE 30 True", false, 0)]
    [InlineData("[rewardType=CHARACTER,character=Hathra,rewardQuantity=3]", "CHARACTER 3 True", true, 0)]
    [InlineData("[rewardType=CHEST,chest=SILVER,rewardQuantity=2,gameMode=EVENT]", "CHEST 2 False", false, 2)]
    [InlineData("[rewardType=MAIL,isMessage=True]", "", false, 0)]
    [InlineData("[rewardType=NONE]", "", false, 0)]
    public void Collecting_an_entry_grants_it_by_type_and_marks_its_record_collected(string data, string queued, bool fighter, int chests)
    {
        // The Hathra check needs a profile that doesn't own that fighter before the entry is
        // collected.
        LocalPlayer();
        var manager = GameManager.ChestManager!;
        // Counted beforehand so that only the chests added by the entry are compared.
        int chestsBefore = manager.Chests.Count;
        var entry = Local(data);
        entry.CollectReward();
        // One queued reward gives a text such as "CURRENCY_HARD 50 True", and an empty queue gives
        // "", which is what MAIL and NONE expect. The last word is bAvoidCaching: true for
        // currency, experience and characters, false for chests.
        Assert.Equal(queued, string.Join(";", manager.PendingRewards.Select(r => r.Type + " " + r.Count + " " + r.bAvoidCaching)));
        Assert.Equal(fighter, GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Hathra) is not null);
        Assert.Equal(chests, manager.Chests.Count - chestsBefore);
        // Holds for MAIL and NONE too: the record is marked even when nothing was granted.
        Assert.True(entry.kxReward!.IsRewardCollected());
    }

    /// <summary>
    /// An event id wins and gives "inbox_event_" with the id, name and rank. Without one the
    /// record's id and name are used, and with neither the extra info stays empty.
    /// </summary>
    [Theory]
    [InlineData("e1", "Week", "3", 0L, "inbox_event_e1;Week;3;")]
    [InlineData("", "", "", 42L, "inbox_reward_42;Gift;")]
    [InlineData("", "", "", 0L, "")]
    public void A_chest_entry_converts_to_a_chest_stamped_with_its_event_or_its_record(string eventId, string eventName, string rank, long recordId, string extra)
    {
        var entry = new UIMessage { rewardType = UIRewardType.CHEST, chest = eChestType.GOLD, eventid = eventId, eventName = eventName, rank = rank, forceData = "4|-1|100!" };
        // A record id of 0 leaves the entry without a record, so the last case covers a conversion
        // where kxReward is null.
        if (recordId > 0) entry.kxReward = new Reward { rewardId = recordId, rewardName = "Gift" };
        // The assignment itself is what is tested: it runs the conversion from UIMessage to
        // ChestData.
        ChestData chest = entry;
        Assert.Equal(extra, chest.extraInfo);
        Assert.Equal((eChestType.GOLD, "4|-1|100!"), (chest.ChestType, chest.ForcedData));

        // An event's chest written as reward data reads back as the same entry.
        var text = new ChestData(eChestType.SILVER, eGameMode.EVENT, 3, 250, "4|-1|100!17|-1|1!").ToInboxRewardData(1, "Test", "1", "Score", "123", "");
        var back = new UIMessage();
        back.ReadData(text);
        // Level 3, 250 trophies and the forced data come from the chest, "Test" and "123" from the
        // arguments. The forced data carries its own | and ! separators, which must survive being
        // written into the reward text and parsed again.
        Assert.Equal((UIRewardType.CHEST, eChestType.SILVER, eGameMode.EVENT, 3, 250L, "4|-1|100!17|-1|1!", "123", "Test", 1),
            (back.rewardType, back.chest, back.gameMode, back.playerLevel, back.playerTrophy, back.forceData, back.eventid, back.eventName, back.rewardQuantity));
    }

    [Fact]
    public void Offline_collect_all_changes_nothing_and_online_it_collects_every_reward_into_one_reward_screen()
    {
        Serve();
        var inbox = OpenFromHeader();
        PanelMenuInbox.RaiseSubNavigation(State.REWARDS);
        Host.RunFrames(2);
        online = false;
        // Both ways of collecting are tried while offline, the button for all rewards and the one
        // on a single row.
        Click(UIPanelId.MenuInbox, "CollectAll");
        Click(UIPanelId.MenuInbox, "Rewards/View/Grid/Item_00/Collect");
        Assert.Equal(4, inbox.rewards.Count);
        Assert.Empty(GameManager.ChestManager!.PendingRewards);
        // The records are checked as well as the list, because a record marked by mistake would
        // count as collected from then on.
        Assert.All(Inbox.GetAllRewardList()!, r => Assert.False(r.IsRewardCollected()));

        online = true;
        Click(UIPanelId.MenuInbox, "CollectAll");
        Host.RunFrames(5);
        Assert.Empty(inbox.rewards);
        Assert.False(inbox.buttonCollect!.ActiveSelf);
        Assert.Equal("NO REWARDS", inbox.labelEmpty!.Text);
        // The fighter joins at once and shows on the reward screen beside the rest of what was credited.
        Assert.NotNull(GameManager.PlayerData!.GetCharacter(ePlayerCharacter.Hathra));
        // One pending reward for each of the four entries, in the order in which the tab listed
        // them; the 500 gold is "Welcome, commander".
        Assert.Equal(["CURRENCY_HARD 20", "CURRENCY_SOFT 500", "CHARACTER 1", "CHEST 1"],
            GameManager.ChestManager.PendingRewards.Select(r => r.Type + " " + r.Count));
        Assert.True(ui[UIPanelId.MenuReward]!.GameObject.ActiveSelf);
        // Collected rewards leave the store's list, and collecting all of them leaves the two
        // messages alone.
        Assert.Equal(["Orders from the front", "The war council sits"], Inbox.GetAllRewardList()!.Select(r => r.RewardName));
    }

    [Fact]
    public void A_visited_link_delivers_its_limited_product_once_when_the_window_has_the_focus_again_and_the_network_is_there()
    {
        Serve();
        var delivered = new List<string>();
        // The gift is flagged bIsAd on purpose: the pending reward is expected without the flag,
        // so the delivery must not pass it on.
        var gift = new List<RewardData> { new("", eRewardType.CURRENCY_SOFT, -1, 5000) { bIsAd = true } };
        PanelMenuInbox.LimitedRewards = name =>
        {
            delivered.Add(name);
            // Only the first request gets the gift. A second one would still be noted in
            // delivered, so a repeated delivery is seen by its count.
            return delivered.Count == 1 ? gift : [];
        };
        var inbox = OpenFromHeader();
        var council = inbox.inboxMessageObjects[1];
        Click(UIPanelId.MenuInbox, "Messages/View/Grid/Item_01/Link");
        Assert.Equal(["https://www.qorvanguard.example/council"], Opened);
        // The click opens the address at once but only notes the product; it waits here until the
        // window regains the focus.
        Assert.Equal("Offer_WarBundle", inbox.rewardProduct);
        // No browser may open on this desktop: the address stays on screen until OK.
        var note = Assert.IsType<PanelPopupEula>(PopupManager.Current);
        Assert.Contains(note.GetComponentsInChildren<UILabel>(), l => l.Text.Contains("https://www.qorvanguard.example/council", StringComparison.Ordinal)
            && l.Text.Contains("If no browser opens", StringComparison.Ordinal));
        Assert.Contains(note.GetComponentsInChildren<UILabel>(), l => l.Text == "Read the council's orders");
        PressLabelled(note, Localization.Get("k_BUTTON_OK"));
        Host.RunFrames(10);
        Assert.Null(PopupManager.Current);

        // Back without a network: the product stays pending.
        online = false;
        // Focus is taken away first so that giving it back is a real change, as when a player
        // returns from the browser.
        Host.SetFocus(false);
        Host.SetFocus(true);
        // A full second of real time gives an unwanted delivery the chance to show up before its
        // absence is checked.
        StepReal(1);
        Assert.Empty(delivered);
        Assert.Equal("Offer_WarBundle", inbox.rewardProduct);

        online = true;
        Host.SetFocus(false);
        Host.SetFocus(true);
        RunUntilReal(() => delivered.Count > 0, 5, "the delivery");
        // The delivery callback has run by now; the extra frames let the reward reach the queue
        // and the reward screen.
        Host.RunFrames(3);
        Assert.Equal(["Offer_WarBundle"], delivered);
        // The product is no longer pending once it has been delivered.
        Assert.Equal("", inbox.rewardProduct);
        var pending = Assert.Single(GameManager.ChestManager!.PendingRewards);
        Assert.Equal((eRewardType.CURRENCY_SOFT, 5000, false), (pending.Type, pending.Count, pending.bIsAd));
        // The message entry itself takes on what was delivered, so its type and amount change to
        // the 5,000 gold.
        Assert.Equal((UIRewardType.GOLD, 5000), (council.message!.rewardType, council.message.rewardQuantity));
        Assert.True(ui[UIPanelId.MenuReward]!.GameObject.ActiveSelf);

        // Another return delivers nothing more.
        Host.SetFocus(false);
        Host.SetFocus(true);
        StepReal(1);
        Assert.Single(delivered);
    }
}
