/*
 * Ties one ad request at a time to the SDK's events. Initialize builds the object, Awake registers
 * the adapter with AdMediationManager, and Start configures and starts the SDK. A show stores its
 * request in the showing field before it calls the SDK, and the handlers subscribed to
 * AdMediationSdkEvents later take that request and report success or failure by its RequestId. A
 * rewarded video closed before its reward moves to lastClosedWithoutReward, where either a late
 * reward or the grace routine settles it. Consent, segment and user id go straight through to the
 * SDK.
 */
using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads.Mediation;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// The adapter over the advertisement-mediation SDK: starts it with the configured app key and a stable user id,
/// answers availability, preloads and shows, and turns the SDK's events into mediation reports for the request it
/// is showing. A rewarded video closed without its reward reports a failure once a grace period has passed, so no
/// request stays open for ever.
/// </summary>
public sealed class KXIronSourceManager : KXAdSDK
{
    /// <summary>
    /// The preference key of the stored user id. Under another key GetGUID would find nothing and
    /// give an existing player a new id.
    /// </summary>
    public const string GUID_KEY = "KX_IRONSOURCE_GUID";
    public const string APP_KEY_NAME = "ironsourceAndroidKey";
    public const string SEGMENT_CHILD = "Age below 13";
    public const string SEGMENT_ADULT = "Age above 13";
    /// <summary>
    /// Used only while AdMediationConfig has no instance; otherwise its safeAgeForChildren decides.
    /// </summary>
    const int DefaultSafeAge = 13;

    /// <summary>
    /// Set by the first live component in Awake and cleared when that same component is destroyed.
    /// </summary>
    public static KXIronSourceManager? instance;

    /// <summary>Credits just earned and total credits of the offerwall; nothing here listens.</summary>
    public static event Action<double, double>? onOfferwallCreditEvent;

    /// <summary>The SDK; the desktop stand-in unless a test installs another.</summary>
    public static IAdMediationSdk Sdk { get; set; } = new DesktopAdMediationSdk();

    /// <summary>How long after a close without reward the reward may still arrive.</summary>
    public static float RewardGraceSeconds { get; set; } = 2f;

    // The request whose ad is on screen: SDK events carry no request, so they belong to this one.
    AdRequestInfo? showing;
    /// <summary>
    /// Tells the close handler whether the reward came first. Each show resets it, and the reward
    /// event sets it.
    /// </summary>
    bool showingRewarded;
    /// <summary>
    /// Keeps OnEnable and OnDisable paired, so no handler is added twice.
    /// </summary>
    bool subscribed;

    /// <summary>
    /// A reference alone does not count as alive: the engine's truth tests of the component and of
    /// its GameObject must pass too. The null test stands first because the others need an object.
    /// </summary>
    static bool Alive => instance is not null && instance && instance.GameObject;

    /// <summary>
    /// Puts the static state back to its starting values, with a fresh desktop SDK. The queue and
    /// events of AdMediationSdkEvents have a reset of their own.
    /// </summary>
    internal static void ResetForTests()
    {
        instance = null;
        onOfferwallCreditEvent = null;
        Sdk = new DesktopAdMediationSdk();
        RewardGraceSeconds = 2f;
    }

    /// <summary>Creates the adapter once; a later call registers the existing one again, for a configuration that now enables it.</summary>
    public static void Initialize()
    {
        if (Alive)
        {
            AdMediationManager.RegisterAdSDK(AdSdk.IRONSOURCE, instance!);
            return;
        }
        var go = new GameObject(AdMediationSdkEvents.GAME_OBJECT_NAME);
        EngineObject.KeepAcrossScenes(go);
        go.AddComponent<AdMediationSdkEvents>();
        go.AddComponent<KXIronSourceManager>();
    }

