using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Liveops.News;
using Qorvanguard.Game.Liveops.Notifications;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Until the app shell exists: shows the plug-in layer's start-up on the start-up screen, then refreshes the item
/// catalogue, runs the forced-update check, the news feed, consent, ad mediation, push and the inbox, and keeps the
/// return reminders on pause, as the game manager will.
/// </summary>
public sealed class IntroStartup : GameBehaviour
{
    const int CatalogueTimeoutSeconds = 20;

    PluginLayerStartup? startup;
    StartupScreen? screen;
    GameForceUpdate? forceUpdate;
    LocalPushNotificationManager? reminders;
    bool afterReady, catalogueDone;

    protected override void Awake()
    {
        screen = GetComponent<StartupScreen>();
        startup = GameObject.AddComponent<PluginLayerStartup>();
        var services = new GameObject("GameServices");
        KeepAcrossScenes(services);
        forceUpdate = services.AddComponent<GameForceUpdate>();
        reminders = new LocalPushNotificationManager();
        reminders.AttachToAppPause();
    }

    protected override void Update()
    {
        if (startup is null || screen is null) return;
        screen.Progress = startup.Progress;
        if (!startup.IsReady)
        {
            screen.Subtitle = startup.Step;
            return;
        }
        if (!afterReady)
        {
            afterReady = true;
            screen.Subtitle = "Store catalogue";
            PricingPlugin.Instance.RefreshPricingItems(() => catalogueDone = true, CatalogueTimeoutSeconds);
            forceUpdate?.initialization();
            NewsFeedManager.Initialize();
            // Consent, then ad mediation, push registration and the inbox.
            LiveOpsStartup.Run((consent, inbox) => EngineLog.Info("Live operations started: consent " + consent + ", inbox " + (inbox?.Count ?? 0)));
        }
        if (!catalogueDone) screen.Subtitle = "Store catalogue";
        else if (forceUpdate is { GameUpdateCheckCompleted: false }) screen.Subtitle = "Checking for updates";
        else screen.Subtitle = "Ready";
    }

    protected override void OnAppQuit() => reminders?.SetReturnNotifications();

    protected override void OnDestroy() => reminders?.Dispose();
}
