using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// Health (the energy of the squad screens): the energy view with its countdown, the paid and the advertised
/// refill, and the heal and revive hand-off. A refill's answer lands on the character it was asked for.
/// </summary>
public sealed partial class PanelMenuSquad
{
    public const string SinkEnergyRefill = "ENERGY_REFILL";
    eCurrency currencyEnergyfill = eCurrency.Gems;
    bool m_healPanelEnabled;

    public bool HealPanelEnabled => m_healPanelEnabled;
    public double TimerLeft { get; private set; } = -1;
    public bool TimerRunning { get; private set; }

    public void OnButton_EnergyOpen()
    {
        Debug.Log("Called: OnButton_EnergyOpen");
        if (InTransition) return;
        ButtonSound();
        ToggleEnergy(true, false);
        KXAdSupportManager.PreloadVideoRewardAd(KXAdSupportManager.VIDEO_REWARD_FREE_ENERGY, null);
    }

    public void OnButton_EnergyClose()
    {
        if (InTransition) return;
        ButtonSound();
        ToggleEnergy(false, false);
    }

    PlayerCharacterData? SelectedOwned => squadID is ePlayerCharacter.None or ePlayerCharacter.Max ? null : GameManager.PlayerData?.GetCharacter(squadID);

    /// <summary>The paid refill: gems = the unit energy cost × whole missing health.</summary>
    public void OnButton_AttemptEnergy()
    {
        ButtonSound();
        var data = SelectedOwned;
        if (data is null || !data.IsPlayerRefillable || Wallet is null) return;
        // The answer may come after the selection changed: it refills the character asked for.
        var asked = data;
        Debit(currencyEnergyfill, data.GetRefillEnergyCost(), SinkEnergyRefill, ok => OnAttemptRefillEnergy(ok, asked), false, ePlayerCharacter.None);
    }

    public void OnAttemptRefillEnergy(bool success) => OnAttemptRefillEnergy(success, SelectedOwned);

    void OnAttemptRefillEnergy(bool success, PlayerCharacterData? data)
    {
        if (!success || data is null) return;
        Sound(eAudioSource.UI, "EnergyUp");
        data.RefillMaxHealth();
        RefreshSquad(data);
        UpdateInfo(squadID);
        StartRoutine(nameof(DelayedRefillEnergy));
    }

    IEnumerator DelayedRefillEnergy()
    {
        MenuPreview.Effect(World.PedestalController.PedestalEffect.ENERGY_UP, false);
        yield return WaitSeconds.For(0.5f);
        basePanel?.PlayEnergyEffect();
    }

    public void OnButton_FreeRefill()
    {
        if (KXAdSupportManager.IsVideoAvailable(KXAdSupportManager.VIDEO_REWARD_FREE_ENERGY)) ShowFreeEnergyRewardAd();
        else ShowAdUnavailable();
    }

    void ShowFreeEnergyRewardAd()
    {
        var asked = SelectedOwned;
        KXAdSupportManager.ShowVideoRewardAd(KXAdSupportManager.VIDEO_REWARD_FREE_ENERGY, info => OnFreeEnergyAd(info, asked));
    }

    void OnFreeEnergyAd(AdRequestInfo info, PlayerCharacterData? data)
    {
        Debug.Log("ShowFreeProductAd sucess");
        KXAdSupportManager.ResumeAudio();
        if (info.isRequestSuccessfull && info.shouldReleaseReward && data is not null)
        {
            KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
            data.AddHealth(info.quantity);
            Sound(eAudioSource.UI, "EnergyUp");
            RefreshSquad(data);
            UpdateInfo(squadID);
        }
        else ShowAdUnavailable();
    }

