using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using System.Numerics;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>The pre-fight screen's buttons: the heal for gems, the energy and its countdown, Play, Menu and the back key.</summary>
public sealed partial class PanelGameInfo
{
    /// <summary>Heals the current fighter to full for gems; short gems leave it as it is.</summary>
    public void OnBuyHealth()
    {
        if (TutorialState || loadingGameplay) return;
        var p = GameManager.PersistentData;
        if (GameManager.PlayerData is not { } player || player.GetCharacter(p.CurrentCharacter) is not { } owned) return;
        int price = HealPrice(owned);
        var character = p.CurrentCharacter;
        // Named for the wallet's sink kind of a heal bought outside the store.
        new UIProduct { name = "HEAL_PURCHASE", category = UIProductCategory.HEALTH, priceCategory = UIProductCategory.GEM, amount = price }.Buy(error =>
        {
            if (error.Length > 0) return;
            owned.SetHealth(owned.HealthMax, true);
            PlayerUnitController.RaiseSetPlayerHealth(owned.HealthMax);
            if (GetSquadObject(character) is { } card)
            {
                card.InitSquad(character, true, false);
                card.ShowHealth(true, false, false, false);
            }
            UpdateHealthInteraction(character);
        });
    }

    /// <summary>
    /// The player's energy against its maximum, the bar, the generation bonus's badge, and the time to the next unit
    /// while below; this screen moves the shared countdown while open.
    /// </summary>
    public void InitEnergy()
    {
        var player = GameManager.PlayerData;
        if (labelEnergyLevel is not null && player is not null)
            labelEnergyLevel.Text = player.Energy.ToString(CultureInfo.InvariantCulture) + " / " + player.MaxEnergy.ToString(CultureInfo.InvariantCulture);
        if (barEnergy is not null && player is not null) barEnergy.Value = player.MaxEnergy > 0 ? Math.Clamp(player.Energy / (float)player.MaxEnergy, 0f, 1f) : 0f;
        bool bonus = BalanceData.BonusManager?.bIsEnergyGenerationBonus == true;
        spriteEnergyIcon?.SetActive(!bonus);
        widgetEnergyBonusIcon?.SetActive(bonus);
        energyTimeObject?.SetActive(player is not null && player.Energy < player.MaxEnergy);
        // The time starts from the last refill: nothing moved it on during the fight before, and a fight opened
        // alone has no header's countdown.
        if (player is not null && player.Energy < player.MaxEnergy) EnergyCountdown.time = PanelMenuPlayer.SecondsToNextUnit(true);
        EnergyCountdown.Claim(this);
    }

    protected override void Update()
    {
        EnergyCountdown.Advance(this, Time.UnscaledDeltaTime, PanelMenuPlayer.EnergyBonusShare());
        if (labelEnergyTime is null) return;
        var player = GameManager.PlayerData;
        bool full = player is null || player.Energy >= player.MaxEnergy;
        if (full || EnergyCountdown.time <= 0)
        {
            // The countdown has run out: it shows only time; the unit itself comes with the energy's change.
            if (energyTimeObject is { ActiveSelf: true } shown) shown.SetActive(false);
            return;
        }
        var text = EnergyCountdown.Text(EnergyCountdown.time);
        if (labelEnergyTime.Text != text) labelEnergyTime.Text = text;
    }

    /// <summary>The reward screen's energy burst plays on the energy widget (wherever the event says it happened).</summary>
    void OnEnergyEffect(Vector3 _)
    {
        if (widgetEnergy is not null) UiBurst.Play(vfxEnergy, widgetEnergy.Transform.Position);
    }

    /// <summary>The energy button: the energy packs beside the energy caption (a tooltip at full energy); not while the fight loads or a lesson runs.</summary>
    public void OnAddEnergy()
    {
        if (InTransition || loadingGameplay || TutorialState) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        ShowEnergyPacks(labelEnergyLabel?.Transform);
    }

