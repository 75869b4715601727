/*
 * Offers the first buff of a list for a price or for watching a video. Prepare stores the callback
 * and fills the labels; both ways then end in Hand, which passes on a copy of the buff. Buying
 * does so at once, while the video way closes the popup first and hands over when the ad reports
 * back.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>A single buff offer: buy it, or watch a video for it. No screen opens it today.</summary>
public class PopupConfirmBuffPurchase : PopUpBase
{
    public delegate void OnBuffCallback(eTerritories territory, Buff buff);

    public const string Template = "PopupConfirmBuffPurchase", VideoPlacement = "FreeEnergy";

    public UILabel? Title, Content, Cost;
    public UISprite? CurrencyIcon;
    public Buff? BuffData;
    public eTerritories SelectedTerritory = eTerritories.None;
    public OnBuffCallback? _callback;

    public void Prepare(eTerritories onTerritory, List<Buff> buffs, OnBuffCallback? OnBuffSelect)
    {
        _callback = OnBuffSelect;
        SelectedTerritory = onTerritory;
        // With an empty list the callback and territory are already stored, but the labels and
        // BuffData stay as they were.
        if (buffs.Count == 0) return;
        BuffData = buffs[0];
        Refresh(BuffData);
    }

    public void Refresh(Buff buff)
    {
        var c = CultureInfo.InvariantCulture;
        // An Amount of 50 and a Duration of 60 give "+50%", a line break and " Boost for 60 sec.";
        // protection shows its duration only.
        if (Content is not null)
            Content.Text = buff.BuffType == Buff.Type.Territory_Protection
                ? string.Format(c, "Watch a video to protect your territory from attack for {0} sec.", buff.Duration)
                : string.Format(c, "+{0}%{1} Boost for {2} sec.", buff.Amount, "\n", buff.Duration);
        if (CurrencyIcon is not null)
        {
            // Any currency other than gems gets the gold sprite.
            CurrencyIcon.SpriteName = buff.Cost.Type == eCurrency.Gems ? "Gem" : "Gold";
            CurrencyIcon.MakePixelPerfect();
        }
        if (Cost is not null) Cost.Text = "Buy " + buff.Cost.Amount.ToString(c);
    }

    public void OnButton_AttemptEnergy()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        TryPurchase();
    }

    void TryPurchase()
    {
        Hand();
        ClosePopup(true);
    }

    /// <summary>
    /// Charges nothing itself: whoever receives the callback deals with the cost. Clearing the
    /// callback makes a second call do nothing, so one Prepare hands over at most one buff.
    /// </summary>
    void Hand()
    {
        if (BuffData is not null) _callback?.Invoke(SelectedTerritory, BuffData.Copy());
        _callback = null;
    }

    public void OnButton_FreeRefill()
    {
        if (KXAdSupportManager.IsVideoAvailable(VideoPlacement)) KXAdSupportManager.ShowVideoRewardAd(VideoPlacement, OnVideo);
        else VideoUnavailable();
        // The popup closes without waiting for the ad, so OnVideo relies on BuffData, the
        // territory and the callback still being held here.
        ClosePopup(true);
    }

    void OnVideo(AdRequestInfo info)
    {
        EngineLog.Info("ShowFreeProductAd sucess");
        KXAdSupportManager.ResumeAudio();
        // Both flags are needed: a request that succeeded but releases no reward ends in the
        // unavailable message.
        if (info.isRequestSuccessfull && info.shouldReleaseReward)
        {
            KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
            Hand();
        }
        else VideoUnavailable();
    }

    /// <summary>
    /// Static because it needs nothing from the offer; the message is a popup of its own, closed by
    /// its button.
    /// </summary>
    static void VideoUnavailable()
    {
        var ok = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", OnPopupButtonPressed);
        ok.ShowPopup(LocalizedText.Get("k_POP_VIDEO_HEADER"), LocalizedText.Get("k_POP_VIDEO_INVALID"), "Ok", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Ads_Unavailable);
    }

    public void OnButtonClick_Close() => ClosePopup(true);

    public static void OnPopupButtonPressed(string tag, PopupButtonClick click, PopUpBase popup) => PopupManager.GetInstance.DeactivatePopup();
}
