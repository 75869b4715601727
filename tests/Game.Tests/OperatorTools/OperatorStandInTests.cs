using System.Text.Json;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Tests.Backend;

namespace Qorvanguard.Game.Tests.OperatorTools;

/// <summary>The stand-in's operator side: which secret opens which route, profile locks and the catalogue's admin route.</summary>
[Trait("Category", "Tools")]
public sealed class OperatorStandInTests : IAsyncLifetime
{
    public const string OperatorSecret = "operator-test-secret-5c1e";
    /// <summary>
    /// Filled by the host through FaultLog, so that a test can search the logged faults for leaked
    /// secrets.
    /// </summary>
    readonly List<string> faults = [];
    // No repeat window: the same login is sent again after the lock and must be judged afresh.
    readonly BackendHost host = new(nimbrel: new NimbrelOptions { OperatorSecret = OperatorSecret, RepeatWindow = TimeSpan.Zero });
    /// <summary>
    /// Both are set in InitializeAsync, which xUnit awaits before the test body; the null! only
    /// quiets the compiler until then.
    /// </summary>
    StandInClient game = null!, op = null!;

    public async Task InitializeAsync()
    {
        // Hooked up before the start, so that a fault logged while the host comes up is caught as
        // well.
        host.Nimbrel.FaultLog = faults.Add;
        await host.StartAsync();
        game = StandInClient.For(host);
        // Uses the same application id as the host and differs from the game's client by its
        // secret, so a different answer to the same route comes from the secret.
        op = new StandInClient(host.BaseUrl, host.Nimbrel.Options.AppId, OperatorSecret);
    }

    public async Task DisposeAsync()
    {
        // The clients go before the host they talk to.
        game.Dispose();
        op.Dispose();
        await host.DisposeAsync();
    }

    /// <summary>
    /// The name goes into the JSON unescaped, so it must hold no quote or backslash.
    /// </summary>
    static string Users(string name) => "[{\"mode\":\"username\",\"id\":\"" + name + "\"}]";

    /// <summary>
    /// An error reply must carry error.code_str: GetProperty throws when a member is missing, so a
    /// malformed reply fails the test instead of passing as some other code.
    /// </summary>
    static string? CodeStr(JsonElement reply) =>
        reply.GetProperty("status").GetString() == "ok" ? "ok" : reply.GetProperty("error").GetProperty("code_str").GetString();

