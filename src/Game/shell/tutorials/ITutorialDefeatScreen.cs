using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>The defeat screen as the revive lesson drives it.</summary>
public interface ITutorialDefeatScreen
{
    /// <summary>A fighter at zero health on the screen, or none.</summary>
    ePlayerCharacter? GetDeadCharacter();
    GameObject? GetCard(ePlayerCharacter id);
    GameObject? GetReviveButton(ePlayerCharacter id);
    void SelectCard(ePlayerCharacter id);
    /// <summary>The screen is open, its heal and revive popup over it included (a retry or the way to the menu closes it).</summary>
    bool Shown { get; }
}
