using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The pre-fight screen: the fight's place in its mission, its score goals and time bonus, the squad as cards to
/// pick the fighter from, the fighter's rating against the scenario, the energy it costs; Play spends the energy,
/// loads the fighter and starts the story or the intro; Menu leaves the fight.
/// </summary>
public sealed class PanelGameInfo : PanelBase
{
    public const int SquadSlots = 3;

    /// <summary>A card picked the fighter (the defeat screen listens too).</summary>
    public static event Action<ePlayerCharacter>? OnSelectChar;

    public UILabel? labelHeader, labelObjective, labelTimeBonus, labelScore, labelEnemyName, labelFightRating;
    public UILabel? labelCharacterName, labelCharacterInfo, labelCharacterCombatRating, labelEnergy, labelFight;
    public UILabel? labelEnergyLevel, labelEnergyTime;
    public UILabel[] labelGoals = [];
    public UISprite? spriteFightButton;
    public UICollider? colliderFightButton;
    public GameObject[] squadCards = [];
    public UILabel[] squadNames = [];

    public bool TutorialState;
    bool loadingGameplay;
    ePlayerCharacter playerCharacter = ePlayerCharacter.None;
    readonly List<ePlayerCharacter> squad = [];

    public bool LoadingGameplay => loadingGameplay;
    public IReadOnlyList<ePlayerCharacter> Squad => squad;
    public bool PlayEnabled => colliderFightButton is null || colliderFightButton.Enabled;

    protected override void InitializePanel()
    {
        OnSelectChar += UpdateHealthInteraction;
        MenuScreenBack.OnGameInfoBackEvent += OnBack;
    }

    protected override void DestroyPanel()
    {
        OnSelectChar -= UpdateHealthInteraction;
        MenuScreenBack.OnGameInfoBackEvent -= OnBack;
    }

    protected override void OnDestroy()
    {
        DestroyPanel();
        EnergyCountdown.Release(this);
    }

    public static void RaiseSelectChar(ePlayerCharacter character) => OnSelectChar?.Invoke(character);

    protected override void PrepareEnablePanel(bool instant)
    {
        loadingGameplay = false;
        playerCharacter = ePlayerCharacter.None;
        LoadObjectives();
        BuildSquad();
        InitEnergy();
    }

    protected override void CompleteEnablePanel() => InitEnergy();

    protected override void PrepareDisablePanel(bool instant)
    {
        EnergyCountdown.Release(this);
        FightPreviews.Instance?.UpdatePreviewCam(false);
    }

