using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// The mediation core between the game and the SDK adapters: starts with the player's age, (re)loads the
/// configuration, keeps the adapter registry, answers availability, and carries preload and show requests through
/// the tier, pacing and cap checks and then through the placement's SDK order with fallback.
/// Show requests in flight are kept by request id, so a second show, a request that fails at once or a preload
/// never settles another request; each callback is answered once. All on the main thread.
/// The facade reaches the two-argument forms through <see cref="Mediation"/>, which is this core by default.
/// </summary>
public abstract class AdMediationManager
{
    public const string CURRENT_AGE_KEY = "KX_AD_MEDIATION_CURRENT_AGE";

    public delegate void OnAdRequestResult(AdRequestInfo info);

    static AdMediationManager? instance;
    static readonly Dictionary<AdSdk, KXAdSDK> adSdkDict = [];
    // Show requests awaiting their SDK's report, oldest first.
    static readonly List<KXAdRequest> inFlight = [];

    /// <summary>Raised by adapters when an SDK's stock changes (ad type, available).</summary>
    public static event Action<AdType, bool>? OnAdAvailabilityChange;

    /// <summary>What the facade's two-argument calls reach; the configured mediation unless a test installs a script.</summary>
    public static IAdMediation Mediation { get; set; } = new ConfiguredAdMediation();

    /// <summary>The live mediation object; none before the first start.</summary>
    public static AdMediationManager? Instance => instance;

    /// <summary>The newest show request in flight, or none.</summary>
    public static KXAdRequest? currentAdRequest => inFlight.Count > 0 ? inFlight[^1] : null;

    internal static IReadOnlyList<KXAdRequest> RequestsInFlight => inFlight;

    internal static void ResetForTests()
    {
        Mediation = new ConfiguredAdMediation();
        instance = null;
        adSdkDict.Clear();
        inFlight.Clear();
        OnAdAvailabilityChange = null;
        GameBalancingPlugin.OnFileDownloadComplete -= OnFileDownloadComplete;
    }

    /// <summary>Starts the adapters of the SDKs that may run.</summary>
    public abstract void InitializeAdSdks();

    // ---- The facade's forms ----

    public static bool IsVideoAdAvailable(string placement) => !App.IsEditor && Mediation.IsVideoAdAvailable(placement);
    public static bool IsInterstitialAdAvailable(string placement) => !App.IsEditor && Mediation.IsInterstitialAdAvailable(placement);
    public static void PreloadVideoAd(string placement, OnAdRequestResult? callback) => Mediation.PreloadVideoAd(placement, callback);
    public static void PreloadInterstitialAd(string placement, OnAdRequestResult? callback) => Mediation.PreloadInterstitialAd(placement, callback);
    public static void ShowVideoAd(string placement, OnAdRequestResult callback) => Mediation.ShowVideoAd(placement, callback);
    public static void ShowInterstitialAd(string placement, OnAdRequestResult callback) => Mediation.ShowInterstitialAd(placement, callback);

    // ---- The core, with the player's spending and experience for the tier rule ----

    public static bool IsVideoAdAvailable(string placement, int spendAmount, int userXP) =>
        IsAdAvailable(placement, AdType.AD_REWARD_VIDEO, spendAmount, userXP);

    public static bool IsInterstitialAdAvailable(string placement, int spendAmount, int userXP) =>
        IsAdAvailable(placement, AdType.AD_INTERSTITIAL, spendAmount, userXP);

    public static void PreloadVideoAd(string placement, int spendAmount, int userXP, OnAdRequestResult? callback) =>
        ProcessAdRequest(new AdRequestInfo(AdType.AD_REWARD_VIDEO, placement, RequestType.AD_PRELOAD), callback, spendAmount, userXP);

    public static void PreloadInterstitialAd(string placement, int spendAmount, int userXP, OnAdRequestResult? callback) =>
        ProcessAdRequest(new AdRequestInfo(AdType.AD_INTERSTITIAL, placement, RequestType.AD_PRELOAD), callback, spendAmount, userXP);

    public static void ShowVideoAd(string placement, int spendAmount, int userXP, OnAdRequestResult? callback) =>
        ProcessAdRequest(new AdRequestInfo(AdType.AD_REWARD_VIDEO, placement, RequestType.AD_SHOW), callback, spendAmount, userXP);

