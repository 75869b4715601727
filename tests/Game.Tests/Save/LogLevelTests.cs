/*
 * Runs small calls into the save and calculation rules and checks that each one logs an expected
 * line at its level. Each table row pairs the line's opening text and level with an action. xUnit
 * builds a new instance per row, so the constructor resets shared state, the theory runs the
 * action and searches the capture, and Dispose cleans up.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>Lines the game's rules name as errors or warnings reach the log at that level.</summary>
public sealed class LogLevelTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the capture is already open during
    /// the resets there.
    /// </summary>
    readonly LogCapture log = EngineLog.Capture();

    public LogLevelTests()
    {
        GameManager.ResetForTests();
        SaveOwners.ResetForTests();
    }

    /// <summary>
    /// The two PackSave rows make the same call but look for different lines; the max-level row
    /// asks for level 4 where the maximum is 3.
    /// </summary>
    public static TheoryData<string, LogLevel, Action> Lines => new()
    {
        { "PackSave GameManager.ChestManager", LogLevel.Error, () => { using var hub = new PlayerSaveData(); hub.PackSave(); } },
        { "PackSave GameManager.PlayerStats", LogLevel.Error, () => { using var hub = new PlayerSaveData(); hub.PackSave(); } },
        { "UnpackSave GameManager.ProgressionData", LogLevel.Error, () =>
            { using var hub = new PlayerSaveData(); hub.UnpackSave(new() { ["progessionData"] = new Dictionary<string, object?>() }); } },
        // The saved teams always have their owner, the persistent data: text that does not read is its warning.
        { "SelectedTeams >> the saved teams do not read", LogLevel.Warning, () =>
            { using var hub = new PlayerSaveData(); hub.UnpackSave(new() { ["SelectedTeams"] = "1;2" }); } },
        { "chk So object, Data not Found", LogLevel.Error, () => new UpgradeCalculation().UpgradeCardCountLimit(Rarity.EPIC, 1) },
        { "Level is greater than Max level", LogLevel.Error, () =>
            new UpgradeCalculation { Upgradedata = [new UpgradeValues { Rarity = Rarity.RARE, MaxLevel = 3 }] }.GetSpReached(Rarity.RARE, 4) },
        { "StarVal=", LogLevel.Warning, () => new XpCalculation().GetXpValueForPerformance(2, 3) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_named_error_or_warning_is_logged_at_its_level(string line, LogLevel level, Action act)
    {
        act();
        // Matching by prefix leaves later text free, such as whatever follows "StarVal=", and
        // extra log lines do not fail the row.
        Assert.Contains(log.Lines, l => l.Level == level && l.Text.StartsWith(line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs even when the assertion fails, so a failing row still closes its capture.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        GameManager.ResetForTests();
        SaveOwners.ResetForTests();
    }
}
