using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// What surrounds a presentation: the advertisement offer (a real-time countdown, watch or decline), and the end
/// prompts (level-up hand-off, rate us, login).
/// </summary>
public sealed partial class PanelMenuReward
{
    public const string PrefkeyloginPopCnt = "loginPopupCount";
    public const string RateUsVariable = "GOOGLE_PLAY_URL", DefaultPlacement = "DailyBonus";

    /// <summary>The store page the rate-us answer opens; a remote value replaces it, and only an https address is ever opened.</summary>
    public string RATE_URL = "https://store.qorvanguard.example/rate";

    bool promptWait, startWait = true, canCount = true, inAdView, videoSucess, inprompt, rateUsActive;
    long pausetime;

    public bool PromptWait => promptWait;
    public bool InAdView => inAdView;
    public bool RateUsActive => rateUsActive;
    public bool LevelUpActive => levelUpActive;

    void InitializeOffers()
    {
        if (GameBalancingPlugin.GetVariableValue(RateUsVariable) is { Length: > 0 } url) RATE_URL = url;
    }

    /// <summary>Counts the offer's seconds down in real time, ten ticks a second, while no video is on screen.</summary>
    IEnumerator DelayedAdCountdown(RewardData r)
    {
        promptWait = canCount = true;
        int ticks = 0;
        while (promptWait)
        {
            if (canCount)
            {
                ShowSeconds(r);
                if (++ticks >= 10)
                {
                    r.promptSec--;
                    ticks = 0;
                }
                if (r.promptSec > 0) yield return WaitRealSeconds.For(0.1f);
                else
                {
                    promptWait = false;
                    yield return WaitRealSeconds.For(0.01f);
                }
            }
            else yield return WaitRealSeconds.For(0.1f);
            startWait = false;
        }
        ShowSeconds(r);
    }

    /// <summary>"00" to "60", made once: the countdown ticks ten times a second and allocates nothing.</summary>
    static readonly string[] TwoDigits = [.. Enumerable.Range(0, 61).Select(i => i.ToString("D2", CultureInfo.InvariantCulture))];

    void ShowSeconds(RewardData r)
    {
        if (labelTimeSec is not null) labelTimeSec.Text = TwoDigits[Math.Clamp(r.promptSec, 0, 60)];
    }

    public void OnButton_WatchAD()
    {
        if (startWait || inAdView) return;
        ShowFreeRewardAd();
    }

    public void OnButton_ADSkip()
    {
        promptWait = false;
        if (curReward is { } r) r.promptSec = -1;
    }

    /// <summary>
    /// Starts the offer's video. When no video can play the advertisement layer never answers: the countdown stays
    /// stopped and only the decline control ends the offer.
    /// </summary>
    public void ShowFreeRewardAd()
    {
        if (curReward is not { } r) return;
        string placement = string.IsNullOrEmpty(r.placement) ? DefaultPlacement : r.placement!;
        canCount = false;
        inAdView = true;
        KXAdSupportManager.ShowVideoRewardAd(placement, OnFreeRewardAdResult);
    }

