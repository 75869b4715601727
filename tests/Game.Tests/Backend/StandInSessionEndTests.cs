using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Tests.Clans.Chat;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// Whose sessions end when: a logout ends the session that sent it and no other of the account; an operator's lock
/// ends every session of the player (his tokens and his chat), and after an unlock he signs in again.
/// </summary>
[Trait("Category", "BackendCore")]
public sealed class StandInSessionEndTests : IAsyncLifetime
{
    const string OperatorSecret = "operator-test-secret-e133";
    // No repeat window: the same requests are sent again after the change and must be judged afresh.
    readonly BackendHost host = new(nimbrel: new NimbrelOptions { OperatorSecret = OperatorSecret, RepeatWindow = TimeSpan.Zero });
    readonly List<string> faults = [];
    readonly List<RawIrc> sockets = [];
    StandInClient wire = null!, op = null!;

    public async Task InitializeAsync()
    {
        host.Nimbrel.FaultLog = faults.Add;
        await host.StartAsync();
        wire = StandInClient.For(host);
        op = new StandInClient(host.BaseUrl, host.Nimbrel.Options.AppId, OperatorSecret);
    }

    public async Task DisposeAsync()
    {
        foreach (var s in sockets) s.Dispose();
        wire.Dispose();
        op.Dispose();
        await host.DisposeAsync();
        Assert.Empty(faults);
    }

    static string Code(JsonElement reply) =>
        reply.GetProperty("status").GetString() == "ok" ? "ok" : StandInClient.CodeStr(reply);

    /// <summary>The chat join answered to the session: "ok" and a registered socket, or the refusal's code.</summary>
    async Task<(string Code, RawIrc? Irc)> Chat(string user, string session)
    {
        wire.PinnedSession = session;
        var reply = await wire.Get("chat/user/username/" + user + "/join");
        wire.PinnedSession = null;
        if (Code(reply) != "ok") return (Code(reply), null);
        var auth = reply.GetProperty("connect").GetProperty("auth");
        var irc = new RawIrc(host.Nimbrel.Chat!.Port);
        sockets.Add(irc);
        irc.Register(auth.GetProperty("password").GetString()!, auth.GetProperty("nick").GetString()!).Await(" 001 ", user + "'s chat welcome");
        return ("ok", irc);
    }

    async Task<string> As(string session, string path, params (string, string)[] fields)
    {
        wire.PinnedSession = session;
        try { return Code(await wire.Post(path, fields)); }
        finally { wire.PinnedSession = null; }
    }

    [Fact]
    public async Task A_logout_ends_the_session_that_sent_it_and_the_accounts_other_session_goes_on_in_chat_too()
    {
        Assert.Equal("ok", Code(await wire.Post("profile/username/se_two/new", ("attrib:username", "se_two"))));
        var created = wire.LastSession!;
        Assert.Equal("ok", Code(await wire.Login("username", "se_two")));
        var login = wire.LastSession!;
        // The session the creation issued is in chat as a login's is.
        var (code, onCreated) = await Chat("se_two", created);
        Assert.Equal("ok", code);
        var (_, onLogin) = await Chat("se_two", login);

        Assert.Equal("ok", await As(created, "profile/username/se_two/logout"));
        // The logged-out session's chat is closed and it fetches no more; the other session's goes on.
        Assert.True(onCreated!.Closed());
        Assert.Equal("E_NOT_LOGGED_IN", (await Chat("se_two", created)).Code);
        Assert.Equal("ok", (await Chat("se_two", login)).Code);
        onLogin!.Send("PING :still");
        Assert.NotNull(onLogin.Await("PONG", "the other session's chat"));
        Assert.Equal("ok", await As(login, "wallet/username/se_two/credit", ("gold", "5")));
        // The account counts as logged out once its last session ends.
        Assert.Equal("logged_in", (await wire.Get("profile/username/se_two")).GetProperty("login_status").GetString());
        Assert.Equal("ok", await As(login, "profile/username/se_two/logout"));
        Assert.Equal("logged_out", (await wire.Get("profile/username/se_two")).GetProperty("login_status").GetString());
    }

    static string Users(string name) => "[{\"mode\":\"username\",\"id\":\"" + name + "\"}]";

    [Fact]
    public async Task A_lock_ends_the_players_sessions_and_chat_and_an_unlock_lets_him_sign_in_again()
    {
        Assert.Equal("ok", Code(await wire.Post("profile/username/se_lock/new", ("attrib:username", "se_lock"))));
        Assert.Equal("ok", Code(await wire.Login("username", "se_lock")));
        var before = wire.LastSession!;
        var (_, irc) = await Chat("se_lock", before);
        var save = "[{\"key\":\"k\",\"value\":\"x\"}]";
        (string, string)[] Save(string states) =>
            [("states", states), ("checksum", Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(states))))];

        Assert.Equal("ok", Code(await op.Post("profile/lock", ("users", Users("se_lock")))));
        // The session issued before the lock acts for him no more, in any route; his chat is closed.
        Assert.True(irc!.Closed());
        Assert.Equal("E_NOT_LOGGED_IN", await As(before, "wallet/username/se_lock/credit", ("gold", "50")));
        Assert.Equal("E_NOT_LOGGED_IN", await As(before, "storage/username/se_lock/v1", Save(save)));
        Assert.Equal("E_NOT_LOGGED_IN", (await Chat("se_lock", before)).Code);
        Assert.Equal(AdminRoutes.LockedCodeStr, Code(await wire.Login("username", "se_lock")));
        var account = await host.Nimbrel.Database.ReadAsync(tx => Accounts.Find(tx, "username", "se_lock"));
        Assert.Equal(0L, await host.Nimbrel.Database.ReadAsync(tx => tx.Long("SELECT COUNT(*) FROM caller_sessions WHERE account_id = @p0", account)));
        Assert.Equal(0.0, StandInClient.Balance(await wire.Get("wallet/username/se_lock"), "gold"));

        Assert.Equal("ok", Code(await op.Post("profile/unlock", ("users", Users("se_lock")))));
        Assert.Equal("ok", Code(await wire.Login("username", "se_lock")));
        var after = wire.LastSession!;
        Assert.Equal("ok", await As(after, "wallet/username/se_lock/credit", ("gold", "50")));
        Assert.Equal("ok", await As(after, "storage/username/se_lock/v1", Save(save)));
        Assert.Equal("ok", (await Chat("se_lock", after)).Code);
        Assert.Equal(50.0, StandInClient.Balance(await wire.Get("wallet/username/se_lock"), "gold"));
        // The old session stays ended.
        Assert.Equal("E_NOT_LOGGED_IN", await As(before, "wallet/username/se_lock/credit", ("gold", "1")));
    }
}
