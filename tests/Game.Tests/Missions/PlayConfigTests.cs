/*
 * Feeds PlayConfig from memory by replacing its static Variable, TimeInSeconds and Catalogue
 * hooks, then checks the settings it derives. GetConfig reads the hooks afresh, so a test changes
 * its inputs and calls it again, whereas Current keeps one instance once that is initialized. The
 * constructor resets the shared state before setting the hooks, and Dispose resets it afterwards.
 */
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.PlayConfig;
using Qorvanguard.Tests.Support;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>Remote play settings with their fallbacks, the free-energy windows and the smart-scouting choice.</summary>
public class PlayConfigTests : HeadlessTest
{
    /// <summary>
    /// The hooks read these two fields whenever they are called, so changes made inside a test take
    /// effect without setting the hooks again.
    /// </summary>
    readonly Dictionary<string, string?> variables = [];
    long now = 1000;

    public PlayConfigTests()
    {
        MissionFixture.Reset();
        PlayConfig.Variable = k => variables.GetValueOrDefault(k);
        PlayConfig.TimeInSeconds = () => now;
    }

    public override void Dispose()
    {
        MissionFixture.Reset();
        base.Dispose();
    }

    static Item Window(string onSale, long start, long end, int category = 1) =>
        new() { OnSale = onSale, Extra_1 = $"[category:{category};startDate:{start};endDate:{end}]" };

    /// <summary>
    /// Both ends of the window are excluded: 1000 and 2000 fail, while 1001 and 1999 pass. The
    /// switch must be spelled "True", but the sale mark is accepted as "y" or "Y".
    /// </summary>
    [Theory]
    [InlineData("True", 1000, false)]
    [InlineData("True", 1001, true)]
    [InlineData("True", 1999, true)]
    [InlineData("True", 2000, false)]
    [InlineData("true", 1500, false)]
    [InlineData(null, 1500, false)]
    public void Free_energy_needs_the_exact_switch_and_a_window_strictly_around_now(string? flag, long time, bool expected)
    {
        variables["FREE_ENERGY_FIGHT"] = flag;
        now = time;
        PlayConfig.Catalogue = () => new ItemCollection
        {
            ["off"] = Window("N", 0, 99999),
            ["other"] = Window("Y", 0, 99999, category: 0),
            ["on"] = Window("y", 1000, 2000),
        };
        var config = PlayConfig.GetConfig();
        // "off" is dropped because it is not on sale and "other" because of its category, which
        // leaves one window.
        Assert.Single(config.energyConfigs);
        Assert.Equal(expected, config.freeEnergy);
    }

    [Fact]
    public void A_first_use_before_the_catalogue_retries_until_it_arrives()
    {
        variables["FREE_ENERGY_FIGHT"] = "True";
        now = 1500;
        // Without a catalogue the instance stays uninitialized, so the next use of Current tries
        // again. Once built, it keeps its windows, but freeEnergy is still judged against the
        // clock on each read and is false when no time is available.
        Assert.False(PlayConfig.Current.freeEnergy);
        Assert.False(PlayConfig.Current.initialized);
        PlayConfig.Catalogue = () => new ItemCollection { ["on"] = Window("Y", 1000, 2000) };
        Assert.True(PlayConfig.Current.freeEnergy);
        PlayConfig.Catalogue = () => new ItemCollection();
        Assert.True(PlayConfig.Current.freeEnergy); // fixed once built
        PlayConfig.TimeInSeconds = () => null;
        Assert.False(PlayConfig.Current.freeEnergy);
    }

