using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>The pre-fight screen as the weapon-advantage and revive lessons guide it.</summary>
public sealed partial class PanelGameInfo : ITutorialPreFightScreen
{
    /// <summary>
    /// Between the two tutorial fights and the later one the menu tutorial driver decides whether a weapon lesson
    /// takes this screen (it does while the story tutorial still holds the game).
    /// </summary>
    void StartWeaponLesson()
    {
        if (GameManager.ProgressionData?.TutorialData is not { } t || UIManager.Instance is not { } ui) return;
        if (t.GetTutorialComplete(eTutorial.GAMEPLAY_1) && t.GetTutorialComplete(eTutorial.GAMEPLAY_2) && !t.GetTutorialComplete(eTutorial.STORY_2))
            ui.GetMenuTutorialActive();
    }

    bool ITutorialPreFightScreen.TutorialState { set => TutorialState = value; }

    ePlayerCharacter ITutorialPreFightScreen.SelectedCharacter => PanelMenuSquadObject.current is { } card ? card.CharID : ePlayerCharacter.None;

    GameObject? ITutorialPreFightScreen.GetSquadObject(ePlayerCharacter id) => GetSquadObject(id)?.GameObject;

    /// <summary>The card's restore button as it shows: revive for a fallen fighter, heal otherwise.</summary>
    GameObject? ITutorialPreFightScreen.GetHealButton(ePlayerCharacter id) =>
        GetSquadObject(id) is { } card ? card.buttonRevive is { ActiveInHierarchy: true } revive ? revive : card.buttonHeal : null;

    void ITutorialPreFightScreen.SetCardPulse(ePlayerCharacter id, bool on)
    {
        if (GetSquadObject(id)?.objWidgetContent?.GetComponent<TweenScale>() is { } pulse) pulse.Enabled = on;
    }

    void ITutorialPreFightScreen.SetCardTappable(ePlayerCharacter id, bool on)
    {
        if (GetSquadObject(id)?.GetComponent<UICollider>() is { } collider) collider.Enabled = on;
    }

    GameObject? ITutorialPreFightScreen.FightRatingObject => labelFightRating?.GameObject;
    GameObject? ITutorialPreFightScreen.CombatRatingObject => labelCharacterCombatRating?.GameObject;
    GameObject? ITutorialPreFightScreen.FightButton => colliderFightButton?.GameObject;

    int ITutorialPreFightScreen.WeaponAdvantage(ePlayerCharacter id)
    {
        if (Rules.BalanceData.PlayerStats?.GetCharacterData(id) is not { } stat) return 0;
        return CharacterStatData.GetWeaponAdvantage(stat.Weapon, info.weaponMain) * info.enemiesMain
            + CharacterStatData.GetWeaponAdvantage(stat.Weapon, info.weaponSupport) * info.enemiesSupport;
    }

    void ITutorialPreFightScreen.SetFightPulse(bool on)
    {
        if (colliderFightButton?.GetComponent<TweenScale>() is { } pulse) pulse.Enabled = on;
    }
}
