using Qorvanguard.Engine;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads.Mediation;

/// <summary>
/// The desktop's advertisement-mediation SDK: ads "load" a short while after they are asked for, a show opens an
/// overlay with a countdown and a close button (<see cref="DesktopAdOverlay"/>), and a rewarded video that runs its
/// length sends its reward before its close. Without a window the show closes itself after its length. Every event
/// goes through <see cref="AdMediationSdkEvents"/>, so it arrives on a later frame. Tests script the cases a real
/// SDK produces: no stock, capped placements, a showing error, no reward, a reward after the close.
/// </summary>
public sealed class DesktopAdMediationSdk : IAdMediationSdk
{
    public enum AdKind { RewardedVideo = 0, Interstitial = 1 }

    /// <summary>An ad on screen.</summary>
    public sealed class Showing(AdKind kind, string placement, double startedAt, float length)
    {
        public AdKind Kind { get; } = kind;
        public string Placement { get; } = placement;
        public double StartedAt { get; } = startedAt;
        public float Length { get; } = length;
        public bool Finished { get; internal set; }
    }

    double? rewardedLoadsAt;
    double? interstitialLoadsAt;
    bool rewardedReady;
    bool interstitialReady;
    DesktopAdOverlay? overlay;

    // ---- What the adapter set ----
    public bool IsInitialized { get; private set; }
    public string? AppKey { get; private set; }
    public string? UserId { get; private set; }
    public (string Name, int Age)? Segment { get; private set; }
    public bool? Consent { get; private set; }
    public bool ClientSideCallbacks { get; private set; }
    public bool TracksNetworkState { get; private set; } = true;
    public bool IntegrationValidated { get; private set; }
    public bool IsPaused { get; private set; }
    public int InterstitialLoadRequests { get; private set; }
    public int OfferwallCreditRequests { get; private set; }
    public string? Banner { get; private set; }

    // ---- The script ----
    /// <summary>Seconds from a load request to the ad being ready.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;
    /// <summary>The nominal length of a rewarded video and of an interstitial.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    public float InterstitialSeconds { get; set; } = 3f;
    /// <summary>The reward the SDK's dashboard would name for the game's placements.</summary>
    public string RewardName { get; set; } = "GOLD";
    public int RewardAmount { get; set; } = 25;
    public bool NoRewardedStock { get; set; }
    public bool NoInterstitialStock { get; set; }
    public HashSet<string> CappedPlacements { get; } = new(StringComparer.Ordinal);
    /// <summary>The next show fails with this error instead of opening.</summary>
    public string? NextShowError { get; set; }
    /// <summary>A rewarded video that runs its length earns nothing.</summary>
    public bool NoReward { get; set; }
    /// <summary>The reward event follows the close instead of coming before it, as some networks do.</summary>
    public bool RewardAfterClose { get; set; }

    /// <summary>The ad on screen, or none.</summary>
    public Showing? Current { get; private set; }

    public void SetRewardedVideoClientSideCallbacks(bool enabled) => ClientSideCallbacks = enabled;
    public void SetUserId(string userId) => UserId = userId;
    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void SetSegment(string name, int age)
    {
        Segment = (name, age);
        AdMediationSdkEvents.SegmentReceived(name);
    }

    public void Init(string appKey)
    {
        AppKey = appKey;
        IsInitialized = true;
        EnsureOverlay();
        // Rewarded videos load by themselves once the SDK runs.
        rewardedLoadsAt = Now + LoadDelaySeconds;
    }

    public void ValidateIntegration()
    {
        IntegrationValidated = true;
        Debug.Log("DesktopAdMediationSdk->>Integration: desktop stand-in, app key " + (string.IsNullOrEmpty(AppKey) ? "missing" : "set"));
    }

    public void SetConsent(bool consent) => Consent = consent;
    public void OnApplicationPause(bool isPaused) => IsPaused = isPaused;

    public bool IsRewardedVideoAvailable() => IsInitialized && rewardedReady;
    public bool IsRewardedVideoPlacementCapped(string placement) => CappedPlacements.Contains(placement);