    void LoadObjectives()
    {
        var p = GameManager.PersistentData;
        var om = ObjectManager.Instance;
        var mission = om?.Mission;
        if (labelHeader is not null)
            labelHeader.Text = (mission is null ? "" : LocalizedText.Get(mission.Name)) + " - " + (p.CurrentScenario + 1).ToString(CultureInfo.InvariantCulture);
        var objective = ObjectiveManager.Instance?.Objective;
        if (objective is null) return;
        if (labelObjective is not null) labelObjective.Text = LocalizedText.Get(ObjectiveManager.GetObjectiveTitle(objective.Type));
        for (int i = 0; i < labelGoals.Length; i++)
            labelGoals[i].Text = i < objective.Thresholds.Length ? ObjectiveManager.GetObjectiveGoal(objective.Type, objective.Thresholds[i]) : "";
        if (om is null || ObjectiveManager.Instance is not { } obj) return;
        var info = om.ScenarioInfo;
        obj.GetObjectiveThresholds(p.CurrentGameMode, info.enemies, info.enemyHealth, out _, out _, out _, out _, out float expected, out _, out _, out _);
        if (labelTimeBonus is not null) labelTimeBonus.Text = FightTexts.TimeBonus(expected);
        if (labelScore is not null && objective.Thresholds.Length > 0) labelScore.Text = FightTexts.Count(objective.Thresholds[^1]);
        if (labelEnemyName is not null)
            labelEnemyName.Text = info.bossID != ePlayerCharacter.None ? "BOSS " + info.bossID.ToString().ToUpperInvariant() : info.enemies.ToString(CultureInfo.InvariantCulture) + " ENEMIES";
        if (labelFightRating is not null) labelFightRating.Text = info._combatRating.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One card per squad member; the current fighter falls back to the first member when not in the squad.</summary>
    void BuildSquad()
    {
        var p = GameManager.PersistentData;
        squad.Clear();
        foreach (var c in p.CurrentCharacters)
            if (c != ePlayerCharacter.None && squad.Count < SquadSlots && !squad.Contains(c)) squad.Add(c);
        if (squad.Count == 0) squad.Add(p.CurrentCharacter);
        if (!squad.Contains(p.CurrentCharacter)) p.CurrentCharacter = squad[0];
        for (int i = 0; i < squadCards.Length; i++)
        {
            bool on = i < squad.Count;
            squadCards[i].SetActive(on);
            if (on && i < squadNames.Length) squadNames[i].Text = CardText(squad[i]);
        }
        UpdateHealthInteraction(p.CurrentCharacter);
        // The opponent's figure: the boss, else a first-wave enemy as a silhouette; none without a first wave.
        var previews = FightPreviews.Ensure();
        var om = ObjectManager.Instance;
        if (om is null) return;
        if (om.ScenarioInfo.bossID != ePlayerCharacter.None) previews.LoadBossPreview(om.ScenarioInfo.bossID);
        else if (om.Scenario?.Waves is { Count: > 0 } waves && waves[0].Enemies is { Count: > 0 }) previews.LoadEnemyPreview();
    }

    static string CardText(ePlayerCharacter c)
    {
        var owned = GameManager.PlayerData?.GetCharacter(c);
        var stat = Rules.BalanceData.PlayerStats?.GetCharacterData(c);
        var name = stat is null ? c.ToString() : LocalizedText.Get(stat.Name);
        if (owned is null) return name;
        return name + "\n" + owned.Health.ToString(CultureInfo.InvariantCulture) + " / " + owned.HealthMax.ToString(CultureInfo.InvariantCulture) + " HP";
    }

    public void OnButton_Card0() => PickCard(0);
    public void OnButton_Card1() => PickCard(1);
    public void OnButton_Card2() => PickCard(2);

    void PickCard(int index)
    {
        if (InTransition || loadingGameplay || index >= squad.Count) return;
        GameManager.PersistentData.CurrentCharacter = squad[index];
        RaiseSelectChar(squad[index]);
    }

    /// <summary>Shows the fighter; one whose health truncates below 1 cannot start the fight.</summary>
    public void UpdateHealthInteraction(ePlayerCharacter character)
    {
        if (!GameObject.ActiveInHierarchy) return;
        playerCharacter = character;
        var owned = GameManager.PlayerData?.GetCharacter(character);
        var stat = owned?.StatData ?? Rules.BalanceData.PlayerStats?.GetCharacterData(character);
        bool usable = owned is null || (int)owned.RawHealth >= 1;
        FightPreviews.Ensure().LoadPreview(character);
        if (colliderFightButton is not null) colliderFightButton.Enabled = usable;
        var tint = usable ? Color.White : new Color(128, 128, 128);
        if (spriteFightButton is not null) spriteFightButton.Color = usable ? new Color(62, 142, 78) : new Color(90, 90, 90);
        if (labelFight is not null) labelFight.Color = tint;
        if (labelCharacterName is not null) labelCharacterName.Text = (stat is null ? character.ToString() : LocalizedText.Get(stat.Name)).ToUpperInvariant();
        int level = owned?.Level ?? 1;
        if (labelCharacterInfo is not null) labelCharacterInfo.Text = (owned?.Rarity ?? stat?.Rarity ?? CharacterStatData.RarityType.NONE) + "  LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        if (labelCharacterCombatRating is not null && stat is not null && ObjectManager.Instance is { } om)
        {
            int rating = owned?.CombatRating ?? stat.GetCombatRating(level);
            labelCharacterCombatRating.Text = stat.GetCombatRatingAdjusted(rating, om.ScenarioInfo).ToString(CultureInfo.InvariantCulture);
        }
        if (labelEnergy is not null) labelEnergy.Text = (ObjectManager.Instance?.Scenario?.GetEnergyCost() ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player's energy and the time to the next unit; this screen moves the shared countdown while open.</summary>
    public void InitEnergy()
    {
        var player = GameManager.PlayerData;
        if (labelEnergyLevel is not null && player is not null)
            labelEnergyLevel.Text = player.Energy.ToString(CultureInfo.InvariantCulture) + "/" + player.MaxEnergy.ToString(CultureInfo.InvariantCulture);
        // Without the header's countdown running (a fight opened alone) the time starts from the last refill.
        if (EnergyCountdown.time <= 0 && player is not null && player.Energy < player.MaxEnergy && Rules.BalanceData.Calculations is { } calc)
        {
            var next = GameManager.ConvertFromUnixTimestamp(player.EnergyRefillTime + calc.GetEnergyUnitRefillInSeconds(true));
            EnergyCountdown.time = Math.Max(0, (next - GameManager.DateTimeNow).TotalSeconds);
        }
        EnergyCountdown.Claim(this);
    }

    protected override void Update()
    {
        EnergyCountdown.Advance(this, Time.UnscaledDeltaTime, PanelMenuPlayer.EnergyBonusShare());
        if (labelEnergyTime is null) return;
        var player = GameManager.PlayerData;
        bool full = player is null || player.Energy >= player.MaxEnergy;
        var text = full ? "FULL" : EnergyCountdown.Text(EnergyCountdown.time);
        if (labelEnergyTime.Text != text) labelEnergyTime.Text = text;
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
        playerCharacter = ePlayerCharacter.None;
        om.LoadCharacter(static () => LevelManager.Instance?.AttemptStory());
    }

    /// <summary>The energy popup's stand-in: a message titled with the out-of-energy text.</summary>
    internal static void ShowOutOfEnergy() => FightTexts.ShowOk("k_OUT_OF_ENERGY", "k_ENERGY_WAIT");

    public void OnButton_Menu()
    {
        if (TutorialState || loadingGameplay) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        // Leaving before the ranged lesson is learnt drops the lesson's hold on the fight.
        if (!(GameManager.ProgressionData?.TutorialData.GetTutorialComplete(Player.eTutorial.GAMEPLAY_7) ?? true)) CombatManager.TutorialActive = false;
        PanelGamePause.ForceStoryViewIfUncaptured();
        GameManager.AttemptQuitStoryScenario();
    }

    public void OnBack() => OnButton_Menu();

    public ePlayerCharacter ShownCharacter => playerCharacter;

}
