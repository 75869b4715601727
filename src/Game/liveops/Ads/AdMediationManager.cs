using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// Ad mediation as the facade reaches it: static calls forwarded to the installed mediation, a scriptable fake
/// until the mediation layer arrives. Always unavailable inside the editor.
/// </summary>
public static class AdMediationManager
{
    public delegate void OnAdRequestResult(AdRequestInfo info);

    /// <summary>The mediation in use; replaced by the mediation layer at its start.</summary>
    public static IAdMediation Mediation { get; set; } = new ScriptedAdMediation();

    public static bool IsVideoAdAvailable(string placement) => !App.IsEditor && Mediation.IsVideoAdAvailable(placement);

    public static bool IsInterstitialAdAvailable(string placement) => !App.IsEditor && Mediation.IsInterstitialAdAvailable(placement);

    public static void PreloadVideoAd(string placement, OnAdRequestResult? callback) => Mediation.PreloadVideoAd(placement, callback);

    public static void PreloadInterstitialAd(string placement, OnAdRequestResult? callback) => Mediation.PreloadInterstitialAd(placement, callback);

    public static void ShowVideoAd(string placement, OnAdRequestResult callback) => Mediation.ShowVideoAd(placement, callback);

    public static void ShowInterstitialAd(string placement, OnAdRequestResult callback) => Mediation.ShowInterstitialAd(placement, callback);

    internal static void ResetForTests() => Mediation = new ScriptedAdMediation();
}
