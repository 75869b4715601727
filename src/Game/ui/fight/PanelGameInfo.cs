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

/// <summary>
/// The pre-fight screen: the fight's place in its mission, its score goals and time bonus, the squad as cards to
/// pick the fighter from, the fighter's rating against the scenario with its weapon advantage and special moves,
/// the enemy line-up, the heal with gems and the energy it costs; Play spends the energy, loads the fighter and
/// starts the story or the intro; Menu leaves the fight.
/// </summary>
public sealed partial class PanelGameInfo : PanelBase
{
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";
    public const string EnemyTemplate = "Prefabs/UI/Menu/PanelMenuSquadEnemyObject";
    public const string SpecialTemplate = "Prefabs/UI/Menu/PanelMenuSquadSpecialObject";
    public const float CardScale = 0.7f, CardHighlight = 1.1f, EnemyScale = 1.2f, SpecialScale = 0.6f;
    public static readonly Color Grey = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A card picked the fighter (the defeat screen listens too).</summary>
    public static event Action<ePlayerCharacter>? OnSelectChar;

    public UILabel? labelHeader, labelObjective, labelTimeBonus, labelScore, labelEnemyName, labelFightRating, labelFightCount;
    public UILabel? labelCharacterName, labelCharacterInfo, labelCharacterCombatRating, labelEnergy, labelFight;
    public UILabel? labelEnergyLevel, labelEnergyTime, labelHealCost, labelEnergyLabel;
    /// <summary>The energy widget: its bar, the countdown shown while energy is below its maximum, and its icon (or the generation bonus's badge).</summary>
    public UIProgressBar? barEnergy;
    public GameObject? energyTimeObject, spriteEnergyIcon, widgetEnergyBonusIcon, widgetEnergy;
    UIWidget? vfxEnergy;
    public UILabel[] labelGoals = [];
    /// <summary>The goals' icons: the mode's objective sprite (keys, alliance rival crowns, versus trophies).</summary>
    public UISprite[] spriteObjective = [];
    public UISprite? spriteFightButton, spriteWeaponLeft, spriteWeaponBGLeft, spriteIndicator, spriteWeaponRight, spriteWeaponBGRight;
    public UICollider? colliderFightButton;
    public UIGrid? tableCharacters, gridCharacterMoves, enemiesGrid;
    public GameObject? widgetBack, widgetRating, buttonHeal, specialPanel, widgetBonusSpecialDamageObj, widgetBonusSpecialActivateObj;
    public GameObject[] energyObjects = [];
    public UILabel? headerSpecial, labelSpecialCombo, labelSpecial;
    public UISprite? spriteSpecial;
    public Color red = new(220, 70, 60), green = new(90, 200, 110);
    /// <summary>The objective groups faded in or out by mode: the score goals, and the two fighters' faces of a versus fight.</summary>
    public UIWidget? widgetStory, widgetVersus;
    public UISprite? spritePlayer, spriteEnemy;
    public UILabel? labelPlayerChar, labelPlayer, labelEnemyChar, labelEnemy;
    public UITexture? texturePlayer, textureEnemy;
    public UIWidget? texturePlayerDefault, textureEnemyDefault;
    /// <summary>The event milestone group, and the time bonus every mode shows.</summary>
    public UIWidget? widgetEvent, widgetTime;
    public UILabel? labelMilestoneTitle, labelFightTargetTime, labelMilestone, labelRewardQuantity;
    public UISprite? spriteMilestoneFill, spriteMilestoneReward, spriteCharBG, spriteChar;
    public GameObject? goChest, goChar;
    /// <summary>The expected time of the fight in the clock's format, beside the time bonus.</summary>
    public UILabel? labelTime;
    /// <summary>The card strip, held to the screen's left edge; the footer band across the bottom.</summary>
    public GameObject? panelPlayerTeam;
    public UISprite? spriteFooter;
    /// <summary>The widgets a notched screen pushes inwards (the left ones right, the right ones left).</summary>
    public GameObject? widgetMoves, widgetCharacter, widgetBonuses, widgetFight;
    /// <summary>Hidden in the bounty and allegiance fights, which count wins, not time.</summary>
    public GameObject[] gameObjects = [];
    /// <summary>On in the squad modes (the squad strip); the event components in the others.</summary>
    public GameObject[] storyComponents = [], eventComponents = [];

