using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The player header over the menu: level, gold and gems (capped at 999999, grouped), and the energy bar with its
/// count. It follows the wallet's change events and the energy updater.
/// </summary>
public sealed class PanelMenuPlayer : PanelBase
{
    public const long CurrencyCap = 999999;

    public UILabel? labelLevel;
    public UILabel? labelGold;
    public UILabel? labelGems;
    public UILabel? labelEnergy;
    public UIProgressBar? barEnergy;
    public UILabel? labelCountdown;
    public GameObject? countdown;

    /// <summary>The energy-generation bonus as a share (0.2 for 20 %) while it is active, else 0.</summary>
    public static Func<double> EnergyBonusShare { get; set; } = DefaultBonusShare;

    static double DefaultBonusShare()
    {
        if (Rules.BalanceData.BonusManager?.bIsEnergyGenerationBonus != true) return 0;
        return (Rules.BalanceData.BonusCalculation?.GetBonusContainer(Rules.eBonusType.ENERGY_GENERATION)?.percentage ?? 0) / 100.0;
    }

    /// <summary>"{0:n0}" of the amount, capped.</summary>
    public static string Currency(long amount) => Math.Min(amount, CurrencyCap).ToString("n0", CultureInfo.InvariantCulture);

    protected override void InitializePanel()
    {
        UIManager.OnSoftCurrencyChangeEvent += OnCurrency;
        UIManager.OnHardCurrencyChangeEvent += OnCurrency;
        UIManager.OnEnergyTick += Refresh;
    }

    protected override void DestroyPanel()
    {
        UIManager.OnSoftCurrencyChangeEvent -= OnCurrency;
        UIManager.OnHardCurrencyChangeEvent -= OnCurrency;
        UIManager.OnEnergyTick -= Refresh;
        EnergyCountdown.Release(this);
    }

    void OnCurrency(long balance, int change, string? tag) => Refresh();

    protected override void PrepareEnablePanel(bool instant) => Refresh();

    protected override void CompleteEnablePanel() => RefreshEnergyTime();

    protected override void CompleteDisablePanel() => EnergyCountdown.Release(this);

    /// <summary>Restarts the countdown to the next energy unit (the header owns the shared time from now on).</summary>
    public void RefreshEnergyTime()
    {
        StopRoutine(nameof(Countdown));
        if (GameManager.PlayerData is not { } player || Rules.BalanceData.Calculations is not { } calc) return;
        if (player.Energy >= player.MaxEnergy) { EnergyCountdown.time = 0; countdown?.SetActive(false); return; }
        var next = GameManager.ConvertFromUnixTimestamp(player.EnergyRefillTime + calc.GetEnergyUnitRefillInSeconds(true));
        EnergyCountdown.time = Math.Max(0, (next - GameManager.DateTimeNow).TotalSeconds);
        EnergyCountdown.Claim(this);
        StartRoutine(nameof(Countdown));
    }

    System.Collections.IEnumerator Countdown()
    {
        countdown?.SetActive(true);
        while (EnergyCountdown.time > 0)
        {
            if (labelCountdown is not null) labelCountdown.Text = EnergyCountdown.Text(EnergyCountdown.time);
            EnergyCountdown.Advance(this, Time.UnscaledDeltaTime, EnergyBonusShare());
            yield return null;
        }
        countdown?.SetActive(false);
    }

    public void Refresh()
    {
        if (GameManager.PlayerData is not { } player) return;
        if (labelLevel is not null) labelLevel.Text = string.Format(CultureInfo.InvariantCulture, Liveops.LocalizedText.Get("k_PLAYER_LEVEL"), player.Level);
        if (labelGold is not null) labelGold.Text = Currency(player.Wallet.Gold);
        if (labelGems is not null) labelGems.Text = Currency(player.Wallet.Gems);
        int max = Math.Max(1, player.MaxEnergy);
        if (labelEnergy is not null) labelEnergy.Text = player.Energy.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
        countdown?.SetActive(player.Energy < max && EnergyCountdown.time > 0);
        if (barEnergy is not null) barEnergy.Value = Math.Clamp(player.Energy / (float)max, 0f, 1f);
    }
}