    public static void ShowInterstitialAd(string placement, int spendAmount, int userXP, OnAdRequestResult? callback) =>
        ProcessAdRequest(new AdRequestInfo(AdType.AD_INTERSTITIAL, placement, RequestType.AD_SHOW), callback, spendAmount, userXP);

    // ---- Start ----

    /// <summary>Starts (or restarts) mediation; the launch count and stamps change only at the run's first start.</summary>
    public static void InitializeAdMediation(AdMediationManager mediation, float currentAge)
    {
        if (instance == null)
        {
            AdMonetizationManager.SetSessionStartTime();
            AdMonetizationManager.SaveUserSessionCount();
            TierWiseAdMonetizationConfig.SetFirstLaunchDate();
        }
        SaveCurrentAgeIntoPref(currentAge);
        instance = mediation;
        GameBalancingPlugin.OnFileDownloadComplete -= OnFileDownloadComplete;
        GameBalancingPlugin.OnFileDownloadComplete += OnFileDownloadComplete;
        LoadConfiguration();
    }

    static void OnFileDownloadComplete(string fileName)
    {
        if (string.Equals(fileName, AdMediationConfig.FILE_NAME, StringComparison.Ordinal)) LoadConfiguration();
    }

    static void LoadConfiguration()
    {
        var text = PluginsManager.GetFileData(AdMediationConfig.FILE_NAME);
        if (string.IsNullOrEmpty(text))
        {
            Log("AdMediationManager.LoadConfiguration()->>No configuration file data, keeping the live configuration");
            return;
        }
        AdMediationConfig.Initialize(text);
        instance?.InitializeAdSdks();
    }

    public static void SaveCurrentAgeIntoPref(float currentAge) => KXPlayerPref.SetFloat(CURRENT_AGE_KEY, currentAge);

    public static float GetCurrentAgeFromPref() => KXPlayerPref.GetFloat(CURRENT_AGE_KEY, 0f);

    // ---- Registry ----

    public static void RegisterAdSDK(AdSdk sdkEnum, KXAdSDK adSdk)
    {
        var config = AdMediationConfig.Instance;
        if (config == null || !config.enabledAdSdk!.Contains(sdkEnum.ToString(), StringComparer.Ordinal))
        {
            Log("KXAdMediationManager.RegisterAdSDK()->>" + sdkEnum + " is disabled from Config file");
            return;
        }
        adSdkDict[sdkEnum] = adSdk;
    }

    public static KXAdSDK? GetSdkInstance(AdSdk adSdkEnum)
    {
        if (!adSdkDict.TryGetValue(adSdkEnum, out var adapter)) return null;
        // An adapter whose object was destroyed is gone.
        return adapter ? adapter : null;
    }

    public static KXAdSDK? GetSdkInstance(string? adSdkName) =>
        GetSdkInstance(Platform.Utilities.Util.ParseEnum<AdSdk>((adSdkName ?? "").ToUpperInvariant()));

    public static string GetSDKKey(string key, string defaultValue) => AdMediationConfig.GetConfigKeyForSDK(key, defaultValue);

    /// <summary>The first failing step decides: configuration, enabled list, children, per-SDK countries, global switch, country lists.</summary>
    public static bool IsSDkEnabled(AdSdk sdkEnum, float currentAge)
    {
        var config = AdMediationConfig.Instance;
        if (config == null) return false;
        if (config.enabledAdSdk is not { Count: > 0 } enabled) return false;
        if (!enabled.Contains(sdkEnum.ToString(), StringComparer.Ordinal)) return false;
        if (config.IsSDKNotEnabledForChildren(sdkEnum, currentAge)) return false;
        if (!config.IsSDKEnabledForCountry(sdkEnum)) return false;
        if (config.shouldDisableAdSdksForAllCountries) return false;
        var code = AdMediationConfig.UserCountryCode;
        if (config.enabledCountryList is { Count: > 0 } on)
        {
            if (string.IsNullOrEmpty(code)) Log("AdMediationManager.IsSDkEnabled()->>Country code is empty");
            else if (on.Contains(code, StringComparer.Ordinal)) return true;
        }
        if (config.disabledCountryList is { Count: > 0 } off)
        {
            if (string.IsNullOrEmpty(code)) Log("AdMediationManager.IsSDkEnabled()->>Country code is empty");
            else if (off.Contains(code, StringComparer.Ordinal)) return false;
        }
        return true;
    }

