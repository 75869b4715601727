/*
 * Names the panels that the UI manager's templates are looked up by.
 */
namespace Qorvanguard.Game.Shell;

/// <summary>The UI manager's panel registry, in declaration order; each entry's template is in <see cref="UIManager.Templates"/>.</summary>
public enum UIPanelId
{
    /// <summary>
    /// Values follow position, counting from 0: MenuIntro is 0, MenuEvents 10 and GameInfo 27. A
    /// name inserted or moved here shifts the number of those after it.
    /// </summary>
    MenuIntro, MenuBackground, MenuPlayer, MenuNavigation, MenuHome, MenuSquad, MenuTrade, MenuStory, MenuAlliance, MenuVersus,
    MenuEvents, MenuScout, MenuLoot, MenuInventory, MenuReward, MenuLevelUp, MenuStore, MenuSettings, MenuInbox, MenuEula,
    MenuDailyReward, MenuSkipFtue, MenuTerritoryInfo, MenuMissionDetails, MenuTerritoryKeyChest, MenuTerritoryUnlocked, MenuTerritoryCapture,
    GameInfo, GameStory, GameIntro, GameBoss, GameSpecial, GamePlayer, GameHealth, GameInput, GamePause, GameResults, GameDeath,
    GameVignette, GameLevel, Splash, Loading, Blocker, Locked, Tutorial, Tooltip, MissionInfo, HealRevives, Energy, PopupQuests, MenuQuests,
}
