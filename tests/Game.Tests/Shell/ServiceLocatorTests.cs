/*
 * Checks GameManager's static helpers: Unix time, the choice between device and server clock, the
 * JSON shape test, cloning through JSON, and the bot names. The clocks and the services are
 * static, so GameManager and OnlineServices are reset on both sides of each test.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The locator's clock, conversions, JSON helpers and bot names.</summary>
public sealed class ServiceLocatorTests : HeadlessTest
{
    public ServiceLocatorTests()
    {
        GameManager.ResetForTests();
        OnlineServices.ResetForTests();
    }

    public override void Dispose()
    {
        GameManager.ResetForTests();
        OnlineServices.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The negative rows tell flooring from truncation: -0.5 must give -1 where a cast would give
    /// 0, and -86400.25 gives -86401.
    /// </summary>
    [Theory]
    [InlineData(-0.5, -1)]
    [InlineData(0.0, 0)]
    [InlineData(0.999, 0)]
    [InlineData(1700000000.75, 1700000000)]
    [InlineData(-86400.25, -86401)]
    public void Conversion_to_unix_seconds_is_floored(double seconds, long expected)
    {
        var date = new DateTime(1970, 1, 1).AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
        Assert.Equal(expected, GameManager.ConvertToUnixTimestamp(date));
    }

    [Fact]
    public void Before_the_server_clock_the_device_wall_time_counts_as_it_stands_so_utc_plus_two_is_7200_s_ahead()
    {
        var utc = new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
        // SpecifyKind relabels the time without shifting it, so the device reads 12:00 local
        // whatever zone the test machine is in. Counted as if it were UTC, that is 2 × 3600 = 7200
        // s ahead.
        GameManager.DeviceNow = () => DateTime.SpecifyKind(utc.AddHours(2), DateTimeKind.Local);
        Assert.Equal(new DateTimeOffset(utc).ToUnixTimeSeconds() + 7200, GameManager.TimeInSeconds);

        // DeviceNow stays set, so the next results show that the server clock takes precedence
        // once there is one.
        OnlineServices.ServerClock = new ScriptedClock { UtcNow = utc };
        Assert.Equal(new DateTimeOffset(utc).ToUnixTimeSeconds(), GameManager.TimeInSeconds);
        Assert.Equal(utc, GameManager.DateTimeNow);
    }

    /// <summary>
    /// The two ends must pair up, so "{1]" and a lone "{" fail. Nothing is trimmed: one blank at
    /// either end is enough for false.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{}", true)]
    [InlineData("[]", true)]
    [InlineData("{\"a\":1}", true)]
    [InlineData(" {\"a\":1}", false)]
    [InlineData("{\"a\":1} ", false)]
    [InlineData("{1]", false)]
    [InlineData("[1}", false)]
    [InlineData("{", false)]
    [InlineData("text", false)]
    public void IsJson_tests_only_the_first_and_last_characters(string? text, bool expected) => Assert.Equal(expected, GameManager.IsJson(text));

    sealed class Holder
    {
        /// <summary>
        /// The starting values expose a reader that appends: cloning [7] would then give 1, 2, 7.
        /// These are fields, which System.Text.Json skips unless told to include them.
        /// </summary>
        public List<int> Values = [1, 2];
        public Holder? Inner;
        public object? Anything;
    }

    [Fact]
    public void CloneJson_copies_deeply_replaces_collections_and_honours_no_type_names()
    {
        var source = new Holder { Values = [7], Inner = new Holder { Values = [8, 9] } };
        var copy = GameManager.CloneJson(source)!;
        Assert.NotSame(source.Inner, copy.Inner);
        Assert.Equal([7], copy.Values);
        Assert.Equal([8, 9], copy.Inner!.Values);
        Assert.Null(GameManager.CloneJson<Holder>(null));

        // A "$type" in the data stays data: it never picks the type that is made.
        var sneaky = new Holder { Anything = new Dictionary<string, string> { ["$type"] = "System.IO.FileInfo, System.IO.FileSystem" } };
        var cloned = GameManager.CloneJson(sneaky)!;
        // A member typed object names no type to build, so its data comes back as a raw
        // JsonElement, not even as the dictionary put in.
        Assert.IsType<System.Text.Json.JsonElement>(cloned.Anything);
    }

    [Fact]
    public void Ten_bot_names_use_each_of_the_nine_once_then_repeat()
    {
        // Each read of DummyOpponent draws a name, so ToList fixes the ten draws once. The order
        // is left open: the first nine are sorted, and the tenth need only be among them.
        var names = Enumerable.Range(0, 10).Select(_ => GameManager.DummyOpponent).ToList();
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "Bot_0" + i).Order(), names.Take(9).Order());
        Assert.Contains(names[9], names.Take(9));
    }
}
