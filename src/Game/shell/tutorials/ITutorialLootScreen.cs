using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Shell;

/// <summary>The loot screen as the loot and scouting tutorials drive it.</summary>
public interface ITutorialLootScreen
{
    public const int LootClaim = 1;

    float DelayOn { get; }
    /// <summary>The chest the player is to open.</summary>
    GameObject? GetLootObject();
    bool LootDragActive { get; }
    bool DuplicateCardDisplayed { get; }
    /// <summary>A chest presentation holds the screen.</summary>
    bool StateLoot { get; }
    /// <summary>LIST 0 or CLAIM 1.</summary>
    int LootState { get; }
    GameObject? GetCardOpenButton(eChestType type);
}