    // ---- Checks ----

    /// <summary>Interstitial pacing; rewarded videos always pass. Durations must be exceeded, not merely reached.</summary>
    public static bool CheckAdMonetizationConditions(AdType adType)
    {
        if (adType == AdType.AD_REWARD_VIDEO) return true;
        var keys = AdMediationConfig.Instance?.adMonetizationKeys;
        if (keys == null || adType != AdType.AD_INTERSTITIAL) return true;
        if (AdMonetizationManager.GetUserSessionCount() <= keys.interstitialDelayOnConsecutiveLaunch)
            return Refuse("SessionCount are Less");
        if (AdMonetizationManager.SecondsSince(AdMonetizationManager.GetSessionStartTime()) <= keys.interstitialDelayAfterLaunchInSec)
            return Refuse("Launch Delay Not Expired");
        if (AdMonetizationManager.SecondsSince(AdMonetizationManager.GetLastRewardedAdShownTime()) <= keys.interstitialDelayOnRewardedAdsInSec)
            return Refuse("Interstitial Delay After Reward Ad Not Expired");
        if (AdMonetizationManager.SecondsSince(AdMonetizationManager.GetLastInterstitialAdShownTime()) <= keys.interstitialDelayInSec)
            return Refuse("Interstitial Delay After Interstitial Ad Not Expired");
        return true;
    }

    static bool Refuse(string reason)
    {
        Log("AdMediationManager.CheckAdMonetizationConditions()->>" + reason);
        return false;
    }

    public static bool CheckTierWiseAdMonetization(KXAdRequest adRequest, int spendAmount, int userXP)
    {
        var tiers = AdMediationConfig.Instance?.tierWiseAdMonetizationConfig;
        return tiers == null || tiers.IsTierConditionsSatisfied(spendAmount, adRequest.AdReqInfo.adTypeEnum, userXP);
    }

    public static bool CheckAllMonetizationCondition(KXAdRequest adRequest, int spendAmount, int userXP)
    {
        if (!CheckTierWiseAdMonetization(adRequest, spendAmount, userXP))
        {
            Log("AdMediationManager.CheckAllMonetizationCondition()->>Tier conditions not satisfied");
            return false;
        }
        if (!CheckAdMonetizationConditions(adRequest.AdReqInfo.adTypeEnum)) return false;
        if (adRequest.PlacementInfo.IsAdFrequencyReached(AdMediationConfig.UserCountryName))
        {
            Log("AdMediationManager.CheckAllMonetizationCondition()->>Daily cap reached for " + adRequest.PlacementInfo.name);
            return false;
        }
        return true;
    }

    public static bool IsAdAvailable(string? placement, AdType adType, int spendAmount, int userXP)
    {
        if (string.IsNullOrEmpty(placement)) return false;
        var config = AdMediationConfig.Instance;
        if (config == null) return false;
        var placementInfo = config.GetPlacementInfo(placement) ?? new KXAdPlacement(placement, adType);
        var request = new KXAdRequest(new AdRequestInfo(adType, placement, RequestType.AD_PRELOAD), placementInfo, null);
        if (!CheckAllMonetizationCondition(request, spendAmount, userXP)) return false;
        return request.IsAdAvailable(placement);
    }

    // ---- Requests ----

