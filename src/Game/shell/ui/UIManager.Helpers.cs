using Qorvanguard.Engine;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Shell;

/// <summary>The wrappers other subsystems open system panels through, and the rarity colours.</summary>
public partial class UIManager
{
    public void ShowBlocker() => this[UIPanelId.Blocker]?.Enable(true);
    public void HideBlocker() => this[UIPanelId.Blocker]?.Disable(true);
    public void HideHealRevive() => this[UIPanelId.HealRevives]?.Disable(true);
    public void HideEnergyPopup() => this[UIPanelId.Energy]?.Disable(true);
    public void HideSquad() => this[UIPanelId.MenuSquad]?.Disable(false);

    /// <summary>LEGENDARY gold, EPIC violet, RARE cyan, anything else white.</summary>
    public static Color GetRarityColor(Rarity rarity) => rarity switch
    {
        Rarity.LEGENDARY => new Color(255, 235, 4),
        Rarity.EPIC => new Color(241, 43, 255),
        Rarity.RARE => new Color(0, 215, 227),
        _ => Color.White,
    };

    /// <summary>The label's inline colour tag of a rarity.</summary>
    public static string GetRarityHexColor(Rarity rarity) => rarity switch
    {
        Rarity.COMMON => "[C0C0C0]",
        Rarity.RARE => "[00D7E3]",
        Rarity.EPIC => "[D22CFF]",
        Rarity.LEGENDARY => "[FFBA4F]",
        _ => "[FFFFFF]",
    };
}