    public bool TutorialState;
    public bool specialActive;
    bool loadingGameplay;
    ePlayerCharacter playerCharacter = ePlayerCharacter.None;
    readonly List<ePlayerCharacter> squad = [];
    public readonly List<PanelMenuSquadObject> squadObjects = [];
    public readonly List<PanelMenuSquadEnemyObject> enemies = [];
    public readonly List<PanelMenuSquadSpecialObject> specials = [];
    ScenarioInfoData info;
    readonly Action<ePlayerCharacter> onCard, onHealOrRevive;
    readonly Action<int> onSpecial;
    readonly Action<PlayerCharacterData> onStatus;
    readonly Action onHealPopupClosed, onEnergy;
    readonly Action<Vector3> onEnergyEffect;

    public PanelGameInfo()
    {
        onCard = RaiseSelectChar;
        onSpecial = OnSquadSpecialSelect;
        onStatus = OnCharacterStatsChanged;
        onHealOrRevive = HealOrReviveFor;
        onHealPopupClosed = RefreshSquadPool;
        onEnergy = InitEnergy;
        onEnergyEffect = OnEnergyEffect;
    }

    public bool LoadingGameplay => loadingGameplay;
    public IReadOnlyList<ePlayerCharacter> Squad => squad;
    public bool PlayEnabled => colliderFightButton is null || colliderFightButton.Enabled;
    public ScenarioInfoData ScenarioInfo => info;

    protected override void InitializePanel()
    {
        var screen = UIManager.RelativeSize;
        if (panelPlayerTeam is not null)
        {
            var at = panelPlayerTeam.Transform.LocalPosition;
            panelPlayerTeam.Transform.LocalPosition = new Vector3(-0.5f * screen.X, at.Y, at.Z);
        }
        if (UIManager.HasNotch)
        {
            foreach (var w in (ReadOnlySpan<GameObject?>)[widgetBack, widgetMoves, panelPlayerTeam, widgetCharacter, widgetBonuses]) Shift(w, UIManager.NotchOffsetX);
            foreach (var w in (ReadOnlySpan<GameObject?>)[widgetFight, widgetEnergy, tableCharacters?.GameObject]) Shift(w, -UIManager.NotchOffsetX);
        }
        if (spriteFooter is not null) spriteFooter.Width = (int)screen.X - 128;
        OnSelectChar += UpdateHealthInteraction;
        MenuScreenBack.OnGameInfoBackEvent += OnBack;
        PanelMenuSquadObject.OnSelectChar += onCard;
        PanelMenuSquadSpecialObject.OnGameInfoSpecialSelectEvent += onSpecial;
        CharacterStatusData.OnCharacterStatusChanged += onStatus;
        PanelMenuSquad.OnHealOrReviveSelect += onHealOrRevive;
        PanelPopupHealRevives.OnDisableEvent += onHealPopupClosed;
        Events.EventManager.OnEnergyUpdate += onEnergy;
        PanelMenuPlayer.OnExperienceEffectEvent += onEnergyEffect;
        vfxEnergy ??= UiBurst.Load(this, PanelGameDeath.EnergyEffect);
    }

    static void Shift(GameObject? w, float dx)
    {
        if (w is null) return;
        var at = w.Transform.LocalPosition;
        w.Transform.LocalPosition = at with { X = at.X + dx };
    }

    protected override void DestroyPanel()
    {
        OnSelectChar -= UpdateHealthInteraction;
        MenuScreenBack.OnGameInfoBackEvent -= OnBack;
        PanelMenuSquadObject.OnSelectChar -= onCard;
        PanelMenuSquadSpecialObject.OnGameInfoSpecialSelectEvent -= onSpecial;
        CharacterStatusData.OnCharacterStatusChanged -= onStatus;
        PanelMenuSquad.OnHealOrReviveSelect -= onHealOrRevive;
        PanelPopupHealRevives.OnDisableEvent -= onHealPopupClosed;
        Events.EventManager.OnEnergyUpdate -= onEnergy;
        PanelMenuPlayer.OnExperienceEffectEvent -= onEnergyEffect;
    }

    // ---- keeping the cards current ----

    /// <summary>A character's record changed (health, status): its card is bound again, with its health where the mode shows it.</summary>
    public void OnCharacterStatsChanged(PlayerCharacterData character)
    {
        if (GetSquadObject(character.CharID) is not { } card) return;
        card.InitSquad(character.CharID, GameManager.PlayerData?.GetCharacter(character.CharID) is not null, true);
        if (GameManager.PersistentData.CurrentGameMode is eGameMode.STORY or eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT)
            card.ShowHealth(true, false, false, false);
        card.MakeEnabled();
    }

