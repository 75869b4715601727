using System.Text.Json;
using Qorvanguard.Backend.Nimbrel;
using Qorvanguard.Game.Alliances;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Alliance.Screens;
using Qorvanguard.Game.Tests.Backend;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;

namespace Qorvanguard.Game.Tests.Alliance.Cards;

/// <summary>The alliance CHAT tab over loopback: a new member of an open fixture clan reads its feed and writes to it.</summary>
[Trait("Category", "Alliance")]
public sealed class AllianceChatScreenTests : AllianceScreenFixture
{
    StandInClient? wire;

    public override void Dispose()
    {
        wire?.Dispose();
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
        AwaitAnswer(APIs.Activity, m);
        if (!Shown(home).Any(r => r.State == eChatType.MESSAGE && r.Message!.IsMyMessage)) Assert.Fail(string.Join(" | ", Shown(home).Select(r => r.State + ":" + r.Message!.IsMyMessage + ":" + r.Message.userName + ":" + r.Message.message)) + " feed " + string.Join(",", Facade.CurrentClan!.activities!.activities!.Select(a => a.activityType + "/" + a.id)));
        var mine = Assert.Single(Shown(home), r => r.State == eChatType.MESSAGE && r.Message!.IsMyMessage);
        Assert.Equal("Holdtheeastgate", mine.labelChat!.Text);
        Assert.Equal(Game.Liveops.LocalizedText.Get("k_AL_CHAT_YOU"), mine.labelName!.Text);
        // The player's own bubbles sit on the right.
        Assert.True(mine.userBlock!.Transform.LocalPosition.X > 0);
        // A blank box sends nothing.
        m = Mark;
        home.OnButton_ChatMsg();
        Frames(10);
        Assert.DoesNotContain(Answers.Skip(m), a => a.Api == APIs.Activity);
    }
}