    /// <summary>
    /// The two refusals differ. The operator's secret on a player's route, such as a debit, a login
    /// or a storage read, gives E_NOT_ALLOWED, while the game's secret on an operator's route gives
    /// E_INVALID_SECRET.
    /// </summary>
    [Theory]
    [InlineData(true, "POST", "profile/lock", "ok")]
    [InlineData(true, "GET", "profile/username/Mara_Quist", "ok")]
    [InlineData(true, "GET", "leagues/{gauntlet}", "ok")]
    [InlineData(true, "GET", "leaderboards/user/username/Mara_Quist/{gauntlet}-gauntlet_points/nearby", "ok")]
    [InlineData(true, "POST", "wallet/username/Mara_Quist/debit", "E_NOT_ALLOWED")]
    [InlineData(true, "POST", "profile/username/Mara_Quist/login", "E_NOT_ALLOWED")]
    [InlineData(true, "GET", "storage/username/Mara_Quist/latest", "E_NOT_ALLOWED")]
    [InlineData(false, "POST", "profile/lock", "E_INVALID_SECRET")]
    [InlineData(false, "POST", "profile/unlock", "E_INVALID_SECRET")]
    [InlineData(false, "POST", "inventory/admin/item/new", "E_INVALID_SECRET")]
    public async Task Each_secret_opens_only_its_routes(bool byOperator, string method, string path, string expected)
    {
        var client = byOperator ? op : game;
        // The league's id is known only once the host runs, and attribute arguments must be
        // constants, so the rows carry a {gauntlet} mark that is filled in here.
        var gauntlet = host.Nimbrel.Events.RunningOf("reported_gauntlet", DateTimeOffset.UtcNow)!.IdText;
        path = path.Replace("{gauntlet}", gauntlet, StringComparison.Ordinal);
        (string, string)[] fields = path switch
        {
            "profile/lock" or "profile/unlock" => [("users", Users("Mara_Quist"))],
            "inventory/admin/item/new" => [("item", "{\"name\":\"ch_Test\",\"description\":\"Test\",\"parents\":[],\"status\":\"ACTIVE\"}")],
            _ when path.EndsWith("debit", StringComparison.Ordinal) => [("gold", "1")],
            _ => [],
        };
        var reply = method == "GET" ? await client.Get(path, fields) : await client.Post(path, fields);
        Assert.Equal(expected, CodeStr(reply));
        // Checked on refused calls too: neither secret may stand in a recorded query or, below, in
        // a logged fault.
        Assert.DoesNotContain(host.Requests.Entries, e => e.Query.Contains(OperatorSecret, StringComparison.Ordinal) || e.Query.Contains(game.Secret, StringComparison.Ordinal));
        Assert.DoesNotContain(faults, f => f.Contains(OperatorSecret, StringComparison.Ordinal) || f.Contains(game.Secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_locked_profile_is_refused_until_unlocked()
    {
        await game.Post("profile/username/Lockme/new", ("attrib:password", "pw-1"));
        // Shows that the password works before the lock, so the later refusal can only come from
        // the lock.
        Assert.Equal("ok", CodeStr(await game.Post("profile/username/Lockme/login", ("password", "pw-1"))));
        Assert.Equal("ok", CodeStr(await op.Post("profile/lock", ("users", Users("Lockme")))));
        var refused = await game.Post("profile/username/Lockme/login", ("password", "pw-1"));
        Assert.Equal(-10007, refused.GetProperty("error").GetProperty("code").GetInt32());
        Assert.Equal("E_PROFILE_LOCKED", CodeStr(refused));
        // The lock also closes the operator's own read of the profile, which is why other tests
        // can use that read to tell whether a profile is locked.
        Assert.Equal("E_PROFILE_LOCKED", CodeStr(await op.Get("profile/username/Lockme")));
        // A wrong password still says so: the lock tells nothing to one who does not know it.
        Assert.Equal("E_INVALID_PASSWORD", CodeStr(await game.Post("profile/username/Lockme/login", ("password", "wrong"))));
        Assert.Equal("ok", CodeStr(await op.Post("profile/unlock", ("users", Users("Lockme")))));
        Assert.Equal("ok", CodeStr(await game.Post("profile/username/Lockme/login", ("password", "pw-1"))));
    }

    /// <summary>
    /// The rows are an empty list, a single object where a list is expected, an entry without an
    /// id, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"mode\":\"username\",\"id\":\"Lockme\"}")]
    [InlineData("[{\"mode\":\"username\"}]")]
    [InlineData("not json")]
    public async Task A_bad_lock_list_is_refused(string users)
    {
        Assert.Equal("E_BAD_REQUEST", CodeStr(await op.Post("profile/lock", ("users", users))));
        // One unknown name leaves the others as they were.
        var mixed = "[{\"mode\":\"username\",\"id\":\"Mara_Quist\"},{\"mode\":\"username\",\"id\":\"Nobody_Here\"}]";
        // The known name stands first, so a lock applied entry by entry would already have caught
        // Mara_Quist before Nobody_Here failed. The read below succeeds only if she was left
        // unlocked.
        Assert.Equal("E_NO_PROFILE", CodeStr(await op.Post("profile/lock", ("users", mixed))));
        Assert.Equal("ok", CodeStr(await op.Get("profile/username/Mara_Quist")));
    }

    [Fact]
    public async Task The_admin_route_adds_an_item_once()
    {
        const string item = "{\"name\":\"ch_Newcomer\",\"description\":\"Newcomer\",\"parents\":[],\"status\":\"ACTIVE\"}";
        Assert.Equal("ok", CodeStr(await op.Post("inventory/admin/item/new", ("item", item))));
        Assert.Equal("E_ITEM_EXISTS", CodeStr(await op.Post("inventory/admin/item/new", ("item", item))));
        // A name that the catalogue already holds is refused like one added a moment ago, even
        // though this item gives no other member.
        Assert.Equal("E_ITEM_EXISTS", CodeStr(await op.Post("inventory/admin/item/new", ("item", "{\"name\":\"ch_Korvath\"}"))));
        Assert.Equal("E_BAD_REQUEST", CodeStr(await op.Post("inventory/admin/item/new", ("item", "{\"name\":\"\"}"))));
        var list = await op.Get("inventory/list");
        Assert.Contains(list.GetProperty("items").EnumerateArray(), i => i.GetProperty("name").GetString() == "ch_Newcomer");
    }

    [Fact]
    public async Task The_reported_players_have_scores_on_their_leagues_boards()
    {
        var profile = await op.Get("profile/username/Vesk_Rook");
        // The attribute is a string that itself holds JSON, a map from series name to league, so
        // it needs a second parse.
        var map = JsonDocument.Parse(profile.GetProperty("attribs").GetProperty("existingLeagues").GetString()!).RootElement;
        // The map's value is several parts joined by "|||", and the first is the league id from
        // which the board's name is built.
        var ladder = map.GetProperty("reported_ladder").GetString()!.Split("|||")[0];
        var board = await op.Get("leaderboards/user/username/Vesk_Rook/" + ladder + "-ladder_points/nearby", ("limit", "5"), ("higher", "2"), ("lower", "2"));
        var you = board.GetProperty("leaderboards").GetProperty(ladder + "-ladder_points").GetProperty("you");
        // A score below zero must come back as it is, neither cut to zero nor left out.
        Assert.Equal(-5.0, you.GetProperty(ladder + "-ladder_points").GetDouble());
        Assert.Equal("ok", CodeStr(await game.Get("profile/username/Bot_00")));
        // Hidden leagues are offered to nobody.
        Assert.DoesNotContain(host.Nimbrel.Events.Running(DateTimeOffset.UtcNow), l => l.Series.Name.StartsWith("reported_", StringComparison.Ordinal));
    }
}