    public static void ProcessAdRequest(AdRequestInfo adReqInfo, OnAdRequestResult? callback, int spendAmount, int userXP)
    {
        var config = AdMediationConfig.Instance;
        if (config == null)
        {
            Log("KXAdMediationManager.ProcessAdrequest()->>No configuration loaded");
            FailAtOnce(adReqInfo, callback);
            return;
        }
        if (string.IsNullOrEmpty(adReqInfo.placementKey))
        {
            // No SDK can be asked for a nameless place; answering keeps the caller from waiting for ever.
            Log("KXAdMediationManager.ProcessAdrequest()->>Placement is Null or empty");
            FailAtOnce(adReqInfo, callback);
            return;
        }
        var placement = config.GetPlacementInfo(adReqInfo.placementKey) ?? new KXAdPlacement(adReqInfo.placementKey, adReqInfo.adTypeEnum);
        var request = new KXAdRequest(adReqInfo, placement, callback);
        if (!CheckAllMonetizationCondition(request, spendAmount, userXP))
        {
            FailAtOnce(adReqInfo, callback);
            return;
        }
        if (adReqInfo.adRequestType == RequestType.AD_SHOW) inFlight.Add(request);
        request.ProcessAdRequest();
    }

    // A request refused before any SDK was asked answers its own callback and leaves the requests in flight alone.
    static void FailAtOnce(AdRequestInfo info, OnAdRequestResult? callback)
    {
        info.isRequestFailed = true;
        info.isRequestSuccessfull = false;
        callback?.Invoke(info);
    }

    static KXAdRequest? Find(int requestId)
    {
        for (int i = 0; i < inFlight.Count; i++)
            if (inFlight[i].AdReqInfo.RequestId == requestId) return inFlight[i];
        return null;
    }

    /// <summary>An SDK could not serve the request: the next SDK of its order is asked.</summary>
    public static void OnAdRequestFailed(int requestId)
    {
        var request = Find(requestId);
        if (request == null)
        {
            Log("KXAdRequest.OnAdRequestFailed()->>No request in flight with id " + requestId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log("KXAdRequest.OnAdRequestFailed()->>Failed to show Video Reward Ad, " + request.AdReqInfo);
        request.ProcessAdRequest();
    }

    /// <summary>A failure report for the newest request in flight.</summary>
    public static void OnAdRequestFailed()
    {
        if (currentAdRequest is { } request) OnAdRequestFailed(request.AdReqInfo.RequestId);
    }

    /// <summary>An SDK served the request. A report for a request already settled is logged and ignored, so a reward is granted once.</summary>
    public static void OnAdRequestSuccess(int requestId, string? currency, int quantity, bool isVGP)
    {
        var request = Find(requestId);
        if (request == null)
        {
            Log("AdMediationManager.OnAdRequestSuccess()->>No request in flight with id " + requestId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var info = request.AdReqInfo;
        info.currency = currency ?? "";
        info.quantity = quantity;
        info.isVGPRequested = isVGP;
        inFlight.Remove(request);
        info.isRequestFailed = false;
        info.shouldReleaseReward = info.adRequestType == RequestType.AD_SHOW && info.adTypeEnum == AdType.AD_REWARD_VIDEO;
        info.isRequestSuccessfull = true;
        request.PlacementInfo.SetFrequencyValueForDays();
        request.Callback?.Invoke(info);
    }

    /// <summary>A success report for the newest request in flight.</summary>
    public static void OnAdRequestSuccess(string? currency, int quantity, bool isVGP)
    {
        if (currentAdRequest is { } request) OnAdRequestSuccess(request.AdReqInfo.RequestId, currency, quantity, isVGP);
        else Log("AdMediationManager.OnAdRequestSuccess()->>CurrentAdRequest ref is null");
    }

    /// <summary>The request has tried every SDK of its order. A preload is never answered, so it only logs.</summary>
    public static void OnAdRequestFailedFinal(KXAdRequest request)
    {
        var info = request.AdReqInfo;
        if (info.adRequestType != RequestType.AD_SHOW)
        {
            Log("KXAdMediationManager.OnAdRequestFailedFinal()->>Preload ran through its order: " + info);
            return;
        }
        if (!inFlight.Remove(request))
        {
            Log("KXAdMediationManager.OnAdRequestFailedFinal()->>CurrentAdRequest ref is null");
            return;
        }
        info.isRequestFailed = true;
        info.isRequestSuccessfull = false;
        request.Callback?.Invoke(info);
    }

    internal static void RaiseAdAvailabilityChange(AdType adType, bool available) => OnAdAvailabilityChange?.Invoke(adType, available);

    public static void Log(string msg, params object?[] param)
    {
        var text = param is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, msg, param) : msg;
        Debug.Log("KXAdMediation->" + text);
    }
}
