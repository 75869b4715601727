using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Versus;

/// <summary>
/// The versus defence squad as the screen edits it: placing or removing a defender (the character busy while it
/// defends, the income started by the first one), storing the squad on the backend and in the two scores the
/// opponent search reads, and collecting the squad's income.
/// </summary>
public static class VersusDefence
{
    public const string SquadTag = "pvpSquadData";

    /// <summary>What a change did to its slot, for the analytics: the old and the new character and rating.</summary>
    public readonly record struct Change(ePlayerCharacter OldId, int OldRating, ePlayerCharacter NewId, int NewRating);

    /// <summary>The squad screen's answer for a slot: a chosen character goes in, a taken-out one leaves the first slot holding it.</summary>
    public static Change Select(PvpPlayerData squad, int slot, ePlayerCharacter id, bool isDefender)
    {
        var player = GameManager.PlayerData;
        var old = (ePlayerCharacter.None, 0);
        var now = (ePlayerCharacter.None, 0);
        if (isDefender)
        {
            if (slot < 0 || slot >= squad.DefenseSquad.Count) return default;
            var s = squad.DefenseSquad[slot];
            if (!s.IsEmpty)
            {
                old = (s.CharId, s.CombatRating);
                player?.GetCharacter(s.CharId)?.StatusData.Reset();
                squad.UpdateDefenseSquad(slot, ePlayerCharacter.None);
            }
            squad.UpdateDefenseSquad(slot, id);
            player?.GetCharacter(id)?.StatusData.Set(eGameMode.VERSUS_DEFENSE, -1, 0, "");
            now = (squad.DefenseSquad[slot].CharId, squad.DefenseSquad[slot].CombatRating);
            if (squad.SquadIncomeObj is { State: eCoinGenerationStates.None } && squad.IntiateSquadIncome())
                GameManager.LpnManager?.SetSquadIncomeLocalNotification(IncomeClock.Versus.ClaimCoinsTimeSec);
        }
        else
        {
            int at = squad.GetSlotIndex(id);
            if (at >= 0)
            {
                old = (id, squad.DefenseSquad[at].CombatRating);
                player?.GetCharacter(id)?.StatusData.Reset();
                squad.UpdateDefenseSquad(at, ePlayerCharacter.None);
            }
        }
        Store(squad);
        return new Change(old.Item1, old.Item2, now.Item1, now.Item2);
    }

    /// <summary>
    /// The squad stored everywhere: the defender count and the best rating ("x1", "x2") on the player's own scores,
    /// the packed squad through the serialised saved-data uploads, and the local save marked.
    /// </summary>
    public static void Store(PvpPlayerData squad)
    {
        var c = CultureInfo.InvariantCulture;
        if (OnlineServices.Facade is { } facade && !string.IsNullOrEmpty(facade.userName))
            facade.UpdateProfileScores(facade.userName, new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["x1"] = squad.GetDefenseCharCount().ToString(c), ["x2"] = squad.GetHighestCR().ToString(c),
            }, null, null);
        AsyncGameManager.GetInstance?.asyncSavedata?.UpdatePlayerGameData(SquadTag, squad.Pack(), true, SquadTag);
        GameManager.SaveData?.Save(false, false);
    }

    /// <summary>Collects the income once its claim period is over; false (nothing credited) before that.</summary>
    public static bool Collect(PvpPlayerData squad)
    {
        if (squad.SquadIncomeObj is not { State: eCoinGenerationStates.Claim } income) return false;
        CreditAndRestart(squad, income.TotalIncome);
        return true;
    }

    /// <summary>Credits the coins gathered, starts a new claim period and adds them to the squad's earnings ("x4").</summary>
    public static void CreditAndRestart(PvpPlayerData squad, long income)
    {
        GameManager.PlayerData?.Wallet.AttemptCredit(eCurrency.Gold, (int)Math.Min(income, int.MaxValue), null, false, null, "REWARD");
        squad.IntiateSquadIncome();
        GameManager.LpnManager?.SetSquadIncomeLocalNotification(IncomeClock.Versus.ClaimCoinsTimeSec);
        string text = "+" + income.ToString(CultureInfo.InvariantCulture);
        if (OnlineServices.Facade is { } facade)
            facade.UpdateProfileScores(facade.userName, new Dictionary<string, string>(StringComparer.Ordinal) { ["x4"] = text }, null, null);
        // The earnings label reads the facade player's score: it is raised now, ahead of the server's answer.
        if (KX_AsyncMultiplayer.Instance?.CurrentPlayer?.profileScores is { } scores) scores.x4 += income;
        GameManager.SaveData?.Save(false, false);
    }
}
