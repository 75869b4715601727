using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Versus;

/// <summary>One defender slot of a versus squad.</summary>
public sealed class CharData
{
    public const string Separator = DefenderSlot.Separator;

    public ePlayerCharacter CharId = ePlayerCharacter.None;
    public int UpgradeLevel;
    public int CombatRating;
    public eStatus Status = eStatus.LOCKED;

    public bool IsEmpty => CharId == ePlayerCharacter.None;

    /// <summary>The roster's rating of a fighter at a level; null when the roster has no record of it.</summary>
    public static int? RosterRating(ePlayerCharacter id, int level)
    {
        if (id == ePlayerCharacter.None || id == ePlayerCharacter.Max) return null;
        return BalanceData.PlayerStats?.GetCharacterData(id)?.GetCombatRating(level);
    }

    public void SetCharData(ePlayerCharacter id, int level)
    {
        Status = eStatus.LOCKED;
        CharId = id;
        UpgradeLevel = level;
        CombatRating = id == ePlayerCharacter.None ? 0 : RosterRating(id, level) ?? 0;
    }

    public void Empty(bool keepStatus)
    {
        CharId = ePlayerCharacter.None;
        UpgradeLevel = 0;
        CombatRating = 0;
        if (!keepStatus) Status = eStatus.LOCKED;
    }

    public string Pack() => new DefenderSlot((int)CharId, (int)Status, UpgradeLevel, CombatRating).Pack();

    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var (id, status, level, rating) = DefenderSlot.Read(text);
        CharId = (ePlayerCharacter)id;
        Status = (eStatus)status;
        UpgradeLevel = level;
        CombatRating = rating;
        if (IsEmpty) return;
        // Ratings are always our own roster's; an id it does not know would break every rating and seed later.
        if (RosterRating(CharId, level) is { } own) CombatRating = own;
        else if (BalanceData.PlayerStats != null)
        {
            Debug.Log($"Versus squad slot names fighter {id}, which the roster does not know: loaded as an empty slot");
            Empty(keepStatus: true);
        }
    }
}
