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
    }

    void OnCurrency(long balance, int change, string? tag) => Refresh();

    protected override void PrepareEnablePanel(bool instant) => Refresh();

    public void Refresh()
    {
        if (GameManager.PlayerData is not { } player) return;
        if (labelLevel is not null) labelLevel.Text = string.Format(CultureInfo.InvariantCulture, Liveops.LocalizedText.Get("k_PLAYER_LEVEL"), player.Level);
        if (labelGold is not null) labelGold.Text = Currency(player.Wallet.Gold);
        if (labelGems is not null) labelGems.Text = Currency(player.Wallet.Gems);
        int max = Math.Max(1, player.MaxEnergy);
        if (labelEnergy is not null) labelEnergy.Text = player.Energy.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        if (barEnergy is not null) barEnergy.Value = Math.Clamp(player.Energy / (float)max, 0f, 1f);
    }
}
