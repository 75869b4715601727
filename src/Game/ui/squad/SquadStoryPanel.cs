using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The team-selection panel: every character's card (62), the team docks sized to the slot count, the mode title,
/// the enemy rating and weapon against the selection's adjusted rating, advantage and legend, and the fight rows.
/// </summary>
public class SquadStoryPanel : SquadPanel
{
    public const int RosterSize = 62;

    public UISprite? spriteMode;
    public UILabel? labelMode, labelRatingEnemy, labelRatingPlayer, labelAdvantageTitle, labelAdvantage, labelEnemyWeapon, labelbuttonSort, labelButton;
    /// <summary>The main enemies' weapon as its icon on the disc beside the enemy rating.</summary>
    public UISprite? spriteEnemyWeapon;
    public PanelMenuSquadLegendObject? playerLegend;
    public Color colorDefault = Color.White, colorAdvantage = new(120, 197, 0), colorDisadvantage = new(255, 0, 35);
    public Color colorAvailable = new(226, 178, 74), colorUnavailable = new(70, 74, 90);
    public UIWidget? widgetRatingPlayer, widgetSelectCharacters, widgetMissionPreview, widgetLeftBlock;
    public UIGrid? gridSquad, gridDocks, gridFights, gridHealthProducts;
    public UIScrollView? scrollViewFights;
    public GameObject? widgetList, buttonSelect, widgetHealthProducts;
    /// <summary>The info button beside the fight button; both belong to the fight forms only.</summary>
    public GameObject? buttonInfo;
    /// <summary>Beside the info button: the kit list of the selected fighter, and the heal of every fighter while story fights heal for free.</summary>
    public GameObject? buttonHealthItems, buttonHealAll;
    public UISprite? spriteButton;
    public List<PanelMenuSquadEnemyObject> enemies = [];
    public UIGrid? bonusTable;
    public GameObject? widgetBonusSpecialDamageObj, widgetBonusSpecialActivateObj, widgetBonusScoutingObj, widgetBonusHealingObj;
    public UIGrid? gridEnemies;

    public readonly List<SquadCard> squadObjects = [];
    public readonly List<PanelMenuSquadDock> docks = [];
    public readonly List<PanelMenuFightInfo> fightInfos = [];
    public readonly List<PanelMenuItemSelectObject> healthItems = [];
    public int currentDock, slotCount = 3;
    public static int energyCost;
    SquadState inState;
    WeaponType weaponMain;

    public IReadOnlyList<SquadCard> SquadObjects => squadObjects;
    public SquadState InState => inState;
    public bool FightButtonAvailable { get; private set; }

    public override void Init() => InitializeSquad();

    void InitializeSquad()
    {
        if (gridSquad is null) return;
        if (Resources.Load<GameObject>(SquadCard.Template) is null) { EngineLog.Error("No PanelMenuSquadSelectObject!"); return; }
        // The cards are placed by the screen's sort (PanelMenuSquad.Layout). The grid's own placing at its start, in
        // child order from its origin, came after that sort when the panel was first shown: the first team choice
        // of a run showed the cards from the middle in character order, every later one from the left by rating.
        gridSquad.Enabled = false;
        squadObjects.Clear();
        var player = GameManager.PlayerData;
        bool refill = StoryRefill.Enabled;
        for (int v = 0; v < RosterSize; v++)
        {
            var id = (ePlayerCharacter)v;
            var card = SquadCard.Create(gridSquad.Transform, v.ToString("00", CultureInfo.InvariantCulture) + "_SquadObject");
            if (card is null) break;
            card.inputFunction = nameof(SquadCard.OnButton_SelectForTeam);
            card.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            card.InitSquad(id, player?.GetCharacterOwned(id) ?? false);
            if (!refill) card.ShowHealth(true, false);
            if (card.Owned) card.InitUpgradeLevel(refill);
            squadObjects.Add(card);
        }
    }

    public void ShowLeft(bool on) => SquadTween.Show(widgetLeftBlock, on);
    public void FadeStrip(float alpha, float time) => SquadTween.Fade(widgetSelectCharacters, alpha, time);
    public void SetSortLabel(string text) { if (labelbuttonSort is not null) labelbuttonSort.Text = text; }
    public void ShowSelectButton(bool on) => SquadTween.Show(buttonSelect, on);

    /// <summary>The fight and info buttons: a defence pick confirms with the defence panel's own button instead.</summary>
    public void ShowFightButtons(bool on)
    {
        SquadTween.Show(buttonSelect, on);
        SquadTween.Show(buttonInfo, on);
    }

