using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Fight;

public partial class PanelGameDeath
{
    public const float ViewTime = 0.5f, ViewShownX = -1348f, EnergyPop = 1.5f, EnergyPopTime = 0.125f;

    /// <summary>The energy against its maximum, the bar, and the time to the next unit while it is below.</summary>
    public void InitEnergy()
    {
        if (GameManager.PlayerData is not { } player) return;
        SetText(labelEnergyLevel, player.Energy.ToString(CultureInfo.InvariantCulture) + " / " + player.MaxEnergy.ToString(CultureInfo.InvariantCulture));
        if (barEnergy is not null) barEnergy.Value = player.MaxEnergy > 0 ? Math.Clamp(player.Energy / (float)player.MaxEnergy, 0f, 1f) : 0f;
        StopRoutine(nameof(RefreshEnergyTime));
        SetText(labelRefillCost, RefillPrice().ToString(CultureInfo.InvariantCulture));
        bool below = player.Energy < player.MaxEnergy;
        energyTimeObject?.SetActive(below);
        if (below && GameObject.ActiveInHierarchy) StartRoutine(nameof(RefreshEnergyTime));
    }

    /// <summary>
    /// The defeat's own countdown to the next energy unit, with the generation bonus in its interval; it only shows
    /// time, the energy itself comes from the player's refill and its change event.
    /// </summary>
    IEnumerator RefreshEnergyTime()
    {
        double left = Ui.Hub.PanelMenuPlayer.SecondsToNextUnit(false);
        while (left > 0)
        {
            SetText(labelEnergyTime2, Ui.Hub.EnergyCountdown.Text(left));
            left = Math.Max(0, left - Time.UnscaledDeltaTime);
            yield return null;
        }
        energyTimeObject?.SetActive(false);
    }

    /// <summary>The reward screen's energy burst plays on the energy widget (wherever the event says it happened).</summary>
    void OnEnergyEffect(System.Numerics.Vector3 _)
    {
        if (widgetEnergy is not null) UiBurst.Play(vfxEnergy, widgetEnergy.Transform.Position);
    }