    void ShowAdUnavailable()
    {
        PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "Ok", OnPopupButtonPressed).ShowPopup(Loc("k_POP_VIDEO_HEADER"), Loc("k_POP_VIDEO_INVALID"), "Ok", null);
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Ads_Unavailable);
    }

    /// <summary>The countdown to the next health unit of the selected character, every frame until it is whole again.</summary>
    IEnumerator DelayedUpdateEnergy()
    {
        var data = SelectedOwned;
        if (data is null) yield break;
        int current = data.Health, max = data.HealthMax;
        double left = data.GetRefillEnergyTime();
        TimerRunning = true;
        while (current < max)
        {
            TimerLeft = left;
            basePanel?.UpdateTime(left);
            left = Math.Max(0, left - Time.UnscaledDeltaTime);
            if (data.Health != current)
            {
                UpdateInfo(squadID);
                current = data.Health;
                left = data.GetRefillEnergyTime();
            }
            yield return null;
        }
        TimerRunning = false;
    }

    void HealOrReviveFor(ePlayerCharacter c) => SquadScreens.ShowHealRevive?.Invoke(c);

    void OnHealReviveSuccess(ePlayerCharacter c) => CloseandUpdateCharacter(c);

    public void CloseandUpdateCharacter(ePlayerCharacter c)
    {
        var data = GameManager.PlayerData?.GetCharacter(c);
        if (data is not null && data.Health >= data.HealthMax) storyPanel?.ParkHealthProducts();
        bool refill = StoryRefill.Enabled;
        foreach (var card in new[] { GetStorySquadObject(c), storyPanel?.DockCard(c) })
        {
            if (card is null) continue;
            card.InitSquad(c, data is not null);
            if (!refill) card.ShowHealth(true, true);
            else if (card.Owned) card.InitUpgradeLevel(false);
        }
    }

    /// <summary>The kit list of the story panel: revive kits for a character at no whole health, heal kits otherwise.</summary>
    public void LoadHealthItems(ePlayerCharacter c)
    {
        var data = GameManager.PlayerData?.GetCharacter(c);
        var packs = GameManager.PlayerData?.ItemPacks;
        if (packs is { HealKits.Count: 0, ReviveKits.Count: 0 }) packs.Initialize();
        if (data is null || packs is null || storyPanel is null) return;
        var kits = data.Health == 0 ? packs.ReviveKits : packs.HealKits;
        storyPanel.FillHealthItems(kits, k => packs.GetData(k.name).count);
        m_healPanelEnabled = true;
    }

    /// <summary>The story panel's kits button: the kit list of the selected fighter.</summary>
    public void OnButton_HealthItems()
    {
        if (InTransition || SelectedOwned is null) return;
        ButtonSound();
        LoadHealthItems(squadID);
    }

    /// <summary>The story panel's heal-all button: every owned fighter to full, and their cards with them.</summary>
    public void OnButton_RefillCharacters()
    {
        if (InTransition) return;
        ButtonSound();
        RefillCharacters();
        foreach (var r in GameManager.PlayerData?.GetAllCharacters ?? []) RefreshSquad(r);
        UpdateInfo(squadID);
    }

    /// <summary>
    /// A use pressed on a kit of the story panel's list: the heal and revive popup carries uses out, so it opens for
    /// the selected fighter (the list's own rows belong to no popup, which would otherwise leave the press unanswered).
    /// </summary>
    void OnTrayKitUse(PanelMenuItemSelectObject row, int amount)
    {
        if (row.ownedByPopup || storyPanel is null || !storyPanel.healthItems.Contains(row) || SelectedOwned is null) return;
        HealOrReviveFor(squadID);
    }

    public void OnCloseHealOrRevive()
    {
        if (_tutorialActive) return;
        m_healPanelEnabled = false;
        storyPanel?.ParkHealthProducts();
    }

    /// <summary>Every owned character below its maximum gains its whole missing health.</summary>
    public static void RefillCharacters()
    {
        foreach (var r in GameManager.PlayerData?.GetAllCharacters ?? [])
            if (r.Health < r.HealthMax) r.AddHealth(r.HealthMax - r.Health);
    }
}