    public void ParkHealthProducts()
    {
        if (widgetHealthProducts is null) return;
        widgetHealthProducts.GetComponent<TweenPosition>()?.Stop();
        widgetHealthProducts.Transform.LocalPosition = new Vector3(0f, -1080f, 0f);
    }

    public override void Enable(Vector3 offsetLeft, Vector3 offsetRight, float time)
    {
        base.Enable(offsetLeft, offsetRight, time);
        SquadTween.Fade(widgetSelectCharacters, 1f, 0.5f);
        var mode = PanelMenuSquad.Instance?.CurrentMode ?? eGameMode.NONE;
        var team = GameManager.PersistentData.CurrentCharacters;
        while (team.Count > slotCount) team.RemoveAt(team.Count - 1);
        while (team.Count < slotCount) team.Add(ePlayerCharacter.None);
        foreach (var d in docks) DestroyNow(d.GameObject);
        docks.Clear();
        var template = Resources.Load<GameObject>(PanelMenuSquadDock.Template);
        if (gridDocks is not null && template is not null)
        {
            gridDocks.MaxPerLine = slotCount < 4 ? 1 : 2;
            gridDocks.Arrangement = UIGridArrangement.Horizontal;
            for (int i = 0; i < slotCount; i++)
            {
                var go = Instantiate(template, gridDocks.Transform);
                go.Name = "Dock_" + i.ToString(CultureInfo.InvariantCulture);
                if (go.GetComponent<PanelMenuSquadDock>() is { } dock) docks.Add(dock);
            }
            gridDocks.Reposition();
        }
        bool defence = mode is eGameMode.ALLIANCE_DEFENSE or eGameMode.VERSUS_DEFENSE;
        bool tutorialDone = GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.STORY_1) ?? false;
        for (int i = 0; i < team.Count; i++)
        {
            var c = team[i];
            var record = c == ePlayerCharacter.None ? null : GameManager.PlayerData?.GetCharacter(c);
            if (record is not null && tutorialDone && (defence || record.IsPlayerAvailable))
            {
                if (i < docks.Count) docks[i].Fill(c, record.IsPlayerUpgradeReady);
            }
            else team[i] = ePlayerCharacter.None;
        }
        int firstEmpty = team.IndexOf(ePlayerCharacter.None);
        if (firstEmpty >= 0) currentDock = firstEmpty;
        if (defence) currentDock = 0;
        PanelMenuSquadDocksExtension.Select(docks, currentDock);
        // The list marks the team the docks hold: a mark left by the last pick (a defence slot's fighter, say)
        // would show as taken a fighter this team does not hold.
        foreach (var c in squadObjects) c.Hilight(c.CharID != ePlayerCharacter.None && team.Contains(c.CharID), 0f);
        ParkHealthProducts();
        ShowHealthButtons(null);
        ShowBonuses();
    }

    /// <summary>The territory bonuses in force: scouting time when choosing a scout, the fight bonuses otherwise.</summary>
    public void ShowBonuses()
    {
        var b = GameManager.BonusManager;
        bool scouting = UIManager.StateMenu == UIManager.MenuState.SCOUTING;
        SquadTween.Show(widgetBonusSpecialDamageObj, !scouting && b is { bIsSpecialDamageBonus: true });
        SquadTween.Show(widgetBonusSpecialActivateObj, !scouting && b is { bIsSpecialActivateBonus: true });
        SquadTween.Show(widgetBonusHealingObj, !scouting && b is { bIsHealBonus: true });
        SquadTween.Show(widgetBonusScoutingObj, scouting && b is { bIsScoutBonus: true });
        bonusTable?.Reposition();
    }

    public SquadCard? DockCard(ePlayerCharacter c) => docks.Select(d => d.Docked).FirstOrDefault(d => d is not null && d.CharID == c);

    public void SetState(SquadState state, SquadState prev)
    {
        // Back from a fighter's details to the pick they were opened over: the pick's own title (its mode's name and
        // icon, set when it showed its fight) stays, rather than the generic one a fresh look starts with.
        bool backToSamePick = prev == SquadState.INFO && inState == state;
        inState = state;
        string champion = Liveops.LocalizedText.Get("k_select_champion");
        switch (state)
        {
            case SquadState.STORY or SquadState.EVENT:
                SquadTween.Fade(widgetMissionPreview, 1f, 0f);
                SquadTween.Show(widgetList, true);
                if (state == SquadState.EVENT && prev == SquadState.INFO && PanelMenuSquad.Instance is { } s) UpdateOwnedChar(s.SquadID, true);
                else Update(false, false, true);
                if (!backToSamePick) SetMode((state == SquadState.STORY && !EventsOwnFight ? "Story Fight | " : "Event Fight | ") + champion);
                break;
            case SquadState.DEFENSE:
                SquadTween.Fade(widgetMissionPreview, 1f, 0f);
                SquadTween.Show(widgetList, false);
                Update(false, false, true);
                SetMode("DEFENSE | " + champion);
                break;
            case SquadState.SCOUTING:
                SquadTween.Show(widgetList, false);
                Update(false, false, true);
                SetMode("SCOUTING | " + champion);
                SquadTween.Fade(widgetMissionPreview, 0f, 0f);
                break;
        }
    }

    /// <summary>A fight of the versus or alliance screens, or one of the events screen's own kinds, is no story fight.</summary>
    static bool EventsOwnFight => UIManager.StateMenu is UIManager.MenuState.VERSUS or UIManager.MenuState.ALLIANCE
        || (UIManager.StateMenu == UIManager.MenuState.EVENTS
            && Events.Screens.PanelMenuEvents.selectedGameMode is eGameMode.ALLIANCE_RIVAL or eGameMode.PITRUN or eGameMode.BOUNTY);

    void SetMode(string text)
    {
        if (labelMode is null) return;
        labelMode.Text = text;
        labelMode.GameObject.SetActive(true);
        SquadTween.Show(spriteMode, false);
    }

    /// <summary>The mode's icon just left of the title's text.</summary>
    void ShowModeIcon(string sprite)
    {
        if (spriteMode is null) return;
        bool known = UIAtlas.Default.Contains(sprite);
        SquadTween.Show(spriteMode, known);
        if (!known) return;
        spriteMode.SpriteName = sprite;
        float half = labelMode is null ? 0f : labelMode.PrintedSize.X / 2f;
        spriteMode.Transform.LocalPosition = new Vector3(-half - 34f, 0f, 0f);
    }

    public void EnableStory(int energy, ScenarioInfoData info, eGameMode mode)
    {
        string key = mode switch
        {
            eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => "k_SQ_SELECT_VS", eGameMode.EVENT => "k_SQ_SELECT_EVENT",
            eGameMode.ALLIANCE_RIVAL => "k_SQ_SELECT_AL", _ => "k_SQ_SELECT_STORY",
        };
        if (labelMode is not null) labelMode.Text = Liveops.LocalizedText.Get(key) + " | " + Liveops.LocalizedText.Get("k_select_team");
        ShowModeIcon(mode switch
        {
            eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => "NavVersus", eGameMode.EVENT => "NavEvents",
            eGameMode.ALLIANCE_RIVAL => "NavAlliance", _ => "NavStory",
        });
        if (labelRatingEnemy is not null) labelRatingEnemy.Text = info.CombatRating.ToString(CultureInfo.InvariantCulture);
        if (labelRatingPlayer is not null) labelRatingPlayer.Text = "--";
        weaponMain = info.weaponMain;
        SquadLooks.ShowWeapon(spriteEnemyWeapon, labelEnemyWeapon, weaponMain);
        energyCost = energy;
        int total = UIManager.StateMenu == UIManager.MenuState.STORY ? energy * GameManager.PersistentData.CurrentCharacters.Count(c => c != ePlayerCharacter.None) : energy;
        if (labelButton is not null && total <= 0) labelButton.Transform.LocalPosition = Vector3.Zero;
        if (gridEnemies is not null) LoadEnemies(info, enemies, gridEnemies);
    }

    public override void Update(SquadState newState, bool instant)
    {
        SquadTween.Move(widgetRatingPlayer, new Vector3(upgradeActive || energyActive ? -1024f : 0f, -36f, 0f), instant ? 0f : 0.5f);
        lootActive = newState == SquadState.LOOT;
    }

    /// <summary>The selection against the scenario: adjusted rating, advantage title and difference, legend.</summary>
    public override void Update(PlayerCharacterData? squadData, PlayerCharacterStatData? statData, SquadCard? squadObj)
    {
        if (statData is null) return;
        int adv = CharacterStatData.GetWeaponAdvantage(statData.Weapon, weaponMain);
        int adjusted = squadObj?.RatingAdjusted ?? 0, rating = squadObj?.Rating ?? 0;
        if (labelRatingPlayer is not null) labelRatingPlayer.Text = adjusted.ToString(CultureInfo.InvariantCulture);
        // The title and colour follow what the rating gained or lost over the whole fight (main and support enemies
        // together), so a weapon disadvantage against the main enemies that the support enemies make up shows nothing.
        int change = squadObj is null ? 0 : adjusted - rating;
        var color = change < 0 ? colorDisadvantage : change > 0 ? colorAdvantage : colorDefault;
        foreach (var l in new[] { labelAdvantage, labelAdvantageTitle, labelRatingPlayer }) if (l is not null) l.Color = change == 0 && l != labelRatingPlayer ? l.Color : color;
        if (change != 0)
        {
            if (labelAdvantageTitle is not null) labelAdvantageTitle.Text = Liveops.LocalizedText.Get(change < 0 ? "k_SQ_DISADVANTAGE" : "k_SQ_ADVANTAGE");
            if (labelAdvantage is not null) labelAdvantage.Text = (change < 0 ? "-" : "+") + Math.Abs(change).ToString(CultureInfo.InvariantCulture);
        }
        SquadTween.Show(labelAdvantage, change != 0);
        SquadTween.Show(labelAdvantageTitle, change != 0);
        ShowHealthButtons(squadData);
        if (playerLegend is not null)
        {
            playerLegend.colorSelected = color;
            playerLegend.SelectArrow(adv < 0 ? weaponMain : adv > 0 ? statData.Weapon : WeaponType.NONE);
            playerLegend.Select(statData.Weapon);
        }
    }

    public int Advantage(PlayerCharacterStatData stat) => CharacterStatData.GetWeaponAdvantage(stat.Weapon, weaponMain);

    public void Update(bool showUnowned, bool showToolTip, bool showHealth)
    {
        var player = GameManager.PlayerData;
        foreach (var c in squadObjects) RefreshCard(c, player?.GetCharacterOwned(c.CharID) ?? false, showUnowned, showHealth);
    }

    void RefreshCard(SquadCard c, bool owned, bool showUnowned, bool showHealth)
    {
        if (owned || showUnowned)
        {
            c.GameObject.SetActive(true);
            c.InitSquad(c.CharID, owned);
            c.InitUpgradeLevel(true);
        }
        else c.GameObject.SetActive(false);
        if (!showHealth || StoryRefill.Enabled) c.ShowHealth(false, false);
        else c.ShowHealth(true, true);
        c.SetGlow(0f);
    }

    public void UpdateOwnedChar(ePlayerCharacter id, bool showHealth)
    {
        if (!(GameManager.PlayerData?.GetCharacterOwned(id) ?? false)) return;
        if (squadObjects.Find(c => c.CharID == id) is { } card) RefreshCard(card, true, false, showHealth);
    }

    public void RefreshHealth()
    {
        if (StoryRefill.Enabled) return;
        foreach (var c in squadObjects)
        {
            c.ShowHealth(true, true);
            c.SetColor(Color.White);
        }
    }

    public void ResetHighlight()
    {
        foreach (var c in squadObjects) c.Hilight(false, 0f);
    }

    /// <summary>The card grid takes as many columns as whole cells fit the list's clipping width; the sort lays the cards out.</summary>
    public void RefreshStorySquadGrid()
    {
        if (gridSquad is null || gridSquad.CellWidth <= 0f) return;
        var clip = gridSquad.Transform.Parent?.GameObject.GetComponent<UIPanel>();
        if (clip is { Width: > 0f }) gridSquad.MaxPerLine = Math.Max(1, (int)MathF.Floor(clip.Width / gridSquad.CellWidth));
    }

    /// <summary>One row per scenario of the mission the menu state plays.</summary>
    public void InitFightInfo()
    {
        MissionData? mission = UIManager.StateMenu == UIManager.MenuState.STORY ? PanelMenuSquad.StoryMission()
            : UIManager.StateMenu is UIManager.MenuState.ALLIANCE or UIManager.MenuState.VERSUS or UIManager.MenuState.EVENTS ? GameManager.PersistentData.MissionSeeded : null;
        if (mission is null || gridFights is null) return;
        foreach (var r in fightInfos) DestroyNow(r.GameObject);
        fightInfos.Clear();
        var template = Resources.Load<GameObject>(PanelMenuFightInfo.Template);
        if (template is null) return;
        bool bounty = UIManager.StateMenu == UIManager.MenuState.EVENTS && Events.Screens.PanelMenuEvents.selectedGameMode == eGameMode.BOUNTY;
        for (int i = 0; i < mission.GetScenarioCount(); i++)
        {
            var scenario = mission.GetScenario(i);
            if (scenario is null) continue;
            var go = Instantiate(template, gridFights.Transform);
            go.Name = "Fight_" + i.ToString(CultureInfo.InvariantCulture);
            if (go.GetComponent<PanelMenuFightInfo>() is not { } row) continue;
            row.Initialize(scenario.GetInfo(PanelMenuSquad.StoryDifficulty()), i);
            // A bounty's fights already won (its score counts them) are not offered again.
            if (bounty && !(GameManager.EventManager?.CurrentEvent is { } e && e.Score <= i)) row.GameObject.SetActive(false);
            fightInfos.Add(row);
        }
        gridFights.Reposition();
        scrollViewFights?.ResetPosition();
    }

    public void HilightRow(int index)
    {
        fightInfos.Hilight(index);
    }

    public IEnumerator ResetPosition(float delay)
    {
        yield return WaitRealSeconds.For(delay);
        scrollViewFights?.ResetPosition();
    }

    public void SetFightButton(bool available, bool labelLeft)
    {
        FightButtonAvailable = available;
        if (spriteButton is not null) spriteButton.Color = available ? colorAvailable : colorUnavailable;
        if (labelButton is not null) labelButton.Color = available ? Color.White : Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);
    }

    /// <summary>
    /// The kits button while the selected fighter is owned and short of health and the cards show health; the heal
    /// of every fighter only while story fights heal for free anyway (the game variable), and someone is short.
    /// </summary>
    public void ShowHealthButtons(PlayerCharacterData? selected)
    {
        bool free = StoryRefill.Enabled;
        SquadTween.Show(buttonHealthItems, !free && selected is { IsPlayerRefillable: true });
        bool anyShort = false;
        foreach (var c in GameManager.PlayerData?.GetAllCharacters ?? []) anyShort |= c.Health < c.HealthMax;
        SquadTween.Show(buttonHealAll, free && anyShort);
    }

    /// <summary>The heal-item tray: one selector per kit with its owned count.</summary>
    public void FillHealthItems(IReadOnlyList<UIProduct> kits, Func<UIProduct, int> owned)
    {
        if (gridHealthProducts is null) return;
        var rowT = Resources.Load<GameObject>(PanelMenuItemSelectObject.Template);
        var itemT = Resources.Load<GameObject>(PanelMenuItemObject.Template);
        if (rowT is null || itemT is null) return;
        while (healthItems.Count < kits.Count)
        {
            var sel = Instantiate(rowT, gridHealthProducts.Transform).GetComponent<PanelMenuItemSelectObject>();
            if (sel is null) return;
            var item = Instantiate(itemT, (sel.objItem ?? sel.GameObject).Transform).GetComponent<PanelMenuItemObject>();
            sel.InitItem(healthItems.Count, item);
            healthItems.Add(sel);
        }
        for (int i = 0; i < healthItems.Count; i++)
        {
            if (i < kits.Count) healthItems[i].EnableItem(kits[i], owned(kits[i]), false, false);
            else healthItems[i].DisableItem();
        }
        gridHealthProducts.Reposition();
        if (widgetHealthProducts is not null) TweenPosition.Begin(widgetHealthProducts, 0.3f, new Vector3(0f, -300f, 0f)).Ease = Ease.EaseOut;
    }

    /// <summary>The enemy preview row: boss (when there is one), main enemies and support enemies, with the boss counted out of its group.</summary>
    public static void LoadEnemies(ScenarioInfoData info, List<PanelMenuSquadEnemyObject> enemies, UIGrid? grid)
    {
        if (enemies.Count < 3) return;
        int main = info.enemiesMain, support = info.enemiesSupport;
        var boss = info.bossID == ePlayerCharacter.None ? null : BalanceData.BossStats?.GetCharacterData(info.bossID);
        if (boss is null) enemies[0].DisableEnemy();
        else
        {
            enemies[0].EnableEnemy(boss.Icon, boss.Weapon, 0);
            if (boss.Weapon == info.weaponMain) main--;
            else if (boss.Weapon == info.weaponSupport) support--;
        }
        if (main < 1) enemies[1].DisableEnemy();
        else enemies[1].EnableEnemy("", info.weaponMain, main);
        if (support < 1) enemies[2].DisableEnemy();
        else enemies[2].EnableEnemy("", info.weaponSupport, support);
        grid?.Reposition();
    }
}
