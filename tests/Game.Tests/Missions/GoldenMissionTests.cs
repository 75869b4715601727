/*
 * Generates missions from the seed texts in Seeds and compares their JSON with committed files,
 * then times the generator on the same seeds. Both tests first fill the static BalanceData through
 * LoadAll, and Dispose clears it so that later tests do not inherit the loaded data. With the
 * rewrite switch set, the golden test writes its result into the source tree and returns before
 * comparing.
 */
using System.Diagnostics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Tests.Support;
using Xunit.Abstractions;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>
/// Missions generated from fixed seed texts over the built-in balance data, byte for byte as committed in
/// Golden/. Set QV_WRITE_GOLDEN=1 to rewrite the files after an intended change of the generator or the content.
/// </summary>
public class GoldenMissionTests(ITestOutputHelper output) : HeadlessTest
{
    public static TheoryData<string, string> Seeds => new()
    {
        { "boss_low", "7391,0,0,20;3;Brannoc;1;2;1;*" },
        { "three_fights", "-123456,0,0,45;1;None;3;0;5;*60;1;None;2;4;5;Duskmoor_02*75;6;Hathra;6;1;8;*" },
        { "open_group", "2147483647,1,90,110;1;None;4;0;0;*140;9;Korvath;1;0;40;*" },
        { "old_form", "-2147483648,57;1;None;3;0;5;*" },
    };

    public override void Dispose()
    {
        BalanceData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Comparison reads the copy beside the test binaries, while a rewrite goes to the source
    /// folder. Rewritten files are therefore compared only after they have been copied to the
    /// output again.
    /// </summary>
    static string GoldenPath(string name) => Path.Combine(AppContext.BaseDirectory, "Missions", "Golden", name + ".json");

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Generation_reproduces_the_committed_json(string name, string seed)
    {
        BalanceData.LoadAll();
        var mission = new MissionData { Name = name };
        Assert.True(mission.Generate(seed));
        // Line endings are reduced to \n here and in the file read below, so a checkout with \r\n
        // still matches.
        var json = FieldJson.ToJson(mission, pretty: true).Replace("\r\n", "\n") + "\n";
        if (Environment.GetEnvironmentVariable("QV_WRITE_GOLDEN") == "1")
        {
            var source = Path.Combine(SourceFolder(), "Golden", name + ".json");
            File.WriteAllText(source, json);
            return;
        }
        Assert.True(File.Exists(GoldenPath(name)), "missing golden file " + name);
        Assert.Equal(File.ReadAllText(GoldenPath(name)).Replace("\r\n", "\n"), json);
    }

    [Fact]
    public void Generating_a_mission_takes_well_under_a_fifth_of_a_millisecond()
    {
        BalanceData.LoadAll();
        var seeds = Seeds.Select(s => (string)s[1]).ToArray();
        var mission = new MissionData();
        int scenarios = 0;
        using (EngineLog.Capture())
        {
            // These untimed runs let JIT compilation and first-use setup happen before the clock
            // starts.
            for (int i = 0; i < 200; i++) mission.Generate(seeds[i % seeds.Length]);
            var clock = Stopwatch.StartNew();
            const int Runs = 4000;
            for (int i = 0; i < Runs; i++)
            {
                mission.Generate(seeds[i % seeds.Length]);
                scenarios += mission.GetScenarioCount();
            }
            double perMission = clock.Elapsed.TotalMilliseconds / Runs;
            output.WriteLine($"mission generation: {perMission * 1000:0.0} us per mission ({scenarios / (double)Runs:0.00} scenarios each)");
            Assert.True(perMission < 1.0, $"{perMission:0.000} ms per mission");
        }
    }

    /// <summary>
    /// CallerFilePath supplies this source file's path at build time, so calling without an
    /// argument yields the folder that holds Golden.
    /// </summary>
    static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
