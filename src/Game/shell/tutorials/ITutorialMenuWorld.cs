using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The menu world behind the screens: its camera moves, the chest opening and the territory map.</summary>
public interface ITutorialMenuWorld
{
    bool CameraTransition { get; }
    bool LootOpen { get; }
    bool LootActive { get; }
    bool LootOpenTutorial { set; }
    void SkipLoot();
    ITutorialTerritory? GetTerritory(int index);
}
