using System.Diagnostics;
using System.Net;
using System.Text;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Services;

namespace Qorvanguard.Game.Tests.Remote;

/// <summary>The stand-in facing a hostile local client: odd paths, broken bodies, floods and signals.</summary>
public sealed class StandInHardeningTests : IAsyncLifetime
{
    static readonly HttpClient Http = new();
    readonly BackendHost backend = new(requests: new RequestLog(capacity: 8));

    public Task InitializeAsync() => backend.StartAsync();

    public Task DisposeAsync() => backend.StopAsync();

    /// <summary>
    /// The backslashes are percent-encoded on purpose: Uri turns a bare one in an http address into
    /// a slash, and the segment under test would no longer hold it.
    /// </summary>
    [Theory]
    [InlineData("/pictures/..%5cgame_variables.json")]
    [InlineData("/pictures/..%5Cinbox%5cinbox.json")]
    [InlineData("/cdn/Configs%5c..%5c..%5cgame_variables.json")]
    [InlineData("/cdn/..%5cgame_variables.json")]
    public async Task A_path_segment_holding_a_backslash_is_refused(string path)
    {
        using var reply = await Http.GetAsync(backend.BaseUrl + path);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Fact]
    public void A_fixture_name_cannot_climb_into_another_fixture_folder()
    {
        // Proves that the plain name is found, so the null results below come from the climbing
        // path and not from a missing fixture.
        Assert.NotNull(backend.Fixtures.GetBytes(InboxService.Fixture));
        Assert.Null(backend.Fixtures.GetBytes("pictures/../" + InboxService.Fixture));
        Assert.Null(backend.Fixtures.GetBytes("cdn/Configs/../../game_variables.json"));
    }

    public static TheoryData<string> BodyPaths => new() { InboxService.Path, NewsFeedService.Path, PricingService.VersionPath, PricingService.ItemsV2Path };

    [Theory]
    [MemberData(nameof(BodyPaths))]
    public async Task A_body_that_is_not_utf8_is_a_bad_request(string path)
    {
        var bytes = Encoding.ASCII.GetBytes("{\"gameId\":\"g\",\"GameId\":\"g\",\"game_id\":\"");
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte, and 0xFF occurs
        // nowhere in UTF-8. The JSON around them is well formed, so only the encoding can cause
        // the refusal.
        var body = bytes.Concat(new byte[] { 0xC3, 0x28, 0xFF }).Concat(Encoding.ASCII.GetBytes("\"}")).ToArray();
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var reply = await Http.PostAsync(backend.BaseUrl + path, content);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Fact]
    public async Task The_request_log_keeps_only_the_most_recent_entries()
    {
        // Requests run one after another, so their order is fixed: of n = 0 to 19, a log of
        // capacity 8 keeps 12 to 19, oldest first.
        for (int i = 0; i < 20; i++) (await Http.GetAsync(backend.BaseUrl + "/generate_204?n=" + i)).Dispose();
        var entries = backend.Requests.Entries;
        Assert.Equal(8, entries.Count);
        Assert.Equal("?n=19", entries[^1].Query);
        Assert.Equal("?n=12", entries[0].Query);
    }

    [Fact]
    public async Task The_stand_in_run_alone_ends_on_sigterm_and_refuses_a_busy_port()
    {
        if (OperatingSystem.IsWindows()) return;
        var dll = Path.Combine(AppContext.BaseDirectory, "Qorvanguard.StandIn.dll");
        // The fixture's host already listens on this port, so the child must exit with code 2 and
        // a short message, without the "   at " lines of a .NET stack trace.
        using var first = Start(dll, backend.Port);
        // Reading to the end before waiting for the exit keeps the child from blocking on a full
        // error pipe.
        var busy = await first.StandardError.ReadToEndAsync();
        await first.WaitForExitAsync();
        Assert.Equal(2, first.ExitCode);
        Assert.Contains("cannot listen", busy);
        Assert.DoesNotContain("   at ", busy);

        int port = Platform.LoopbackHttpServer.FreePort();
        using var alone = Start(dll, port);
        // The line shows that the child is up; a signal sent earlier could end it before its own
        // shutdown handling is in place.
        var line = await alone.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.StartsWith("Qorvanguard.StandIn listening on http://127.0.0.1:" + port, line);
        var watch = Stopwatch.StartNew();
        using (var kill = Process.Start("kill", ["-TERM", alone.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
        // Ten seconds only bounds a hang. The rule itself is the two-second limit below, which
        // also covers starting the kill command.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try { await alone.WaitForExitAsync(deadline.Token); }
        catch (OperationCanceledException)
        {
            alone.Kill();
            Assert.Fail("the stand-in kept running after SIGTERM");
        }
        Assert.Equal(0, alone.ExitCode);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), "took " + watch.Elapsed);
    }

    static Process Start(string dll, int port)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The database goes in memory and the secret comes from the environment, so the run writes nothing.
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--db", ":memory:" }) info.ArgumentList.Add(a);
        info.Environment[Qorvanguard.StandIn.Nimbrel.NimbrelOptions.SecretVariable] = "test-secret";
        return Process.Start(info)!;
    }
}
