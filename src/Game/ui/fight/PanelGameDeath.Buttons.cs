using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Fight;

public partial class PanelGameDeath
{
    public void InitEnergy()
    {
        if (GameManager.PlayerData is not { } player) return;
        SetText(labelEnergyLevel, player.Energy.ToString(CultureInfo.InvariantCulture) + "/" + player.MaxEnergy.ToString(CultureInfo.InvariantCulture));
        if (barEnergy is not null) barEnergy.Value = player.MaxEnergy > 0 ? player.Energy / (float)player.MaxEnergy : 0f;
    }

    float HealthFill => charData is { HealthMax: > 0 } c ? c.RawHealth / c.HealthMax : 0f;

    /// <summary>
    /// Retry: a fighter with health, the energy for the cost, and an owned record (checked before anything is spent,
    /// so a retry that could not go on costs nothing); then the fighter loads and the restart routine runs.
    /// </summary>
    public void OnButton_Retry()
    {
        if (RetryRunning) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        var p = GameManager.PersistentData;
        if (charData is null)
        {
            Platform.Diagnostics.Debug.Log("PanelGameDeath >> no owned record of " + p.CurrentCharacter + ": no retry");
            return;
        }
        if (HealthFill <= 0f)
        {
            FightTexts.ShowOk("k_POP_LOW_HEALTH_HEADER", p.CurrentCharacters.Count > 1 ? "k_POP_LOW_HEALTH_MSG" : "k_DEFEAT_MSG");
            return;
        }
        var player = GameManager.PlayerData!;
        if (energyCost > 0)
        {
            if (!FightTexts.CanPay(energyCost, player.Energy))
            {
                PanelGameInfo.ShowOutOfEnergy();
                return;
            }
            player.UpdateEnergy(energyCost);
        }
        RetryRunning = true;
        ObjectManager.Instance?.LoadCharacter(() => StartRoutine(nameof(DelayedAttemptRetry)));
    }

