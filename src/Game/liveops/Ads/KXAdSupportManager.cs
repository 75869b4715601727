using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Store;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// The screens' one entry for advertisements: availability, preloading and showing by placement, with the
/// game's audio muted while one plays and a default handler that credits gold or gems for a rewarded video.
/// </summary>
public sealed class KXAdSupportManager
{
    public const string CLASS_NAME = "KXAdSupportManager";
    public const string VIDEO_REWARD_FREE_ENERGY = "FreeEnergy";
    public const string MENU_HOME = "home";
    public const string MENU_SQUAD = "squad";
    public const string MENU_STORY = "story";
    public const string IAP_STORE = "store";
    public const string RESULT_SCREEN = "result_screen";
    public const string REWARD_SOURCE = "REWARD";

    public static bool isMusicMutedByAd;
    public static bool isSFXMutedByAd;

    /// <summary>The audio manager's mute switches; none until the audio manager exists (nothing is muted then).</summary>
    public static IAdAudio? Audio
    {
        get => audioOverride ?? GameAudio?.Invoke();
        set => audioOverride = value;
    }

    /// <summary>The player's wallet and save; none until the player data is loaded (rewards are then only logged).</summary>
    public static IAdRewardWallet? Wallet
    {
        get => walletOverride ?? GameWallet?.Invoke();
        set => walletOverride = value;
    }

    /// <summary>The running game's audio and wallet, installed by the shell above this layer.</summary>
    public static Func<IAdAudio?>? GameAudio { get; set; }
    public static Func<IAdRewardWallet?>? GameWallet { get; set; }

    static IAdAudio? audioOverride;
    static IAdRewardWallet? walletOverride;

    internal static void ResetForTests()
    {
        isMusicMutedByAd = isSFXMutedByAd = false;
        audioOverride = null;
        walletOverride = null;
        MayOpenInterstitial = null;
    }

    public static bool IsVideoAvailable(string placement)
    {
        bool available = AdMediationManager.IsVideoAdAvailable(placement);
        if (!available) Debug.Log(CLASS_NAME + "IsVideoAvailable()->>Video Not Available for pacement: " + placement);
        return available;
    }

    public static bool IsInterstitialAvailable(string placement)
    {
        bool available = AdMediationManager.IsInterstitialAdAvailable(placement);
        if (!available) Debug.Log(CLASS_NAME + "IsInterstitialAvailable()->>Interstitial Not Available for pacement: " + placement);
        return available;
    }

    public static void PreloadVideoRewardAd(string placement, AdMediationManager.OnAdRequestResult? callback) =>
        AdMediationManager.PreloadVideoAd(placement, callback);

    public static void PreloadInterstitialAd(string placement, AdMediationManager.OnAdRequestResult? callback) =>
        AdMediationManager.PreloadInterstitialAd(placement, callback);

    /// <summary>Shows when available; otherwise nothing happens and no handler is called.</summary>
    public static void ShowVideoRewardAd(string placement, AdMediationManager.OnAdRequestResult? callback)
    {
        if (!IsVideoAvailable(placement)) return;
        PauseAudio();
        AdMediationManager.ShowVideoAd(placement, callback ?? OnAdResult);
    }

    /// <summary>
    /// Whether the screen now on lets an interstitial open (the UI decides: never over a reward strip or a popup); with
    /// none set every moment does.
    /// </summary>
    public static Func<string, bool>? MayOpenInterstitial { get; set; }

    public static void ShowInterstitialAd(string placement, AdMediationManager.OnAdRequestResult? callback)
    {
        if (MayOpenInterstitial?.Invoke(placement) == false)
        {
            Debug.Log(CLASS_NAME + "ShowInterstitialAd()->>Held back on this screen: " + placement);
            return;
        }
        if (!IsInterstitialAvailable(placement)) return;
        PauseAudio();
        AdMediationManager.ShowInterstitialAd(placement, callback ?? OnAdResult);
    }

    /// <summary>Shows the interstitial after delay seconds of game time, if one is available then.</summary>
    public static void ShowInterstitialAd_Delay(string placement, float delay, AdMediationManager.OnAdRequestResult? callback) =>
        KXEngineManager.StartRoutine(DelayedShowInterstitial(placement, delay, callback ?? OnAdResult));

    static IEnumerator DelayedShowInterstitial(string placement, float delay, AdMediationManager.OnAdRequestResult callback)
    {
        yield return new WaitSeconds(delay);
        ShowInterstitialAd(placement, callback);
    }

    /// <summary>Mutes what is not muted yet and remembers it, so the player's own mutes survive the advertisement.</summary>
    public static void PauseAudio()
    {
        isMusicMutedByAd = false;
        isSFXMutedByAd = false;
        var audio = Audio;
        if (audio == null) return;
        if (!audio.MuteMusic)
        {
            isMusicMutedByAd = true;
            audio.MuteMusic = true;
        }
        if (!audio.MuteSFX)
        {
            isSFXMutedByAd = true;
            audio.MuteSFX = true;
        }
    }

    public static void ResumeAudio()
    {
        var audio = Audio;
        if (audio == null) return;
        if (isMusicMutedByAd) audio.MuteMusic = false;
        if (isSFXMutedByAd) audio.MuteSFX = false;
    }

    /// <summary>The default handler: on success reports the screen, restores the audio and credits the reward.</summary>
    public static void OnAdResult(AdRequestInfo info)
    {
        Debug.Log(CLASS_NAME + "OnAdResult()->>" + info);
        if (!info.isRequestSuccessfull) return;
        KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
        ResumeAudio();
        if (info.shouldReleaseReward) ReleaseReward(info.currency, info.quantity);
    }

    /// <summary>A currency name that is no category credits nothing; the save still happens.</summary>
    public static void ReleaseReward(string currency, double value)
    {
        // A member name in any letter case; Enum.TryParse would also take "9", " GOLD" or a comma list as a category.
        if (!EnumNames<UIProductCategory>.TryParseIgnoreCase(currency, out UIProductCategory category))
        {
            Debug.Log(CLASS_NAME + "ReleaseReward()->>Unknown reward currency: " + currency);
            category = UIProductCategory.NONE;
        }
        ReleaseReward(category, (int)Math.Truncate(value));
    }

    public static void ReleaseReward(UIProductCategory category, int value)
    {
        Debug.Log(CLASS_NAME + "ReleaseReward()->>" + category + " value " + value.ToString(CultureInfo.InvariantCulture));
        var wallet = Wallet;
        if (wallet == null)
        {
            Debug.Log(CLASS_NAME + "ReleaseReward()->>No player wallet yet, reward not credited");
            return;
        }
        if (category == UIProductCategory.GOLD) wallet.AttemptCredit(eCurrency.Gold, value, REWARD_SOURCE);
        else if (category == UIProductCategory.GEM) wallet.AttemptCredit(eCurrency.Gems, value, REWARD_SOURCE);
        wallet.Save();
    }
}