    /// <summary>
    /// The energy packs beside the caption (a tooltip at full energy). Without the menu's popup (the fight's screens
    /// opened alone) a message says what the tooltip or the wait would, so the button still answers.
    /// </summary>
    internal static void ShowEnergyPacks(Transform? caption)
    {
        if (UIManager.Instance is { } ui && ui[UIPanelId.Energy] is not null)
        {
            ui.ShowEnergyPopup("k_ENERGY_PACKS", caption, PanelTooltip.eAnchor.RIGHT);
            return;
        }
        bool full = GameManager.PlayerData is { } player && player.Energy >= player.MaxEnergy;
        FightTexts.ShowOk("k_ENERGY_PACKS", full ? "k_ENERGY_USE" : "k_ENERGY_WAIT");
    }

    /// <summary>Spends the scenario's energy (none for a cost of 0), loads the fighter, then the story or the intro.</summary>
    public void OnButton_Play()
    {
        if (InTransition || loadingGameplay || TutorialState || !PlayEnabled) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        var player = GameManager.PlayerData;
        var om = ObjectManager.Instance;
        if (om?.Scenario is not { } scenario || player is null) return;
        int cost = scenario.GetEnergyCost();
        if (cost > 0)
        {
            if (!FightTexts.CanPay(cost, player.Energy))
            {
                ShowOutOfEnergy();
                return;
            }
            player.UpdateEnergy(cost);
        }
        loadingGameplay = true;
        widgetBack?.SetActive(false);
        FightPreviews.Instance?.OnHidePreview();
        LevelManager.RaiseSetFlag("");
        var p = GameManager.PersistentData;
        var stat = BalanceData.PlayerStats?.GetCharacterData(playerCharacter);
        KXA.CombatRating = info._combatRating;
        KXA.WeaponAdvantage = stat is null ? 0 : CharacterStatData.GetWeaponAdvantage(stat.Weapon, info.weaponMain);
        KXA.Playerchar = (int)p.CurrentCharacter;
        KXA.Energyused = cost;
        var record = player.GetCharacter(playerCharacter);
        FightQuestReports.ReportPlay(playerCharacter);
        playerCharacter = ePlayerCharacter.None;
        KXA.RetryCount = 0;
        var mode = p.CurrentGameMode;
        om.LoadCharacter(() =>
        {
            LevelManager.Instance?.AttemptStory();
            ReportFightStart(mode, record);
        });
    }

    static void ReportFightStart(eGameMode mode, PlayerCharacterData? record)
    {
        var p = GameManager.PersistentData;
        switch (mode)
        {
            case eGameMode.STORY:
                if (record is not null) KXA.SendStoryFightStart(p.CurrentAdventure, p.CurrentMission, p.CurrentScenario, record);
                break;
            case eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT:
                KXA.EventFightIndex = p.CurrentScenario + 1;
                if (AnalyticsWorld.Game.CurrentEvent is { } running) KXA.OnEventFightStart(running);
                break;
            case eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT:
                KXA.OnVersusFightStart();
                break;
        }
    }

    /// <summary>The energy popup titled with the out-of-energy text; a message with that title while the menu's popup is absent.</summary>
    internal static void ShowOutOfEnergy()
    {
        if (UIManager.Instance is { } ui && ui[UIPanelId.Energy] is not null)
        {
            ui.ShowEnergyPopup("k_OUT_OF_ENERGY", null, PanelTooltip.eAnchor.CENTER);
            return;
        }
        FightTexts.ShowOk("k_OUT_OF_ENERGY", "k_ENERGY_WAIT");
    }

    public void OnButton_Menu()
    {
        if (TutorialState || loadingGameplay) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        // Leaving before the ranged lesson is learnt drops the lesson's hold on the fight.
        if (!(GameManager.ProgressionData?.TutorialData.GetTutorialComplete(Player.eTutorial.GAMEPLAY_7) ?? true)) CombatManager.TutorialActive = false;
        PanelGamePause.ForceStoryViewIfUncaptured();
        var p = GameManager.PersistentData;
        if (p.EventActive || p.PitrunActive)
        {
            // While the league runs the events screen reopens on its squad for this same fight; once completed, on its information.
            bool completed = EventMilestone.Current()?.LeagueCompleted == true;
            PanelGameResults.SetEventsProgressState?.Invoke(!completed);
            if (!completed) p.CurrentScenario -= 1;
        }
        GameManager.AttemptQuitStoryScenario();
    }

    /// <summary>The back key: the special popup closes first; otherwise it is the menu button.</summary>
    public void OnBack()
    {
        if (specialActive) ShowSpecialPanel(false);
        else OnButton_Menu();
    }
}
