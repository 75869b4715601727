using System.Diagnostics;
using Xunit.Abstractions;
using System.Text.Json;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Alliance.Screens;
using Qorvanguard.Game.Tests.Backend;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;

namespace Qorvanguard.Game.Tests.Alliance.Cards;

/// <summary>The alliance CHAT tab over loopback: a new member of an open fixture clan reads its feed and writes to it.</summary>
[Trait("Category", "Alliance")]
public sealed class AllianceChatScreenTests(ITestOutputHelper output) : AllianceScreenFixture
{
    StandInClient? wire;

    public override void Dispose()
    {
        wire?.Dispose();
        GameManager.ChestManager = null;
        GameManager.PlayerData = null;
        PanelMenuAllianceChatObject.ResetForTests();
        PanelMenuAllianceRequestSelect.ResetForTests();
        base.Dispose();
    }

    JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();
    StandInClient Wire => wire ??= StandInClient.For(Server);

    /// <summary>Logged in, joined to Emberwatch over the wire, the screen shown on its home and the feed polled once.</summary>
    PanelMenuAllianceHome OnChat()
    {
        LoggedIn();
        Qorvanguard.Game.Backend.ChatHandler.AppId = () => Server.Nimbrel.Options.AppId;
        KX_ServerLayer.bEnableChat = true;
        int m = Mark;
        Queue.JoinRequest(KX_Clan.Create(ClanFixtures.IdOf("Emberwatch"), "Emberwatch", ClanPrivacy.open), ClanRole.member);
        AwaitAnswer(APIs.AutoJoined, m);
        Assert.True(Facade.CurrentPlayer?.HasJoinedClan);
        BuildScreen();
        Unlock();
        Show();
        Assert.Equal(eAllianceState.HOME, Screen.State);
        var home = Screen.panelHome!;
        home.State = eAllianceHomeState.CHAT;
        m = Mark;
        Facade.StartClanActivityPolling(KX_AsyncMultiplayer.ClanActivityLookBack, "feed");
        AwaitAnswer(APIs.Activity, m);
        return home;
    }

