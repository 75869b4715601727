using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Characters;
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

    /// <summary>Leaves a screen's squad picker: the picker shut, the menu camera and the background with navigation back.</summary>
    public static void CloseSquadPicker()
    {
        Instance?.HideSquad();
        ToggleCamera(CameraDefault);
        Instance?.ToggleBackground(true, true);
    }

    /// <summary>Fills the heal-and-revive popup for the characters (the popup's own operation; none until it exists).</summary>
    public static Action<PanelBase, IReadOnlyList<ePlayerCharacter>>? FillHealRevive { get; set; }

    /// <summary>Fills the energy popup with its title key (the popup's own operation; none until it exists).</summary>
    public static Action<PanelBase, string>? FillEnergyPopup { get; set; }

    public void ShowHealRevive(IReadOnlyList<ePlayerCharacter> characters)
    {
        if (this[UIPanelId.HealRevives] is not { } popup) return;
        FillHealRevive?.Invoke(popup, characters);
        MenuScreenBack.isHealPoupOn = true;
        popup.Enable(false);
    }

    public void ShowHealRevive(ePlayerCharacter character) => ShowHealRevive([character]);

    /// <summary>At full energy a tooltip says what energy is for; otherwise the energy popup opens.</summary>
    public void ShowEnergyPopup(string titlekey, Transform? trans, PanelTooltip.eAnchor anchor)
    {
        if (GameManager.PlayerData is { } player && player.Energy >= player.MaxEnergy)
        {
            PanelTooltip.SetConfig(trans, LocalizedText.Get("k_ENERGY_USE"), 0f, 1.5f, 400, false, anchor);
            PanelTooltip.RaiseShowTooltipConfig();
            return;
        }
        if (this[UIPanelId.Energy] is not { } popup) return;
        FillEnergyPopup?.Invoke(popup, titlekey);
        MenuScreenBack.isEnergyPoupOn = true;
        popup.Enable(false);
    }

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
