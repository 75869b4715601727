using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign.Territory;

/// <summary>
/// One territory on the info screen: picture, name, the bar of what others hold, a lock while it is locked, its
/// gold and gem income per hour with the territory bonus, and the bonus and buff buttons, full only when held whole.
/// </summary>
public sealed class PanelMenuTerritoryInfoObject : GameBehaviour
{
    public const float alphaval = 0.3f;
    public const string PerHour = "/Hr";

    public UISprite? spriteTerritoryIcon;
    public UILabel? labelTerritoryName;
    public UIProgressBar? barTerritoryProgress;
    public UISprite? spriteLock;
    public GameObject? InfoDetatils;
    public UIWidget? widgetCurrencySoft, widgetCurrencyHard;
    public UILabel? labelSoftCurrency, labelHardCurrency;
    public UIWidget? buttonHealthBoost, buttonProtection, buttonIncome;
    public eTerritories territory = eTerritories.None;

    public static string GetTerritoryThumbnail(eTerritories t) =>
        t is >= eTerritories.Territory_1 and <= eTerritories.Territory_8 ? "territory" + ((int)t + 1).ToString(CultureInfo.InvariantCulture) + "_thumbnail" : "None";

    public void Init(eTerritories t) => territory = t;

    public void Enable(eTerritories t)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        territory = t;
        Set();
    }

    public void Refresh() => Set();

    public void DisableObj()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void Set()
    {
        var adventures = BalanceData.Adventures;
        if (spriteTerritoryIcon is not null) spriteTerritoryIcon.SpriteName = GetTerritoryThumbnail(territory);
        if (labelTerritoryName is not null) labelTerritoryName.Text = LocalizedText.Get(adventures?.GetAdventureName((int)territory) ?? "");
        var data = adventures?.GetTerritory(territory);
        float control = data?.PercentagePlayerControl ?? 0f;
        bool locked = data?.IsLocked ?? true;
        spriteLock?.GameObject.SetActive(locked);
        // A filled row shows its share at once: a lagging bar would read as others' hold where there is none.
        if (!locked && barTerritoryProgress is not null) barTerritoryProgress.SetInstant(1f - control / 100f);
        InfoDetatils?.SetActive(!locked);
        float buttons = control == 100f ? 1f : alphaval;
        foreach (var b in new[] { buttonHealthBoost, buttonProtection, buttonIncome })
            if (b is not null) b.Alpha = buttons;

        int gold = 0, gems = 0;
        if (GameManager.PlayerData?.Faction?.territoriesCaptured.Exists(r => r.ID == territory) == true
            && GameManager.EndlessIncomeManager?.GetGenerator((int)territory) is { } generator)
        {
            gold = (int)generator.GetCoinsRate();
            // The gem figure is the generator's daily rate; it is shown as it is, under the same "/Hr".
            gems = (int)generator.GetGemsRate();
            var bonuses = GameManager.BonusManager;
            if (bonuses?.bIsTerritoryGoldBonus == true && Container(eBonusType.TERRITORY_GOLD_INCOME) is { } g) gold += (int)(g / 100f * gold);
            if (bonuses?.bIsTerritoryGemBonus == true && Container(eBonusType.TERRITORY_GEM_INCOME) is { } m) gems += (int)(m / 100f * gems);
        }
        Figure(widgetCurrencySoft, labelSoftCurrency, gold);
        Figure(widgetCurrencyHard, labelHardCurrency, gems);
    }

    static float? Container(eBonusType kind) => BalanceData.BonusCalculation?.GetBonusContainer(kind)?.percentage;

    static void Figure(UIWidget? widget, UILabel? label, int value)
    {
        bool some = value >= 1;
        if (widget is not null) widget.Alpha = some ? 1f : alphaval;
        if (label is not null) label.Text = (some ? value.ToString(CultureInfo.InvariantCulture) : "0") + PerHour;
    }

    public void HealthBoostButtonClick()
    {
        var bonus = BalanceData.Adventures?.GetAdventure((int)territory)?.bonusSupport ?? eBonusType.NONE;
        var text = Bonuses.GetBonusInfo(bonus);
        if (!string.IsNullOrEmpty(text)) PanelTooltip.RaiseShowTooltip(buttonHealthBoost?.Transform, text, 0f);
    }

    public void ProtectionButtonClick() => BuffButton(buttonProtection, Buff.Type.Territory_Protection);
    public void IncomeButtonClick() => BuffButton(buttonIncome, Buff.Type.Income_Boost);

    /// <summary>The buff choice for a territory held whole; otherwise the reason it is closed.</summary>
    void BuffButton(UIWidget? button, Buff.Type type)
    {
        if (button is { Alpha: 1f }) { BuffManager.Instance.ShowPopup(type, territory); return; }
        var text = LocalizedText.Get("k_TB_TERRITORYLOCKED");
        if (!string.IsNullOrEmpty(text)) PanelTooltip.RaiseShowTooltip(button?.Transform, text, 0f);
    }
}
