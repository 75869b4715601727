using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Ads.Mediation;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// Developer keys of debug builds while the store screen shows, for the purchase failures a real run rarely meets:
/// Shift+1 the next video has no stock, Shift+2 it fails to show, Shift+3 it gives no reward; Shift+4 empties the
/// signed-in account's server balance (so the next awaited debit is refused); Shift+5 records a spend above 0,
/// which hides the starter pack.
/// </summary>
public sealed class StoreDeveloperKeys : GameBehaviour
{
    DesktopAdMediationSdk? Sdk => KXIronSourceManager.Sdk as DesktopAdMediationSdk;

    protected override void Update()
    {
        if (!App.IsDebugBuild || !Input.Shift || UIManager.Instance?[UIPanelId.MenuStore] is not { Active: true }) return;
        if (Input.KeyDown(Key.Alpha1) && Sdk is { } a) NextVideo(a, noStock: true);
        else if (Input.KeyDown(Key.Alpha2) && Sdk is { } b) b.NextShowError = "developer: the video failed to show";
        else if (Input.KeyDown(Key.Alpha3) && Sdk is { } c) NextVideo(c, noReward: true);
        else if (Input.KeyDown(Key.Alpha4)) EmptyServerBalance();
        else if (Input.KeyDown(Key.Alpha5) && GameManager.ProgressionData?.storeActivities is { } store)
        {
            store.dollarSpent = 10f;
            EngineLog.Info("StoreDeveloperKeys >> recorded spend set to 10");
            GameManager.RequestSave();
        }
    }

    /// <summary>The next video only: the setting goes back once one has been asked for.</summary>
    void NextVideo(DesktopAdMediationSdk sdk, bool noStock = false, bool noReward = false)
    {
        if (noStock) sdk.NoRewardedStock = true;
        if (noReward) sdk.NoReward = true;
        pendingReset = true;
        EngineLog.Info("StoreDeveloperKeys >> next video: " + (noStock ? "no stock" : "no reward"));
    }

    bool pendingReset;

    protected override void LateUpdate()
    {
        // A video asked for (or shown) clears the one-off setting.
        if (!pendingReset || Sdk is not { } sdk) return;
        if (sdk.Current is not null || UIManager.Instance?[UIPanelId.MenuStore] is not { Active: true }) return;
        if (PopupManager.Current is PanelPopupOk)
        {
            sdk.NoRewardedStock = false;
            sdk.NoReward = false;
            pendingReset = false;
        }
    }

    static void EmptyServerBalance()
    {
        if (!KX_AsyncMultiplayer.IsInitialized || KX_AsyncMultiplayer.Instance is not { CurrentPlayer.wallet.currencies: { } held } facade) return;
        var debit = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (currency, amount) in held) if (amount > 0) debit[currency] = amount;
        if (debit.Count == 0) return;
        facade.DebitWallet(KX_AsyncMultiplayer.UserName, debit, "developer");
        EngineLog.Info("StoreDeveloperKeys >> server balance emptied");
    }
}