    IEnumerator DelayedAttemptRetry()
    {
        objBlocker?.SetActive(true);
        buttonRetry?.SetActive(false);
        var player = GameManager.PlayerData;
        int max = player?.MaxEnergy ?? 1, total = player?.Energy ?? 0;
        if (energyCost > 0)
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "EnergyDown", false);
            SetText(labelEnergyLevel, total.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture));
            float shown = total + energyCost, rate = 2f * energyCost;
            while (shown > total)
            {
                shown = MathF.Max(total, shown - rate * Time.DeltaTime);
                if (barEnergy is not null) barEnergy.Value = shown / max;
                yield return null;
            }
        }
        yield return WaitSeconds.For(RestartWait);
        LevelManager.Instance?.AttemptRetry();
        parentContainer?.SetActive(false);
    }

    public void OnQuitMission()
    {
        if (buttonRetry is { ActiveSelf: false } || GameManager.PersistentData.CurrentGameMode is eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT)
        {
            GoToMenu(true);
            return;
        }
        PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", "OnQuitMission", OnQuitButtonPress)
            .ShowPopup(L("k_story_warning"), L("k_story_progresslost"), L("k_BUTTON_YES"), L("k_BUTTON_NO"), "OnQuitMission", null);
    }

    void OnQuitButtonPress(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.RightButtonClick)
        {
            if (!GameManager.PersistentData.EventActive) GameManager.ProgressionData?.StoryModeData.QuitMissionProgress();
            popup.ClosePopup(false);
            GoToMenu(true);
        }
        else if (button is PopupButtonClick.LeftButtonClick or PopupButtonClick.CloseButtonClick) popup.ClosePopup(false);
    }

    public void OnButton_Menu()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        GoToMenu(false);
    }

    static void GoToMenu(bool quit)
    {
        GameManager.PersistentData.CurrentIngameSelection = quit ? eIngameButtonType.QUIT : eIngameButtonType.MENU;
        // A lost fight leaves its node unwon: the story screen opens on its map rather than replaying the mission.
        PanelGamePause.ForceStoryViewIfUncaptured();
        GameManager.AttemptQuitStoryScenario();
    }

    public void OnDeathBack()
    {
        if (!InTransition && energyActive) ToggleEnergy(false, false);
        else UIManager.RaiseMenuShowToast();
    }

    // ---- energy refill ----

    public void ToggleEnergy(bool show, bool instant) => energyActive = show;

    /// <summary>The refill's price: gems per unit × the energy missing.</summary>
    public static int RefillPrice()
    {
        var player = GameManager.PlayerData;
        int unit = Rules.BalanceData.Calculations?.GetUnitEnergyCost() ?? 0;
        return player is null ? 0 : FightTexts.RefillPrice(unit, player.MaxEnergy, player.Energy);
    }

    /// <summary>The refill popup: its yes button pays the gems, its no button plays the advertisement.</summary>
    public void OnButton_EnergyOpen()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        Amount = RefillPrice();
        LastRefillText = string.Format(CultureInfo.InvariantCulture, RefillText, "[FFBA4FFF]" + Amount.ToString(CultureInfo.InvariantCulture) + "[FFFFFF]");
        PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", "", OnPopupSkip)
            .ShowPopup(L("k_ENERGY_REFILL"), ColourTags.Replace(LastRefillText, ""), "GEMS", "WATCH AD", "", null);
    }

    public void OnPopupSkip(string tag, PopupButtonClick button, PopUpBase popup)
    {
        // Closed at once, so a popup it opens is the next one shown rather than queued behind it.
        popup.ClosePopup(true);
        if (button == PopupButtonClick.LeftButtonClick) OnButton_FreeRefill();
        else if (button == PopupButtonClick.RightButtonClick) PayRefill(Amount);
    }

    void PayRefill(int amount)
    {
        var wallet = GameManager.PlayerData?.Wallet;
        if (wallet is null) return;
        if (wallet.Gems < amount)
        {
            PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", "", static (_, _, p) => p.ClosePopup(false))
                .ShowPopup(L("k_POP_SC_GEMS_TITLE"), L("k_POP_SC_GEMS"), "", null);
            return;
        }
        new UIProduct { name = "ENERGY_REFILL", category = UIProductCategory.ENERGY, priceCategory = UIProductCategory.GEM, amount = amount }
            .Buy(error => OnAttemptRefillEnergy(error.Length == 0));
    }

    /// <summary>The direct gem refill; offered only while the fighter's health is below its maximum.</summary>
    public void OnButton_EnergyRefill()
    {
        if (charData is not { IsPlayerRefillable: true }) return;
        PayRefill(RefillPrice());
    }

    /// <summary>A paid refill always fills the player's energy, with or without the fighter's record.</summary>
    public void OnAttemptRefillEnergy(bool success)
    {
        if (!success || GameManager.PlayerData is not { } player) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "EnergyUp", false);
        player.UpdateEnergy(-player.MaxEnergy);
        InitEnergy();
        RefreshFighter();
    }

    public void OnButton_FreeRefill()
    {
        if (KXAdSupportManager.IsVideoAvailable("FreeEnergy")) KXAdSupportManager.ShowVideoRewardAd("FreeEnergy", OnAdResult);
        else VideoUnavailable();
    }

    /// <summary>The advertisement's reward goes to the fighter's own energy (its record, when held).</summary>
    void OnAdResult(AdRequestInfo info)
    {
        Platform.Diagnostics.Debug.Log("ShowFreeProductAd sucess");
        KXAdSupportManager.ResumeAudio();
        if (info.isRequestSuccessfull && info.shouldReleaseReward) charData?.AddEnergy(info.quantity);
        else VideoUnavailable();
    }

    static void VideoUnavailable() => FightTexts.ShowOk("k_POP_VIDEO_HEADER", "k_POP_VIDEO_INVALID");

    static string L(string key) => Liveops.LocalizedText.Get(key);
}
