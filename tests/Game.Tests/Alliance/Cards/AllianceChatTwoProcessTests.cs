using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Alliance.Screens;
using Qorvanguard.Game.Tests.Backend;
using APIs = Qorvanguard.Game.Online.AsyncAlliance.AllianceAPIs;

using static Qorvanguard.Game.Tests.Platform.GameProcess;
using Bar = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
namespace Qorvanguard.Game.Tests.Alliance.Cards;

/// <summary>
/// Two full clients of one open fixture clan on loopback: a headless game process on the first account, this test's
/// game client on the second. A line typed in the other process reaches this feed over the chat, and the reply
/// reaches the other process.
/// </summary>
[Trait("Category", "Alliance")]
public sealed class AllianceChatTwoProcessTests : AllianceScreenFixture
{
    StandInClient? wire;

    public override void Dispose()
    {
        Platform.GameProcess.StopUnder(DataRoot);
        wire?.Dispose();
        PanelMenuAllianceChatObject.ResetForTests();
        base.Dispose();
    }

    JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();
    StandInClient Wire => wire ??= StandInClient.For(Server);

    // Headless frames run unpaced while the stand-in answers in real time, so on a loaded machine a start-up can
    // take thousands of frames: the bounds only guard against a hang.
    static readonly string Opening = $"""
        when "Accept" within 12000
        click PanelMenuEula/Accept
        when "Easy now" within 12000
        key shift+F10
        when "The Ashen March" within 12000
        wait 30
        key shift+F2
        wait 5
        click {BarButton(Bar.ALLIANCE)}
        when "Alliance info" within 12000
        wait 30
        click PanelMenuAlliance/Home/Tabs/Nav_2/Label
        """;

    string Folder(string name, string user, string script) => Platform.GameProcess.SignedInFolder(DataRoot, name, user, Wire.DeviceKey, script);

    Task RunGame(string dir) => Platform.GameProcess.RunScripted(dir, Server.BaseUrl, Server.Nimbrel.Options.Secret, 60000);

    static void Finish(Task game) => game.GetAwaiter().GetResult();

    long LineStored(string text) => Task.Run(() => Server.Nimbrel.Database.RunAsync(tx =>
        tx.Long("SELECT COUNT(*) FROM chat_messages WHERE text = @p0", text) ?? 0)).GetAwaiter().GetResult();

    // The clan channel's lines as this client's chat keeps them (written on its socket's thread).
    bool ChatHolds(string line)
    {
        try { return Facade.ChatHandler?.GetChannel(KX_ChatChannel.ChannelType.Clan)?.messages?.ToArray().Any(m => m.message == line) == true; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    [Fact]
    public void A_line_from_the_other_process_shows_here_at_once_and_the_reply_reaches_it_and_with_the_chat_off_the_tab_is_gone()
    {
        // The first account: made and joined over the wire (fixture players cannot log in).
        var first = "tp" + Guid.NewGuid().ToString("N")[..8];
        Run(() => Wire.Post("profile/username/" + first + "/new", ("attrib:username", first), ("attrib:display_name", first)));
        Run(() => Wire.Post("groups/clan/" + ClanFixtures.IdOf("Emberwatch") + "/user/username/" + first + "/join"));

        // The second account: this client, on its CHAT tab with the chat joined.
        LoggedIn();
        Qorvanguard.Game.Backend.ChatHandler.AppId = () => Server.Nimbrel.Options.AppId;
        KX_ServerLayer.bEnableChat = true;
        int m = Mark;
        Queue.JoinRequest(KX_Clan.Create(ClanFixtures.IdOf("Emberwatch"), "Emberwatch", ClanPrivacy.open), ClanRole.member);
        AwaitAnswer(APIs.AutoJoined, m);
        BuildScreen();
        Unlock();
        Show();
        var home = Screen.panelHome!;
        home.State = eAllianceHomeState.CHAT;
        RunUntilReal(() => Facade.CurrentClan?.chatChannel != null && Facade.ChatHandler is { IsConnected: true }, 20, "this client's chat");

        var dir = Folder("first", first, Opening + """

            when "Speak to your alliance" within 12000
            wait 600
            click PanelMenuAlliance/Home/Chat/Input
            type "Hold the east gate"
            wait 5
            click PanelMenuAlliance/Home/Chat/Send
            wait 6000
            quit
            """);
        var game = RunGame(dir);

        // The line is the box's: blanks are not kept. Here it shows within 2 s of reaching the chat server.
        const string Line = "Holdtheeastgate";
        RunUntilReal(() => LineStored(Line) > 0 || game.IsCompleted, 150, "the other process's line on the chat server");
        Assert.False(game.IsFaulted, game.Exception?.GetBaseException().Message);
        // Here it shows at once: within a second of frames once this client's chat has read it off its socket (on
        // the socket's thread, which a loaded machine may keep waiting), not on a later fetch of the feed.
        RunUntilReal(() => ChatHolds(Line), 30, "the line on this client's chat");
        RunUntil(() => home.chatMessages.Any(c => c.type == eChatType.MESSAGE && c.message == Line), 30, "the line in this feed");
        var shown = home.chatMessages.First(c => c.message == Line);
        Assert.False(shown.IsMyMessage);

        RunUntilReal(() => Facade.ChatHandler!.IsAvailable((ulong)KX_AsyncMultiplayer.TimeInSeconds), 10, "the chat to take a line");
        home.inputChatText!.Value = "Aye";
        home.OnButton_ChatMsg();
        var me = Facade.CurrentPlayer!.userName;
        Finish(game);
        var log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Contains("Chat: clan line from " + me + ": Aye", log, StringComparison.Ordinal);

        // The stand-in's game variables turn the chat off: the other process's third tab is the donations one.
        var variables = JsonNode.Parse(Server.Fixtures.GetText(GameVariablesService.Fixture)!)!.AsObject();
        variables["gameVariables"]!["DISABLE_CHAT"] = "1";
        Server.Fixtures.Set(GameVariablesService.Fixture, variables.ToJsonString());
        // The account's second start: its licence and first fight are known; the fight starts again and is left.
        var off = Folder("first-off", first, """
            when "Touch to start" within 12000
            wait 120
            click PanelMenuIntro/Touch
            """ + "\n" + Opening[Opening.IndexOf("when \"Easy now\"", StringComparison.Ordinal)..] + """

            when "Donations" within 12000
            wait 300
            quit
            """);
        Finish(RunGame(off));
        var offLog = File.ReadAllText(Path.Combine(off, "game.log"));
        Assert.Contains("Alliance: the chat is off", offLog, StringComparison.Ordinal);
        Assert.DoesNotContain("Chat: clan line from", offLog, StringComparison.Ordinal);
    }
}
