using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The defeat screen, after a lost fight or from the results' Retry: the fighter picked with the fullest health,
/// the fight's statistics, Retry (the scenario's energy again, then a restart into the intro), the energy refill
/// by advertisement or gems, and the ways back to the menu.
/// </summary>
public sealed partial class PanelGameDeath : PanelBase, ITutorialDefeatScreen
{
    public const string RefillText = "WATCH AN AD TO REFILL 1 ENERGY\n OR \nREFILL INSTANTLY WITH {0} GEM";
    public const float DrainTime = 0.5f, RestartWait = 0.25f;

    public UILabel? labelTitle, labelSubTitle, labelCharacter, labelPlayerRating, labelCurrency;
    /// <summary>The energy view's gem balance and the price of its direct refill.</summary>
    public UILabel? labelCurrencyView, labelRefillCost;
    /// <summary>The fighter's portrait beside the name.</summary>
    public UISprite? spriteCharacter;
    public UILabel? labelStatTime, labelStatCombo, labelStatKills, labelStatFinishers, labelStatSpecials, labelScore;
    public UILabel? labelRetry, labelEnergyRetry, labelEnergyLevel, labelEnergyTime2, labelEnergyLabel;
    public UISprite? spriteEnergyRetry;
    public UIProgressBar? barEnergy;
    /// <summary>The countdown to the next energy unit, shown while the energy is below its maximum.</summary>
    public GameObject? energyTimeObject;
    /// <summary>The gem balance the energy view shows beside the refill.</summary>
    public UIWidget? widgetCurrency;
    UIWidget? vfxEnergy;
    /// <summary>Where the lost fight stood when the screen opened, for the buttons' analytics.</summary>
    public int adventureIndexKXA, missionIndexKXA, scenarioIndexKXA;
    public GameObject? buttonRetry, buttonQuit, buttonMenu, objBlocker, parentContainer;
    // The enemy line-up: the boss, the main and the support enemies of the lost fight, with its rating.
    public GameObject? widgetEnemies;
    public UIGrid? enemiesGrid;
    public UILabel? labelRating;
    public readonly List<PanelMenuSquadEnemyObject> enemies = [];
    // The fight's place in its mission and the rating block's weapons: the fighter's against the scenario's.
    public UILabel? labelFightTitle, labelFight;
    public UISprite? spriteWeaponLeft, spriteWeaponBGLeft, spriteWeaponRight, spriteWeaponBGRight, indicatorLeft;
    public Color red = new(220, 70, 60), white = Color.White, green = new(90, 200, 110);
    public int CurrentWeaponAdvantage, CurrentPlayerRating;
    // The squad as cards with their health; a card's pick shows that fighter in the rating block.
    public UIGrid? gridCharacters;
    public readonly List<PanelMenuSquadObject> squadObjects = [];
    public ePlayerCharacter playerCharacter = ePlayerCharacter.None;
    public ePlayerCharacter selectedChar = ePlayerCharacter.None;
    // The character block (squad and fighter) slides in from the left when the screen comes from the results; the
    // buttons fade in with it; a quick fight shows its trophy block in its place.
    public GameObject? widgetCharacter, widgetQF;
    public UIWidget? widgetButtons, widgetEnergy;
    public UIWidget? widgetEvent;
    public UILabel? labelMilestoneTitle, labelMilestone, labelRewardQuantity;
    public UISprite? spriteMilestoneFill, spriteMilestoneReward, spriteCharBG, spriteChar;
    public GameObject? goChest, goChar;
    public UILabel? labelPlayerTrophies, labeldeductionTrophies;

    public int Amount = 20;
    public int energyCost;
    public bool stateDefeat, energyActive;
    // This opening came back from the heal and revive popup rather than from a fight's end.
    bool reopened;
    public PlayerCharacterData? charData;
    public string LastRefillText { get; private set; } = "";

    /// <summary>Raised when a retry has loaded the fighter and its restart routine starts (tests and scripts wait on it).</summary>
    public bool RetryRunning { get; private set; }

    readonly Action<ePlayerCharacter> onHealOrRevive;
    readonly Action<PlayerCharacterData> onStatus;
    readonly Action onHealPopupClosed, onEnergy;
    readonly Action<System.Numerics.Vector3> onEnergyEffect;

    public PanelGameDeath()
    {
        onHealOrRevive = HealOrReviveFor;
        onStatus = OnCharacterStatsChanged;
        onHealPopupClosed = OnHealPopupClosed;
        onEnergy = InitEnergy;
        onEnergyEffect = OnEnergyEffect;
    }

