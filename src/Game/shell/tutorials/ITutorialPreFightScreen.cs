using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>The pre-fight information screen as the weapon-advantage and revive lessons drive it.</summary>
public interface ITutorialPreFightScreen
{
    GameObject GameObject { get; }
    bool TutorialState { set; }
    bool LoadingGameplay { get; }
    void SelectCharacter(ePlayerCharacter id);
    /// <summary>The fighter of the selected card.</summary>
    ePlayerCharacter SelectedCharacter { get; }
    GameObject? GetSquadObject(ePlayerCharacter id);
    GameObject? GetHealButton(ePlayerCharacter id);
    void SetCardPulse(ePlayerCharacter id, bool on);
    void SetCardTappable(ePlayerCharacter id, bool on);
    GameObject? FightRatingObject { get; }
    GameObject? CombatRatingObject { get; }
    GameObject? FightButton { get; }
    void SetFightPulse(bool on);
    /// <summary>
    /// How the fighter's weapon fares against this fight's foes: each foe of the main and the support weapon counts
    /// +1 when the fighter's weapon beats its weapon, -1 when beaten by it.
    /// </summary>
    int WeaponAdvantage(ePlayerCharacter id);
}