    public void ShowRewardedVideo(string placement)
    {
        if (!CanOpen(AdKind.RewardedVideo, rewardedReady, out var error))
        {
            AdMediationSdkEvents.RewardedVideoShowFailed(error);
            return;
        }
        rewardedReady = false;
        Current = new Showing(AdKind.RewardedVideo, placement, Now, RewardedSeconds);
        AdMediationSdkEvents.RewardedVideoAvailabilityChanged(false);
        AdMediationSdkEvents.RewardedVideoOpened();
        AdMediationSdkEvents.RewardedVideoStarted();
    }

    public void LoadInterstitial()
    {
        InterstitialLoadRequests++;
        if (!IsInitialized || interstitialReady || interstitialLoadsAt.HasValue) return;
        interstitialLoadsAt = Now + LoadDelaySeconds;
    }

    public bool IsInterstitialReady() => IsInitialized && interstitialReady;
    public bool IsInterstitialPlacementCapped(string placement) => CappedPlacements.Contains(placement);

    public void ShowInterstitial(string placement)
    {
        if (!CanOpen(AdKind.Interstitial, interstitialReady, out var error))
        {
            AdMediationSdkEvents.InterstitialShowFailed(error);
            return;
        }
        interstitialReady = false;
        Current = new Showing(AdKind.Interstitial, placement, Now, InterstitialSeconds);
        AdMediationSdkEvents.InterstitialOpened();
        AdMediationSdkEvents.InterstitialShown();
    }

    bool CanOpen(AdKind kind, bool ready, out string error)
    {
        error = "";
        if (NextShowError is { } scripted)
        {
            NextShowError = null;
            error = scripted;
        }
        else if (Current != null) error = "An ad is already showing";
        else if (!ready) error = kind == AdKind.RewardedVideo ? "No rewarded video to show" : "No interstitial to show";
        return error.Length == 0;
    }

    public bool IsOfferwallAvailable() => false;
    public void ShowOfferwall() => AdMediationSdkEvents.OfferwallShowFailed("The desktop has no offerwall");
    public void GetOfferwallCredits() => OfferwallCreditRequests++;

    public void LoadBanner(string placement, bool atTop) => Banner = placement + (atTop ? "@top" : "@bottom");
    public void DisplayBanner() { }
    public void HideBanner() { }
    public void DestroyBanner() => Banner = null;

    static double Now => Time.RealtimeSinceStartupAsDouble;

    void EnsureOverlay()
    {
        if (overlay is not null && overlay && overlay.GameObject) return;
        var go = new GameObject("DesktopAdOverlay");
        EngineObject.KeepAcrossScenes(go);
        overlay = go.AddComponent<DesktopAdOverlay>();
        overlay.Sdk = this;
    }

    /// <summary>Loads finish, and a show that has run its length ends; called by the overlay once a frame.</summary>
    internal void Tick(bool hasWindow)
    {
        double now = Now;
        if (rewardedLoadsAt is { } r && now >= r)
        {
            rewardedLoadsAt = null;
            if (NoRewardedStock) AdMediationSdkEvents.RewardedVideoAvailabilityChanged(false);
            else
            {
                rewardedReady = true;
                AdMediationSdkEvents.RewardedVideoAvailabilityChanged(true);
            }
        }
        if (interstitialLoadsAt is { } i && now >= i)
        {
            interstitialLoadsAt = null;
            if (!NoInterstitialStock)
            {
                interstitialReady = true;
                AdMediationSdkEvents.InterstitialReady();
            }
        }
        var show = Current;
        if (show == null || show.Finished || now - show.StartedAt < show.Length) return;
        show.Finished = true;
        if (show.Kind == AdKind.RewardedVideo)
        {
            AdMediationSdkEvents.RewardedVideoEnded();
            if (!NoReward && !RewardAfterClose) AdMediationSdkEvents.RewardedVideoRewarded(show.Placement, RewardName, RewardAmount);
        }
        // Without a window nobody can press the close button.
        if (!hasWindow) Close();
    }

    /// <summary>The player closes the ad; before its end a rewarded video earns nothing.</summary>
    public void Close()
    {
        var show = Current;
        if (show == null) return;
        Current = null;
        if (show.Kind == AdKind.Interstitial)
        {
            AdMediationSdkEvents.InterstitialClosed();
            return;
        }
        AdMediationSdkEvents.RewardedVideoClosed();
        if (show.Finished && !NoReward && RewardAfterClose) AdMediationSdkEvents.RewardedVideoRewarded(show.Placement, RewardName, RewardAmount);
        rewardedLoadsAt = Now + LoadDelaySeconds;
    }
}