    /// <summary>The energy button: the energy packs, opened beside the energy caption (a tooltip at full energy).</summary>
    public void OnAddEnergy()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelGameInfo.ShowEnergyPacks(labelEnergyLabel?.Transform);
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
        ObjectManager.Instance?.LoadCharacter(OnRetryLoaded);
    }

    void OnRetryLoaded()
    {
        playerCharacter = ePlayerCharacter.None;
        if (charData is null) return;
        StopRoutine(nameof(DelayedAttemptRetry));
        StartRoutine(nameof(DelayedAttemptRetry));
        KXA.PlayerCombatRating = CurrentPlayerRating;
        KXA.WeaponAdvantage = CurrentWeaponAdvantage;
        KXA.Playerchar = (int)selectedChar;
        SendKXA(KXA.eResultButton.RETRY);
        KXA.RetryCount += 1;
        switch (GameManager.PersistentData.CurrentGameMode)
        {
            case eGameMode.EVENT or eGameMode.BOUNTY:
                if (AnalyticsWorld.Game.CurrentEvent is { } running) KXA.OnEventFightStart(running);
                break;
            case eGameMode.VERSUS_RIVAL:
                KXA.OnVersusFightStart();
                break;
        }
    }

    IEnumerator DelayedAttemptRetry()
    {
        objBlocker?.SetActive(true);
        buttonRetry?.SetActive(false);
        var player = GameManager.PlayerData;
        int max = player?.MaxEnergy ?? 1, total = player?.Energy ?? 0;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "EnergyDown", false);
        SetText(labelEnergyLevel, total.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture));
        if (labelEnergyLevel is not null)
        {
            labelEnergyLevel.Transform.LocalScale = new System.Numerics.Vector3(EnergyPop, EnergyPop, 1f);
            TweenScale.Begin(labelEnergyLevel.GameObject, EnergyPopTime, System.Numerics.Vector3.One);
        }
        // Two costs a second, in real time: the drain takes half a second whatever the fight's time scale.
        float shown = total + energyCost, rate = 2f * energyCost;
        while (shown > total)
        {
            shown = MathF.Max(total, shown - rate * Time.UnscaledDeltaTime);
            if (barEnergy is not null) barEnergy.Value = Math.Min(shown / max, 1f);
            yield return null;
        }
        yield return WaitSeconds.For(RestartWait);
        LevelManager.Instance?.AttemptRetry();
        parentContainer?.SetActive(false);
    }

    /// <summary>Quit: at once where no retry is offered (or one fighter fights alone), else after the progress question.</summary>
    public void OnQuitMission()
    {
        if (buttonRetry is { ActiveSelf: false } || PanelGameInfo.IsSingleFighterMode(GameManager.PersistentData.CurrentGameMode))
        {
            GoToMenu(true);
            SendKXA(KXA.eResultButton.QUIT);
            return;
        }
        PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", "OnQuitMission", OnQuitButtonPress)
            .ShowPopup(L("k_story_warning"), L("k_story_progresslost"), L("k_BUTTON_YES"), L("k_BUTTON_NO"), "OnQuitMission", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Quit_Mission);
    }

    void OnQuitButtonPress(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.RightButtonClick)
        {
            if (!GameManager.PersistentData.EventActive) GameManager.ProgressionData?.StoryModeData.QuitMissionProgress();
            GoToMenu(true);
            SendKXA(KXA.eResultButton.QUIT);
            popup.ClosePopup(false);
        }
        else if (button is PopupButtonClick.LeftButtonClick or PopupButtonClick.CloseButtonClick) popup.ClosePopup(false);
    }

    /// <summary>Menu: back to the menu, the selection left as it was.</summary>
    public void OnButton_Menu()
    {
        PlayLeaving();
        SendKXA(KXA.eResultButton.MENU);
        LeaveFight();
    }

    /// <summary>The menu way that records the choice as MENU.</summary>
    public void OnButton_GoToMenu()
    {
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.MENU;
        GoToMenu(false);
        SendKXA(KXA.eResultButton.MENU);
    }

    static void GoToMenu(bool quit)
    {
        if (quit) GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.QUIT;
        PlayLeaving();
        LeaveFight();
    }

    static void PlayLeaving()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
    }

    static void LeaveFight()
    {
        // A lost fight leaves its node unwon: the story screen opens on its map rather than replaying the mission.
        PanelGamePause.ForceStoryViewIfUncaptured();
        GameManager.AttemptQuitStoryScenario();
    }

    /// <summary>
    /// The lost fight's end to analytics, by mode, for the button that left it (quit, menu or retry). A story fight
    /// counts as played once more; the tutorial's input counters start again after each report.
    /// </summary>
    public void SendKXA(KXA.eResultButton button)
    {
        var mode = GameManager.PersistentData.CurrentGameMode;
        switch (mode)
        {
            case eGameMode.STORY:
                int played = 0;
                if (GameManager.ProgressionData?.StoryModeData.GetAdventureProgressData(adventureIndexKXA)?.GetDifficultyProgressionData((int)Rules.eDifficulty.EASY)
                        ?.GetMissionProgressionData(missionIndexKXA)?.GetScenarioProgressionData(scenarioIndexKXA) is { } record)
                    played = ++record.PlayedCount;
                if (GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.GAMEPLAY_4) ?? true)
                {
                    if (charData is not null) KXA.SendStoryFightEnd(adventureIndexKXA, missionIndexKXA, scenarioIndexKXA, charData, button, false, played, 0f, 0f);
                }
                else
                    KXA.SendTutorialFightEnd(adventureIndexKXA, missionIndexKXA, scenarioIndexKXA, KXA.ExpectedTapCount, KXA.UserTapCount, KXA.WrongTapCount,
                        KXA.ExpectedSwipeCount, KXA.UserSwipeCount, KXA.WrongSwipeCount, KXA.ExpectedDoubleTapCount, KXA.UserDoubleTapCount, KXA.WrongDoubleTapCount,
                        false, 0f, played, 0f, 0f);
                KXA.ExpectedTapCount = KXA.UserTapCount = KXA.WrongTapCount = 0;
                KXA.ExpectedSwipeCount = KXA.UserSwipeCount = KXA.WrongSwipeCount = 0;
                KXA.ExpectedDoubleTapCount = KXA.UserDoubleTapCount = KXA.WrongDoubleTapCount = 0;
                break;
            case eGameMode.EVENT or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT:
                KXA.OnEventFightEnd(button, 0f, 0f, 0f, EventMilestone.Current()?.Score ?? 0, false);
                break;
            case eGameMode.VERSUS_RIVAL:
                KXA.OnVersusFightEnd(button, 0f, 0f, 0f, false);
                break;
            case eGameMode.VERSUS_RIVAL_QUICKFIGHT:
                KXA.OnVersusFightEnd();
                break;
        }
    }

    public void OnDeathBack()
    {
        if (!InTransition && energyActive) ToggleEnergy(false, false);
        else UIManager.RaiseMenuShowToast();
    }

    // ---- energy refill ----

    /// <summary>The energy view: the fighter block slides aside for the gem balance, and the buttons give way.</summary>
    public void ToggleEnergy(bool show, bool instant)
    {
        energyActive = show;
        float time = instant ? 0f : ViewTime;
        if (widgetCharacter is not null) MoveTo(widgetCharacter, new System.Numerics.Vector3(show ? ViewShownX : CharacterX, 0f, 0f), time);
        FadeTo(widgetCurrency, show ? 1f : 0f, time);
        FadeTo(widgetButtons, show ? 0f : 1f, time);
    }

    /// <summary>The gem balance's control: the energy view with the direct refill and its close button.</summary>
    public void OnButton_EnergyView()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        ToggleEnergy(true, false);
    }

    public void OnButton_EnergyClose()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        ToggleEnergy(false, false);
    }

    /// <summary>The refill's price: gems per unit × the energy missing.</summary>
    public static int RefillPrice()
    {
        var player = GameManager.PlayerData;
        int unit = Rules.BalanceData.Calculations?.GetUnitEnergyCost() ?? 0;
        return player is null ? 0 : FightTexts.RefillPrice(unit, player.MaxEnergy, player.Energy);
    }

    public const string PurchaseTemplate = "PanelPurchase";

    /// <summary>The refill popup in its advertisement form: gems for the missing energy, or a unit for a video, with the time to the next unit.</summary>
    public void OnButton_EnergyOpen()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupPurchase>(PurchaseTemplate, "", OnPopupSkip);
        Amount = RefillPrice();
        LastRefillText = string.Format(CultureInfo.InvariantCulture, RefillText, "[FFBA4FFF]" + Amount.ToString(CultureInfo.InvariantCulture) + "[FFFFFF]");
        popup.timePreset = L("k_ENERGY_NEXT") + " ";
        popup.ShowPopupWithAdOption(L("k_ENERGY_REFILL"), LastRefillText, eCurrency.Gems, Amount, Ui.Hub.PanelMenuPlayer.SecondsToNextUnit(false), null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Energy_Ads);
    }

    /// <summary>The refill popup's answer: its video button plays the advertisement, its pay button the gems; any answer closes it.</summary>
    public void OnPopupSkip(string tag, PopupButtonClick button, PopUpBase popup)
    {
        // Closed at once, so a popup it opens is the next one shown rather than queued behind it.
        popup.ClosePopup(true);
        if (button == PopupButtonClick.CenterButtonClick) OnButton_FreeRefill();
        else if (button == PopupButtonClick.LeftButtonClick) PayRefill(Amount);
    }

    void PayRefill(int amount)
    {
        var wallet = GameManager.PlayerData?.Wallet;
        if (wallet is null) return;
        if (wallet.Gems < amount)
        {
            PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", "", OnPopupStore)
                .ShowPopup(L("k_POP_SC_GEMS_TITLE"), L("k_POP_SC_GEMS"), "", null);
            KXA.OnScreen(KXA.eScreenNames.Pop_Up_Gems_Pack);
            return;
        }
        new UIProduct { name = "ENERGY_REFILL", category = UIProductCategory.ENERGY, priceCategory = UIProductCategory.GEM, amount = amount }
            .Buy(error => OnAttemptRefillEnergy(error.Length == 0));
    }

    /// <summary>Short of gems: yes opens the energy packs; any answer closes the question.</summary>
    public void OnPopupStore(string tag, PopupButtonClick button, PopUpBase popup)
    {
        popup.ClosePopup(true);
        if (button == PopupButtonClick.LeftButtonClick) UIManager.Instance?.ShowEnergyPopup("Energy Packs", null, PanelTooltip.eAnchor.CENTER);
    }

    /// <summary>The direct gem refill; offered only while the fighter's health is below its maximum.</summary>
    public void OnButton_EnergyRefill()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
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
        if (info.isRequestSuccessfull && info.shouldReleaseReward)
        {
            KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
            charData?.AddEnergy(info.quantity);
        }
        else VideoUnavailable();
    }

    static void VideoUnavailable()
    {
        FightTexts.ShowOk("k_POP_VIDEO_HEADER", "k_POP_VIDEO_INVALID");
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Ads_Unavailable);
    }

    static string L(string key) => Liveops.LocalizedText.Get(key);
}