    protected override void InitializePanel()
    {
        MenuScreenBack.OnDeathBackEvent += OnDeathBack;
        PanelGameInfo.OnSelectChar += UpdateHealthInteraction;
        PanelMenuSquad.OnHealOrReviveSelect += onHealOrRevive;
        CharacterStatusData.OnCharacterStatusChanged += onStatus;
        PanelPopupHealRevives.OnDisableEvent += onHealPopupClosed;
        Events.EventManager.OnEnergyUpdate += onEnergy;
        Ui.Hub.PanelMenuPlayer.OnExperienceEffectEvent += onEnergyEffect;
        vfxEnergy ??= UiBurst.Load(this, EnergyEffect);
    }

    /// <summary>The burst played on the energy widget when the reward screen grants energy.</summary>
    public const string EnergyEffect = "P_GenericExplosion";

    protected override void DestroyPanel()
    {
        MenuScreenBack.OnDeathBackEvent -= OnDeathBack;
        PanelGameInfo.OnSelectChar -= UpdateHealthInteraction;
        PanelMenuSquad.OnHealOrReviveSelect -= onHealOrRevive;
        CharacterStatusData.OnCharacterStatusChanged -= onStatus;
        PanelPopupHealRevives.OnDisableEvent -= onHealPopupClosed;
        Events.EventManager.OnEnergyUpdate -= onEnergy;
        Ui.Hub.PanelMenuPlayer.OnExperienceEffectEvent -= onEnergyEffect;
    }

    /// <summary>A card's heal or revive button: that character fights, and the popup offers the whole squad.</summary>
    public void HealOrReviveFor(ePlayerCharacter character)
    {
        if (!GameObject.ActiveInHierarchy || InTransition) return;
        PanelGameInfo.OfferHealReviveTo(character);
    }

