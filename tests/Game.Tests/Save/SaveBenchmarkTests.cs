/*
 * Builds a full profile and times four things over 30 rounds each: a direct save, reading it back,
 * the caller's share of a save handed to the background writer, and making the upload text. The
 * medians go to the test output and the console. Only correctness is asserted: saves succeed,
 * loads report no failure and the characters are still there at the end.
 */
using System.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Xunit.Abstractions;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// A full profile (every character owned, every campaign scenario complete) written and read back, its times reported
/// (the 5 ms budget is read from the output: a timing assert would fail on a loaded machine, not on slow code).
/// </summary>
public class SaveBenchmarkTests(ITestOutputHelper output) : SaveFixture
{
    [Fact]
    public void AFullProfileIsWrittenAndReadBackAndItsTimesReported()
    {
        var core = Boot("bench");
        core.EndLoginPhase(localProfile: true);
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        // Entries whose ID maps to None are dropped and repeated IDs count once, so each character
        // is owned a single time.
        var ids = BalanceData.PlayerStats!.characterDataList.Select(c => PlayerCharacterDataList.GetCharacterID(c.ID)).Where(id => id != ePlayerCharacter.None).Distinct().ToList();
        foreach (var id in ids) Own(core.Player, id, 5);
        var adventures = BalanceData.Adventures!;
        for (int a = 0; a < adventures.Count; a++)
        {
            var missions = adventures.GetAllMissionData(a);
            for (int m = 0; m < missions.Count; m++)
                for (int s = 0; s < missions[m].Scenarios.Count; s++)
                    core.Progression.StoryModeData.CompleteAdventureScenario(a, eDifficulty.EASY, m, s, 3);
        }
        core.Progression.TutorialData.SetTutorialCompleteAll();
        // Guards the setup: with fewer characters the times would describe a smaller profile than
        // the report claims.
        Assert.Equal(62, core.Player.GetAllCharacters.Count);

        const int rounds = 30;
        var write = new List<double>();
        var read = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            Assert.True(core.Hub.SaveLocal(null));
            write.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            // Reads the file the same round just wrote, so both lists cover the same content.
            core.Hub.LoadLocal();
            read.Add(sw.Elapsed.TotalMilliseconds);
            Assert.Null(core.Hub.LastLoadFailure);
        }
        // Written behind, the frame's part is the pack and the text; the cipher and the disk are the writer's.
        var frame = new List<double>();
        var upload = new List<double>();
        StoreWriteBehind.Enabled = true;
        try
        {
            for (int i = 0; i < rounds; i++)
            {
                var sw = Stopwatch.StartNew();
                Assert.True(core.Hub.SaveLocal(null));
                frame.Add(sw.Elapsed.TotalMilliseconds);
                // Waits outside the timed part, so the disk work is not counted and no round
                // starts with the previous write still pending.
                Assert.True(PlayerSaveData.WaitForWrites());
                sw.Restart();
                Assert.NotNull(PlayerSaveData.GetString(new Dictionary<string, object?>(core.Hub.Data!), true, true));
                upload.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        finally { StoreWriteBehind.Enabled = false; }
        // With 30 samples this takes index 15 of the sorted values, the upper of the two middle
        // ones.
        double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        var size = new FileInfo(PlayerSaveData.SavePath).Length;
        var line = $"full profile ({size} bytes): pack+encipher+write median {Median(write):0.00} ms, read back median {Median(read):0.00} ms, "
            + $"frame's part written behind median {Median(frame):0.00} ms, upload text median {Median(upload):0.00} ms";
        output.WriteLine(line);
        Console.WriteLine(line);
        // Counted after all the loads, so a character lost on the way through the file shows here.
        Assert.Equal(62, core.LivePlayer.Inventory.Count(i => i.Key.StartsWith("ch_", StringComparison.Ordinal)));
    }
}
