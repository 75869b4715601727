using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// The territories' income widget of the campaign map: the player's share of every mission node, the coins and gems
/// waiting over all territories, and the button that collects them by hand (dimmed and deaf while nothing waits).
/// </summary>
public sealed class Incomeinfo : GameBehaviour
{
    public const string ControlKey = "k_income_player_control";
    public const float RefreshSeconds = 1f, DimmedAlpha = 0.5f;

    public UILabel? labelCoins, labelGems, labelTotalPlayerControl;
    public UIGrid? gridObj;
    public GameObject? GemsContainer;
    public UIWidget? BtnCollect;

    static EndlessIncome? Income => WorldServices.Income;

    protected override void OnEnable()
    {
        StopRoutine(nameof(DelayedIncomeStatus));
        StartRoutine(nameof(DelayedIncomeStatus));
    }

    protected override void OnDisable() => StopRoutine(nameof(DelayedIncomeStatus));

    IEnumerator DelayedIncomeStatus()
    {
        while (true)
        {
            Refresh();
            yield return WaitSeconds.For(RefreshSeconds);
        }
    }

    /// <summary>The share, the two totals and the collect button's look, as they stand now.</summary>
    public void Refresh()
    {
        float control = BalanceData.Adventures?.GetTotalCapture(eFactionNames.Player) ?? 0f;
        if (labelTotalPlayerControl is not null)
            labelTotalPlayerControl.Text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get(ControlKey), control);
        RefreshTotals();
        if (BtnCollect is not null) BtnCollect.Alpha = (Income?.CoinsAccumlated ?? 0) > 0 || (Income?.GemsAccumlated ?? 0) > 0 ? 1f : DimmedAlpha;
    }

    void RefreshTotals()
    {
        if (labelCoins is not null) labelCoins.Text = (Income?.CoinsAccumlated ?? 0).ToString("N0", CultureInfo.InvariantCulture);
        if (labelGems is not null) labelGems.Text = (Income?.GemsAccumlated ?? 0).ToString("N0", CultureInfo.InvariantCulture);
    }

    public void OnCollectIncome()
    {
        if (BtnCollect is null || BtnCollect.Alpha < 1f || Income is not { } income) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        income.CollectIncome(true, true);
        RefreshTotals();
    }
}
