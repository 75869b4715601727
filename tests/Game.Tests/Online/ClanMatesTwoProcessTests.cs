using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.StandIn.Nimbrel;
using static Qorvanguard.Game.Tests.Platform.GameProcess;

using Bar = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// Two clan mates, each a headless game process of his own on one stand-in on loopback: what one does in the clan
/// shows on the other's screen. The test makes the accounts and the clan over the wire and watches the server.
/// </summary>
[Trait("Category", "TwoPlayers")]
public sealed class ClanMatesTwoProcessTests : BackendClientTest
{
    StandInClient? wire;

    /// <summary>
    /// The client is made on first use, so Dispose has one to close only if a test asked for it.
    /// </summary>
    StandInClient Wire => wire ??= StandInClient.For(Server);

    public override void Dispose()
    {
        // Games running out of DataRoot are stopped first, so that none is left talking to the
        // server when a failed assertion ends a test early.
        StopUnder(DataRoot);
        wire?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Runs the call on the thread pool and blocks for its result. The pool has no synchronization
    /// context to return to, so the continuation cannot end up waiting for the blocked test thread.
    /// </summary>
    static T Run<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    const string Opening = """
        when "Accept" within 3000
        click PanelMenuEula/Accept
        when "Easy now" within 3000
        key shift+F10
        when "The Ashen March" within 3000
        wait 30
        """;

    string Account(string prefix, string display)
    {
        // Eight random hex digits keep the users of different calls apart; the prefix "na" gives a
        // user name of ten characters.
        var user = prefix + Guid.NewGuid().ToString("N")[..8];
        Run(() => Wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", display)));
        return user;
    }

    /// <summary>
    /// Returns the clan id that the server assigned, which the join paths and the membership check
    /// need. An answer without it throws here, before any game is started.
    /// </summary>
    string Clan(string owner, string name, string membership) =>
        Run(() => Wire.Post("groups/clan/user/username/" + owner + "/new", ("name", name), ("membership", membership), ("description", "Hold the gate together")))
            .GetProperty("clan").GetProperty("id").GetString()!;

    string Folder(string name, string user, string script) => SignedInFolder(DataRoot, name, user, Wire.DeviceKey, script);

    Task RunGame(string dir) => RunScripted(dir, Server.BaseUrl, Server.Nimbrel.Options.Secret, 1_000_000);

    T Query<T>(Func<NimbrelTransaction, T> read) => Task.Run(() => Server.Nimbrel.Database.RunAsync(read)).GetAwaiter().GetResult();

    /// <summary>
    /// Hex digits only offer the letters a to f, and a GUID may hold fewer than n of them, so
    /// "abcdefgh" fills the rest. With only b and e found, n = 6 gives "beabcd". Any n up to 8 gets
    /// its full length.
    /// </summary>
    static string Letters(int n) => new(Guid.NewGuid().ToString("N").Where(char.IsAsciiLetter).Concat("abcdefgh").Take(n).ToArray());

    /// <summary>
    /// The step must match the script's line word for word, since the log repeats it in brackets.
    /// That is why the awaited step is a constant used both in the script and here.
    /// </summary>
    static bool Reached(string dir, string step) => LogOf(dir).Contains("(" + step + "): the text is on screen", StringComparison.Ordinal);

    [Fact]
    public void The_member_a_closed_clan_accepts_is_told_he_joined_it()
    {
        var founder = Account("na", "Ada Warden");
        var asker = Account("nb", "Bram Asker");
        var clanName = "Gate" + Letters(6);
        var clan = Clan(founder, clanName, "closed");
        Run(() => Wire.Post("groups/clan/" + clan + "/user/username/" + asker + "/join"));
        // A closed clan turns the join into an open request; without that row the founder would
        // have nothing to accept.
        Assert.Equal(1L, Query(tx => tx.Long("SELECT COUNT(*) FROM clan_requests WHERE clan_id = @p0 AND open = 1", clan) ?? 0));

        // The asker waits on the alliance screen, outside any clan; the founder answers his request in the council.
        const string Asking = "when \"Join an alliance\" within 3000";
        // The last wait is ten times as long as the others, 30000 against 3000, because the
        // founder's game is started only after this one stands at the alliance screen.
        var b = Folder("asker", asker, Opening + $"""

            key shift+F2
            wait 5
            click {BarButton(Bar.ALLIANCE)}
            {Asking}
            when "You have joined {clanName}." within 30000
            wait 30
            quit
            """);
        var askerGame = RunGame(b);
        // The founder must not accept before the asker is watching, or the asker would not be on
        // the screen where the news is expected.
        Platform.GameProcess.Await(() => Reached(b, Asking), "the asker on the alliance screen", 300, (askerGame, b));
        var a = Folder("founder", founder, Opening + $"""

            key shift+F2
            wait 5
            click {BarButton(Bar.ALLIANCE)}
            when "Alliance info" within 3000
            wait 30
            click PanelMenuAlliance/Home/Tabs/Nav_2/Label
            when "asks to stand with the alliance" within 3000
            wait 30
            click PanelMenuAlliance/Home/Chat/View/Table/*/Back/InviteWidget/Accept
            when "now marches with your alliance" within 3000
            wait 30
            quit
            """);
        Finish(RunGame(a));
        // Identities maps the user name to the account id that clan_members holds. Reading the
        // clan there shows that the acceptance reached the server, whatever the two screens say.
        Assert.Equal(clan, Query(tx => tx.Scalar("SELECT m.clan_id FROM clan_members m JOIN identities i ON i.account_id = m.account_id WHERE i.mode = 'username' AND i.ident = @p0", asker) as string));
        Finish(askerGame);
    }

    /// <summary>From the menu: the level for versus, the first owned fighter in the first defence slot, the income shown.</summary>
    static readonly string PlaceDefender = $"""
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
        """;

    /// <summary>
    /// Reads the profile score x1, which the test takes as the number of placed defenders. A null
    /// answer counts as 0, so a user who has never placed one needs no row.
    /// </summary>
    double Defenders(string user) => Query(tx =>
        tx.Scalar("SELECT value FROM profile_scores p JOIN identities i ON i.account_id = p.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND p.name = 'x1'", user) is { } v
            ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : 0);

    [Fact]
    public void A_mate_who_placed_a_defender_after_the_list_was_read_can_be_picked_from_the_versus_members()
    {
        var founder = Account("ma", "Ada Warden");
        var mate = Account("mb", "Bram Mate");
        var clan = Clan(founder, "Gate" + Letters(6), "open");
        Run(() => Wire.Post("groups/clan/" + clan + "/user/username/" + mate + "/join"));

        // The founder reads the members once while his mate has no defender, then, cued, picks him.
        var a = Folder("founder", founder, "");
        // The script has to name the cue file, and the cue lies inside the folder, so the folder
        // is made with an empty script first and the real one is written before the game starts.
        var cue = Path.Combine(a, "placed");
        const string Listed = "when \"Pick an opponent\" within 600";
        File.WriteAllText(Path.Combine(a, "script.txt"), Opening + "\n" + PlaceDefender + $"""

            click PanelMenuVersus/Tabs/Nav_1/Label
            when "Versus Modes" within 300
            wait 30
            click PanelMenuVersus/Versus/SearchBar/Members
            {Listed}
            wait 60
            click PanelMenuVersus/MemberList/Box/Close
            when file "{cue}" within 900000
            wait 10
            click PanelMenuVersus/Versus/SearchBar/Members
            when "Pick an opponent" within 600
            wait 90
            click PanelMenuVersus/MemberList/Box/Clan/View/Grid/Clan_0/Name
            when "Fights to win" within 900
            wait 30
            quit
            """);
        var founderGame = RunGame(a);
        Platform.GameProcess.Await(() => Reached(a, Listed), "the founder's first look at the members", 300, (founderGame, a));
        // The founder's first reading only matters if the mate had no defender at that time, so
        // this is checked before the mate's game starts.
        Assert.Equal(0, Defenders(mate));

        var b = Folder("mate", mate, Opening + "\n" + PlaceDefender + "\nquit\n");
        Finish(RunGame(b));
        Assert.Equal(1, Defenders(mate));
        // The cue comes only after the mate's game has ended and his defender is on the server.
        // Given earlier, the founder's second look could still find him without one.
        File.WriteAllText(cue, "");
        Finish(founderGame);
        Assert.DoesNotContain("has no defenders yet", LogOf(a), StringComparison.Ordinal);
    }
}
