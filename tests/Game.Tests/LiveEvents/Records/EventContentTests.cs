/*
 * Guards the fixture events and the map's colour asset against mistakes that loading alone would
 * not show. Read turns a fixture's JSON into a league with fixed times, and the tests build an
 * EventData from it and inspect its mode, reward lists, rank brackets and mode-specific data.
 * Fixtures pairs each file name with its expected mode and feeds the theories, the per-mode checks
 * and the colour checks, so a new fixture must be added there first. VariantSelectionTests also
 * uses Read for its bounty record.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Events;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.LiveEvents.Records;

/// <summary>
/// The stand-in's fixture events read as the game reads a league, each into a record of its mode with what its
/// mode needs; and the map's event colours name each of those modes once.
/// </summary>
public sealed class EventContentTests : HeadlessTest
{
    /// <summary>
    /// Resolved from the test binary's folder, so the JSON files must be present in the output
    /// directory whatever the working directory is.
    /// </summary>
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "events");

    public static TheoryData<string, eGameMode> Fixtures => new()
    {
        { "event", eGameMode.EVENT }, { "bounty", eGameMode.BOUNTY }, { "pitrun", eGameMode.PITRUN },
        { "allegiance", eGameMode.ALLEGIANCE_EVENT }, { "alliance_event", eGameMode.ALLIANCE_EVENT },
        { "alliance_rival", eGameMode.ALLIANCE_RIVAL }, { "coop", eGameMode.ALLIANCE_EVENT }, { "offers", eGameMode.EVENT }, { "sprint", eGameMode.EVENT },
    };

    /// <summary>A fixture as a running league of the wire, with times the stand-in would give it.</summary>
    internal static KX_League Read(string name)
    {
        var o = (Dictionary<string, object?>)NBJson.Deserialize(File.ReadAllText(Path.Combine(Folder, name + ".json")))!;
        o["league_id"] = "fixture_" + name;
        o["start_time"] = "2026-12-01 00:00:00 +00:00";
        // The numeric start is the same instant as the text above it and must be changed together
        // with it; the end lies 7 * 86400 = 604800 seconds later.
        o["start_time_timestamp"] = 1796083200L;
        o["end_time_timestamp"] = 1796083200L + 7 * 86400;
        var nb = NBLeague.Zeroed();
        nb.Update(o);
        return KX_League.Create(nb)!;
    }

    /// <summary>
    /// Both sides are sorted and compared whole, so the test fails for a file missing from Fixtures
    /// as well as for a listed name without a file.
    /// </summary>
    [Fact]
    public void EveryFixtureFile_IsListed() =>
        Assert.Equal(Fixtures.Select(f => (string)f[0]).Order(), Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order());

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void AFixtureEvent_ReadsIntoARecordOfItsMode(string name, eGameMode mode)
    {
        // Capture has to start before the record is built: a malformed configuration does not
        // throw out of the constructor but stops the read and leaves a log line, which is what the
        // check below looks for.
        using var log = Engine.EngineLog.Capture();
        var record = new EventData(Read(name));
        Assert.Equal(mode, record.Mode);
        Assert.DoesNotContain(log.Texts, l => l.Contains("configuration read stopped", StringComparison.Ordinal));
        Assert.NotNull(record.modeData);
        Assert.StartsWith("Territory_", record.Location);
        // Every reward list the configuration names is tied to one of its boards, and every chest names a chest type.
        foreach (var (list, id) in new[] { (record.rankRewards, record.ranked_lb_id), (record.allianceRewards, record.alliance_lb_id),
                     (record.progressRewards, record.progress_lb_id), (record.generalRewards, record.general_lb_id), (record.fightRewards, record.fight_lb_id) })
        {
            // Lists that the fixture does not define are skipped, so an event may use any subset
            // of the five.
            if (list == null) continue;
            Assert.True(record.HasLeaderboard(id), name + ": a reward list without its board");
            Assert.All(list, r => Assert.True(r.conditions is { Count: > 0 } && r.RewardCount > 0, name + ": a reward without a condition or a chest"));
        }
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void AFixturesRankBrackets_AreRankRangesOneAfterAnother(string name, eGameMode mode)
    {
        _ = mode;
        var ranks = new EventData(Read(name)).rankRewards;
        // Fixtures without rank rewards pass at once; the theory still runs for them because it
        // shares the full fixture list.
        if (ranks is null) return;
        // The REWARDS rows draw every bracket as ranks from the last limit on: a percentage, or a limit the one
        // before already reached, reads as a wrong rank range ("49 - 50").
        double prev = 0;
        foreach (var r in ranks)
        {
            Assert.True(r.IsTopRanking, name + ": bracket " + r.field + " " + r.limit + " is not a rank bracket");
            // A range bracket ends at limit_max, while the other operators end at limit. Ends must
            // rise strictly from 0: brackets ending at 10 and then 50 pass, but a second one
            // ending at 50 fails.
            double limit = r.operation == RwdCondition.eOperator.range ? r.limit_max : r.limit;
            Assert.True(limit > prev, name + ": bracket up to " + limit + " after one up to " + prev);
            prev = limit;
        }
    }

    [Fact]
    public void ThePitRunsLevels_EachAddFixedContents()
    {
        // The run's chest is what its levels' fixed contents add up to; a level without any pays and shows nothing.
        var levels = new EventData(Read("pitrun")).generalRewards!;
        Assert.All(levels, (r, i) =>
        {
            var contents = new List<Qorvanguard.Game.Rewards.RewardData>();
            // GetForcedRewards adds what it finds to the list passed in, so each level gets a new
            // list and cannot pass on the contents of an earlier one.
            r.GetForcedRewards(1, 0, contents);
            Assert.True(contents.Count > 0, "pitrun: level " + i + " has no fixed contents");
        });
    }

    [Fact]
    public void EachModesFixture_CarriesWhatItsModeNeeds()
    {
        var events = Fixtures.ToDictionary(f => (string)f[0], f => new EventData(Read((string)f[0])));
        Assert.Equal([100.0, 300.0, 600.0], events["event"].progressRewards!.Select(r => r.limit));
        Assert.NotNull(events["event"].rankRewards);
        // The variant tests count on these five: a draw of 5 is their full list, and they pick
        // variants by position up to index 3.
        Assert.Equal(5, events["bounty"].eventDataList!.Count);
        Assert.Equal((20, Qorvanguard.Game.Rules.eCurrency.Gems), (events["bounty"].modeData!.cost, events["bounty"].modeData!.costType));
        Assert.True(events["pitrun"].IsProgressive);
        Assert.NotNull(events["pitrun"].generalRewards);
        Assert.Equal("Korvath,6;Meliska,6", events["allegiance"].missionGroups);
        // Single also requires that the event has exactly one board, besides that board being clan
        // based.
        Assert.True(events["alliance_event"].league!.leaderboardConfigs!.Single().bIsClanBased);
        Assert.True(events["alliance_rival"].league!.bIsClanGroupingBased);
        Assert.Equal(4, events["alliance_rival"].GroupCount);
        Assert.NotNull(events["alliance_rival"].allianceRivalData);
        Assert.True(events["coop"].IsCoopBased);
        // A cooperative fight reward must point at a target, so a reward whose reference found
        // none fails here.
        Assert.All(events["coop"].fightRewards!, r => Assert.NotNull(r.targetRef));
        Assert.Equal(3, events["offers"].offers!.Count);
    }

    [Fact]
    public void EveryEventMode_HasExactlyOneColourEntry()
    {
        var colours = BuiltInAsset.Load<EventTerritoryDataList>(EventTerritoryDataList.AssetPath)!;
        // Several fixtures share a mode, so Distinct reduces the nine rows to six modes. The count
        // must be exactly one: with none the lookup returns null, and a second entry would be
        // ignored because GetConfig takes the first.
        foreach (var mode in Fixtures.Select(f => (eGameMode)f[1]).Distinct())
            Assert.True(colours.m_data.Count(e => e.GameMode == mode) == 1, EventTerritoryDataList.AssetPath + ": " + mode + " needs exactly one colour entry");
        // Territory colours must be partly transparent and node colours fully opaque, for the
        // whole asset and not just the modes that have fixtures.
        Assert.All(colours.m_data, e => Assert.True(e.TerritoryColor.a < 1f && e.NodeColor.a == 1f, EventTerritoryDataList.AssetPath + ": " + e.GameMode));
    }

    [Fact]
    public void AColourLookup_TakesTheFirstEntry_AndAModeWithoutOneGetsNone()
    {
        var first = new EventTerritoryData { GameMode = eGameMode.BOUNTY, NodeColor = ColorData.Clear };
        // Two entries for one mode differ by identity, so Same proves that list order decides, and
        // a mode without an entry gives null instead of an exception.
        var list = new EventTerritoryDataList { m_data = [first, new EventTerritoryData { GameMode = eGameMode.BOUNTY }] };
        Assert.Same(first, list.GetConfig(eGameMode.BOUNTY));
        Assert.Null(list.GetConfig(eGameMode.PITRUN));
    }
}
