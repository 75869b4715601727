using System.Text.Json;
using Microsoft.Data.Sqlite;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.StandIn.Nimbrel;
using static Qorvanguard.Game.Tests.Platform.GameProcess;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>
/// A returning player's game, a headless process of its own, against the stand-in run alone as another: started
/// while the stand-in is down, it waits on the no-connection popup and, once the stand-in is back, restarts itself
/// into the menu with no tap on the title; and every quit ends the server session that start signed in with.
/// </summary>
public sealed class StartWhileServerDownTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-server-down-" + Guid.NewGuid().ToString("N"));
    readonly string url = "http://127.0.0.1:" + Platform.LoopbackHttpServer.FreePort();
    readonly string secret = NimbrelOptions.NewSecret();
    StandInProcess? standIn;
    readonly StandInClient wire;

    public StartWhileServerDownTests()
    {
        Directory.CreateDirectory(root);
        wire = new StandInClient(url, NimbrelOptions.DefaultAppId, secret);
    }

    public void Dispose()
    {
        StopUnder(root);
        wire.Dispose();
        standIn?.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    string Database => Path.Combine(root, "nimbrel.db");

    static JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>The live server sessions of the account, as the stand-in keeps them.</summary>
    long Sessions(string user)
    {
        using var db = new SqliteConnection("Data Source=" + Database + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM caller_sessions s JOIN identities i ON i.account_id = s.account_id WHERE i.mode = 'username' AND i.ident = $u";
        q.Parameters.AddWithValue("$u", user);
        return Convert.ToInt64(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    const string Opening = """
        when "Accept" within 12000
        click PanelMenuEula/Accept
        when "Easy now" within 12000
        key shift+F10
        when "The Ashen March" within 12000
        wait 30
        """;

    [Fact]
    public void A_start_while_the_server_is_down_goes_on_to_the_menu_once_it_is_back_and_every_quit_ends_its_session()
    {
        standIn = StandInProcess.Start(Database, secret, url);
        var user = "sd" + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal("ok", Run(() => wire.Post("profile/username/" + user + "/new", ("attrib:username", user), ("attrib:display_name", "Sera Down"))).GetProperty("status").GetString());
        // The wire's own session, made with the account.
        long others = Sessions(user);

        // The first start: the licence, the first fight left, the story screen; the quit ends its session.
        var dir = SignedInFolder(root, "player", user, wire.DeviceKey, Opening + "\nquit\n");
        Finish(RunScripted(dir, url, secret, 200_000));
        Assert.Contains("Session: ending at quit for username/" + user, LogOf(dir), StringComparison.Ordinal);
        Assert.Equal(others, Sessions(user));

        // The next start finds no server: it waits on the no-connection popup. The stand-in comes back once the
        // game has tried it a while; the game then restarts itself and goes on past the title with no tap, into the
        // first fight's lesson this profile left (counted from the cue the test writes once the stand-in is up).
        standIn.Kill();
        standIn.Dispose();
        standIn = null;
        File.Delete(Path.Combine(dir, "game.log"));
        var back = Path.Combine(dir, "back");
        File.WriteAllText(Path.Combine(dir, "script.txt"), $"""
            when file "{back}" within 2000000
            when "Easy now" within 9000
            key shift+F10
            when "The Ashen March" within 3000
            wait 30
            quit

            """);
        var game = RunScripted(dir, url, secret, 2_000_000);
        Await(() => LogOf(dir).Contains("Start-up: the server time failed, try 2 of 3", StringComparison.Ordinal), "the start-up trying the missing server", 600, (game, dir));
        standIn = StandInProcess.Start(Database, secret, url);
        File.WriteAllText(back, "");
        Finish(game);
        var log = LogOf(dir);
        int restart = log.IndexOf("Restart Saving UserName : " + user, StringComparison.Ordinal);
        Assert.True(restart >= 0, "the game restarted itself, keeping its login");
        Assert.Contains("Start-up: the title passed after the quick restart", log[restart..], StringComparison.Ordinal);
        Assert.DoesNotContain("INTRO_TOUCH first frame", log[restart..], StringComparison.Ordinal);
        Assert.Contains("Session: ending at quit for username/" + user, log[restart..], StringComparison.Ordinal);
        Assert.Equal(others, Sessions(user));
    }
}
