using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>The squad screen as the story, upgrade, scouting and heal tutorials drive it.</summary>
public interface ITutorialSquadScreen
{
    public const int SquadInfo = 2, SquadStory = 3;

    bool TutorialActive { set; }
    bool InTransition { get; }
    /// <summary>A side column is still sliding: a part of it lifted now would stay where the slide has it.</summary>
    bool SidesSliding { get; }
    /// <summary>The screen's state (INFO 2, STORY 3).</summary>
    int SquadState { get; }
    /// <summary>The selected character; setting it selects that character.</summary>
    ePlayerCharacter SquadID { get; set; }
    /// <summary>The layer that takes every touch while the screen is busy (an upgrade under way).</summary>
    GameObject? BlockPanel { get; }
    GameObject? GetStorySquadObject(ePlayerCharacter id);
    void SetCardArrows(ePlayerCharacter id, bool on);
    GameObject? GetHealButton(ePlayerCharacter id);
    GameObject? StoryDocksGrid { get; }
    /// <summary>The parent of the enemy weapon widget.</summary>
    GameObject? EnemyWeapon { get; }
    GameObject? StorySelectButton { get; }
    void SetSelectPulse(bool on);
    /// <summary>The upgrade marker of the card in the first cell of story dock <paramref name="dock"/>.</summary>
    GameObject? GetDockUpgradeObject(int dock);
    GameObject? UpgradeButton { get; }
    /// <summary>Opens the information view's upgrade part (its button with the price), when it is not open.</summary>
    void OpenUpgrade();
    /// <summary>The parent of the card-count bar.</summary>
    GameObject? CardCountBar { get; }
    GameObject? ScoutRewards { get; }
    GameObject? ScoutSelectButton { get; }
    UICollider? CloseHealOrReviveCollider { get; }
}