    void OnFreeRewardAdResult(AdRequestInfo info)
    {
        EngineLog.Info("ShowFreeProductAd sucess");
        KXAdSupportManager.ResumeAudio();
        promptWait = false;
        Fade(widgetAdReward, 0f, 0.25f);
        if (info.isRequestSuccessfull && info.shouldReleaseReward)
        {
            KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
            videoSucess = true;
            canTally = true;
            if (curReward is { } r) r.promptSec = 1;
        }
        else
        {
            var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", OnPopupOKButtonPressed);
            popup.ShowPopup("k_POP_VIDEO_HEADER", "k_POP_VIDEO_INVALID", "Ok", null);
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Ads_Unavailable);
        }
        inAdView = false;
    }

    public void OnPopupOKButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (PopupManager.HasInstance) PopupManager.GetInstance.DeactivatePopup();
    }

    /// <summary>Time away during a countdown is taken off it on return, so leaving the app gains no seconds.</summary>
    protected override void OnAppFocus(bool focused)
    {
        if (curReward is not { } r) return;
        if (!focused)
        {
            pausetime = GameManager.ConvertToUnixTimestamp(GameManager.DateTimeNow);
            inprompt = promptWait && r.promptSec > 0;
            return;
        }
        if (!inprompt) return;
        long away = GameManager.ConvertToUnixTimestamp(GameManager.DateTimeNow) - pausetime;
        if (away >= 1) r.promptSec = (int)Math.Max(0, r.promptSec - away);
        ShowSeconds(r);
        canCount = true;
        inprompt = false;
    }

    public void OnLevelUpComplete1() => levelUpActive = false;

    IEnumerator DelayedShowRateUs()
    {
        rateUsActive = true;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupRateUs>("PanelRateUs", "ok", OnPopupButtonPressed);
        popup.callbackOnEscape = true;
        popup.ShowPopup();
        GameManager.ProgressionData?.RateUsData.OnShown();
        while (rateUsActive) yield return null;
    }

    /// <summary>No thanks and rate stop the prompts; rate opens the store page; later and close ask again some levels on.</summary>
    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        var rate = GameManager.ProgressionData?.RateUsData;
        switch (button)
        {
            case PopupButtonClick.LeftButtonClick:
                rate?.SetRateLevel(RateUsNever);
                KXA.OnRateUs(KXA.eRateUs.NoThanks);
                break;
            case PopupButtonClick.RightButtonClick:
                rate?.SetRateLevel(RateUsNever);
                KXA.OnRateUs(KXA.eRateUs.RateUs);
                OpenRateUrl(RATE_URL);
                break;
            case PopupButtonClick.CenterButtonClick or PopupButtonClick.CloseButtonClick:
                int add = GameVariables.Instance?.GameVersionData.RATE_LEVEL_ADD ?? new GAME_VERSION_DATA().RATE_LEVEL_ADD;
                rate?.SetRateLevel((GameManager.PlayerData?.Level ?? 0) + add);
                KXA.OnRateUs(KXA.eRateUs.MayBeLater);
                break;
        }
        if (PopupManager.HasInstance) PopupManager.GetInstance.DeactivatePopup();
        rateUsActive = false;
    }

    const int RateUsNever = Player.Progression.RateUsProgressionData.Never;

    /// <summary>The remote address goes to the browser only as https; anything else is refused and logged.</summary>
    public static bool OpenRateUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            EngineLog.Warning("Rate us: refused a store page that is not https: " + SystemUrlOpener.Redact(url));
            return false;
        }
        App.OpenUrl(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Only on a local profile with enough nodes captured, and at most the reminder count in the app's life.</summary>
    public bool isValidToShowLoginPopup()
    {
        if (!GameManager.IsLocalProfile) return false;
        var data = GameVariables.Instance?.PlayerData ?? new PLAYER_DATA();
        int nodes = GameManager.PlayerData?.Faction?.NodesCaptured ?? 0;
        return nodes >= data.NO_OF_NODES_LOGINPOPUP && Prefs.GetInt(PrefkeyloginPopCnt, 0) < data.NO_LOGINPOPUP_REMINDER;
    }

    /// <summary>
    /// The online layer's login popup; it is not waited for. An offer counts only once it was asked for: without the
    /// online layer nothing could show it.
    /// </summary>
    IEnumerator DelayedShowLoginPopup()
    {
        if (AsyncGameManager.GetInstance is not { } online) yield break;
        online.ShowLoginPopUp();
        yield return null;
        Prefs.SetInt(PrefkeyloginPopCnt, Prefs.GetInt(PrefkeyloginPopCnt, 0) + 1);
        Prefs.Save();
    }

    /// <summary>The tally sound, offered but not used by the presentations; its stop comes after the time even when the loop never started.</summary>
    public void ShowTally(float time)
    {
        StopRoutine(nameof(DelayedShowTally));
        StartRoutine(nameof(DelayedShowTally), time);
        StopRoutine(nameof(DelayedStopTallyAudio));
        StartRoutine(nameof(DelayedStopTallyAudio), time);
    }

    IEnumerator DelayedShowTally(float time)
    {
        var audio = AudioManager.Instance;
        audio?.PlayAudio(eAudioSource.UI, "Pulse", false);
        if (time <= 0f) yield break;
        audio?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        yield return WaitSeconds.For(time);
        audio?.FadeAudio(eAudioSource.UI_STATE, 0.25f);
    }

    IEnumerator DelayedStopTallyAudio(float time)
    {
        if (time > 0f) yield return WaitSeconds.For(time);
        StopTallyAudio();
    }

    public void StopTallyAudio() => AudioManager.Instance?.FadeAudio(eAudioSource.UI_STATE, 0.25f);

    internal static void ResetOffersForTests() { }
}