    /// <summary>A card's heal or revive button: that character fights, and the popup offers the whole squad.</summary>
    public void HealOrReviveFor(ePlayerCharacter character)
    {
        if (!GameObject.ActiveInHierarchy || InTransition) return;
        OfferHealReviveTo(character);
    }

    /// <summary>That character fights, and the heal and revive popup offers the whole squad (pre-fight and defeat screens).</summary>
    internal static void OfferHealReviveTo(ePlayerCharacter character)
    {
        GameManager.PersistentData.CurrentCharacter = character;
        UIManager.Instance?.ShowHealRevive([.. GameManager.PersistentData.CurrentCharacters.Where(c => c != ePlayerCharacter.None)]);
    }

    /// <summary>The heal and revive popup has closed: the fighter's card is picked again and the others lose their highlight.</summary>
    public void RefreshSquadPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var current = GameManager.PersistentData.CurrentCharacter;
        GetSquadObject(current)?.StartFight();
        foreach (var card in squadObjects)
            if (card && card.CharID != current) card.HighlightSquad(false, false, true);
    }

    protected override void OnDestroy()
    {
        DestroyPanel();
        EnergyCountdown.Release(this);
    }

    public static void RaiseSelectChar(ePlayerCharacter character) => OnSelectChar?.Invoke(character);

    internal static void ResetForTests() => OnSelectChar = null;

    /// <summary>The modes that show the squad, the enemy line-up and the fight rating.</summary>
    public static bool IsSquadMode(eGameMode mode) => mode is eGameMode.STORY or eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.ALLEGIANCE_EVENT
        or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT;

    /// <summary>The modes fought with one fighter from the roster's base record.</summary>
    public static bool IsSingleFighterMode(eGameMode mode) => mode is eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT;

    /// <summary>The analytics screen of the pre-fight screen in a mode; none for the modes it does not report.</summary>
    public static KXA.eScreenNames? ScreenOf(eGameMode mode) => mode switch
    {
        eGameMode.STORY => KXA.eScreenNames.Pre_Fight_Story,
        eGameMode.EVENT or eGameMode.ALLIANCE_RIVAL or eGameMode.ALLIANCE_EVENT or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT => KXA.eScreenNames.Pre_Fight_Event,
        eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => KXA.eScreenNames.Pre_Fight_Versus,
        _ => null,
    };

    protected override void PrepareEnablePanel(bool instant)
    {
        var mode = GameManager.PersistentData.CurrentGameMode;
        if (ScreenOf(mode) is { } screen) KXA.OnScreen(screen);
        loadingGameplay = false;
        widgetBack?.SetActive(true);
        FightPreviews.Instance?.UpdatePreviewCam(true);
        playerCharacter = ePlayerCharacter.None;
        CameraManager.RaiseEffect(PostProcessManager.EffectType.BLUR, 1f);
        ShowSpecialPanel(false);
        info = ObjectManager.Instance?.ScenarioInfo ?? default;
        LoadObjectives();
        bool versus = mode is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT;
        var standing = MilestoneMode(mode) ? EventMilestone.Current() : null;
        if (widgetStory is not null) widgetStory.Alpha = versus || standing is not null ? 0f : 1f;
        if (widgetEvent is not null) widgetEvent.Alpha = standing is not null ? 1f : 0f;
        if (widgetTime is not null) widgetTime.Alpha = versus ? 0f : 1f;
        if (widgetVersus is not null) widgetVersus.Alpha = versus ? 1f : 0f;
        foreach (var o in gameObjects) o.SetActive(true);
        if (versus) LoadVersusObjectives();
        else if (standing is not null) LoadEventObjectives(standing);
        foreach (var o in storyComponents) o.SetActive(IsSquadMode(mode));
        foreach (var o in eventComponents) o.SetActive(!IsSquadMode(mode));
        if (IsSquadMode(mode)) IntializeCharacters();
        else
        {
            squadObjects.Clear();
            if (tableCharacters is not null) UIGridExtension.PopulateChilds<PanelMenuSquadObject>(tableCharacters, CardTemplate, 0);
        }
        FightQuestReports.ReportPreFight();
        SetBanner(mode);
        StartReviveTutorial(mode);
        ShowBonuses();
        InitEnergy();
        StartWeaponLesson();
    }

    protected override void CompleteEnablePanel() => InitEnergy();

    protected override void PrepareDisablePanel(bool instant)
    {
        EnergyCountdown.Release(this);
        CameraManager.RaiseEffect(PostProcessManager.EffectType.NONE, 1f);
        FightPreviews.Instance?.UpdatePreviewCam(false);
    }

    /// <summary>The modes whose goals are the event's milestone.</summary>
    public static bool MilestoneMode(eGameMode mode) => mode is eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT;

    /// <summary>The modes whose score goals sit under the compact header: the mission's own name and the coloured fight count.</summary>
    public static bool CompactHeaderMode(eGameMode mode) => mode is eGameMode.PITRUN or eGameMode.ALLIANCE_RIVAL;

    void LoadObjectives()
    {
        var p = GameManager.PersistentData;
        var om = ObjectManager.Instance;
        var mission = om?.Mission;
        int scenarios = mission?.Scenarios.Count ?? 0;
        bool compact = CompactHeaderMode(p.CurrentGameMode);
        if (labelHeader is not null)
            labelHeader.Text = compact ? mission?.Name ?? ""
                : (mission is null ? "" : mission.ShownName(LocalizedText.Get)) + " - " + (p.CurrentScenario + 1).ToString(CultureInfo.InvariantCulture);
        if (labelFightCount is not null)
            labelFightCount.Text = compact ? EventMilestone.FightCount(p.CurrentScenario, scenarios)
                : "FIGHT [FEE4A0FF]" + (p.CurrentScenario + 1).ToString(CultureInfo.InvariantCulture) + "/" + scenarios.ToString(CultureInfo.InvariantCulture);
        LoadObjectiveSprite(p.CurrentGameMode);
        var objective = ObjectiveManager.Instance?.Objective;
        if (objective is null) return;
        if (labelObjective is not null) labelObjective.Text = LocalizedText.Get(ObjectiveManager.GetObjectiveTitle(objective.Type));
        for (int i = 0; i < labelGoals.Length; i++)
            labelGoals[i].Text = i < objective.Thresholds.Length ? ObjectiveManager.GetObjectiveGoal(objective.Type, objective.Thresholds[i]) : "";
        if (om is null || ObjectiveManager.Instance is not { } obj) return;
        obj.GetObjectiveThresholds(p.CurrentGameMode, info.enemies, info.enemyHealth, out _, out _, out _, out _, out float expected, out _, out _, out _);
        if (labelTimeBonus is not null) labelTimeBonus.Text = FightTexts.TimeBonus(expected);
        if (labelScore is not null && objective.Thresholds.Length > 0) labelScore.Text = FightTexts.Count(objective.Thresholds[^1]);
    }

    /// <summary>Every goal icon shows the mode's earned objective sprite.</summary>
    public void LoadObjectiveSprite(eGameMode mode)
    {
        string sprite = ObjectiveManager.GetObjectiveSprite(mode, false);
        foreach (var icon in spriteObjective) icon.SpriteName = sprite;
    }

    /// <summary>
    /// The event milestone: the league's name over the fight count, the milestone's number, its chest (or a
    /// bounty's last character) and the bar through it, the score against its limit. Event and alliance fights
    /// show their target time; bounty and allegiance fights, which count wins, the milestone's number and no time.
    /// </summary>
    void LoadEventObjectives(EventStanding e)
    {
        var p = GameManager.PersistentData;
        if (labelHeader is not null) labelHeader.Text = e.LeagueName;
        if (labelFightCount is not null) labelFightCount.Text = EventMilestone.FightCount(p.CurrentScenario, ObjectManager.Instance?.Mission?.Scenarios.Count ?? 0);
        if (labelMilestoneTitle is not null) labelMilestoneTitle.Text = EventMilestone.Title(e);
        new EventMilestone
        {
            labelMilestone = labelMilestone, labelRewardQuantity = labelRewardQuantity, spriteMilestoneFill = spriteMilestoneFill,
            spriteMilestoneReward = spriteMilestoneReward, spriteCharBG = spriteCharBG, spriteChar = spriteChar, goChest = goChest, goChar = goChar,
        }.ShowOrScore(e, "pre-fight");
        bool wins = p.CurrentGameMode is eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT;
        labelFightTargetTime?.GameObject.SetActive(!wins);
        labelMilestoneTitle?.GameObject.SetActive(wins);
        if (wins) foreach (var o in gameObjects) o.SetActive(false);
    }

    /// <summary>
    /// The versus faces: the player's fighter, name and picture against the defender this scenario of the match
    /// meets, with the opponent's name and picture; a side without a downloaded picture shows its default face.
    /// </summary>
    void LoadVersusObjectives()
    {
        var p = GameManager.PersistentData;
        if (labelHeader is not null && ObjectManager.Instance?.Mission is { } mission) labelHeader.Text = mission.ShownName(LocalizedText.Get);
        if (labelFightCount is not null) labelFightCount.Text = EventMilestone.FightCount(p.CurrentScenario, ObjectManager.Instance?.Mission?.Scenarios.Count ?? 0);
        Face(spritePlayer, labelPlayerChar, p.CurrentCharacter);
        string guest = LocalizedText.Get("k_POP_LOGIN_GUEST");
        string? name = Online.AsyncGameManager.GetInstance?.GetUserName();
        if (labelPlayer is not null) labelPlayer.Text = string.IsNullOrEmpty(name) || name == guest ? "You" : name;
        UITexture.ShowOr(texturePlayer, texturePlayerDefault, Online.KX_AsyncMultiplayer.Instance?.CurrentPlayer?.GetPic());

        var session = GameManager.ProgressionData?.PVPRivalModeData.PvpSession;
        var enemy = ePlayerCharacter.None;
        if (session is not null && p.CurrentScenario >= 0 && p.CurrentScenario < session.ScenarioLinkCharIndexLst.Count)
        {
            int slot = session.ScenarioLinkCharIndexLst[p.CurrentScenario];
            var squad = session.Opponent.DefenseSquad;
            if (slot >= 0 && slot < squad.Count) enemy = squad[slot].CharId;
        }
        Face(spriteEnemy, labelEnemyChar, enemy);
        if (labelEnemy is not null) labelEnemy.Text = session?.OppDisplayName ?? "";
        UITexture.ShowOr(textureEnemy, textureEnemyDefault, session?.Opponent.user?.GetPic());
    }

    static void Face(UISprite? portrait, UILabel? label, ePlayerCharacter character)
    {
        var stat = character == ePlayerCharacter.None ? null : BalanceData.PlayerStats?.GetCharacterData(character);
        if (portrait is not null)
        {
            // Nobody on that side (a scenario no defender is linked to): no face over the default one.
            portrait.GameObject.SetActive(stat is not null);
            if (stat is not null) portrait.SpriteName = PanelMenuSquadObject.PortraitSprite(stat);
        }
        if (label is not null) label.Text = stat is null ? "" : LocalizedText.Get(stat.Name).ToUpperInvariant();
    }

    /// <summary>The squad cards, the current fighter's detail, the enemy line-up and preview.</summary>
    void IntializeCharacters()
    {
        var p = GameManager.PersistentData;
        var mode = p.CurrentGameMode;
        squad.Clear();
        if (IsSingleFighterMode(mode)) squad.Add(p.CurrentCharacter);
        else
        {
            foreach (var c in p.CurrentCharacters)
                if (c != ePlayerCharacter.None && !squad.Contains(c)) squad.Add(c);
            if (squad.Count == 0) squad.Add(p.CurrentCharacter);
            if (!squad.Contains(p.CurrentCharacter)) p.CurrentCharacter = squad[0];
        }
        BuildCards(mode);
        UpdateHealthInteraction(p.CurrentCharacter);
        LoadEnemyLineUp();
        foreach (var card in squadObjects) card.MakeEnabled();
        if (labelFightRating is not null)
        {
            labelFightRating.Text = info._combatRating.ToString(CultureInfo.InvariantCulture);
            labelFightRating.Color = Color.White;
        }
        if (labelEnemyName is not null)
        {
            var boss = info.bossID != ePlayerCharacter.None ? BalanceData.BossStats?.GetCharacterData(info.bossID) : null;
            // Without a boss the foes are named by their group.
            labelEnemyName.Text = boss is not null ? LocalizedText.Get(boss.Name).ToUpperInvariant()
                : info.bossID != ePlayerCharacter.None ? "BOSS " + info.bossID.ToString().ToUpperInvariant()
                : World.FactionFlag.GetGroup().ToString();
        }
        widgetRating?.SetActive(true);
        if (ObjectiveManager.Instance is { } objectives && labelTime is not null)
        {
            objectives.GetObjectiveThresholds(mode, info.enemies, info.enemyHealth, out _, out _, out _, out _, out float expected, out _, out _, out _);
            labelTime.Text = Online.KX_AsyncMultiplayer.FormattedTime((long)expected);
        }
        // The squad's detail takes the title slot back from the event's target time.
        labelFightTargetTime?.GameObject.SetActive(false);
        if (spriteWeaponRight is not null) spriteWeaponRight.SpriteName = PanelMenuSquadObject.GetWeaponSprite(GetEnemyWeapon(info));
        if (spriteWeaponBGRight is not null) spriteWeaponBGRight.Color = Grey;
    }

    /// <summary>One card per squad entry (one in the single-fighter modes), named "00_SquadObject" on; the fighter's card highlighted.</summary>
    void BuildCards(eGameMode mode)
    {
        squadObjects.Clear();
        if (tableCharacters is null) return;
        bool single = IsSingleFighterMode(mode);
        var player = GameManager.PlayerData;
        var current = GameManager.PersistentData.CurrentCharacter;
        squadObjects.AddRange(UIGridExtension.PopulateChilds<PanelMenuSquadObject>(tableCharacters, CardTemplate, squad.Count, (i, card) =>
        {
            card.GameObject.Name = i.ToString("00", CultureInfo.InvariantCulture) + "_SquadObject";
            card.Transform.LocalScale = new Vector3(CardScale, CardScale, 1f);
            card.InitSquad(squad[i], player?.GetCharacter(squad[i]) is not null, false);
            if (!single) card.ShowHealth(true, false, false, false);
            card.ChangeSelection(nameof(PanelMenuSquadObject.StartFight));
            card.hilightSize = CardHighlight;
            card.MakeEnabled();
        }));
        tableCharacters.Reposition();
        if (GetSquadObject(current) is { } chosen)
        {
            chosen.HighlightSquad(true, false, true);
            PanelMenuSquadObject.current = chosen;
        }
    }

    /// <summary>Three preview cards: the boss, the main and the support enemies, each hidden when the fight has none.</summary>
    void LoadEnemyLineUp()
    {
        enemies.Clear();
        if (enemiesGrid is not null)
            enemies.AddRange(UIGridExtension.PopulateChilds<PanelMenuSquadEnemyObject>(enemiesGrid, EnemyTemplate, 3, (i, e) =>
            {
                e.GameObject.Name = "Enemy_" + i.ToString(CultureInfo.InvariantCulture);
                e.Transform.LocalScale = new Vector3(EnemyScale, EnemyScale, 1f);
                e.DisableEnemy();
            }));
        var previews = FightPreviews.Ensure();
        var om = ObjectManager.Instance;
        if (om is not null)
        {
            if (info.bossID != ePlayerCharacter.None) previews.LoadBossPreview(info.bossID);
            else if (om.Scenario?.Waves is { Count: > 0 } waves && waves[0].Enemies is { Count: > 0 }) previews.LoadEnemyPreview();
        }
        SquadStoryPanel.LoadEnemies(info, enemies, enemiesGrid);
    }

    /// <summary>The main enemy weapon when the fight has main enemies, else the support one.</summary>
    public static CharacterStatData.WeaponType GetEnemyWeapon(ScenarioInfoData infoData) => infoData.enemiesMain >= 1 ? infoData.weaponMain : infoData.weaponSupport;

    /// <summary>The first card showing the character; none without one.</summary>
    public PanelMenuSquadObject? GetSquadObject(ePlayerCharacter characterID)
    {
        foreach (var card in squadObjects) if (card && card.CharID == characterID) return card;
        return null;
    }

    /// <summary>Picks the character's card as a tap on it would; nothing without a card.</summary>
    public void SelectCharacter(ePlayerCharacter characterID) => GetSquadObject(characterID)?.StartFight();

    /// <summary>
    /// The fight's banner: in a story fight the faction that rules the node by default (the header then names the
    /// mission's location), in the other squad modes the fight's enemy group; none in the other modes.
    /// </summary>
    void SetBanner(eGameMode mode)
    {
        string flag = "";
        if (IsSquadMode(mode) && mode == eGameMode.STORY)
        {
            if (StoryBanner() is { } ruler) flag = Banner(ruler.ToString());
            if (ObjectManager.Instance?.Mission?.LocationName is { Length: > 0 } location && labelHeader is not null)
                labelHeader.Text = LocalizedText.Get(location);
        }
        else if (IsSquadMode(mode) && World.FactionFlag.GetGroup() is var group && group != 0
            && Enum.TryParse<Rules.Adventures.eFactionNames>(group.ToString(), true, out var faction))
            flag = Banner(faction.ToString());
        LevelManager.RaiseSetFlag(flag);
    }

    static Rules.Adventures.eFactionNames? StoryBanner()
    {
        var p = GameManager.PersistentData;
        if (BalanceData.Adventures?.GetTerritory((Rules.Adventures.eTerritories)p.CurrentAdventure) is not { } territory) return null;
        var ruler = territory.GetDefaultRuler((Rules.Adventures.eNodes)p.CurrentMission);
        return ruler == Rules.Adventures.eFactionNames.None ? null : ruler;
    }

    static string Banner(string faction) => "Textures/Banners/" + faction + "_Banner";

    // The revive lesson of this screen: a fighter with no health left once the loot lesson is learnt.
    void StartReviveTutorial(eGameMode mode)
    {
        if (mode == eGameMode.VERSUS_RIVAL_QUICKFIGHT || GameManager.ProgressionData?.TutorialData is not { } t || GameManager.PlayerData is not { } player) return;
        if (t.GetTutorialComplete(Player.eTutorial.REVIVE) || !t.GetTutorialComplete(Player.eTutorial.LOOT_1)) return;
        if (player.GetCharacterWithZeroHealth is not { } dead) return;
        if (UIManager.Instance is not { } ui) return;
        ui.ShowReviveInPrefightTutorial(dead, Qorvanguard.Game.Rules.eRewardType.REVIVE);
        TutorialState = true;
    }

    void ShowBonuses()
    {
        var bonuses = BalanceData.BonusManager;
        widgetBonusSpecialDamageObj?.SetActive(bonuses?.bIsSpecialDamageBonus == true);
        widgetBonusSpecialActivateObj?.SetActive(bonuses?.bIsSpecialActivateBonus == true);
    }

    /// <summary>Shows the fighter: rating against the scenario, weapon advantage, special moves, heal; no Play below 1 health.</summary>
    public void UpdateHealthInteraction(ePlayerCharacter character)
    {
        if (!GameObject.ActiveInHierarchy) return;
        playerCharacter = character;
        var mode = GameManager.PersistentData.CurrentGameMode;
        bool single = IsSingleFighterMode(mode);
        var owned = single ? null : GameManager.PlayerData?.GetCharacter(character);
        var stat = owned?.StatData ?? BalanceData.PlayerStats?.GetCharacterData(character);
        bool usable = owned is null || (int)owned.RawHealth >= 1;
        FightPreviews.Ensure().LoadPreview(character);
        if (colliderFightButton is not null) colliderFightButton.Enabled = usable;
        var tint = usable ? Color.White : Grey;
        if (spriteFightButton is not null) spriteFightButton.Color = usable ? new Color(62, 142, 78) : new Color(90, 90, 90);
        if (labelFight is not null) labelFight.Color = tint;
        if (labelCharacterName is not null) labelCharacterName.Text = (stat is null ? character.ToString() : LocalizedText.Get(stat.Name)).ToUpperInvariant();
        // The versus faces were drawn for the fighter the screen opened with; a tapped card changes who fights.
        if (mode is eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT) Face(spritePlayer, labelPlayerChar, character);
        int level = owned?.Level ?? mode switch
        {
            eGameMode.ALLEGIANCE_EVENT => ObjectManager.AllegianceLevel(ObjectManager.EventSelectedGroup, 0),
            eGameMode.PITRUN => ObjectManager.PitRunLevel,
            _ => 1,
        };
        if (labelCharacterInfo is not null)
        {
            var rarity = owned?.Rarity ?? stat?.Rarity ?? CharacterStatData.RarityType.NONE;
            labelCharacterInfo.Text = UIManager.GetRarityHexColor(rarity) + rarity + "[A7FCFFFF]  LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        }
        if (stat is not null) LoadSpecials(stat, level);
        int adv = stat is null ? 0 : CharacterStatData.GetWeaponAdvantage(stat.Weapon, info.weaponMain);
        if (spriteWeaponLeft is not null && stat is not null) spriteWeaponLeft.SpriteName = PanelMenuSquadObject.GetWeaponSprite(stat.Weapon);
        ShowAdvantage(adv);
        if (labelCharacterCombatRating is not null && stat is not null)
        {
            int rating = owned?.CombatRating ?? stat.GetCombatRating(level);
            int adjusted = stat.GetCombatRatingAdjusted(rating, info);
            KXA.PlayerCombatRating = adjusted;
            labelCharacterCombatRating.Text = adjusted.ToString(CultureInfo.InvariantCulture);
            labelCharacterCombatRating.Color = adv >= 1 ? green : adv < 0 ? red : Color.White;
        }
        int cost = ObjectManager.Instance?.Scenario?.GetEnergyCost() ?? 0;
        if (labelEnergy is not null) labelEnergy.Text = cost.ToString(CultureInfo.InvariantCulture);
        foreach (var e in energyObjects) e.SetActive(cost > 0);
        KXA.Energyused = cost;
        ShowHeal(owned);
    }

    void ShowAdvantage(int adv)
    {
        if (spriteIndicator is not null)
        {
            spriteIndicator.GameObject.SetActive(adv != 0);
            spriteIndicator.Color = adv >= 1 ? green : red;
            spriteIndicator.Flip = adv >= 1 ? UIFlip.Horizontally : UIFlip.Vertically;
        }
        if (spriteWeaponBGLeft is not null) spriteWeaponBGLeft.Color = adv >= 1 ? green : adv < 0 ? red : Grey;
    }

    /// <summary>The heal button shows while the owned fighter misses health, with its price in gems.</summary>
    void ShowHeal(PlayerCharacterData? owned)
    {
        int price = owned is null ? 0 : HealPrice(owned);
        buttonHeal?.SetActive(owned is not null && owned.Health < owned.HealthMax);
        if (labelHealCost is not null) labelHealCost.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gems per unit × the health missing, both truncated.</summary>
    public static int HealPrice(PlayerCharacterData owned) =>
        (BalanceData.Calculations?.GetUnitEnergyCost() ?? 0) * (owned.HealthMax - (int)owned.RawHealth);

    /// <summary>One icon per special, the last special first; locked below its level.</summary>
    public void LoadSpecials(PlayerCharacterStatData stat, int level)
    {
        if (gridCharacterMoves is null) return;
        int n = stat.Specials.Count;
        specials.Clear();
        specials.AddRange(UIGridExtension.PopulateChilds<PanelMenuSquadSpecialObject>(gridCharacterMoves, SpecialTemplate, n, (j, icon) =>
        {
            int i = n - 1 - j;
            icon.GameObject.Name = "Special_" + j.ToString(CultureInfo.InvariantCulture);
            icon.Transform.LocalScale = new Vector3(SpecialScale, SpecialScale, 1f);
            icon.EnableSpecial(i, stat.Specials[i].Icon, level, stat.Specials[i].LevelRequired);
        }));
    }

    /// <summary>A special icon pressed: its popup, unless a transition or a lesson runs or no fighter is shown.</summary>
    public void OnSquadSpecialSelect(int index)
    {
        if (InTransition || TutorialState || playerCharacter == ePlayerCharacter.None || !GameObject.ActiveInHierarchy) return;
        var stat = BalanceData.PlayerStats?.GetCharacterData(playerCharacter);
        if (stat is null || index < 0 || index >= stat.Specials.Count) return;
        var special = stat.Specials[index];
        if (headerSpecial is not null) headerSpecial.Text = LocalizedText.Get(special.Name);
        if (labelSpecialCombo is not null) labelSpecialCombo.Text = "x" + special.Combo.ToString(CultureInfo.InvariantCulture);
        if (labelSpecial is not null) labelSpecial.Text = LocalizedText.Get(special.DescLong);
        if (spriteSpecial is not null) spriteSpecial.SpriteName = special.Icon.Length > 0 && UIAtlas.Default.Contains(special.Icon) ? special.Icon : "IconStar";
        ShowSpecialPanel(true);
        if (specialPanel is not null) TweenScale.Begin(specialPanel, 0.25f, Vector3.One).From = new Vector3(0.8f, 0.8f, 1f);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
    }

    public void OnButton_CloseSpecial()
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        ShowSpecialPanel(false);
    }

    void ShowSpecialPanel(bool on)
    {
        specialActive = on;
        specialPanel?.SetActive(on);
    }

    public ePlayerCharacter ShownCharacter => playerCharacter;
}
