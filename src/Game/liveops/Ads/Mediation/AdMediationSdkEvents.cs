/*
 * Carries SDK events from the calling thread to the main thread through one locked queue. The SDK
 * side calls an internal method, which wraps the event and its arguments in an action and posts
 * it; Update moves the waiting actions to a batch and runs them in posting order.
 * KXIronSourceManager subscribes to the public events and turns them into reports. The queue and
 * events are static, so posting needs no component, but nothing is raised until one is updating.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Ads.Mediation;

/// <summary>
/// The SDK's event component: the SDK queues its events from any thread and this component raises them on the
/// main thread in its next frame. It lives on the adapter's object, whose name the SDK requires.
/// </summary>
public sealed class AdMediationSdkEvents : GameBehaviour
{
    /// <summary>
    /// KXIronSourceManager.Initialize creates the shared object under this name.
    /// </summary>
    public const string GAME_OBJECT_NAME = "KXAdMediationSdkEvents";

    /// <summary>
    /// Touched from several threads, so each access holds a lock on the queue itself.
    /// </summary>
    static readonly Queue<Action> pending = new();
    /// <summary>
    /// Used only inside Update on the main thread, so it needs no lock. The list is kept and reused
    /// from frame to frame.
    /// </summary>
    static readonly List<Action> batch = new(8);

    public static event Action<string>? onRewardedVideoAdShowFailedEvent;
    /// <summary>Placement, reward name, reward amount.</summary>
    public static event Action<string, string, int>? onRewardedVideoAdRewardedEvent;
    public static event Action<bool>? onRewardedVideoAvailabilityChangedEvent;
    public static event Action? onRewardedVideoAdOpenedEvent;
    public static event Action? onRewardedVideoAdClosedEvent;
    public static event Action? onRewardedVideoAdStartedEvent;
    public static event Action? onRewardedVideoAdEndedEvent;
    public static event Action<string>? onInterstitialAdShowFailedEvent;
    public static event Action? onInterstitialAdClosedEvent;
    public static event Action? onInterstitialAdReadyEvent;
    public static event Action? onInterstitialAdOpenedEvent;
    public static event Action? onInterstitialAdShowSucceededEvent;
    public static event Action<Dictionary<string, object>>? onOfferwallAdCreditedEvent;
    public static event Action<bool>? onOfferwallAvailableEvent;
    public static event Action? onOfferwallOpenedEvent;
    public static event Action<string>? onOfferwallShowFailedEvent;
    public static event Action? onOfferwallClosedEvent;
    public static event Action<string>? onGetOfferwallCreditsFailedEvent;
    public static event Action<string>? onSegmentReceivedEvent;

    /// <summary>
    /// Drops waiting actions as well as subscribers, so an event queued in one test is not raised
    /// in the next.
    /// </summary>
    internal static void ResetForTests()
    {
        lock (pending) pending.Clear();
        onRewardedVideoAdShowFailedEvent = null;
        onRewardedVideoAdRewardedEvent = null;
        onRewardedVideoAvailabilityChangedEvent = null;
        onRewardedVideoAdOpenedEvent = onRewardedVideoAdClosedEvent = onRewardedVideoAdStartedEvent = onRewardedVideoAdEndedEvent = null;
        onInterstitialAdShowFailedEvent = null;
        onInterstitialAdClosedEvent = onInterstitialAdReadyEvent = onInterstitialAdOpenedEvent = onInterstitialAdShowSucceededEvent = null;
        onOfferwallAdCreditedEvent = null;
        onOfferwallAvailableEvent = null;
        onOfferwallOpenedEvent = onOfferwallClosedEvent = null;
        onOfferwallShowFailedEvent = onGetOfferwallCreditsFailedEvent = onSegmentReceivedEvent = null;
    }

    protected override void Awake() => KeepAcrossScenes(this);

    protected override void Update()
    {
        // The lock covers only the move into the batch, so a posting thread does not wait for
        // handlers to run.
        lock (pending)
        {
            if (pending.Count == 0) return;
            while (pending.Count > 0) batch.Add(pending.Dequeue());
        }
        // An event posted by a handler goes to the pending queue and waits for the next Update, so
        // this loop cannot grow while it runs.
        for (int i = 0; i < batch.Count; i++)
        {
            // Each action has its own catch: if the second of three throws, it is logged and the
            // third still runs. Within one event, though, a throwing subscriber stops the
            // subscribers after it.
            try { batch[i](); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        // Without this the next frame with new events would raise the old ones again.
        batch.Clear();
    }

    /// <summary>
    /// Callable from any thread. The action looks up the subscribers when it runs, not when it is
    /// posted, so a handler added in between is called, and an event with no subscribers is
    /// dropped.
    /// </summary>
    static void Post(Action raise)
    {
        lock (pending) pending.Enqueue(raise);
    }

    // The SDK's side: each call queues one event.
    internal static void RewardedVideoShowFailed(string error) => Post(() => onRewardedVideoAdShowFailedEvent?.Invoke(error));
    internal static void RewardedVideoRewarded(string placement, string name, int amount) => Post(() => onRewardedVideoAdRewardedEvent?.Invoke(placement, name, amount));
    internal static void RewardedVideoAvailabilityChanged(bool available) => Post(() => onRewardedVideoAvailabilityChangedEvent?.Invoke(available));
    internal static void RewardedVideoOpened() => Post(() => onRewardedVideoAdOpenedEvent?.Invoke());
    /// <summary>
    /// Order matters to the adapter. When the desktop SDK posts this before the reward, the close
    /// parks the request and the reward then settles it, even within the same Update.
    /// </summary>
    internal static void RewardedVideoClosed() => Post(() => onRewardedVideoAdClosedEvent?.Invoke());
    internal static void RewardedVideoStarted() => Post(() => onRewardedVideoAdStartedEvent?.Invoke());
    internal static void RewardedVideoEnded() => Post(() => onRewardedVideoAdEndedEvent?.Invoke());
    internal static void InterstitialShowFailed(string error) => Post(() => onInterstitialAdShowFailedEvent?.Invoke(error));
    internal static void InterstitialClosed() => Post(() => onInterstitialAdClosedEvent?.Invoke());
    internal static void InterstitialReady() => Post(() => onInterstitialAdReadyEvent?.Invoke());
    internal static void InterstitialOpened() => Post(() => onInterstitialAdOpenedEvent?.Invoke());
    internal static void InterstitialShown() => Post(() => onInterstitialAdShowSucceededEvent?.Invoke());
    /// <summary>
    /// The dictionary is passed by reference, not copied, so the caller must not change it after
    /// posting.
    /// </summary>
    internal static void OfferwallCredited(Dictionary<string, object> values) => Post(() => onOfferwallAdCreditedEvent?.Invoke(values));
    internal static void OfferwallAvailable(bool available) => Post(() => onOfferwallAvailableEvent?.Invoke(available));
    internal static void OfferwallOpened() => Post(() => onOfferwallOpenedEvent?.Invoke());
    internal static void OfferwallShowFailed(string error) => Post(() => onOfferwallShowFailedEvent?.Invoke(error));
    internal static void OfferwallClosed() => Post(() => onOfferwallClosedEvent?.Invoke());
    internal static void OfferwallCreditsFailed(string error) => Post(() => onGetOfferwallCreditsFailedEvent?.Invoke(error));
    internal static void SegmentReceived(string name) => Post(() => onSegmentReceivedEvent?.Invoke(name));
}