    /// <summary>
    /// A second component made while one is alive leaves the first registered and takes no role;
    /// Start checks the same thing through the instance reference.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (Alive) return;
        instance = this;
        AdMediationManager.RegisterAdSDK(AdSdk.IRONSOURCE, this);
    }

    /// <summary>
    /// Compares references so that destroying a surplus component does not clear the one in use.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The callback mode, user id and segment are handed over before Init. The interstitial load
    /// must come after it, since the desktop SDK ignores a load request while it is not
    /// initialized.
    /// </summary>
    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        var appKey = AdMediationManager.GetSDKKey(APP_KEY_NAME, "");
        Sdk.SetRewardedVideoClientSideCallbacks(true);
        Sdk.SetUserId(GetGUID());
        Sdk.ShouldTrackNetworkState(false);
        SetSegments();
        Sdk.Init(appKey);
        // The integration check runs only with debug logging on. It follows Init, so the desktop
        // SDK can report whether the app key is set.
        if (Debug.DebugLogEnabled) Sdk.ValidateIntegration();
        Sdk.LoadInterstitial();
    }

    /// <summary>
    /// Returns the stored id, or creates and stores one when the preference is null or empty. The
    /// "D" format gives 36 characters with hyphens, and later calls return the same text.
    /// </summary>
    public static string GetGUID()
    {
        var id = KXPlayerPref.GetString(GUID_KEY, "");
        if (!string.IsNullOrEmpty(id)) return id;
        id = Guid.NewGuid().ToString("D");
        KXPlayerPref.SetString(GUID_KEY, id);
        return id;
    }

    /// <summary>
    /// Truncates the stored age to whole years before comparing. With a limit of 13, an age of 12.9
    /// becomes 12 and is a child, while 13.0 is an adult because the limit itself is not below. The
    /// age of 16 that LiveOpsStartup passes therefore gives the adult segment under that limit.
    /// </summary>
    public static void SetSegments()
    {
        int age = (int)Math.Truncate(AdMediationManager.GetCurrentAgeFromPref());
        int safeAge = AdMediationConfig.Instance?.safeAgeForChildren ?? DefaultSafeAge;
        Sdk.SetSegment(age < safeAge ? SEGMENT_CHILD : SEGMENT_ADULT, age);
    }

    /// <summary>The player's advertising consent, passed on whichever way it went.</summary>
    public static void SetConsent(bool consent) => Sdk.SetConsent(consent);

    public static void SetAdvertiserTrackingEnabled() { }

    // ---- Availability, preload, show ----

    public override bool IsRewardVideoAvailable(string placement) => Sdk.IsRewardedVideoAvailable() && !Sdk.IsRewardedVideoPlacementCapped(placement);

    /// <summary>
    /// A loaded ad is not enough: a placement that has reached its cap counts as unavailable
    /// although the ad stays ready for other placements.
    /// </summary>
    public override bool IsInterstitialAvailable(string placement) => Sdk.IsInterstitialReady() && !Sdk.IsInterstitialPlacementCapped(placement);

    /// <summary>
    /// Only logs the state. The desktop SDK loads rewarded videos by itself, after Init and again
    /// after each one closes.
    /// </summary>
    public override void PreloadVideoAd(string placement) =>
        Log(nameof(PreloadVideoAd), "Rewarded video ready: {0}", Sdk.IsRewardedVideoAvailable() ? "True" : "False");

    /// <summary>
    /// Asks for a load only when none is ready, so repeated preloads do not request an ad that is
    /// already there.
    /// </summary>
    public override void PreloadInterstitialAds(string placement)
    {
        if (!Sdk.IsInterstitialReady()) Sdk.LoadInterstitial();
    }

    /// <summary>
    /// Ends in one of two ways: an immediate failure for this request, or a show whose result
    /// arrives later through the events.
    /// </summary>
    public override void ShowVideoAd(string placement, AdRequestInfo adRequestInfo)
    {
        // Only one ad may be open, because the events carry no request. A refused request fails
        // under its own id and leaves the one on screen untouched.
        if (showing != null || !IsRewardVideoAvailable(placement))
        {
            Debug.Log("KXIronSourceManager.ShowVideoAd()->>No Rewarded Ad Available to display");
            AdMediationManager.OnAdRequestFailed(adRequestInfo.RequestId);
            return;
        }
        // Stored before the SDK call, so that whichever event the show produces finds its request.
        showing = adRequestInfo;
        showingRewarded = false;
        Sdk.ShowRewardedVideo(placement);
    }

    /// <summary>
    /// Follows ShowVideoAd, but a refusal also asks for a load, so a later request may find an
    /// interstitial ready.
    /// </summary>
    public override void ShowInterstitialAds(string placement, AdRequestInfo adRequestInfo)
    {
        if (showing != null || !IsInterstitialAvailable(placement))
        {
            Debug.Log("KXIronSourceManager.ShowInterstitialAds()->>No Interstitial Ad Available to display");
            AdMediationManager.OnAdRequestFailed(adRequestInfo.RequestId);
            PreloadInterstitialAds(placement);
            return;
        }
        showing = adRequestInfo;
        showingRewarded = false;
        Sdk.ShowInterstitial(placement);
    }

    // ---- Banners and offerwall: offered, not used by this game ----

    public static void LoadBannerAd(string placement, bool atTop) => Sdk.LoadBanner(placement, atTop);
    public static void DisplayBannerAd() => Sdk.DisplayBanner();
    public static void HideBannerAd() => Sdk.HideBanner();
    public static void DestroyBannerAd() => Sdk.DestroyBanner();
    public static bool IsOfferwallEnabled() => Sdk.IsOfferwallAvailable();

    public static void ShowOfferWall()
    {
        // With the desktop SDK this takes the log branch, since its IsOfferwallAvailable returns
        // false.
        if (IsOfferwallEnabled()) Sdk.ShowOfferwall();
        else Debug.Log("Offerwall is not enabled");
    }

    // ---- SDK events ----

    protected override void OnEnable()
    {
        // The events are static and hold a reference to this component until it unsubscribes. A
        // handler added here therefore needs its matching line in OnDisable, or it would go on
        // being called after the component is disabled.
        if (subscribed) return;
        subscribed = true;
        AdMediationSdkEvents.onRewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        AdMediationSdkEvents.onRewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        AdMediationSdkEvents.onRewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        AdMediationSdkEvents.onRewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        AdMediationSdkEvents.onInterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
        AdMediationSdkEvents.onInterstitialAdClosedEvent += InterstitialAdClosedEvent;
        AdMediationSdkEvents.onInterstitialAdReadyEvent += InterstitialAdReadyEvent;
        AdMediationSdkEvents.onOfferwallAdCreditedEvent += OfferwallAdCreditedEvent;
        AdMediationSdkEvents.onOfferwallAvailableEvent += OfferwallAvailableEvent;
        AdMediationSdkEvents.onGetOfferwallCreditsFailedEvent += GetOfferwallCreditsFailedEvent;
        AdMediationSdkEvents.onSegmentReceivedEvent += SegmentReceivedEvent;
        AdMediationSdkEvents.onRewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        AdMediationSdkEvents.onRewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        AdMediationSdkEvents.onRewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        AdMediationSdkEvents.onInterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
        AdMediationSdkEvents.onInterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;
        AdMediationSdkEvents.onOfferwallOpenedEvent += OfferwallOpenedEvent;
        AdMediationSdkEvents.onOfferwallShowFailedEvent += OfferwallShowFailedEvent;
        AdMediationSdkEvents.onOfferwallClosedEvent += OfferwallClosedEvent;
    }

    protected override void OnDisable()
    {
        // Removes what OnEnable added and clears the flag, so enabling again subscribes afresh.
        if (!subscribed) return;
        subscribed = false;
        AdMediationSdkEvents.onRewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        AdMediationSdkEvents.onRewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        AdMediationSdkEvents.onRewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        AdMediationSdkEvents.onRewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        AdMediationSdkEvents.onInterstitialAdShowFailedEvent -= InterstitialAdShowFailedEvent;
        AdMediationSdkEvents.onInterstitialAdClosedEvent -= InterstitialAdClosedEvent;
        AdMediationSdkEvents.onInterstitialAdReadyEvent -= InterstitialAdReadyEvent;
        AdMediationSdkEvents.onOfferwallAdCreditedEvent -= OfferwallAdCreditedEvent;
        AdMediationSdkEvents.onOfferwallAvailableEvent -= OfferwallAvailableEvent;
        AdMediationSdkEvents.onGetOfferwallCreditsFailedEvent -= GetOfferwallCreditsFailedEvent;
        AdMediationSdkEvents.onSegmentReceivedEvent -= SegmentReceivedEvent;
        AdMediationSdkEvents.onRewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        AdMediationSdkEvents.onRewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
        AdMediationSdkEvents.onRewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
        AdMediationSdkEvents.onInterstitialAdOpenedEvent -= InterstitialAdOpenedEvent;
        AdMediationSdkEvents.onInterstitialAdShowSucceededEvent -= InterstitialAdShowSucceededEvent;
        AdMediationSdkEvents.onOfferwallOpenedEvent -= OfferwallOpenedEvent;
        AdMediationSdkEvents.onOfferwallShowFailedEvent -= OfferwallShowFailedEvent;
        AdMediationSdkEvents.onOfferwallClosedEvent -= OfferwallClosedEvent;
    }

    /// <summary>
    /// An error for a show with no stored request is logged and reports nothing.
    /// </summary>
    void RewardedVideoAdShowFailedEvent(string error)
    {
        Debug.Log("KXIronSourceManager->>RewardedVideoAdShowFailedEvent->>" + error);
        if (TakeShowing() is { } failed) AdMediationManager.OnAdRequestFailed(failed.RequestId);
    }

    /// <summary>
    /// Success is reported at the reward, not at the close. The showing request stays set until the
    /// close, so another show is still refused in between.
    /// </summary>
    void RewardedVideoAdRewardedEvent(string placement, string rewardName, int amount)
    {
        Debug.Log("KXIronSourceManager->>RewardedVideoAdRewardedEvent->>" + placement + ", " + rewardName + ", " + amount.ToString(CultureInfo.InvariantCulture));
        // The ad on screen has precedence; otherwise the reward belongs to the video that closed
        // without one. With neither, there is no request to report and the event is dropped.
        var request = showing ?? lastClosedWithoutReward;
        if (request == null) return;
        showingRewarded = true;
        // Clearing the field tells the waiting grace routine that this request is settled, so it
        // is not reported as failed as well.
        if (ReferenceEquals(request, lastClosedWithoutReward)) lastClosedWithoutReward = null;
        AdMediationManager.OnAdRequestSuccess(request.RequestId, rewardName, amount, false);
    }

    // A rewarded video that closed without its reward yet; its reward may still come within the grace period.
    AdRequestInfo? lastClosedWithoutReward;

    /// <summary>
    /// With the reward first, success has already been reported and the close only frees the slot.
    /// With the close first, the request is parked for RewardGraceSeconds: a reward after 1 second
    /// of the default 2 reports success, and none by then reports failure.
    /// </summary>
    void RewardedVideoAdClosedEvent()
    {
        Debug.Log("KXIronSourceManager->>RewardedVideoAdClosedEvent");
        bool rewarded = showingRewarded;
        var closed = TakeShowing();
        // A close without a stored request has nothing to report, for example when a show failure
        // already took it.
        if (closed == null || rewarded) return;
        lastClosedWithoutReward = closed;
        StartRoutine(FailUnrewardedAfterGrace(closed));
    }

    IEnumerator FailUnrewardedAfterGrace(AdRequestInfo closed)
    {
        // Waits in real seconds, so the grace period is not tied to game time.
        yield return new WaitRealSeconds(RewardGraceSeconds);
        // The field holds this request only while it is unsettled. A late reward has set it to
        // null, and the routine then ends without a report.
        if (!ReferenceEquals(lastClosedWithoutReward, closed)) yield break;
        lastClosedWithoutReward = null;
        Debug.Log("KXIronSourceManager->>Rewarded video closed without a reward: " + closed);
        AdMediationManager.OnAdRequestFailed(closed.RequestId);
    }

    /// <summary>
    /// Passes both directions on, so listeners also learn when the stock is gone.
    /// </summary>
    void RewardedVideoAvailabilityChangedEvent(bool available) => AdMediationManager.RaiseAdAvailabilityChange(AdType.AD_REWARD_VIDEO, available);

    /// <summary>
    /// A failed show reports its request and still asks for the next ad, so one error does not end
    /// the supply.
    /// </summary>
    void InterstitialAdShowFailedEvent(string error)
    {
        Debug.Log("KXIronSourceManager->>InterstitialAdShowFailedEvent->>" + error);
        if (TakeShowing() is { } failed) AdMediationManager.OnAdRequestFailed(failed.RequestId);
        Sdk.LoadInterstitial();
    }

    /// <summary>
    /// An interstitial has no reward, so its close alone is the success, reported with an empty
    /// reward name and amount 0. The next load starts here.
    /// </summary>
    void InterstitialAdClosedEvent()
    {
        if (TakeShowing() is { } closed) AdMediationManager.OnAdRequestSuccess(closed.RequestId, "", 0, false);
        Sdk.LoadInterstitial();
    }

    void InterstitialAdReadyEvent() => AdMediationManager.RaiseAdAvailabilityChange(AdType.AD_INTERSTITIAL, true);

    /// <summary>
    /// Reads both numbers from the SDK's loosely typed values; an entry that is missing or
    /// unreadable is passed on as 0.
    /// </summary>
    void OfferwallAdCreditedEvent(Dictionary<string, object> values)
    {
        double credits = Number(values, "credits"), total = Number(values, "totalCredits");
        Log(nameof(OfferwallAdCreditedEvent), "CurrentCredits:{0}, TotalCredit:{1}", credits, total);
        onOfferwallCreditEvent?.Invoke(credits, total);
    }

    /// <summary>
    /// Goes through invariant text, so an int 5, a double 12.5 and the string "12.5" all parse
    /// whatever the system's number format. A missing key, a null or a text such as "abc" gives 0.
    /// </summary>
    static double Number(Dictionary<string, object> values, string key) =>
        values.TryGetValue(key, out var v) && double.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    void OfferwallAvailableEvent(bool available) => Log(nameof(OfferwallAvailableEvent), "canShowOfferwall->>{0}", available ? "True" : "False");

    void GetOfferwallCreditsFailedEvent(string error) => Log(nameof(GetOfferwallCreditsFailedEvent), "Error:{0}", error);

    void SegmentReceivedEvent(string segment) => Log(nameof(SegmentReceivedEvent), "{0}", segment);

    // The SDK's progress events change nothing here; the debug log follows a show step by step.
    void RewardedVideoAdOpenedEvent() => Log(nameof(RewardedVideoAdOpenedEvent), "Called");
    void RewardedVideoAdStartedEvent() => Log(nameof(RewardedVideoAdStartedEvent), "Called");
    void RewardedVideoAdEndedEvent() => Log(nameof(RewardedVideoAdEndedEvent), "Called");
    void InterstitialAdOpenedEvent() => Log(nameof(InterstitialAdOpenedEvent), "Called");
    void InterstitialAdShowSucceededEvent() => Log(nameof(InterstitialAdShowSucceededEvent), "Called");
    void OfferwallOpenedEvent() => Log(nameof(OfferwallOpenedEvent), "Called");
    void OfferwallShowFailedEvent(string error) => Log(nameof(OfferwallShowFailedEvent), "Called");
    void OfferwallClosedEvent() => Log(nameof(OfferwallClosedEvent), "Called");

    /// <summary>
    /// Reads and clears in one step, so a request is handed to one closing or failing event only,
    /// and the slot is free for the next show.
    /// </summary>
    AdRequestInfo? TakeShowing()
    {
        var request = showing;
        showing = null;
        return request;
    }

    /// <summary>
    /// Brackets the SDK's pause call between the helper's start and end signals. The offerwall
    /// credits are asked for on resume only, when paused is false.
    /// </summary>
    protected override void OnAppPause(bool paused)
    {
        KXEngineMainThreadHelper.RaisePauseStart(nameof(KXIronSourceManager));
        Sdk.OnApplicationPause(paused);
        if (!paused) Sdk.GetOfferwallCredits();
        KXEngineMainThreadHelper.RaisePauseEnd(nameof(KXIronSourceManager));
    }

    /// <summary>
    /// Does nothing unless debug logging is on. Without args the format is used as plain text, so
    /// braces in it are not parsed. A segment event gives
    /// "KXIronSourceManager-&gt;SegmentReceivedEvent-&gt;&gt;Age above 13".
    /// </summary>
    public static void Log(string method, string format, params object?[] args)
    {
        if (!Debug.DebugLogEnabled) return;
        var text = args.Length > 0 ? string.Format(CultureInfo.InvariantCulture, format, args) : format;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0}->{1}->>{2}", nameof(KXIronSourceManager), method, text));
    }
}
