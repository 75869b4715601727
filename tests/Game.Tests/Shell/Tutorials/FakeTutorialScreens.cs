/*
 * Stands in for the menu and fight screens so that a tutorial script runs against objects a test
 * controls. An Add method builds a panel under the UI camera and registers it in the UIManager
 * under its UIPanelId; the script then sees it through its ITutorial interface, while the test
 * reads and writes the public fields behind the same members. Most controls are created on first
 * request and kept, so the object a script moves is the one the test later inspects. World,
 * Territory and TerritoryPopup have no Add method: a test creates them and links them through
 * their public fields.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>
/// Small stand-ins for the screens the tutorials guide, to drive a script's branches alone (the road tests play the
/// game's own screens): each is a panel with plain child objects
/// for its controls and public fields a test sets to play the player's part.
/// </summary>
public static class FakeTutorialScreens
{
    static GameObject Child(GameObject parent, string name, float w = 120f, float h = 80f)
    {
        var go = new GameObject(name);
        go.AddComponent<UISprite>().Size = new System.Numerics.Vector2(w, h);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Needs a UIManager whose UICamera exists, since the panel hangs under it. Registration comes
    /// last, so by the time ui[id] answers, the object has its UIPanel, its parent and its
    /// component. A second call for the same id builds a new panel and points the slot at that one.
    /// </summary>
    static T Panel<T>(UIManager ui, UIPanelId id) where T : PanelBase, new()
    {
        var go = new GameObject(id.ToString());
        go.AddComponent<UIPanel>();
        go.Transform.SetParent(ui.UICamera!.Transform, false);
        var p = go.AddComponent<T>();
        ui[id] = p;
        return p;
    }

    public static Story AddStory(UIManager ui) => Panel<Story>(ui, UIPanelId.MenuStory);
    public static Squad AddSquad(UIManager ui) => Panel<Squad>(ui, UIPanelId.MenuSquad);
    public static Details AddDetails(UIManager ui) => Panel<Details>(ui, UIPanelId.MenuMissionDetails);
    public static Scouting AddScouting(UIManager ui) => Panel<Scouting>(ui, UIPanelId.MenuScout);
    public static KeyChest AddKeyChest(UIManager ui) => Panel<KeyChest>(ui, UIPanelId.MenuTerritoryKeyChest);
    public static Loot AddLoot(UIManager ui) => Panel<Loot>(ui, UIPanelId.MenuLoot);
    public static PreFight AddPreFight(UIManager ui) => Panel<PreFight>(ui, UIPanelId.GameInfo);
    public static Pause AddPause(UIManager ui) => Panel<Pause>(ui, UIPanelId.GamePause);
    public static Defeat AddDefeat(UIManager ui) => Panel<Defeat>(ui, UIPanelId.GameDeath);
    public static HealRevive AddHealRevive(UIManager ui) => Panel<HealRevive>(ui, UIPanelId.HealRevives);

    public sealed class PreFight : PanelBase, ITutorialPreFightScreen
    {
        /// <summary>
        /// fightPulse starts true, so a script that stops the pulse leaves a visible change.
        /// loading is the test's switch: setting it plays the moment the fight begins to load.
        /// </summary>
        public bool state, loading, fightPulse = true;
        public ePlayerCharacter selected = ePlayerCharacter.None;
        public readonly HashSet<ePlayerCharacter> untappable = [];
        public GameObject? fight, fightRating, combatRating;
        readonly Dictionary<ePlayerCharacter, GameObject> cards = [];
        public bool TutorialState { set => state = value; }
        public bool LoadingGameplay => loading;
        public void SelectCharacter(ePlayerCharacter id) => selected = id;
        public ePlayerCharacter SelectedCharacter => selected;
        /// <summary>
        /// The first request for a fighter creates the card and stores it; later ones return the
        /// same object even after the overlay has taken it as its child, which lets a test watch
        /// its parent change.
        /// </summary>
        public GameObject? GetSquadObject(ePlayerCharacter id) => cards.TryGetValue(id, out var g) ? g : cards[id] = Child(GameObject, "Card" + (int)id);
        public GameObject? GetHealButton(ePlayerCharacter id) => GetSquadObject(id);
        public void SetCardPulse(ePlayerCharacter id, bool on) { }
        public void SetCardTappable(ePlayerCharacter id, bool on) { if (!on) untappable.Add(id); else untappable.Remove(id); }
        public GameObject? FightRatingObject => fightRating ??= Child(GameObject, "FightRating");
        public GameObject? CombatRatingObject => combatRating ??= Child(GameObject, "CombatRating");
        public GameObject? FightButton => fight ??= Child(GameObject, "Fight");
        public void SetFightPulse(bool on) => fightPulse = on;
        public readonly Dictionary<ePlayerCharacter, int> advantage = [];
        /// <summary>
        /// A fighter the test gave no score counts as 0, neither better nor worse.
        /// </summary>
        public int WeaponAdvantage(ePlayerCharacter id) => advantage.GetValueOrDefault(id);
    }

    public sealed class Pause : PanelBase, ITutorialPauseScreen
    {
        public bool tutorial;
        public bool TutorialActive { set => tutorial = value; }
    }

    public sealed class Defeat : PanelBase, ITutorialDefeatScreen
    {
        /// <summary>
        /// Null means nobody has fallen, the case in which the revive lesson ends by itself.
        /// </summary>
        public ePlayerCharacter? dead;
        public ePlayerCharacter? GetDeadCharacter() => dead;
        /// <summary>
        /// Creates a new object on each call, unlike the cached cards of PreFight and Squad, so a
        /// test follows UIManager.TutorialLifted instead of holding a card.
        /// </summary>
        public GameObject? GetCard(ePlayerCharacter id) => Child(GameObject, "Card" + (int)id);
        public GameObject? GetReviveButton(ePlayerCharacter id) => null;
        public void SelectCard(ePlayerCharacter id) { }
        /// <summary>
        /// Depends on the whole parent chain, so a test closes the screen by deactivating the
        /// panel's object.
        /// </summary>
        public bool Shown => GameObject.ActiveInHierarchy;
    }

    public sealed class HealRevive : PanelBase, ITutorialHealRevivePopup
    {
        public bool tutorial, on;
        public bool TutorialActive { set => tutorial = value; }
        public bool IsHealPopupOn => on;
        /// <summary>
        /// Every product maps to pack 0, and the pack and button lookups below return null, so a
        /// script can find the popup open but gets nothing in it to point at.
        /// </summary>
        public int GetPackIndex(string product) => 0;
        public void ScrollTo(int index) { }
        public GameObject? GetRevivePack(int index) => null;
        public void SetAmount(int index, int amount) { }
        public GameObject? GetUseButton(int index) => null;
    }

    public sealed class Loot : PanelBase, ITutorialLootScreen
    {
        /// <summary>
        /// busy feeds StateLoot while state feeds LootState, two separate members with close names;
        /// set the one the script under test reads.
        /// </summary>
        public bool drag, duplicate, busy;
        public int state;
        public GameObject? row;
        public float DelayOn => delayOn;
        public GameObject? GetLootObject() => row ??= Child(GameObject, "Chest");
        public bool LootDragActive => drag;
        public bool DuplicateCardDisplayed => duplicate;
        public bool StateLoot => busy;
        public int LootState => state;
        public GameObject? GetCardOpenButton(eChestType type) => GetLootObject();
    }

    public sealed class World : ITutorialMenuWorld
    {
        public bool transition, open, active, lootTutorial;
        public int skips;
        public bool CameraTransition => transition;
        public bool LootOpen => open;
        public bool LootActive => active;
        public bool LootOpenTutorial { set => lootTutorial = value; }
        public void SkipLoot() => skips++;
        public Territory? territory;
        /// <summary>
        /// Only index 0 can answer, and it too gives null until a test has set territory.
        /// </summary>
        public ITutorialTerritory? GetTerritory(int index) => index == 0 ? territory : null;
    }

    public sealed class Story : PanelBase, ITutorialStoryScreen
    {
        public bool tutorial, transition, energy;
        /// <summary>
        /// Both start away from 0, so a script that selects adventure 0 or steps the difficulty
        /// makes a change the test can see.
        /// </summary>
        public int difficulty = 2, adventure = 3, difficultySteps;
        public eStoryState state = eStoryState.ADVENTURE;
        public readonly Dictionary<(int, int), GameObject> missions = [];
        public readonly Dictionary<int, GameObject> scenarios = [];
        /// <summary>
        /// Keeps each call in order with its flag, so a mission marked and then unmarked leaves two
        /// entries, for example (0, 1, true) and (0, 1, false).
        /// </summary>
        public readonly List<(int, int, bool)> markers = [];
        public int starChestRefreshes;

        public bool StateTutorial { set => tutorial = value; }
        public bool StateTransition => transition;
        public int Difficulty => difficulty;
        public int AdventureIndex { get => adventure; set => adventure = value; }
        public eStoryState State => state;
        public bool StateEnergy => energy;
        public GameObject? GetMissionObject(int a, int m) => missions.TryGetValue((a, m), out var g) ? g : missions[(a, m)] = Child(GameObject, "Mission" + a + "_" + m);
        public void SetMissionSelected(int a, int m, bool on) => markers.Add((a, m, on));
        public GameObject? GetScenarioObject(int i) => scenarios.TryGetValue(i, out var g) ? g : scenarios[i] = Child(GameObject, "Scenario" + i);
        public void RefreshStarChest() => starChestRefreshes++;
        /// <summary>
        /// Cycles through 0, 1 and 2: from the starting 2 one step gives (2 + 1) % 3 = 0, and two
        /// more return to 2. difficultySteps keeps counting, so a full round is still told apart
        /// from no step.
        /// </summary>
        public void OnSelectDifficulty() { difficultySteps++; difficulty = (difficulty + 1) % 3; }
    }

    public sealed class Details : PanelBase, ITutorialMissionDetails
    {
        public GameObject? details, enter;
        public float alpha = 1f;
        public bool pulse = true;
        public GameObject? MissionDetails => details ??= Child(GameObject, "Details", 400, 300);
        public GameObject? EnterMissionButton => enter ??= Child(GameObject, "Enter");
        public void SetEnterPulse(bool on) => pulse = on;
        public void SetDetailsAlpha(float a) => alpha = a;
    }

    public sealed class Squad : PanelBase, ITutorialSquadScreen
    {
        public bool tutorial, selectPulse = true;
        public int squadState = ITutorialSquadScreen.SquadStory;
        public ePlayerCharacter selected = ePlayerCharacter.None;
        public GameObject? block, docks, enemy, select, upgradeButton, bar, scoutRewards, scoutSelect;
        public readonly Dictionary<ePlayerCharacter, GameObject> cards = [];
        public readonly Dictionary<int, GameObject> dockUpgrades = [];

        public bool TutorialActive { set => tutorial = value; }
        public bool SidesSliding => false;
        public int SquadState => squadState;
        public ePlayerCharacter SquadID { get => selected; set => selected = value; }
        /// <summary>
        /// Created inactive, so finding it active later means something switched it on.
        /// </summary>
        public GameObject? BlockPanel => block ??= Inactive(Child(GameObject, "Block"));
        /// <summary>
        /// Cards hang under StoryDocksGrid rather than the panel, so the first card request also
        /// creates the docks when nothing has asked for them yet.
        /// </summary>
        public GameObject? GetStorySquadObject(ePlayerCharacter id) => cards.TryGetValue(id, out var g) ? g : cards[id] = Child(StoryDocksGrid!, "Card" + (int)id);
        public void SetCardArrows(ePlayerCharacter id, bool on) { }
        public GameObject? GetHealButton(ePlayerCharacter id) => GetStorySquadObject(id);
        public GameObject? StoryDocksGrid => docks ??= Child(GameObject, "Docks", 600, 200);
        public GameObject? EnemyWeapon => enemy ??= Child(GameObject, "Enemy");
        public GameObject? StorySelectButton => select ??= Child(GameObject, "Select");
        public void SetSelectPulse(bool on) => selectPulse = on;
        public GameObject? GetDockUpgradeObject(int dock) => dockUpgrades.TryGetValue(dock, out var g) ? g : dockUpgrades[dock] = Child(GameObject, "Upgrade" + dock);
        public GameObject? UpgradeButton => upgradeButton ??= Child(GameObject, "UpgradeButton");
        public void OpenUpgrade() { }
        public GameObject? CardCountBar => bar ??= Child(GameObject, "Bar");
        public GameObject? ScoutRewards => scoutRewards ??= Child(GameObject, "ScoutRewards");
        public GameObject? ScoutSelectButton => scoutSelect ??= Child(GameObject, "ScoutSelect");
        public UICollider? CloseHealOrReviveCollider => null;

        static GameObject Inactive(GameObject g) { g.SetActive(false); return g; }
    }

    public sealed class Scouting : PanelBase, ITutorialScoutingScreen
    {
        public bool tutorial;
        public int substate, state;
        public bool progress;
        public GameObject? flag;
        public readonly List<int> prepared = [];
        public bool TutorialActive { set => tutorial = value; }
        public int Substate => substate;
        public int ScoutingState => state;
        public bool StateProgress => progress;
        public Node? node;
        /// <summary>
        /// Groups as index == 0 ? (node ??= NewNode()) : null, so one node is built on first
        /// request and other indexes have none.
        /// </summary>
        public ITutorialScoutingNode? GetScoutingObject(int index) => index == 0 ? node ??= NewNode() : null;

        /// <summary>
        /// contents has to be set before the node is handed out, because WidgetContents and
        /// TapTarget both return it and would otherwise give null.
        /// </summary>
        Node NewNode()
        {
            var go = Child(GameObject, "Node0", 300, 200);
            var n = go.AddComponent<Node>();
            n.contents = Child(go, "Contents");
            return n;
        }
        public void PrepareTerritoryForTutorial(int territory) => prepared.Add(territory);
        /// <summary>
        /// One flag serves every index and keeps the name from the first call: GetFlag(2) followed
        /// by GetFlag(5) returns the object named Flag2 both times.
        /// </summary>
        public GameObject? GetFlag(int index)
        {
            if (flag is null)
            {
                flag = Child(GameObject, "Flag" + index);
                // The centre is offset, so aiming at the collider and aiming at the object's
                // origin give different points.
                flag.AddComponent<UICollider>().Center = new System.Numerics.Vector2(12f, -30f);
            }
            return flag;
        }
    }

    public sealed class Node : GameBehaviour, ITutorialScoutingNode
    {
        public GameObject? contents;
        public int state;
        public ePlayerCharacter character = ePlayerCharacter.Hathra;
        public readonly List<ePlayerCharacter> enabled = [];
        public GameObject? WidgetContents => contents;
        public GameObject? TapTarget => contents;
        public int NodeState => state;
        public ePlayerCharacter Character => character;
        /// <summary>
        /// Completes the node at once, with no waiting time, and records the fighter so a test can
        /// check which one the script chose.
        /// </summary>
        public void EnableNode(ePlayerCharacter c) { enabled.Add(c); state = ITutorialScoutingNode.Complete; }
    }

    public sealed class Territory : ITutorialTerritory
    {
        public GameObject GameObject { get; } = new("Territory");
        public bool tutorial, showing;
        public TerritoryPopup? popup;
        public bool TutorialActive { set => tutorial = value; }
        public ITutorialTerritoryPopup? Popup => popup;
        public bool ShowingTerritoryInfo => showing;
    }

    public sealed class TerritoryPopup : GameBehaviour, ITutorialTerritoryPopup
    {
        /// <summary>
        /// Starts true, the reverse of the other fakes' tutorial flags, so a script clearing it can
        /// be told from one that never touched it.
        /// </summary>
        public bool tutorial = true;
        public GameObject? income, ads;
        public bool TutorialActive { set => tutorial = value; }
        public GameObject? IncomeContent => income;
        public GameObject? WatchAdsButton => ads;

        /// <summary>
        /// WatchAds sits under Income, so deactivating Income takes the button out of the active
        /// hierarchy too. The popup is not linked to a Territory here; the caller stores it in
        /// Territory.popup.
        /// </summary>
        public static TerritoryPopup Make(GameObject parent)
        {
            var root = Child(parent, "TerritoryInfo", 600, 400);
            var p = root.AddComponent<TerritoryPopup>();
            p.income = Child(root, "Income");
            p.ads = Child(p.income, "WatchAds");
            return p;
        }
    }

    public sealed class KeyChest : PanelBase, ITutorialKeyChestScreen
    {
        public GameObject? chest;
        public GameObject? StarChestWidget => chest ??= Child(GameObject, "StarChest");
    }
}
