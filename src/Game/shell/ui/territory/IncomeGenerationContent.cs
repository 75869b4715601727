/*
 * Shows what a territory earns, reading everything anew on each SetContent call. The base call
 * sets the video button, then the generator's rates are cut to whole numbers and raised by the
 * active territory bonuses. The time left on the income boost drives the duration text, the bar
 * and the colour of the rates. Coin and gem parts appear only when the generator can produce them.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>The territory popup's income section: coin and gem rates with the territory bonuses, and the income-boost offer.</summary>
public class IncomeGenerationContent : BuffDisplayContent
{
    /// <summary>A rate while an income boost runs, and the bonus share, in the same green.</summary>
    public const string BoostedFormat = "[5CFF5DFF]{0}[-]", BonusFormat = "[5CFF5DFF]+{0}%[-]";

    public UITable? grid;
    public UILabel? labelGeneratingIncome;
    public UILabel? labelCoinsGenerating;
    public UILabel? labelCoinsGeneratingRate;
    public UILabel? labelGemsGenerating;
    public UILabel? labelGemsGeneratingRate;
    public UILabel? labelBonusAmount;
    public GameObject? sceneObjectCoinGen;
    public GameObject? sceneObjectGemGen;
    public GameObject? sceneObjectBonus;
    public UISprite? spriteBonusIcon;

    public int CoinRate { get; private set; }
    public int GemRate { get; private set; }

    public override void SetContent(AdventureData adventureData, bool isVideoAvailable, Buff? buff)
    {
        base.SetContent(adventureData, isVideoAvailable, buff);
        var territory = adventureData.Territory.m_Territory;
        var generator = GameManager.EndlessIncomeManager?.GetGenerator((int)territory);
        // The rate is cut to a whole number before the bonus is worked out, so the bonus applies
        // to the figure without its fraction.
        int coins = generator is null ? 0 : (int)generator.GetCoinsRate();
        int gems = generator is null ? 0 : (int)generator.GetGemsRate();
        var bonuses = GameManager.BonusManager;
        bool goldBonus = bonuses?.bIsTerritoryGoldBonus == true, gemBonus = bonuses?.bIsTerritoryGemBonus == true;
        // A zero rate skips AddBonus altogether, which also leaves the bonus label as it was.
        if (goldBonus && coins > 0) coins += AddBonus(eBonusType.TERRITORY_GOLD_INCOME, coins);
        if (gemBonus && gems > 0) gems += AddBonus(eBonusType.TERRITORY_GEM_INCOME, gems);
        // These hold the rates with the territory bonus included; a running boost does not change
        // them here.
        CoinRate = coins;
        GemRate = gems;

        float duration = BuffManager.Instance.GetDuration(territory, Buff.Type.Income_Boost);
        if (m_duration is not null) m_duration.Text = KX_AsyncMultiplayer.FormattedTime((long)duration);
        // With no buff data the limit is 0, for which Fraction returns 0 and the bar is empty;
        // otherwise the value is clamped to 0 to 1.
        if (m_boostDurationBar is not null) m_boostDurationBar.Value = Fraction(duration, BuffManager.Instance.RawData?.IncomeBoostTimeLimit ?? 0);

        // Gold is tested first, so it takes the single icon when both bonuses apply. A bonus whose
        // currency the generator cannot produce yields no icon.
        string icon = goldBonus && generator?.CanGenerateCoins == true ? "TerritoryBonusGold"
            : gemBonus && generator?.CanGenerateGems == true ? "TerritoryBonusGem" : "";
        if (spriteBonusIcon is not null && icon.Length > 0) spriteBonusIcon.SpriteName = icon;
        sceneObjectBonus?.SetActive(icon.Length > 0);

        sceneObjectGemGen?.SetActive(generator?.CanGenerateGems == true);
        sceneObjectCoinGen?.SetActive(generator?.CanGenerateCoins == true);
        // The boost changes only the colour markup of the rates, not the numbers passed to
        // ShowRate.
        bool boosted = duration > 0f;
        if (generator?.CanGenerateCoins == true) ShowRate(labelCoinsGenerating, labelCoinsGeneratingRate, coins, boosted, "k_INCOME_RATE");
        if (generator?.CanGenerateGems == true) ShowRate(labelGemsGenerating, labelGemsGeneratingRate, gems, boosted, "k_PER_DAY");
        grid?.Reposition();
        // The description gives the buff's own Duration, unlike the label above, which shows the
        // time left on the territory; a null buff counts as 0.
        if (m_desc is not null)
            m_desc.Text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_IncomeBoost_Desc"), "2",
                LocalizedText.Get(BalanceData.Adventures?.GetAdventureName((int)territory) ?? ""),
                KX_AsyncMultiplayer.FormattedTime((long)(buff?.Duration ?? 0f)));
    }

    /// <summary>
    /// Returns only the extra amount, which the caller adds to the rate, and writes the percentage
    /// to the bonus label on the way. A missing bonus container counts as 0 percent.
    /// </summary>
    int AddBonus(eBonusType type, int rate)
    {
        float percentage = BalanceData.BonusCalculation?.GetBonusContainer(type)?.percentage ?? 0f;
        if (labelBonusAmount is not null) labelBonusAmount.Text = string.Format(CultureInfo.InvariantCulture, BonusFormat, percentage);
        // The result is cut to a whole number: 15 percent of 50 is 7.5, so 7 is added and the rate
        // becomes 57.
        return (int)(percentage / 100f * rate);
    }

    static void ShowRate(UILabel? amount, UILabel? rate, int value, bool boosted, string rateKey)
    {
        if (amount is not null)
            amount.Text = boosted ? string.Format(CultureInfo.InvariantCulture, BoostedFormat, value) : value.ToString(CultureInfo.InvariantCulture);
        if (rate is not null) rate.Text = LocalizedText.Get(rateKey);
    }
}
