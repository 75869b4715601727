using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The owners of the save's sections that live outside the player and progression records: each slot is empty
/// until its feature exists, and the save hub logs and skips an empty one. <see cref="Rebuild"/> replaces every
/// owner by a fresh one before a downloaded copy is applied, so that nothing of the old state mixes into it.
/// </summary>
public static class SaveOwners
{
    public static ISaveMapSection? ChestManager { get; set; }
    public static ISaveMapSection? Achievements { get; set; }
    public static ISaveMapSection? EndlessIncome { get; set; }
    public static ISaveTextSection? SelectedTeams { get; set; }

    /// <summary>Replaces the slots above by fresh owners; installed by the features that fill them.</summary>
    public static Action? RebuildSections { get; set; }

    /// <summary>
    /// Fresh player and progression records (and fresh section owners). With <paramref name="keepBackendHoldings"/>
    /// the new profile keeps the old one's wallet, scores, inventory and characters: on a backend profile those come
    /// from the backend, not from the save being applied.
    /// </summary>
    public static void Rebuild(bool keepBackendHoldings)
    {
        if (GameManager.PlayerData is { } old)
        {
            var fresh = new PlayerData();
            if (keepBackendHoldings)
            {
                fresh.Wallet.Init(old.Wallet.Gold, old.Wallet.Gems);
                fresh.LoadProfileScores(old.PackProfileScores());
                fresh.LoadInventory(old.PackInventory());
                fresh.LoadCharacters(old.PackCharacters());
                fresh.RefreshAvgCombatRating();
            }
            old.Wallet.Dispose();
            old.ScoutingCache.Dispose();
            GameManager.PlayerData = fresh;
        }
        if (GameManager.ProgressionData is { } progression)
        {
            progression.StoryModeData.Dispose();
            GameManager.ProgressionData = new PlayerProgressionData();
        }
        RebuildSections?.Invoke();
    }

    internal static void ResetForTests()
    {
        ChestManager = null;
        Achievements = null;
        EndlessIncome = null;
        SelectedTeams = null;
        RebuildSections = null;
    }
}
