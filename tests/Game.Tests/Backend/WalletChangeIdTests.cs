using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Tests.Remote;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>
/// A wallet change carries its id; the stand-in keeps the ids with the changes, so a change retried long after,
/// or after the server was killed and restarted over its file, is applied once and answered with the wallet.
/// </summary>
[Trait("Category", "BackendCore")]
public sealed class WalletChangeIdTests : IDisposable
{
    const string Id = "1b7c2a0e-5f4d-4c3b-9a8e-7d6c5b4a3f21";
    readonly string folder = Path.Combine(Path.GetTempPath(), "qv-wallet-ids-" + Guid.NewGuid().ToString("N"));

    // Each change starts from 100 gold; the other column is the balance after it has been applied once.
    public static TheoryData<string, double> Changes() => new() { { "credit", 130.0 }, { "debit", 70.0 } };

    static async Task Seed(StandInClient client, string user)
    {
        Assert.Equal("ok", (await client.Post("profile/guest/" + user + "/new", ("attrib:deviceid", user))).GetProperty("status").GetString());
        Assert.Equal("ok", (await client.Post("wallet/deviceid/" + user + "/credit", ("gold", "100"))).GetProperty("status").GetString());
    }

    static Task<System.Text.Json.JsonElement> Change(StandInClient client, string user, string verb, string id) =>
        client.Post("wallet/deviceid/" + user + "/" + verb, ("request_id", id), ("gold", "30"));

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_change_repeated_after_the_reply_window_is_applied_once(string verb, double once)
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2031, 1, 2, 3, 4, 5, TimeSpan.Zero));
        await using var host = new BackendHost(time: clock);
        await host.StartAsync();
        using var client = StandInClient.For(host);
        await Seed(client, "late");
        Assert.Equal(once, StandInClient.Balance(await Change(client, "late", verb, Id), "gold"));
        // Past the window in which the server answers an identical body from memory.
        clock.Advance(host.Nimbrel.Options.RepeatWindow + TimeSpan.FromSeconds(1));
        var repeat = await Change(client, "late", verb, Id);
        Assert.Equal("ok", repeat.GetProperty("status").GetString());
        Assert.Equal(once, StandInClient.Balance(repeat, "gold"));
        // Another change of the same amount is another change.
        Assert.Equal(2 * once - 100, StandInClient.Balance(await Change(client, "late", verb, Guid.NewGuid().ToString()), "gold"));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_change_repeated_after_a_kill_and_restart_is_applied_once(string verb, double once)
    {
        var database = Path.Combine(folder, "nimbrel.db");
        var secret = NimbrelOptions.NewSecret();
        string session;
        using (var first = StandInProcess.Start(database, secret))
        {
            using var client = new StandInClient(first.BaseUrl, NimbrelOptions.DefaultAppId, secret);
            await Seed(client, "crash");
            session = client.LastSession!;
            Assert.Equal(once, StandInClient.Balance(await Change(client, "crash", verb, Id), "gold"));
            first.Kill();
        }
        using var second = StandInProcess.Start(database, secret);
        // The same client again (its session kept in the file), as a retry after the restart would be.
        using var again = new StandInClient(second.BaseUrl, NimbrelOptions.DefaultAppId, secret) { PinnedSession = session };
        var repeat = await Change(again, "crash", verb, Id);
        Assert.Equal("ok", repeat.GetProperty("status").GetString());
        Assert.Equal(once, StandInClient.Balance(repeat, "gold"));
        Assert.Equal(once, StandInClient.Balance(await again.Get("wallet/deviceid/crash"), "gold"));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task Two_hundred_concurrent_repeats_of_one_change_apply_once(string verb, double once)
    {
        // No reply window: every repeat reaches the database, where only the stored id can stop it.
        await using var host = new BackendHost(nimbrel: new NimbrelOptions { RepeatWindow = TimeSpan.Zero });
        await host.StartAsync();
        using var client = StandInClient.For(host);
        await Seed(client, "many");
        var replies = await Task.WhenAll(Enumerable.Range(0, 200).Select(async _ =>
        {
            using var mine = StandInClient.For(host);
            mine.PinnedSession = client.LastSession;
            return await Change(mine, "many", verb, Id);
        }));
        Assert.All(replies, r => Assert.Equal(once, StandInClient.Balance(r, "gold")));
        Assert.Equal(once, StandInClient.Balance(await client.Get("wallet/deviceid/many"), "gold"));
    }

    [Fact]
    public async Task A_refused_debit_keeps_no_id_and_may_be_tried_again()
    {
        await using var host = new BackendHost();
        await host.StartAsync();
        using var client = StandInClient.For(host);
        await Seed(client, "short");
        var refused = await client.Post("wallet/deviceid/short/debit", ("request_id", Id), ("gold", "130"));
        Assert.Equal("E_WALLET_INSUFFICIENT_FUNDS", StandInClient.CodeStr(refused));
        await client.Post("wallet/deviceid/short/credit", ("gold", "30"));
        var retried = await client.Post("wallet/deviceid/short/debit", ("request_id", Id), ("gold", "130"), ("gems", "0"));
        Assert.Equal(0.0, StandInClient.Balance(retried, "gold"));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