    [Fact]
    public void Windows_are_judged_on_the_servers_clock_not_the_devices()
    {
        // This drops the scripted time set by the constructor, so that the default time source,
        // which follows ServerClock, is the one tested. Variable is lost as well and has to be set
        // again.
        PlayConfig.ResetForTests();
        PlayConfig.Variable = k => variables.GetValueOrDefault(k);
        variables["FREE_ENERGY_FIGHT"] = "True";
        var server = new Qorvanguard.Game.Tests.Player.ScriptedClock { UtcNow = new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc) };
        long serverNow = new DateTimeOffset(server.UtcNow).ToUnixTimeSeconds();
        Qorvanguard.Game.Online.OnlineServices.ServerClock = server;
        // ServerClock is static and not covered by Dispose here, so it is restored even when an
        // assertion fails.
        try
        {
            // The device's own clock (decades earlier) lies inside the window; the server's does not.
            PlayConfig.Catalogue = () => new ItemCollection { ["on"] = Window("Y", 0, serverNow - 10) };
            Assert.False(PlayConfig.GetConfig().freeEnergy);
            PlayConfig.Catalogue = () => new ItemCollection { ["on"] = Window("Y", serverNow - 10, serverNow + 10) };
            Assert.True(PlayConfig.GetConfig().freeEnergy);
        }
        finally { Qorvanguard.Game.Online.OnlineServices.ResetForTests(); }
    }

    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("36", 36f)]
    [InlineData("abc", 24f)]
    [InlineData("-3", 24f)]
    [InlineData("0", 24f)]
    [InlineData(null, 24f)]
    public void Message_hours_fall_back_to_a_day(string? text, float hours)
    {
        variables["MESSAGE_DURATION"] = text;
        Assert.Equal(hours, PlayConfig.GetConfig().messageHrs);
        variables["MESSAGE_URL"] = "https://example.invalid/icon.png";
        Assert.Equal("https://example.invalid/icon.png", PlayConfig.GetConfig().messageURL);
    }

    [Theory]
    [InlineData("90.10", 0.0f, RarityType.COMMON)]
    [InlineData("90.10", 0.89f, RarityType.COMMON)]
    [InlineData("90.10", 0.91f, RarityType.RARE)]
    [InlineData("0.0.5.5", 0.2f, RarityType.EPIC)]
    [InlineData("0.0.5.5", 0.7f, RarityType.LEGENDARY)]
    [InlineData("0.-1", 0.5f, RarityType.COMMON)]
    [InlineData("x.10", 0.9f, RarityType.COMMON)]
    public void Rarity_draws_follow_the_weights(string weights, float u, RarityType expected) =>
        Assert.Equal(expected, PlayConfig.DrawRarity(weights, u));

    [Fact]
    public void Without_the_variable_about_one_card_in_ten_is_rare()
    {
        var config = PlayConfig.GetConfig();
        int rare = Enumerable.Range(0, 4000).Count(_ => config.randomRarity == RarityType.RARE);
        // About 400 of 4000 are expected with a standard deviation near 19, so these bounds leave
        // ample room for chance.
        Assert.InRange(rare, 250, 550);
    }

    [Fact]
    public void Smart_scouting_prefers_the_progress_ranges_then_the_weakest_unmaxed()
    {
        // Without a source of owned characters the answer is null, unlike the empty list at the
        // end of this test.
        Assert.Null(PlayConfig.GetConfig().GetCharacters());
        var a = new MissionFixture.Owned(ePlayerCharacter.Korvath, RarityType.COMMON, 30, false, 85);
        var b = new MissionFixture.Owned(ePlayerCharacter.Meliska, RarityType.RARE, 20, false, 60);
        var c = new MissionFixture.Owned(ePlayerCharacter.Brannoc, RarityType.COMMON, 10, true, 10);
        var d = new MissionFixture.Owned(ePlayerCharacter.Hathra, RarityType.COMMON, 10, false, 10);
        OwnedCharacters.Source = () => [a, b, c, d];
        var config = PlayConfig.GetConfig();
        // Built-in ranges: 80..99 first, then 50..79.
        Assert.Equal([a, b], config.GetCharacters()!);
        Assert.Equal([a], config.GetCharacters(RarityType.COMMON));
        Assert.Equal([c], config.GetMaxedCharacters([RarityType.COMMON, RarityType.EPIC]));

        OwnedCharacters.Source = () => [c, d, b with { ProgressPercent = 0 }];
        // No progress lies in a range now, so the unmaxed characters are taken by rising combat
        // rating, d with 10 before b with 20. The maxed c is dropped.
        Assert.Equal([d, b with { ProgressPercent = 0 }], PlayConfig.GetConfig().GetCharacters()!);
        OwnedCharacters.Source = () => [c];
        Assert.Empty(PlayConfig.GetConfig().GetCharacters()!);
    }
}
