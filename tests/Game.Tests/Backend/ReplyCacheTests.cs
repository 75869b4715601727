/*
 * Sends one key through a ReplyCache twice and counts how often the supplied work ran. The work
 * returns reply bytes and a flag: with true the second call gets the stored bytes, while with
 * false, or after an exception, the key stays open and the work runs again.
 */
using Qorvanguard.StandIn.Nimbrel;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>The stand-in's repeat window: an applied change is answered once, a refusal is judged again.</summary>
public sealed class ReplyCacheTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public async Task A_repeat_within_the_window_is_replayed_only_when_the_first_went_through(bool applied, int runs)
    {
        var cache = new ReplyCache(TimeProvider.System, TimeSpan.FromMinutes(5));
        int ran = 0;
        // The reply byte is the run number: a replay gives 1 and 1, a second run gives 1 and 2, so
        // comparing the replies shows which happened.
        Task<(byte[], bool)> Run() { ran++; return Task.FromResult((new[] { (byte)ran }, applied)); }
        var first = await cache.GetOrRun("k", Run);
        var second = await cache.GetOrRun("k", Run);
        Assert.Equal(runs, ran);
        Assert.Equal(applied, first.SequenceEqual(second));
    }

    [Fact]
    public async Task A_failed_run_is_forgotten_so_the_next_one_runs()
    {
        var cache = new ReplyCache(TimeProvider.System, TimeSpan.FromMinutes(5));
        await Assert.ThrowsAsync<InvalidOperationException>(() => cache.GetOrRun("k", () => throw new InvalidOperationException()));
        var reply = await cache.GetOrRun("k", () => Task.FromResult((new byte[] { 7 }, true)));
        Assert.Equal([7], reply);
    }
}
