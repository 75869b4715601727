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
}
