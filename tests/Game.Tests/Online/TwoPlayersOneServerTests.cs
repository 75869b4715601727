using System.Text.RegularExpressions;
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Clans.Chat;
using static Qorvanguard.Game.Tests.Platform.GameProcess;

using Bar = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// Two friends, each a headless game process of his own on one stand-in on loopback, driven by input scripts: what
/// one does reaches the other's screen, and both show what the server holds. The test process only makes the
/// accounts, watches the server and, where both must be ready at once, says so on the clan's channel.
/// </summary>
[Trait("Category", "TwoPlayers")]
public sealed class TwoPlayersOneServerTests : BackendClientTest
{
    StandInClient? wire;
    readonly List<RawIrc> sockets = [];

    StandInClient Wire => wire ??= StandInClient.For(Server);

    public override void Dispose()
    {
        StopUnder(DataRoot);
        foreach (var s in sockets) s.Dispose();
        wire?.Dispose();
        base.Dispose();
    }

    static T Run<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>The licence taken and the first fight left: every new account's first start.</summary>
    const string Opening = """
        when "Accept" within 3000
        click PanelMenuEula/Accept
        when "Easy now" within 3000
        key shift+F10
        when "The Ashen March" within 3000
        wait 30
        """;

    /// <summary>An account made over the wire, as the game's own name login finds it.</summary>
    string Account(string prefix, string display)
    {
        var user = prefix + Guid.NewGuid().ToString("N")[..8];
        Run(() => Wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", display)));
        return user;
    }

    string Folder(string name, string user, string script) => Platform.GameProcess.SignedInFolder(DataRoot, name, user, Wire.DeviceKey, script);

    Task RunGame(string dir) => Platform.GameProcess.RunScripted(dir, Server.BaseUrl, Server.Nimbrel.Options.Secret, 40000);

    T Query<T>(Func<NimbrelTransaction, T> read) => Task.Run(() => Server.Nimbrel.Database.RunAsync(read)).GetAwaiter().GetResult();

    string? ClanNamed(string name) => Query(tx => tx.Scalar("SELECT id FROM clans WHERE name = @p0", name) as string);

    long LinesStored(string text) => Query(tx => tx.Long("SELECT COUNT(*) FROM chat_messages WHERE text = @p0", text) ?? 0);

    static string Letters(int n) => new(Guid.NewGuid().ToString("N").Where(char.IsAsciiLetter).Concat("abcdefgh").Take(n).ToArray());

    /// <summary>A third member of the clan on a bare chat socket, on the clan's channel.</summary>
    RawIrc Referee(string clanId)
    {
        var user = Account("rf", "Referee");
        Run(() => Wire.Post("profile/username/" + user + "/login"));
        Run(() => Wire.Post("groups/clan/" + clanId + "/user/username/" + user + "/join"));
        var connect = Run(() => Wire.Get("chat/user/username/" + user + "/join")).GetProperty("connect");
        var auth = connect.GetProperty("auth");
        var nick = auth.GetProperty("nick").GetString()!;
        var irc = new RawIrc(Server.Nimbrel.Chat!.Port).Register(auth.GetProperty("password").GetString()!, nick);
        sockets.Add(irc);
        irc.Await(" 422 ", "the referee's registration");
        irc.Send("JOIN #" + clanId);
        irc.Await(" 366 " + nick + " #" + clanId, "the referee on the clan's channel");
        return irc;
    }

    /// <summary>From the menu: the alliance lock lifted, the wallet stocked, a clan founded with its emblem, its HOME shown.</summary>
    static string Founding(string clanName) => $"""
        key F4
        wait 10
        key shift+F2
        wait 5
        click {BarButton(Bar.ALLIANCE)}
        when "Join an alliance" within 3000
        wait 30
        click PanelMenuAlliance/Join/Box/Create
        when "Found an alliance" within 600
        wait 20
        click PanelMenuAlliance/Create/Box/Name/Input
        type "{clanName}"
        click PanelMenuAlliance/Create/Box/Tag/Input
        type "HLT"
        click PanelMenuAlliance/Create/Box/Desc/Input
        type "Two friends at the gate"
        wait 10
        click PanelMenuAlliance/Create/Box/Emblem
        when "Choose an emblem" within 600
        wait 20
        click PanelMenuAlliance/Icons/Box/View/Grid/Icon_11/Icon
        wait 20
        click PanelMenuAlliance/Icons/Box/Confirm
        wait 20
        click PanelMenuAlliance/Create/Box/Make
        when "Your banner is raised" within 3000
        wait 20
        click PanelPopupOk/Box/Button
        when "Alliance info" within 3000
        wait 30
        """;

    /// <summary>The founder's clan once the server holds it, and the founder on its chat channel.</summary>
    string FoundedClan(string clanName, string founder, Task founderGame, string dir)
    {
        string? clan = null;
        Platform.GameProcess.Await(() => (clan = ClanNamed(clanName)) != null, "the founded clan", 150, (founderGame, dir));
        Platform.GameProcess.Await(() => Server.Nimbrel.Chat!.NamesOf("#" + clan).Any(n => n.StartsWith("user-" + founder, StringComparison.Ordinal)), "the founder on his clan's channel", 60,
            (founderGame, dir));
        return clan!;
    }

    [Fact]
    public void The_founder_talks_with_a_member_in_the_run_he_founds_the_clan()
    {
        var founder = Account("fa", "Ada Founder");
        var member = Account("fb", "Bram Member");
        var clanName = "Holt" + Letters(6);
        const string FounderLine = "Holdthewestgate", MemberLine = "Ayethewestgate", Go = "Allhandsready";

        var a = Folder("founder", founder, Opening + "\n" + Founding(clanName) + $"""

            click PanelMenuAlliance/Home/Tabs/Nav_2/Label
            when "{Go}" within 12000
            wait 120
            click PanelMenuAlliance/Home/Chat/Input
            type "{FounderLine}"
            wait 5
            click PanelMenuAlliance/Home/Chat/Send
            when "{MemberLine}" within 12000
            wait 30
            quit
            """);
        var founderGame = RunGame(a);

        // The founder is on his clan's channel in this run, with no restart.
        var clan = FoundedClan(clanName, founder, founderGame, a);
        var channel = "#" + clan;
        var chat = Server.Nimbrel.Chat!;

        Run(() => Wire.Post("groups/clan/" + clan + "/user/username/" + member + "/join"));
        var b = Folder("member", member, Opening + $"""

            key shift+F2
            wait 5
            click {BarButton(Bar.ALLIANCE)}
            when "Alliance info" within 3000
            wait 30
            click PanelMenuAlliance/Home/Tabs/Nav_2/Label
            when "{Go}" within 12000
            wait 120
            click PanelMenuAlliance/Home/Chat/Input
            type "{MemberLine}"
            wait 5
            click PanelMenuAlliance/Home/Chat/Send
            when "{FounderLine}" within 12000
            wait 30
            quit
            """);
        var memberGame = RunGame(b);
        Platform.GameProcess.Await(() => chat.NamesOf(channel).Any(n => n.StartsWith("user-" + member, StringComparison.Ordinal)), "the member on the clan's channel", 120,
            (founderGame, a), (memberGame, b));
        // The referee joins last. Each client answers a join on its channel with a presence notice, and takes no line
        // of its player within its cool-down (2 whole seconds of its clock) after a send; so each, once the signal
        // shows, waits 4 s of its own clock (the script's frames) before it says his line.
        var referee = Referee(clan);
        referee.Send("PRIVMSG " + channel + " :" + Go);

        Finish(founderGame, memberGame);
        Assert.Equal(1, LinesStored(FounderLine));
        Assert.Equal(1, LinesStored(MemberLine));
        Assert.Contains("Chat: clan line from " + member + ": " + MemberLine, LogOf(a), StringComparison.Ordinal);
        Assert.Contains("Chat: clan line from " + founder + ": " + FounderLine, LogOf(b), StringComparison.Ordinal);
    }

    void SetTrophies(string user, long trophies) => Query(tx => tx.Execute(
        "INSERT INTO profile_scores (account_id, name, value) SELECT account_id, 'rank', @p1 FROM identities WHERE mode = 'username' AND ident = @p0 " +
        "ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value", user, (double)trophies));

    long ClanTrophies(string clan) => Query(tx => Convert.ToInt64(tx.Scalar(
        "SELECT COALESCE(SUM(p.value), 0) FROM profile_scores p JOIN clan_members m ON m.account_id = p.account_id WHERE m.clan_id = @p0 AND p.name = 'rank'", clan),
        System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void The_clans_trophies_on_both_screens_are_the_sum_the_server_holds()
    {
        var founder = Account("ta", "Ada Founder");
        var member = Account("tb", "Bram Member");
        SetTrophies(founder, 1234);
        SetTrophies(member, 2345);
        var clanName = "Holt" + Letters(6);
        const string Go = "Allhandsready", Sum = "3,579";

        // The founder's HOME after the member joined: the screen opened again reads the clan's sum afresh.
        var a = Folder("founder", founder, Opening + "\n" + Founding(clanName) + $"""

            click PanelMenuAlliance/Home/Tabs/Nav_2/Label
            when "{Go}" within 12000
            click {BarButton(Bar.SQUAD)}
            wait 60
            click {BarButton(Bar.ALLIANCE)}
            when "{Sum}" within 3000
            wait 30
            quit
            """);
        var founderGame = RunGame(a);
        var clan = FoundedClan(clanName, founder, founderGame, a);
        Run(() => Wire.Post("groups/clan/" + clan + "/user/username/" + member + "/join"));
        Assert.Equal(3579, ClanTrophies(clan));
        Referee(clan).Send("PRIVMSG #" + clan + " :" + Go);

        // The member's HOME and his clan's information.
        var b = Folder("member", member, Opening + $"""

            key shift+F2
            wait 5
            click {BarButton(Bar.ALLIANCE)}
            when "Alliance info" within 3000
            when "{Sum}" within 3000
            wait 30
            quit
            """);
        var memberGame = RunGame(b);
        Finish(founderGame, memberGame);
        Assert.Equal(3579, ClanTrophies(clan));
    }

    /// <summary>
    /// The attacker's won attack as his client reports it: his squad, the attacker unable and the defender able to
    /// take revenge; the defender is told. Answers the session's id.
    /// </summary>
    string Attack(string attacker, string defender)
    {
        var squad = new Qorvanguard.Game.Versus.PvpPlayerData(false);
        squad.DefenseSquad[0].CharId = Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Korvath;
        squad.DefenseSquad[0].UpgradeLevel = 1;
        squad.DefenseSquad[0].CombatRating = 10;
        var custom = new Qorvanguard.StandIn.Nimbrel.WireObject()
            .Set("gameType", "NORMAL").Set("customData", squad.PackSquad())
            .Set("from_state", "2").Set("to_state", "1").Set("winner", attacker).Set("fromPicUrl", "").Set("toPicUrl", "");
        return Query(tx =>
        {
            var reply = SessionRoutes.Record(tx, Accounts.Find(tx, "username", attacker), Accounts.Find(tx, "username", defender), "win", 3, 0, null, custom,
                false, true, DateTimeOffset.UtcNow);
            return (string)reply.First(kv => kv.Key == "sess_id").Value!;
        });
    }

    /// <summary>The sessions between the two in the first one's history other than the one named, with their stored custom attributes.</summary>
    List<(string Sess, string Extra)> OtherSessions(string user, string oppn, string except) => Query(tx => tx.Rows(
            "SELECT sess_id, COALESCE(extra, oppn_extra, '') FROM history WHERE account_id = @p0 AND oppn_account_id = @p1 AND sess_id <> @p2",
            Accounts.Find(tx, "username", user), Accounts.Find(tx, "username", oppn), except)
        .Select(r => ((string)r[0]!, (string)r[1]!)).ToList());

    [Fact]
    public void A_won_revenge_is_sent_once_recorded_on_the_server_and_leaves_both_lists()
    {
        var attacker = Account("ra", "Ada Raider");
        var defender = Account("rb", "Bram Keeper");
        var avenged = Attack(attacker, defender);

        // The defender: VERSUS at its level with a defender of his own, REVENGE, the attacker's row, the fight won.
        var b = Folder("defender", defender, Opening + "\n" + ToRevengeMatch + "\n" + """
            click PanelMenuVersus/Match/Fight
            wait 60
            click PanelMenuVersus/Enemies/FightButton
            when "Choose your team" within 600
            wait 30
            click 397 215
            wait 20
            click 1109 613
            if "Edit team" within 120 click 786 493
            when "Rating in this fight" within 1800
            wait 30
            key ctrl+F11
            when "Tap to collect" within 1800
            wait 40
            click 640 560
            wait 40
            click 640 560
            wait 40
            click 640 560
            if "Enjoying the march" within 300 click 640 493
            when "No attacker to answer yet" within 1800
            wait 30
            quit
            """);
        Finish(RunGame(b));

        // Sent once and recorded in both histories, naming the session it answers.
        var sent = OtherSessions(defender, attacker, avenged);
        Assert.Single(sent);
        Assert.Contains("\"revengeSessionId\":\"" + avenged + "\"", sent[0].Extra, StringComparison.Ordinal);
        var told = OtherSessions(attacker, defender, avenged);
        Assert.Single(told);
        Assert.Equal(sent[0].Sess, told[0].Sess);
        // The attacker's history names the avenged session too, so his client closes it as well: it is on neither list.
        Assert.Contains("\"revengeSessionId\":\"" + avenged + "\"", told[0].Extra, StringComparison.Ordinal);
        Assert.Single(Regex.Matches(LogOf(b), "SendSession " + defender + " vs " + attacker));
    }

    double Score(string user, string name) => Query(tx =>
        tx.Scalar("SELECT value FROM profile_scores WHERE account_id = @p0 AND name = @p1", Accounts.Find(tx, "username", user), name) is { } v
            ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : 0);

    [Fact]
    public void A_revenge_the_avenger_gives_up_counts_one_defence_win_for_the_first_attacker_on_the_server()
    {
        var attacker = Account("da", "Ada Raider");
        var defender = Account("db", "Bram Keeper");
        var avenged = Attack(attacker, defender);
        Assert.Equal(0, Score(attacker, "x8"));

        // The defender takes revenge and gives the match up at its panel: the match is his loss, Ada's defence win.
        var b = Folder("defender", defender, Opening + "\n" + ToRevengeMatch + "\n" + """
            click PanelMenuVersus/Header/Quit
            wait 40
            click PanelPopupYesNo/Box/Yes
            when "Now on" within 900
            wait 120
            quit
            """);
        Finish(RunGame(b));

        var lost = OtherSessions(defender, attacker, avenged);
        Assert.Single(lost);
        Assert.Equal("loss", Query(tx => tx.Scalar("SELECT result FROM history WHERE sess_id = @p0 AND account_id = @p1", lost[0].Sess,
            Accounts.Find(tx, "username", defender)) as string));
        Assert.Equal(1, Score(attacker, "x8"));
        Assert.Equal(0, Score(defender, "x8"));
        // The client was told what the server did with the count.
        Assert.Matches("Defence win for " + attacker + ": (held|counted)", LogOf(b));
        // Nothing left over to count it again.
        Assert.Equal(0, Query(tx => (tx.Long("SELECT COUNT(*) FROM defence_claims WHERE attacker = @p0", Accounts.Find(tx, "username", defender)) ?? 0) +
            (tx.Long("SELECT COUNT(*) FROM defence_credits WHERE account_id = @p0", Accounts.Find(tx, "username", attacker)) ?? 0)));
    }

    /// <summary>From the menu: the level for versus, a defender placed, the revenge list and its first row's match panel.</summary>
    static readonly string ToRevengeMatch = $"""
        key ctrl+L
        wait 30
        click {BarButton(Bar.VERSUS)}
        when "Defence Squad" within 600
        wait 60
        click PanelMenuVersus/Defense/Grid/00_Defense/Border
        when "Choose your champion" within 600
        wait 40
        click PanelMenuSquad/Story/Cards/Grid/*/Holder/PanelMenuSquadObject/Frame/Card/Content/Character
        wait 40
        click PanelMenuSquad/Defense/Left/Select
        when "Coins per minute" within 600
        wait 60
        click PanelMenuVersus/Tabs/Nav_1/Label
        when "1 Now on" within 600
        wait 20
        click PanelMenuVersus/Versus/Modes/Grid/Mode_02/Background
        wait 20
        click PanelMenuVersus/Versus/Modes/Grid/Mode_02/Enter/Button
        when "Lvl" within 600
        wait 40
        click PanelMenuVersus/Revenge/View/Grid/*/Revenge
        when "VS" within 900
        wait 60
        """;

    /// <summary>From the menu: levels for the events, the map's events, the first visit's lesson read through, the events' HOME.</summary>
    static readonly string ToEvents = $"""
        whenever "Advertisement" key Escape
        key F4
        wait 20
        key F4
        wait 20
        key F4
        wait 20
        key F4
        wait 60
        click {BarButton(Bar.STORY)}
        wait 150
        click 1077 109
        when "Live events run" within 600
        wait 70
        click 640 600
        when "your rank on its board" within 300
        wait 70
        click 640 600
        when "the event's summary" within 300
        wait 70
        click 640 600
        wait 60
        key Escape
        wait 150
        click text "Siege of the Ashen"
        wait 90
        click PanelMenuEvents/Home/InfoPanel/Bottom/Enter
        wait 150
        """;

    const string BoardShown = "when \"#1\" within 600";

    [Fact]
    public void After_a_members_event_score_the_others_open_board_shows_him_once_its_tab_opens_again()
    {
        // Named as shown, so the board reads the same whether it shows the user name or the display name.
        var watcher = "wa" + Guid.NewGuid().ToString("N")[..8];
        var scorer = "wb" + Guid.NewGuid().ToString("N")[..8];
        foreach (var user in new[] { watcher, scorer })
            Run(() => Wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", user)));

        // The watcher's board open on INFO before the other scores; his run waits for the test's cue, written once the
        // score is in, then leaves the tab and opens it again. The cue is a file, so no frame count races the scorer.
        var a = Folder("watcher", watcher, "");
        string cue = Path.Combine(a, "scored");
        File.WriteAllText(Path.Combine(a, "script.txt"), Opening + "\n" + ToEvents + "\n" + $"""
            click PanelMenuEvents/Info/Tabs/Nav_2/Label
            {BoardShown}
            when file "{cue}" within 900000
            click PanelMenuEvents/Info/Tabs/Nav_1/Label
            wait 60
            click PanelMenuEvents/Info/Tabs/Nav_2/Label
            when "{scorer}" within 900
            wait 30
            quit
            """);
        var watcherGame = Platform.GameProcess.RunScripted(a, Server.BaseUrl, Server.Nimbrel.Options.Secret, 1_000_000);
        Platform.GameProcess.Await(() => LogOf(a).Contains("(" + BoardShown + "): the text is on screen", StringComparison.Ordinal), "the watcher's first board", 300, (watcherGame, a));
        Assert.DoesNotContain(scorer, LogOf(a), StringComparison.Ordinal);

        // The scorer enters the event and wins its fight; the results send the session with his score.
        var b = Folder("scorer", scorer, Opening + "\n" + ToEvents + "\n" + """
            click PanelMenuEvents/Info/SummaryTab/Summary/Entry
            when "Choose your champion" within 300
            wait 60
            click PanelMenuSquad/Story/Cards/Grid/*/Holder/PanelMenuSquadObject/Frame/Card/Content/Character
            wait 20
            click 1109 613
            if "Edit team" within 120 click 786 493
            when "Rating in this fight" within 900
            wait 60
            click PanelGameInfo/Play
            wait 150
            key shift+F11
            when "Victory" within 300
            when "Menu" within 600
            wait 20
            click PanelGameResults/Buttons/Menu
            when "Tap to collect" within 600
            wait 30
            quit
            """);
        Finish(RunGame(b));

        var scores = Query(tx => tx.Rows("SELECT s.league_id, s.name, s.value FROM league_scores s JOIN identities i ON i.account_id = s.account_id " +
            "WHERE i.mode = 'username' AND i.ident = @p0", scorer));
        Assert.NotEmpty(scores);
        // The watcher just above him, so the board's rows near the watcher hold him whatever his fight scored.
        Query(tx =>
        {
            var me = Accounts.Find(tx, "username", watcher);
            foreach (var r in scores)
                tx.Execute("INSERT INTO league_scores (league_id, account_id, name, value) VALUES (@p0, @p1, @p2, @p3)", r[0], me, r[1], Convert.ToDouble(r[2], System.Globalization.CultureInfo.InvariantCulture) + 1);
            return 0;
        });
        File.WriteAllText(cue, "");
        Finish(watcherGame);
        Assert.Contains("(when \"" + scorer + "\" within 900): the text is on screen", LogOf(a), StringComparison.Ordinal);
    }
}