    /// <summary>
    /// A character's record changed (healed, revived): its card is bound again, with its bar in the modes that keep
    /// one after a change, and the fighter block follows the current fighter whether or not he has a card.
    /// </summary>
    public void OnCharacterStatsChanged(PlayerCharacterData character)
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (squadObjects.Find(c => c && c.CharID == character.CharID) is { } card)
        {
            card.InitSquad(character.CharID, GameManager.PlayerData?.GetCharacter(character.CharID) is not null, true);
            if (GameManager.PersistentData.CurrentGameMode is eGameMode.STORY or eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.VERSUS_RIVAL)
                card.ShowHealth(true, false, false, false);
            card.MakeEnabled();
        }
        UpdateHealthInteraction(GameManager.PersistentData.CurrentCharacter);
    }

    /// <summary>The heal and revive popup has closed: the fighter's card is picked again and the others lose their highlight.</summary>
    void OnHealPopupClosed()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var current = GameManager.PersistentData.CurrentCharacter;
        squadObjects.Find(c => c && c.CharID == current)?.StartFight();
        foreach (var card in squadObjects)
            if (card && card.CharID != current) card.HighlightSquad(false, false, true);
    }

    /// <summary>A card picked on this screen: that fighter's record, name and rating block.</summary>
    public void UpdateHealthInteraction(ePlayerCharacter character)
    {
        if (!GameObject.ActiveInHierarchy) return;
        playerCharacter = character;
        var p = GameManager.PersistentData;
        charData = p.CurrentGameMode == eGameMode.PITRUN ? null : GameManager.PlayerData?.GetCharacter(p.CurrentCharacter);
        RefreshFighter();
        UpdateFightRating();
    }

    /// <summary>Health bars on the cards: none in a quick fight, the event's revive rule in the event modes.</summary>
    public static bool CardsShowHealth(eGameMode mode, bool canRevive) => mode switch
    {
        eGameMode.VERSUS_RIVAL_QUICKFIGHT => false,
        eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.PITRUN or eGameMode.ALLIANCE_EVENT or eGameMode.ALLEGIANCE_EVENT => canRevive,
        _ => true,
    };

    /// <summary>One card per squad entry, named "00_SquadObject" on, the current fighter's highlighted; a little larger than the pre-fight screen's.</summary>
    void BuildCards(IReadOnlyList<ePlayerCharacter> squad, bool health)
    {
        squadObjects.Clear();
        if (gridCharacters is null) return;
        var player = GameManager.PlayerData;
        squadObjects.AddRange(UIGridExtension.PopulateChilds<PanelMenuSquadObject>(gridCharacters, PanelGameInfo.CardTemplate, squad.Count, (i, card) =>
        {
            card.GameObject.Name = i.ToString("00", CultureInfo.InvariantCulture) + "_SquadObject";
            card.Transform.LocalScale = new System.Numerics.Vector3(CardScale, CardScale, 1f);
            card.InitSquad(squad[i], player?.GetCharacter(squad[i]) is not null, false);
            card.FitRestore(RestoreScale, RestoreWidth, RestoreDrop);
            if (health) card.ShowHealth(true, false, false, false);
            card.ChangeSelection(nameof(PanelMenuSquadObject.StartFight));
            card.MakeEnabled();
        }));
        gridCharacters.Reposition();
        RefreshSquadPool();
    }

    public const float CardScale = 0.75f;

    /// <summary>
    /// The cards' heal and revive buttons, drawn at the small card's scale, came out about 58 × 15 px: scaled up to
    /// the height of this screen's refill button and narrowed to the card's column.
    /// </summary>
    public const float RestoreScale = 3.45f, RestoreWidth = 87f, RestoreDrop = 8f;

    /// <summary>The first card of an owned fighter with no health left (the revive lesson's pupil), or none.</summary>
    public ePlayerCharacter? GetDeadCharacter()
    {
        foreach (var card in squadObjects)
            if (card && GameManager.PlayerData?.GetCharacter(card.CharID) is { RawHealth: <= 0f }) return card.CharID;
        return null;
    }

    PanelMenuSquadObject? CardOf(ePlayerCharacter id) => squadObjects.Find(c => c && c.CharID == id);

    public GameObject? GetCard(ePlayerCharacter id) => CardOf(id)?.GameObject;

    public GameObject? GetReviveButton(ePlayerCharacter id) => CardOf(id)?.buttonRevive;

    /// <summary>
    /// Open, or standing behind its heal and revive popup: in a fight the popup is a state of its own that closes
    /// this screen and comes back to it, so the revive lesson goes on into the popup.
    /// </summary>
    public bool Shown => UIManager.StateGame switch
    {
        UIManager.GameState.DEATH => GameObject.ActiveInHierarchy,
        UIManager.GameState.HEALREVIVE => UIManager.StateGamePrev == UIManager.GameState.DEATH,
        _ => false,
    };

    /// <summary>Picks the card as a tap on it would.</summary>
    public void SelectCard(ePlayerCharacter id) => CardOf(id)?.StartFight();

    /// <summary>The current fighter's card highlighted, the others not.</summary>
    public void RefreshSquadPool()
    {
        var current = GameManager.PersistentData.CurrentCharacter;
        foreach (var card in squadObjects)
        {
            bool on = card.CharID == current;
            card.HighlightSquad(on, false, on);
            if (on) PanelMenuSquadObject.current = card;
        }
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        // Back from the heal and revive popup (a state of its own, which closed this screen) the fight is still the
        // one lost: it is not booked again, and the fighter just healed or revived stays the one shown.
        // (The screens of the state being entered open before it becomes the current one.)
        reopened = UIManager.StateGame == UIManager.GameState.HEALREVIVE;
        // The interstitial is preloaded when the last opening was a defeat, and shown after a defeat proper; a return
        // from the heal and revive popup neither preloads nor shows another.
        if (!reopened && stateDefeat) KXAdSupportManager.PreloadInterstitialAd(InterstitialPlacement, null);
        if (!reopened) stateDefeat = instant;
        var p = GameManager.PersistentData;
        var mode = p.CurrentGameMode;
        if (!reopened) (adventureIndexKXA, missionIndexKXA, scenarioIndexKXA) = (p.CurrentAdventure, p.CurrentMission, p.CurrentScenario);
        if (!reopened && ScreenOf(mode) is { } screen) KXA.OnScreen(screen);
        // The loss is booked whichever way the screen opened, as the streak books it: the results' Retry too.
        if (!reopened) Combat.FightQuestReports.ReportDefeat();
        RetryRunning = false;
        playerCharacter = ePlayerCharacter.None;
        if (QualityLevel.m_iQualityLevel > 3) CameraManager.RaiseEffect(PostProcessManager.EffectType.BLUR, 1f);
        AudioManager.Instance?.SetMusic("GameIdle", 3f);
        var player = GameManager.PlayerData;
        var rules = CurrentModeData();
        bool canRetry = rules?.CanRetryFight ?? false, canRevive = rules?.CanReviveChar ?? false;
        var squad = p.CurrentCharacters.Count > 0 ? p.CurrentCharacters.ToList() : [p.CurrentCharacter];
        bool single = PanelGameInfo.IsSingleFighterMode(mode);
        // The cards are built and picked in a shown block (their highlight runs a routine); a quick fight hides it after.
        widgetCharacter?.SetActive(true);
        BuildCards(single ? [p.CurrentCharacter] : squad, CardsShowHealth(mode, canRevive));
        ShowMilestone(mode);
        charData = player?.GetCharacter(p.CurrentCharacter);
        energyCost = ObjectManager.Instance?.Scenario?.GetEnergyCost() ?? 0;
        ShowRetryCost();
        objBlocker?.SetActive(false);
        parentContainer?.SetActive(true);
        if (widgetEnergy is not null) widgetEnergy.Alpha = 1f;
        if (mode == eGameMode.VERSUS_RIVAL_QUICKFIGHT) ShowQuickFight();
        else ShowSquadWays(mode, squad, canRetry, canRevive);
        ShowTrainingWays(mode);
        if (single)
        {
            // A single-fighter mode fights with its one fighter: the squad it leaves behind is that fighter alone, so
            // no squad from before it comes back into the next fight.
            p.CurrentCharacters.Clear();
            p.CurrentCharacters.Add(p.CurrentCharacter);
        }
        if (PanelGameInfo.IsSquadMode(mode)) InitializeCharacters(mode, pickBest: !reopened);
        if (mode == eGameMode.VERSUS_RIVAL_QUICKFIGHT) widgetCharacter?.SetActive(false);
        charData = mode == eGameMode.PITRUN ? null : player?.GetCharacter(p.CurrentCharacter);
        // Opened by the results' Retry the fight was won: no fighter has fallen, so the defeat's texts would be wrong.
        SetText(labelSubTitle, LocalizedText.Get(stateDefeat ? SubtitleKey(mode, squad.Count, canRetry, canRevive) : "k_RETRY_WON_MSG"));
        RefreshFighter();
        UpdateFightRating();
        var obj = ObjectiveManager.Instance;
        LoadStats(obj);
        ShowEnemies(mode);
        ToggleEnergy(false, true);
        InitEnergy();
        SlideIn(reopened || instant, stateDefeat);
        // The revive lesson first: it holds the screen, so the interstitial held back by a lesson does not cover the
        // revive it points at.
        if (!reopened) UIManager.Instance?.ShowReviveTutorial();
        if (!reopened && stateDefeat) KXAdSupportManager.ShowInterstitialAd(InterstitialPlacement, null);
    }

    /// <summary>The retry's energy price beside its label; a free retry shows the label alone, centred.</summary>
    void ShowRetryCost()
    {
        bool cost = energyCost >= 1;
        if (labelRetry is not null) labelRetry.Transform.LocalPosition = cost ? RetryLabelAt : System.Numerics.Vector3.Zero;
        SetText(labelEnergyRetry, cost ? energyCost.ToString(CultureInfo.InvariantCulture) : "");
        spriteEnergyRetry?.GameObject.SetActive(cost);
    }

    /// <summary>The retry label's place beside an energy price.</summary>
    public static readonly System.Numerics.Vector3 RetryLabelAt = new(-24f, 4.36f, 0f);

    /// <summary>
    /// The counters of the lost fight beside what it asked for: the time the fight expected (its enemies' health) and
    /// its top score, so the player sees the mark to beat on the retry rather than the time he lasted.
    /// </summary>
    void LoadStats(ObjectiveManager? obj)
    {
        FightTexts.ShowStats(obj, labelStatTime, labelStatCombo, labelStatKills, labelStatFinishers, labelStatSpecials);
        int health = ObjectManager.Instance?.ScenarioInfo.enemyHealth ?? 0;
        int expected = obj?.GetExpectedTimes(health).Expected ?? 0;
        SetText(labelStatTime, Online.KX_AsyncMultiplayer.FormattedTime(expected));
        var thresholds = obj?.Objective?.Thresholds;
        SetText(labelScore, (thresholds is { Length: > 0 } ? thresholds[^1] : 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The modes whose defeat shows where the event's milestone stands.</summary>
    public static bool MilestoneMode(eGameMode mode) => mode is eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT;

    /// <summary>
    /// In an event fight the current milestone: its number of the ladder's, its chest (a bounty's last one shows the
    /// character it holds), the bar through it and the score against its limit. Without a standing nothing shows.
    /// </summary>
    void ShowMilestone(eGameMode mode)
    {
        var standing = MilestoneMode(mode) ? EventMilestone.Current() : null;
        if (widgetEvent is not null) widgetEvent.Alpha = standing is not null ? 1f : 0f;
        if (standing is null) return;
        SetText(labelMilestoneTitle, "CURRENT MILESTONE - " + (standing.CurrentRewardIndex + 1).ToString(CultureInfo.InvariantCulture)
            + " / " + standing.ProgressRewards.Count.ToString(CultureInfo.InvariantCulture));
        new EventMilestone
        {
            labelMilestone = labelMilestone, labelRewardQuantity = labelRewardQuantity, spriteMilestoneFill = spriteMilestoneFill,
            spriteMilestoneReward = spriteMilestoneReward, spriteCharBG = spriteCharBG, spriteChar = spriteChar, goChest = goChest, goChar = goChar,
        }.ShowOrScore(standing, "defeat");
    }

    /// <summary>The event whose fight was lost decides whether it may be retried and its fighters revived.</summary>
    public static Func<Events.ModeData?> CurrentModeData { get; set; } = static () => GameManager.EventManager?.CurrentEvent?.modeData;

    /// <summary>
    /// A quick fight shows what the lost match costs in place of the squad: the player's trophies and the loss its quit
    /// cost really takes (never below the floor); the only way on is the menu.
    /// </summary>
    void ShowQuickFight()
    {
        widgetQF?.SetActive(true);
        buttonQuit?.SetActive(false);
        buttonRetry?.SetActive(false);
        buttonMenu?.SetActive(true);
        var player = GameManager.PlayerData;
        int cost = GameManager.ProgressionData?.PVPRivalModeData is { PvpSessionOn: true } rival ? rival.PvpSession.QuitMatchCost : 0;
        SetText(labelPlayerTrophies, FightTexts.Count(player?.Trophies ?? 0));
        SetText(labeldeductionTrophies, (player?.ValidateTrophies(cost) ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Every other mode: the squad, Quit (not in a versus fight, whose way out is the menu), Menu and Retry. In an
    /// event or a pit run the menu goes, and Retry stays only when the event allows it and either revives or still has
    /// a living owned fighter in a squad of several; each such fighter is picked in squad order, so the last one
    /// fights. A single-fighter mode never retries; without a retry the energy fades out.
    /// </summary>
    void ShowSquadWays(eGameMode mode, List<ePlayerCharacter> squad, bool canRetry, bool canRevive)
    {
        widgetCharacter?.SetActive(true);
        widgetQF?.SetActive(false);
        buttonQuit?.SetActive(mode != eGameMode.VERSUS_RIVAL);
        buttonMenu?.SetActive(true);
        // A lost rival fight ends its series as a quit (the rival's defence win is recorded as the screen opens), so a
        // retry would replay a fight of a series given up, and win its crowns without the fight's price: Quit only.
        buttonRetry?.SetActive(mode != eGameMode.ALLIANCE_RIVAL);
        var p = GameManager.PersistentData;
        if (!p.EventActive && !p.PitrunActive) return;
        buttonMenu?.SetActive(false);
        var living = squad.Count > 1 ? LivingOwnedCards(squad) : [];
        bool retry = canRetry && (canRevive || living.Count > 0);
        if (retry && !canRevive)
            foreach (var card in living) card.StartFight();
        buttonRetry?.SetActive(retry && !PanelGameInfo.IsSingleFighterMode(mode));
        if (!retry && widgetEnergy is not null) widgetEnergy.Alpha = 0f;
    }

    /// <summary>
    /// The training keeps a new player in the fight: until the loot lesson is learnt only Retry is offered, and a fight
    /// teaching one of the first lessons offers no Quit.
    /// </summary>
    void ShowTrainingWays(eGameMode mode)
    {
        bool lootLearnt = GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.LOOT_1) ?? true;
        // Retry is a way on only when someone can fight it: a living fighter, or a revive the player holds. With
        // neither (the lesson's free revive used up) the menu ways stay, or the player would be shut in.
        var (quit, menu) = TrainingWays(mode, buttonQuit is { ActiveSelf: true }, buttonMenu is { ActiveSelf: true },
            buttonRetry is { ActiveSelf: true } && RetryCanFight(), lootLearnt, CombatManager.Tutorial);
        buttonQuit?.SetActive(quit);
        buttonMenu?.SetActive(menu);
    }

    /// <summary>
    /// Quit and Menu under the training's rules, from the ones the mode's rules show. A defeat those rules would leave
    /// with no way on at all (no Retry: a quick fight, a single-fighter mode, an event that forbids retrying, a rival
    /// fight) keeps the mode's own way out.
    /// </summary>
    public static (bool Quit, bool Menu) TrainingWays(eGameMode mode, bool quit, bool menu, bool retry, bool lootLearnt, eTutorial lesson)
    {
        bool lessonLetsQuit = mode == eGameMode.VERSUS_RIVAL_QUICKFIGHT || lesson == eTutorial.NONE || (int)lesson > (int)eTutorial.GAMEPLAY_4;
        bool q = lootLearnt && quit && lessonLetsQuit, m = lootLearnt && menu;
        return retry || q || m ? (q, m) : (quit, menu);
    }

    bool RetryCanFight()
    {
        if (GameManager.PlayerData is not { } player) return true;
        foreach (var card in squadObjects)
            if (card && player.GetCharacter(card.CharID) is { RawHealth: > 0.5f }) return true;
        // The revive lesson, still to come, hands a revive to a player who holds none.
        bool lessonGivesOne = !(GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.REVIVE) ?? true)
            && GameManager.PersistentData.CurrentGameMode != eGameMode.PITRUN;
        return lessonGivesOne || player.ItemPacks.GetData(UIManager.RevivePack).count > 0;
    }

    /// <summary>The cards, in squad order, of owned fighters with health left to fight with.</summary>
    List<PanelMenuSquadObject> LivingOwnedCards(List<ePlayerCharacter> squad)
    {
        var living = new List<PanelMenuSquadObject>();
        foreach (var id in squad)
            if (GameManager.PlayerData?.GetCharacter(id) is { RawHealth: > 0.5f } && squadObjects.Find(c => c && c.CharID == id) is { } card)
                living.Add(card);
        return living;
    }

    /// <summary>
    /// From the results' Retry the character block slides in from the left while the title and the buttons fade in;
    /// after a defeat everything stands in place at once.
    /// </summary>
    void SlideIn(bool instant, bool defeat)
    {
        SetText(labelTitle, LocalizedText.Get(defeat ? "k_RESULTS_DEFEAT" : "k_RESULTS_VICTORY"));
        float time = instant ? 0f : delayOn;
        var home = new System.Numerics.Vector3(CharacterX, 0f, 0f);
        if (!instant)
        {
            if (widgetCharacter is not null)
                widgetCharacter.Transform.LocalPosition = new System.Numerics.Vector3(-Math.Max(UIManager.RelativeSize.X, UIRoot.UnitWidth), 0f, 0f);
            if (labelTitle is not null) labelTitle.Alpha = 0f;
            if (widgetButtons is not null) widgetButtons.Alpha = 0f;
        }
        if (widgetCharacter is not null) MoveTo(widgetCharacter, home, time);
        FadeTo(labelTitle, 1f, time);
        FadeTo(widgetButtons, 1f, time);
    }

    /// <summary>Where the character block stands once in.</summary>
    public const float CharacterX = -324f;

    static void MoveTo(GameObject go, System.Numerics.Vector3 to, float time)
    {
        if (time > 0f) { TweenPosition.Begin(go, time, to).Ease = Ease.EaseInOut; return; }
        go.GetComponent<TweenPosition>()?.Stop();
        go.Transform.LocalPosition = to;
    }

    static void FadeTo(UIWidget? w, float to, float time)
    {
        if (w is null) return;
        if (time > 0f) { TweenAlpha.Begin(w.GameObject, time, to); return; }
        w.GameObject.GetComponent<TweenAlpha>()?.Stop();
        w.Alpha = to;
    }

    /// <summary>
    /// The squad against this fight: each card's weapon advantage and adjusted rating, then the best fighter, taken by
    /// adjusted rating with the fullest health, becomes the one shown. Cards without a health bar offer no fill, so
    /// the fighter stays as picked.
    /// </summary>
    void InitializeCharacters(eGameMode mode, bool pickBest)
    {
        var info = ObjectManager.Instance?.ScenarioInfo ?? default;
        var player = GameManager.PlayerData;
        bool single = PanelGameInfo.IsSingleFighterMode(mode);
        bool bars = CardsShowHealth(mode, CurrentModeData()?.CanReviveChar ?? false);
        var cards = new List<(ePlayerCharacter Id, int Rating, float Fill)>();
        foreach (var card in squadObjects)
        {
            var owned = player?.GetCharacter(card.CharID);
            var stat = (single ? null : owned?.StatData) ?? Rules.BalanceData.PlayerStats?.GetCharacterData(card.CharID);
            if (stat is not null) card.SetCharacterAdvantage(stat, info);
            card.RefreshSquadStory(owned, info);
            card.MakeEnabled();
            float fill = bars && owned is { HealthMax: > 0 } o ? o.RawHealth / o.HealthMax : 0f;
            cards.Add((card.CharID, card.RatingAdjusted, fill));
        }
        if (pickBest && PickBest(cards) is var best && best != ePlayerCharacter.None) GameManager.PersistentData.CurrentCharacter = best;
        RefreshSquadPool();
    }

    /// <summary>The loss goes on the mode's streak (versus keeps its own).</summary>
    protected override void CompleteEnablePanel()
    {
        var mode = GameManager.PersistentData.CurrentGameMode;
        if (reopened) { InitEnergy(); return; }
        if (mode is not (eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT)) GameManager.PlayerData?.WinLossStreak.UpdateStreak(mode, 1, false);
        if (mode == eGameMode.VERSUS_RIVAL_QUICKFIGHT) QuickFightLost();
        if (mode == eGameMode.ALLIANCE_RIVAL) AllianceRivalLost();
        InitEnergy();
    }

    /// <summary>A lost pit-run fight counts against the run: the director raises it as the fight is lost, the events screen, which owns the run, answers it.</summary>
    public static Action? OnPitrunLost { get; set; }

    /// <summary>A lost rival fight ends the series as a quit: the trophies and the rival's defence win, then the rival list.</summary>
    public static void AllianceRivalLost()
    {
        GameManager.AllianceSquadManager?.OnQuittingOpponent();
        Qorvanguard.Game.Alliance.Screens.PanelMenuAllianceRivalsdd.AfterMatchState = Qorvanguard.Game.Alliance.Screens.eAllianceRivalState.RIVALLIST;
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        CameraManager.RaiseEffect(PostProcessManager.EffectType.NONE, 1f);
        charData = null;
    }

    /// <summary>The advertising placement of the fight's end screens.</summary>
    public const string InterstitialPlacement = "result_screen";

    /// <summary>The analytics screen of a defeat by mode; none for the modes it does not report.</summary>
    public static KXA.eScreenNames? ScreenOf(eGameMode mode) => mode switch
    {
        eGameMode.STORY => KXA.eScreenNames.Fight_Defeat_Story,
        eGameMode.EVENT or eGameMode.ALLIANCE_RIVAL or eGameMode.ALLIANCE_EVENT or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT
            => KXA.eScreenNames.Fight_Defeat_Event,
        eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => KXA.eScreenNames.Fight_Defeat_Versus,
        _ => null,
    };

    /// <summary>The modes whose defeat shows who won: every squad mode and the alliance rival fight (the rival's defender).</summary>
    public static bool ShowsEnemies(eGameMode mode) => PanelGameInfo.IsSquadMode(mode) || mode == eGameMode.ALLIANCE_RIVAL;

    /// <summary>
    /// Three preview cards from the fight's scenario summary, made once and refilled on each opening, each hidden when
    /// the fight has none of its kind; the row itself is hidden in the modes that show no line-up.
    /// </summary>
    void ShowEnemies(eGameMode mode)
    {
        bool show = ShowsEnemies(mode);
        widgetEnemies?.SetActive(show);
        if (!show || enemiesGrid is null) return;
        if (enemies.Count == 0)
            enemies.AddRange(UIGridExtension.PopulateChilds<PanelMenuSquadEnemyObject>(enemiesGrid, PanelGameInfo.EnemyTemplate, 3, (i, e) =>
            {
                e.GameObject.Name = "Enemy_" + i.ToString(CultureInfo.InvariantCulture);
                e.DisableEnemy();
            }));
        var info = ObjectManager.Instance?.ScenarioInfo ?? default;
        SquadStoryPanel.LoadEnemies(info, enemies, enemiesGrid);
        SetText(labelRating, info._combatRating.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A lost one-against-one fight ends its match at once: reported lost, its mission reset, the save written.</summary>
    static void QuickFightLost()
    {
        if (GameManager.ProgressionData?.PVPRivalModeData is not { PvpSessionOn: true } rival) return;
        // The fight-end record is built while the match still stands; the Menu button sends it.
        KXA.TrophyCnt = GameManager.PlayerData?.ValidateTrophies(rival.PvpSession.QuitMatchCost) ?? 0;
        KXA.QuickFightEndString = KXA.CreateVersusFindEndParam(KXA.eResultButton.MENU, 0f, 0f, 0f, false);
        rival.PvpSession.ScenarioIndex = -1;
        rival.SendSessionData(Online.KX_AsyncMultiplayer.KX_Result_Type.Loss);
        rival.PvpSession.ResetVersusMission();
        rival.PvpSessionOn = false;
        GameManager.SaveData?.Save(true, false);
    }

    static void SetText(UILabel? label, string text) => FightTexts.Set(label, text);

    /// <summary>
    /// Highest adjusted rating first (squad order among equals); a card wins when its health fill is strictly above
    /// the best so far. None when no card has any health.
    /// </summary>
    public static ePlayerCharacter PickBest(IReadOnlyList<ePlayerCharacter> squad)
    {
        var info = ObjectManager.Instance?.ScenarioInfo ?? default;
        var cards = new List<(ePlayerCharacter Id, int Rating, float Fill)>();
        foreach (var c in squad)
        {
            if (GameManager.PlayerData?.GetCharacter(c) is not { } owned || owned.StatData is not { } stat) continue;
            float fill = owned.HealthMax > 0 ? owned.RawHealth / owned.HealthMax : 0f;
            cards.Add((c, stat.GetCombatRatingAdjusted(owned.CombatRating, info), fill));
        }
        return PickBest(cards);
    }

    public static ePlayerCharacter PickBest(List<(ePlayerCharacter Id, int Rating, float Fill)> cards)
    {
        var ordered = cards.Select((c, i) => (c, i)).OrderByDescending(x => x.c.Rating).ThenBy(x => x.i).Select(x => x.c);
        var best = ePlayerCharacter.None;
        float bestFill = 0f;
        foreach (var c in ordered)
            if (c.Fill > bestFill) { bestFill = c.Fill; best = c.Id; }
        return best;
    }

    /// <summary>The defeat's subtitle by mode, squad size and the event's retry and revive rules.</summary>
    public static string SubtitleKey(eGameMode mode, int squadSize, bool canRetry, bool canRevive) => mode switch
    {
        eGameMode.VERSUS_RIVAL_QUICKFIGHT or eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT => "k_DEFEAT_MSG_EVENT",
        eGameMode.STORY or eGameMode.VERSUS_RIVAL => squadSize > 1 ? "k_DEFEAT_MSG_STORY" : "k_DEFEAT_MSG",
        eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.ALLIANCE_EVENT => squadSize > 1
            ? (canRetry && !canRevive ? "k_DEFEAT_NEW_HERO_MSG" : "k_DEFEAT_MSG_STORY")
            : !canRetry ? "k_DEFEAT_MSG_EVENT" : canRevive ? "k_DEFEAT_MSG" : "k_DEFEAT_RETRY_MSG",
        _ => "k_DEFEAT_MSG",
    };

    void RefreshFighter()
    {
        var c = GameManager.PersistentData.CurrentCharacter;
        var stat = charData?.StatData ?? Rules.BalanceData.PlayerStats?.GetCharacterData(c);
        SetText(labelCharacter, (stat is null ? c.ToString() : L(stat.Name)).ToUpperInvariant() + (charData is null ? "" :
            "\n" + charData.Health.ToString(CultureInfo.InvariantCulture) + " / " + charData.HealthMax.ToString(CultureInfo.InvariantCulture) + " HP"));
        SetText(labelCurrency, FightTexts.Count(GameManager.PlayerData?.Wallet.Gems ?? 0));
        SetText(labelCurrencyView, labelCurrency?.Text ?? FightTexts.Count(GameManager.PlayerData?.Wallet.Gems ?? 0));
        if (spriteCharacter is not null) spriteCharacter.SpriteName = Portrait(stat);
    }

    /// <summary>
    /// The fighter's portrait: the record's icon, or for a record without one the default portrait, the first
    /// fighter's; a name the atlas lacks shows the stand-in figure.
    /// </summary>
    public static string Portrait(CharacterStatData? stat)
    {
        string? icon = stat?.Icon is { Length: > 0 } own ? own : Rules.BalanceData.PlayerStats?.GetCharacterData((ePlayerCharacter)0)?.Icon;
        return icon is { Length: > 0 } && UIAtlas.Default.Contains(icon) ? icon : "IconPerson";
    }

    /// <summary>
    /// The rating block for the current fighter: its adjusted rating and weapon against the scenario's, the advantage
    /// arrow and colours, and the fight's place in its mission ("1Vs1" in a quick fight).
    /// </summary>
    public void UpdateFightRating()
    {
        var p = GameManager.PersistentData;
        var mode = p.CurrentGameMode;
        var c = p.CurrentCharacter;
        var owned = PanelGameInfo.IsSingleFighterMode(mode) ? null : GameManager.PlayerData?.GetCharacter(c);
        var stat = owned?.StatData ?? Rules.BalanceData.PlayerStats?.GetCharacterData(c);
        var info = ObjectManager.Instance?.ScenarioInfo ?? default;
        if (spriteWeaponLeft is not null && stat is not null)
        {
            spriteWeaponLeft.SpriteName = PanelMenuSquadObject.GetWeaponSprite(stat.Weapon);
            spriteWeaponLeft.MakePixelPerfect();
        }
        int level = owned?.Level ?? mode switch
        {
            eGameMode.ALLEGIANCE_EVENT => ObjectManager.AllegianceLevel(ObjectManager.EventSelectedGroup, 0),
            eGameMode.PITRUN => ObjectManager.PitRunLevel,
            _ => 0,
        };
        int rating = stat is null ? 0 : stat.GetCombatRatingAdjusted(owned?.CombatRating ?? stat.GetCombatRating(level), info);
        int adv = stat is null ? 0 : CharacterStatData.GetWeaponAdvantage(stat.Weapon, info.weaponMain);
        CurrentWeaponAdvantage = adv;
        CurrentPlayerRating = rating;
        selectedChar = c;
        var tint = adv >= 1 ? green : adv < 0 ? red : white;
        if (indicatorLeft is not null)
        {
            indicatorLeft.GameObject.SetActive(adv != 0);
            indicatorLeft.Color = tint;
            indicatorLeft.Flip = adv >= 1 ? UIFlip.Horizontally : UIFlip.Vertically;
        }
        if (labelPlayerRating is not null) labelPlayerRating.Color = tint;
        if (spriteWeaponBGLeft is not null) spriteWeaponBGLeft.Color = tint;
        if (spriteWeaponBGRight is not null) spriteWeaponBGRight.Color = PanelGameInfo.Grey;
        if (spriteWeaponRight is not null) spriteWeaponRight.SpriteName = PanelMenuSquadObject.GetWeaponSprite(PanelGameInfo.GetEnemyWeapon(info));
        if (mode == eGameMode.VERSUS_RIVAL_QUICKFIGHT)
        {
            labelFight?.GameObject.SetActive(false);
            if (labelFightTitle is not null)
            {
                labelFightTitle.Text = "1Vs1";
                var at = labelFightTitle.GameObject.Transform.LocalPosition;
                labelFightTitle.GameObject.Transform.LocalPosition = at with { X = 10.04f };
            }
        }
        else
        {
            labelFight?.GameObject.SetActive(true);
            int count = ObjectManager.Instance?.Mission?.Scenarios.Count ?? 0;
            SetText(labelFight, (p.CurrentScenario + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture));
        }
        SetText(labelPlayerRating, rating.ToString(CultureInfo.InvariantCulture));
    }
}
