/*
 * Ties one territory bonus type to its icon and its explanation. Looks is the single table both
 * paths use: Start takes the icon name from it, and the button handler takes the text key, fills
 * in the current percentage and shows the tooltip.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Shell;

/// <summary>A territory bonus's icon; its info button explains the bonus in a tooltip at the widget.</summary>
public class WidgetTerritoryBonusInfo : GameBehaviour
{
    public const float TooltipOffset = 30f, TooltipSeconds = 1.2f;
    public const int TooltipWidth = 304;

    public eBonusType type;
    public UISprite? spriteIcon;
    public Transform? cachedTransform;

    /// <summary>
    /// Gives null for a type with no entry; Start then leaves the sprite as it was and the button
    /// does nothing. A new bonus type needs a row here to get either.
    /// </summary>
    public static (string Icon, string Key)? Looks(eBonusType type) => type switch
    {
        eBonusType.HEALTIME_REDUCE => ("TerritoryBonusHeal", "k_HeaLBonus_desc"),
        eBonusType.SCOUTTIME_REDUCE => ("TerritoryBonusScouting", "k_ScoutBonus_desc"),
        eBonusType.SPECIAL_ACTIVATE => ("TerritoryBonusCombo", "k_SpecialActBonus_desc"),
        eBonusType.SPECIAL_DAMAGE => ("TerritoryBonusDamage", "k_SpecialDamBonus_desc"),
        eBonusType.TRADE_COST => ("TerritoryBonusTrade", "k_TradeCostBonus_desc"),
        eBonusType.TERRITORY_GEM_INCOME => ("TerritoryBonusGem", "k_TerritoryGemBonus_desc"),
        eBonusType.TERRITORY_GOLD_INCOME => ("TerritoryBonusGold", "k_TerritoryGoldBonus_desc"),
        eBonusType.ENERGY_GENERATION => ("TerritoryBonusEnergy", "k_EnergyBonus_desc"),
        _ => null,
    };

    protected override void Start()
    {
        cachedTransform = Transform;
        if (spriteIcon is not null && Looks(type) is { } l) spriteIcon.SpriteName = l.Icon;
    }

    public void OnBonusInfoButtonClick()
    {
        if (Looks(type) is not { } l) return;
        // A bonus without a container explains itself at 0 %.
        float percentage = BalanceData.BonusCalculation?.GetBonusContainer(type)?.percentage ?? 0f;
        // The percentage fills the placeholder of the localized text, formatted the same way in
        // every locale.
        var text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get(l.Key), percentage);
        // The configuration must be set before the raise below shows it. Transform stands in if
        // the click comes before Start.
        PanelTooltip.SetConfig(cachedTransform ?? Transform, text, TooltipOffset, TooltipSeconds, TooltipWidth, false, PanelTooltip.eAnchor.LEFT);
        PanelTooltip.RaiseShowTooltipConfig();
    }
}