    static List<PanelMenuAllianceChatObject> Shown(PanelMenuAllianceHome home) => home.chatObjects.Where(r => r.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// The user block beside the bubble, on the row's own side: the picture outermost and inside the chat view, the
    /// name and role between it and the bubble, ending at the picture.
    /// </summary>
    static void AssertUserBlockBeside(PanelMenuAllianceHome home, PanelMenuAllianceChatObject row, bool mine)
    {
        var view = home.scrollChat!.GameObject.GetComponent<Qorvanguard.Engine.UIPanel>()!.ScreenRect;
        var pic = (row.spriteRole!.Enabled ? row.spriteRole : row.spriteDefaultPic!).ScreenRect;
        var bubble = row.spriteBg!.ScreenRect;
        foreach (var label in new[] { row.labelName!, row.labelRole! })
        {
            var r = label.ScreenRect;
            if (mine) Assert.True(r.X >= bubble.XMax && r.XMax <= pic.X + 0.5f, label.GameObject.Name + " " + r + " between " + bubble + " and " + pic);
            else Assert.True(r.XMax <= bubble.X && r.X >= pic.XMax - 0.5f, label.GameObject.Name + " " + r + " between " + pic + " and " + bubble);
            Assert.Equal(mine ? Qorvanguard.Engine.UITextAlignment.Right : Qorvanguard.Engine.UITextAlignment.Left, label.Alignment);
        }
        Assert.True(pic.X >= view.X && pic.XMax <= view.XMax, "the picture " + pic + " inside the view " + view);
        Assert.Equal(mine, pic.X > bubble.XMax);
    }

    [Fact]
    public void The_feed_shows_the_clans_story_in_order_with_messages_as_bubbles()
    {
        var home = OnChat();
        var rows = Shown(home);
        Assert.Equal(home.chatMessages.Count, rows.Count);
        // The feed's history: three joins, two members' lines, then the player's own join, oldest first.
        var kinds = rows.Select(r => r.State).ToList();
        Assert.Contains(eChatType.ACTIVITY, kinds);
        var welcome = Assert.Single(rows, r => r.State == eChatType.MESSAGE && r.labelChat!.Text == "Welcome in, keep the embers warm.");
        Assert.True(welcome.widgetChat!.ActiveSelf);
        Assert.False(welcome.widgetActivity!.ActiveSelf);
        Assert.True(rows.IndexOf(welcome) > rows.FindIndex(r => r.State == eChatType.ACTIVITY));
        Assert.EndsWith("ago", welcome.labelTimeAgo!.Text, StringComparison.Ordinal);
        var join = rows.First(r => r.State == eChatType.ACTIVITY);
        Assert.False(join.userBlock!.ActiveSelf);
        Assert.Contains("joined as", join.labelActivity!.Text, StringComparison.Ordinal);
        AssertUserBlockBeside(home, welcome, mine: false);
        // The feed opens on its newest entry; a drag down over a bubble, and the wheel, read back toward its start.
        Frames(5);
        var view = home.scrollChat!;
        Assert.True(view.ViewFraction < 1f, "the story overflows the view");
        float end = view.ScrollValue;
        var at = welcome.spriteBg!.ScreenRect.Center;
        // The row itself takes the touch and hands its drags to the feed: the view moves as it scrolls, so a
        // target of its own would leave the window with the content.
        Assert.Same(welcome.GameObject, Qorvanguard.Engine.UIRoot.HitTestAll(at));
        Backend.Drag(at, at + new System.Numerics.Vector2(0, 60), frames: 3);
        Frames(8);
        float dragged = view.ScrollValue;
        Assert.True(dragged < end, "a drag moved the feed from " + end + " to " + dragged);
        Backend.Wheel(at.X, at.Y, 1f);
        Frames(3);
        Assert.True(view.ScrollValue < dragged, "the wheel moved the feed from " + dragged + " to " + view.ScrollValue);
        // A poll that brings the same story leaves him where he reads; a new line takes the feed to its end.
        float reading = view.ScrollValue;
        var feed = Facade.CurrentClan!.activities!;
        home.OnClanActivity(feed.activities);
        Frames(5);
        Assert.Equal(reading, view.ScrollValue, 3);
        feed.AddActivity(new KX_ChatMessage("Amberfen", "Amber Fen", "Fresh news", 0, null) { timeStampSec = (ulong)KX_AsyncMultiplayer.TimeInSeconds, id = "fresh" });
        feed.Sort();
        home.OnClanActivity(feed.activities);
        Frames(5);
        Assert.Equal(1f, view.ScrollValue, 2);
        Assert.False(home.labelChatInfo!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_line_sent_from_the_box_comes_back_as_the_players_own_bubble_without_blanks()
    {
        var home = OnChat();
        RunUntilReal(() => Facade.CurrentClan?.chatChannel != null && Facade.CurrentClan.MembersOnline > 0, 20, "the clan channel");
        Frames(3);
        Assert.Equal("1/5", home.labelOnline!.Text);
        Assert.True(home.groupOnline!.ActiveSelf);
        int m = Mark;
        home.inputChatText!.Value = "  Hold the east gate";
        Assert.Equal("Holdtheeastgate", home.inputChatText.Value);
        // The chat takes a line every two seconds; the history fetch on joining counts as one.
        RunUntilReal(() => Facade.ChatHandler!.IsAvailable((ulong)KX_AsyncMultiplayer.TimeInSeconds), 10, "the chat to take a line");
        home.OnButton_ChatMsg();
        Assert.Equal("", home.inputChatText.Value);
        // A second line within the chat's cool-down is not taken: it stays in the box, and the player is told.
        home.inputChatText.Value = "And the west";
        home.OnButton_ChatMsg();
        Assert.Equal("Andthewest", home.inputChatText.Value);
        Assert.Contains(Game.Liveops.LocalizedText.Get("k_AL_CHAT_WAIT"), FloatingText.Shown);
        // With the chat down, a line stays in the box too, and the notice says the chat is joining again.
        RunUntilReal(() => !FloatingText.Shown.Any(), 10, "the notice gone");
        var handler = Facade.ChatHandler!;
        Assert.Equal(1, Server.Nimbrel.Chat!.CloseConnectionsOf(KX_AsyncMultiplayer.UserName!));
        RunUntilReal(() => !handler.IsConnected, 10, "the chat down");
        home.inputChatText.Value = "Anyone there";
        home.OnButton_ChatMsg();
        Assert.Equal("Anyonethere", home.inputChatText.Value);
        Assert.Contains(Game.Liveops.LocalizedText.Get("k_AL_CHAT_DOWN"), FloatingText.Shown);
        home.inputChatText.Value = "";
        AwaitAnswer(APIs.Activity, m);
        if (!Shown(home).Any(r => r.State == eChatType.MESSAGE && r.Message!.IsMyMessage)) Assert.Fail(string.Join(" | ", Shown(home).Select(r => r.State + ":" + r.Message!.IsMyMessage + ":" + r.Message.userName + ":" + r.Message.message)) + " feed " + string.Join(",", Facade.CurrentClan!.activities!.activities!.Select(a => a.activityType + "/" + a.id)));
        var mine = Assert.Single(Shown(home), r => r.State == eChatType.MESSAGE && r.Message!.IsMyMessage);
        Assert.Equal("Holdtheeastgate", mine.labelChat!.Text);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_AL_CHAT_YOU"), mine.labelName!.Text);
        // The player's own bubbles sit on the right.
        Assert.True(mine.userBlock!.Transform.LocalPosition.X > 0);
        Frames(2);
        AssertUserBlockBeside(home, mine, mine: true);
        // A blank box sends nothing.
        m = Mark;
        home.OnButton_ChatMsg();
        Frames(10);
        Assert.DoesNotContain(Answers.Skip(m), a => a.Api == APIs.Activity);
    }

    /// <summary>
    /// A member who joins while the player reads the feed and comes onto the clan channel: the count of those online
    /// and the member count both follow, read from the channel and the clan's current listing, never "2/5".
    /// </summary>
    [Fact]
    public void The_online_count_follows_a_member_who_joins_and_comes_onto_the_chat()
    {
        var home = OnChat();
        RunUntilReal(() => home.labelOnline!.Text == "1/5", 20, "the player alone on the clan channel");
        Run(() => Wire.Post("profile/username/oc_bram/new", ("attrib:username", "oc_bram"), ("attrib:display_name", "Bram")));
        Run(() => Wire.Post("profile/username/oc_bram/login"));
        Run(() => Wire.Post("groups/clan/" + ClanFixtures.IdOf("Emberwatch") + "/user/username/oc_bram/join"));
        var connect = Run(() => Wire.Get("chat/user/username/oc_bram/join", ("sess_id", "s1"))).GetProperty("connect");
        var auth = connect.GetProperty("auth");
        string nick = auth.GetProperty("nick").GetString()!;
        using var irc = new Qorvanguard.Game.Tests.Clans.Chat.RawIrc(Server.Nimbrel.Chat!.Port).Register(auth.GetProperty("password").GetString()!, nick);
        Assert.NotNull(irc.Until(" 422 "));
        string channel = "#" + ClanFixtures.IdOf("Emberwatch");
        irc.Send("JOIN " + channel);
        Assert.NotNull(irc.Until(" 366 " + nick + " " + channel));
        var seen = new List<string>();
        var clock = Stopwatch.StartNew();
        while (home.labelOnline!.Text != "2/6" && clock.Elapsed.TotalSeconds < 20)
        {
            Frames(1);
            if (seen.Count == 0 || seen[^1] != home.labelOnline.Text) seen.Add(home.labelOnline.Text);
        }
        Assert.True(home.labelOnline.Text == "2/6" && !seen.Contains("2/5"), "shown in turn: " + string.Join(", ", seen));
    }

    const string Osbrec = "8411a6140e825482bae807306446123b";

    T Db<T>(Func<Qorvanguard.StandIn.Nimbrel.NimbrelTransaction, T> f) => Task.Run(() => Server.Nimbrel.Database.RunAsync(f)).GetAwaiter().GetResult();

    long Held(string user, string item) => Db(tx => InventoryRoutes.Held(tx, Accounts.Find(tx, "username", user), item));

    [Fact]
    public void Giving_the_last_rare_card_to_a_wire_peers_request_moves_one_unit_pays_the_donor_and_voids_the_row()
    {
        var home = OnChat();
        var me = Facade.CurrentPlayer!.userName!;
        // The donor holds one RARE card, in the service's inventory and as his own fighter.
        Db(tx => { InventoryRoutes.Add(tx, Accounts.Find(tx, "username", me), Osbrec, 1); return 0; });
        var player = GameManager.PlayerData = new Qorvanguard.Game.Player.PlayerData();
        player.AddCharacter(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec, 1, true, null);
        GameManager.ChestManager = new Qorvanguard.Game.Rewards.ChestManager();
        var donations = new List<(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType, int)>();
        PanelMenuAlliance.ReportDonation = (r, n) => donations.Add((r, n));
        Facade.LoadGlobalInventory("cat");
        RunUntilReal(() => Facade.UserInv?.GetItem("ch_Osbrec") is { quantity: 1 } && !KX_AsyncMultiplayer.IsBusy, 15, "the donor's inventory");

        // Wire peer A, a member too, asks the clan for that card.
        Run(() => Wire.Post("profile/username/cw_asker/new", ("attrib:username", "cw_asker"), ("attrib:display_name", "Asker")));
        Run(() => Wire.Post("groups/clan/" + ClanFixtures.IdOf("Emberwatch") + "/user/username/cw_asker/join"));
        var asked = Run(() => Wire.Post("gifts/username/cw_asker/request/new", ("request_from", "clan"), ("expiry", "3600"),
            ("items", "[{\"processed\":false,\"auto_process\":true,\"item\":{\"item\":\"" + Osbrec + "\",\"quantity\":1}}]")));
        Assert.Equal("ok", asked.GetProperty("status").GetString());
        int m = Mark;
        Facade.FetchNextClanActivities(null);
        AwaitAnswer(APIs.Activity, m);
        if (!Shown(home).Any(r => r.State == eChatType.DONATE && r.Message!.id == "Osbrec"))
            Assert.Fail("rows " + string.Join(" | ", Shown(home).Select(r => r.State + ":" + r.Message!.id)) + " feed " + string.Join(",", Facade.CurrentClan!.activities!.activities!.Select(a => a.activityType + "/" + a.user?.userName + "/" + a.ItemRequest?.item?.name + "/" + a.ItemRequest?.tempItemName + "/" + a.ItemRequest?.IsExpired)) + " glob " + Facade.GlobalInv?.Count);
        var row = Assert.Single(Shown(home), r => r.State == eChatType.DONATE && r.Message!.id == "Osbrec");
        Assert.True(row.CanDonateShown);
        Assert.Equal("0/1", row.labelDonated!.Text);
        // The row's card is the donor's own fighter: he holds one card of the one asked for.
        Assert.Same(player.GetCharacter(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec), row.Message!.squad!.thisSquad);
        Assert.Equal("1/1", row.Message.youHave);

        int posted = 0;
        Action<Qorvanguard.Game.Backend.NBUser, Qorvanguard.Game.Backend.NBClan, string?> onPosted = (_, _, _) => posted++;
        Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan.OnClanActivityPosted += onPosted;
        m = Mark;
        Click(row.buttonDonate!);
        AwaitAnswer(APIs.ReplyItem, m);
        Assert.True(Answers.Last(a => a.Api == APIs.ReplyItem).Ok);
        Assert.Equal((0L, 1L), (Held(me, Osbrec), Held("cw_asker", Osbrec)));
        var entry = row.Message!;
        // Read back, the full request turns void and its row leaves the feed.
        RunUntilReal(() => !home.chatMessages.Any(c => c.id == "Osbrec"), 10, "the full request to leave");
        Frames(3);
        Assert.DoesNotContain(Shown(home), r => r.State == eChatType.DONATE && r.Message!.id == "Osbrec");
        // The donor posted his donation's line and the service kept its one line; the wait for answers is down.
        RunUntilReal(() => posted == 1 && !KX_AsyncMultiplayer.IsBusy, 10, "the donor's line to be posted");
        Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan.OnClanActivityPosted -= onPosted;
        Assert.Equal(1L, Db(tx => tx.Long("SELECT COUNT(*) FROM clan_activities WHERE type = 'GIFT_RECEIVED' AND creator = @p0", Accounts.Find(tx, "username", me)) ?? 0));
        // The donor's gold and experience wait on the reward screen; the quests heard one donation.
        var pending = GameManager.ChestManager!.PendingRewards;
        Assert.Contains(pending, r => r.Type == Qorvanguard.Game.Rules.eRewardType.CURRENCY_SOFT && r.Count > 0);
        Assert.Contains(pending, r => r.Type == Qorvanguard.Game.Rules.eRewardType.EXPERIENCE && r.Count > 0);
        Assert.Equal([(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.RARE, 1)], donations);
        // A second tap on the request, its entry put back, gives nothing more.
        m = Mark;
        home.chatMessages.Add(entry);
        home.RefreshChat();
        Frames(2);
        var again = Shown(home).Last(r => r.Message == entry);
        again.OnButton_Donate();
        Frames(10);
        Assert.Equal((0L, 1L), (Held(me, Osbrec), Held("cw_asker", Osbrec)));
        Assert.Single(donations);
    }


    [Fact]
    public void Asking_for_a_rare_card_at_150_trophies_asks_one_and_a_wire_peers_card_voids_the_own_row()
    {
        var home = OnChat();
        var me = Facade.CurrentPlayer!.userName!;
        var player = GameManager.PlayerData = new Qorvanguard.Game.Player.PlayerData();
        player.AddCharacter(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec, 1, true, null);
        player.SetTrophies(150);
        Db(tx => { InventoryRoutes.Add(tx, Accounts.Find(tx, "username", me), Osbrec, 1); return 0; });
        Facade.LoadGlobalInventory("cat");
        RunUntilReal(() => Facade.UserInv?.GetItem("ch_Osbrec") is { quantity: 1 } && !KX_AsyncMultiplayer.IsBusy, 15, "the asker's inventory");

        // The picker's choice sends one request for the rarity's count; the row is the player's own, and the
        // request button gives way to its countdown.
        int m = Mark;
        home.OnRequestSelect(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec);
        AwaitAnswer(APIs.SendItem, m);
        m = Mark;
        Facade.FetchNextClanActivities(null);
        AwaitAnswer(APIs.Activity, m);
        var own = Assert.Single(Shown(home), r => r.State == eChatType.DONATE && r.Message!.IsMyMessage);
        Assert.Equal(("0/1", false), (own.labelDonated!.Text, own.buttonDonate!.ActiveSelf));
        Frames(2);
        Assert.Equal((false, true), (home.buttonRequest!.ActiveSelf, home.widgetRequestInactive!.ActiveSelf));
        // The clan rules give a request 8640 s.
        Assert.StartsWith("2h 2", home.labelRequest!.Text, StringComparison.Ordinal);
        var requestId = own.Message!.thisRequest!.id;

        // Wire peer B, a member holding one, gives the last card asked for: one unit moves to the player.
        Run(() => Wire.Post("profile/username/cw_giver/new", ("attrib:username", "cw_giver"), ("attrib:display_name", "Giver")));
        Run(() => Wire.Post("groups/clan/" + ClanFixtures.IdOf("Emberwatch") + "/user/username/cw_giver/join"));
        Db(tx => { InventoryRoutes.Add(tx, Accounts.Find(tx, "username", "cw_giver"), Osbrec, 1); return 0; });
        var given = Run(() => Wire.Post("gifts/username/cw_giver/request/reply", ("request_id", requestId), ("resp", "accept"),
            ("items", "[{\"item\":{\"item\":\"" + Osbrec + "\",\"quantity\":1}}]")));
        Assert.Equal("ok", given.GetProperty("status").GetString());
        Assert.Equal((2L, 0L), (Held(me, Osbrec), Held("cw_giver", Osbrec)));

        // Read back, the complete request turns void, fades and leaves; the request button is back.
        m = Mark;
        Facade.FetchNextClanActivities(null);
        AwaitAnswer(APIs.Activity, m);
        RunUntilReal(() => !home.chatMessages.Any(c => c.IsMyMessage && c.type == eChatType.DONATE), 10, "the complete request to leave");
        Frames(3);
        Assert.Equal((true, false), (home.buttonRequest!.ActiveSelf, home.widgetRequestInactive!.ActiveSelf));
    }

    [Fact]
    public void A_warm_chat_tab_at_rest_allocates_nothing_and_a_200_entry_rebuild_is_measured()
    {
        var home = OnChat();
        Frames(90);
        // Frame by frame: a frame that hands over a network answer (the poll, the channel's users) may allocate;
        // the rows' once-a-second texts and everything else at rest must not.
        int quiet = 0;
        long total = 0;
        for (int f = 0; f < 300; f++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            Frames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            total += d;
            if (d == 0) quiet++;
        }
        long idle = total / 300;

        // 200 members' lines in the feed, rebuilt as one activity answer.
        var feed = Facade.CurrentClan!.activities!;
        long now = KX_AsyncMultiplayer.TimeInSeconds;
        for (int i = 0; i < 200; i++)
            feed.AddActivity(new KX_ChatMessage("Amberfen", "Amber Fen", "Line " + i, 0, null) { timeStampSec = (ulong)(now - 1000 + i), id = "b" + i, bHistory = true });
        feed.Sort();
        home.OnClanActivity(feed.activities);
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        home.OnClanActivity(feed.activities);
        long rebuildBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double rebuildMs = clock.Elapsed.TotalMilliseconds;
        output.WriteLine("idle CHAT: " + idle + " bytes a frame, " + quiet + " of 300 frames without any; 200-entry rebuild: " + rebuildMs.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)
                         + " ms, " + rebuildBytes + " bytes (" + home.chatMessages.Count + " entries)");
        Assert.True(home.chatMessages.Count >= 200);
        Assert.True(quiet >= 295, (300 - quiet) + " of 300 frames allocated on a warm CHAT (" + idle + " bytes a frame)");
    }
}
