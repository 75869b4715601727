/*
 * Draws the campaign's territories and feeds them from the balance data. Build must run first: it
 * fills a list sorted by id, and most methods then use a territory's position in that list as its
 * adventure index, so the two orders have to agree. RefreshMap and OnAttemptNavigation switch what
 * is visible, while two routines spread the slower work over frames. Events from WarAI and
 * BuffManager arrive while the component is enabled and are passed to the territory they name. A
 * successful attack also recounts the captures and may start the war, which OnMenuLoaded can do
 * earlier without an instance.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationState;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.World;

/// <summary>
/// The territory map of the menu scene: the eight map territories sorted by id, the map and border roots, the
/// views of the story screen's sub-navigation, the progress animations one territory per frame, the war's and
/// the buffs' events relayed to the territories, the start of the war once the player holds enough nodes, and
/// the war's log format.
/// </summary>
public class TerritoriesController : GameBehaviour
{
    public const string CaptureInfoKey = "k_capture_info";

    public static event Action<eTerritories>? OnTerritoryProgressEvent;
    public static event Action<eTerritories>? OnTerritoryProgressCompleteEvent;

    /// <summary>A territory change waits to be shown on the map.</summary>
    public static bool HasProgress { get; set; }

    /// <summary>The events screen as the events view reads it; none until that screen exists.</summary>
    public static Func<IMapEventList?>? EventsSource { get; set; }

    /// <summary>
    /// m_bCanAIAttack is the result of the last CheckIfAICanAttack, not a live value; m_initialized
    /// is set once Initialize has got as far as starting the war.
    /// </summary>
    bool m_bCanAIAttack, m_initialized;
    Sub m_selectedState = Sub.NONE;
    public readonly List<Territory> territoryNodes = [];
    public GameObject? Parent, Boundaries;
    /// <summary>The map's info widgets (<see cref="TerritoryInfo"/>); they go with the controller.</summary>
    public readonly List<GameObject> territoryInfoList = [];
    public eFactionNames SelectFactionName = eFactionNames.None;
    /// <summary>
    /// Filled by CheckForCapture alone; a faction's list is emptied and reused on later calls, not
    /// replaced.
    /// </summary>
    readonly Dictionary<eFactionNames, List<Territory>> m_OwnedTerritory = [];
    /// <summary>
    /// Indexed by the territory's numeric id and filled on first request, so a slot nobody has
    /// asked for is still null.
    /// </summary>
    readonly MapIcon[] flagIcons = new MapIcon[(int)eTerritories.Max], lockIcons = new MapIcon[(int)eTerritories.Max];
    /// <summary>
    /// Handles of the running passes, kept so that a new request can stop the old pass before
    /// starting its own.
    /// </summary>
    Routine? progressRoutine, eventsRoutine;

    public bool bCanAIAttack => m_bCanAIAttack;
    public bool Initialized => m_initialized;
    public Sub SelectedState => m_selectedState;
    public MapIcon[] FlagIcons => flagIcons;
    public MapIcon[] LockIcons => lockIcons;

    /// <summary>Every line of the war goes through here.</summary>
    public static string Format(string text) => "<color='#FF5500'>AI Attack : " + text + "</color>";
    public static void Log(string text) => Debug.Log(Format(text));

    /// <summary>
    /// C# lets only the declaring class invoke an event, so other classes raise the progress events
    /// through these two methods.
    /// </summary>
    public static void RaiseProgress(eTerritories t) => OnTerritoryProgressEvent?.Invoke(t);
    public static void RaiseProgressComplete(eTerritories t) => OnTerritoryProgressCompleteEvent?.Invoke(t);

    /// <summary>
    /// What every menu load settles before the map exists (and headless, where no menu scene loads): territory 1
    /// is always unlocked, shares and colours are recounted, the bonuses take the fully held territories, and the
    /// war starts at the asset's node count.
    /// </summary>
    public static void OnMenuLoaded()
    {
        // Without balance data the loop runs zero times and PlayerNodes is 0.
        var adventures = BalanceData.Adventures;
        adventures?.GetTerritory(eTerritories.Territory_1)?.Unlocked(false);
        for (int i = 0; i < (adventures?.Count ?? 0); i++)
            if (adventures!.GetAdventure(i)?.Territory is { } t)
            {
                // The recount comes before the record is handed to the war, so the war receives
                // current counts.
                t.CalculateCapturedNodes();
                WarAI.Instance.SetLoadedTerritoryData(t);
            }
        // Placed after the loop because the bonuses depend on the recounted captures of all
        // territories.
        BalanceData.BonusManager?.Intialize();
        var war = WarAI.Instance;
        if (PlayerNodes >= war.NodeRequiredForAttacks) war.StartWar();
    }

    static int PlayerNodes => BalanceData.Factions?.GetFaction(eFactionNames.Player)?.NodesCaptured ?? 0;

    /// <summary>
    /// The id must lie from 0 up to but not including Max, or the array access throws. The icon is
    /// made once, and later calls return the same object.
    /// </summary>
    public MapIcon GetFlagIcon(eTerritories t) => flagIcons[(int)t] ??= new MapIcon();
    public MapIcon GetLockIcon(eTerritories t) => lockIcons[(int)t] ??= new MapIcon { Sprite = Territory.LockClosed, Shown = false };

    protected override void OnEnable()
    {
        // These are static events that outlive this component; OnDisable removes the same three
        // handlers, so disabling and enabling again does not make an attack or buff arrive twice.
        WarAI.AttackSuccessfulEvent += AttackSuccessful;
        BuffManager.OnBuffActivatedEvent += OnBuffActivated;
        BuffManager.OnBuffDeactivatedEvent += OnBuffDeactivated;
    }

    protected override void OnDestroy()
    {
        foreach (var info in territoryInfoList)
            if (info) Destroy(info);
        territoryInfoList.Clear();
    }

    protected override void OnDisable()
    {
        WarAI.AttackSuccessfulEvent -= AttackSuccessful;
        BuffManager.OnBuffActivatedEvent -= OnBuffActivated;
        BuffManager.OnBuffDeactivatedEvent -= OnBuffDeactivated;
    }

    /// <summary>Builds the map from the territory records (the scene's builder calls it once the territories are in place).</summary>
    public void Build()
    {
        // Cleared first so that a second Build does not list the same territories twice.
        territoryNodes.Clear();
        if (Parent is not null)
            foreach (var child in Parent.Transform.Children)
                if (child.GameObject.GetComponent<Territory>() is { } t) { t.Controller = this; territoryNodes.Add(t); }
        // Child order in the scene is arbitrary here; the sort is what makes position i line up
        // with adventure i in the methods below.
        territoryNodes.Sort(static (a, b) => a.ID.CompareTo(b.ID));
        Reinitialize();
        // The map stays hidden after building until navigation or RefreshMap shows it.
        Activate(false);
        BalanceData.BonusManager?.Intialize();
    }

    public void Reinitialize()
    {
        var adventures = BalanceData.Adventures;
        for (int i = 0; i < territoryNodes.Count; i++)
        {
            // A territory without a record is left as it is, and the second loop still checks its
            // boundaries.
            if (adventures?.GetAdventure(i)?.Territory is not { } record) continue;
            record.CalculateCapturedNodes();
            territoryNodes[i].Init(record);
            territoryNodes[i].Refresh();
        }
        // A separate pass, so CheckBoundaries runs only after all territories with a record have
        // been initialised.
        for (int i = 0; i < territoryNodes.Count; i++)
        {
            // Only ever raises the flag; a territory with nothing to show does not clear it.
            if (adventures?.GetAdventure(i)?.Territory is { HasProgressToShow: true }) HasProgress = true;
            territoryNodes[i].CheckBoundaries();
        }
    }

    public void Initialize()
    {
        CheckIfAICanAttack();
        // Leaving before the flag is set lets a later capture try again.
        if (!m_bCanAIAttack) return;
        WarAI.Instance.StartWar();
        m_initialized = true;
    }

    /// <summary>
    /// The threshold is inclusive: if 5 nodes were required, 4 would give false and 5 true.
    /// </summary>
    public void CheckIfAICanAttack() => m_bCanAIAttack = PlayerNodes >= WarAI.Instance.NodeRequiredForAttacks;

    public void Activate(bool on)
    {
        if (territoryNodes.Count == 0) return;
        Parent?.SetActive(on);
    }

    public void RefreshMap(Sub sub)
    {
        m_selectedState = sub;
        switch (sub)
        {
            case Sub.STORY_CAMPAIGN:
                Parent?.SetActive(true);
                SetAll(MapLayers.Default, m_selectedState);
                RefreshMissionScreen(true);
                break;
            case Sub.STORY_QUESTS:
                // All regions are put back on the default layer first; the loop then lifts the
                // ones that are not locked to the map layer and refreshes locked ones with no
                // sub-state.
                SetAll(MapLayers.Default, m_selectedState);
                var adventures = BalanceData.Adventures;
                for (int i = 0; i < territoryNodes.Count; i++)
                {
                    // A missing record does not match the pattern, so that region is treated like
                    // an unlocked one.
                    if (adventures?.GetTerritory((eTerritories)i) is { IsLocked: true }) territoryNodes[i].Refresh(Sub.NONE);
                    else SetRegion(i, MapLayers.Map, Sub.STORY_QUESTS);
                }
                break;
            case Sub.STORY_MAIN:
                RefreshMissionScreen(false);
                SetAll(MapLayers.Default, Sub.STORY_MAIN);
                break;
            case Sub.STORY_EVENTS:
                // A pass may still be waiting for the events screen; stopping it keeps two passes
                // from marking regions at once.
                StopRoutine(eventsRoutine);
                eventsRoutine = StartRoutine(DelayedRefreshEventsScreen(Sub.STORY_EVENTS));
                break;
            default:
                SetAll(MapLayers.Default, sub);
                break;
        }
    }

    void SetAll(int layer, Sub sub)
    {
        for (int i = 0; i < territoryNodes.Count && i < (int)eTerritories.Max; i++) SetRegion(i, layer, sub);
    }

    void SetRegion(int i, int layer, Sub sub)
    {
        territoryNodes[i].Refresh(sub);
        territoryNodes[i].SetLayerRecursively(layer, sub);
    }

    IEnumerator DelayedRefreshEventsScreen(Sub sub)
    {
        // Clears the marks of the previous view at once, before any waiting, so the map is neutral
        // even if no event follows.
        for (int i = 0; i < territoryNodes.Count; i++)
        {
            territoryNodes[i].SetLayerRecursively(MapLayers.Default, Sub.NONE);
            territoryNodes[i].Refresh(Sub.NONE);
        }
        // With no source, or a source that returns null, the pass ends here with the regions
        // cleared.
        if (EventsSource?.Invoke() is not { } screen) yield break;
        while (!screen.IsShown) yield return null;
        if (screen.IsLocked || screen.Events.Count == 0) yield break;
        foreach (var (location, mode) in screen.Events)
        {
            if (string.IsNullOrEmpty(location))
            {
                Debug.Log("Event Data Location Error: Please put territory ID in location");
                continue;
            }
            // Enum.TryParse also accepts numbers, so the int check rejects them: "territory_1"
            // passes whatever its case, while "1" is skipped, as are None, Max and unknown names.
            if (!Enum.TryParse<eTerritories>(location, ignoreCase: true, out var id) || id is eTerritories.None or eTerritories.Max
                || int.TryParse(location, out _)) continue;
            if (GetTerritory(id) is not { } t) continue;
            t.EventRunning = mode;
            int index = territoryNodes.IndexOf(t);
            SetRegion(index, MapLayers.Map, sub);
        }
    }

    public void OnAttemptNavigation(Nav state, Sub sub)
    {
        bool shown = sub is Sub.STORY_CAMPAIGN or Sub.STORY_QUESTS or Sub.STORY_EVENTS;
        // The map root also needs at least one territory to be shown; the borders depend on the
        // sub-state alone.
        Parent?.SetActive(shown && territoryNodes.Count > 0);
        Boundaries?.SetActive(shown);
        if (sub == Sub.STORY_CAMPAIGN) RefreshTerritoryInfo();
    }

    public void RefreshTerritoryInfo()
    {
        var adventures = BalanceData.Adventures;
        for (int i = 0; i < territoryNodes.Count; i++)
        {
            // Recounted before the refresh so the territory draws current numbers.
            adventures?.GetAdventure(i)?.Territory?.CalculateCapturedNodes();
            territoryNodes[i].Refresh();
        }
    }

    public void RefreshMissionScreen(bool on)
    {
        foreach (var t in territoryNodes) t.ToggleCampaignVFX(on);
    }

    public void ShowProgress(eTerritories id)
    {
        // A repeated call restarts the pass from the first territory.
        StopRoutine(progressRoutine);
        progressRoutine = StartRoutine(DelayedShowProgress());
    }

    IEnumerator DelayedShowProgress()
    {
        yield return WaitEndOfFrame.Instance;
        // The loop stays open across frames, and a List throws if it is changed during
        // enumeration, so territoryNodes must not be altered while this runs.
        foreach (var t in territoryNodes)
        {
            t.ShowProgress(t.LoadedData);
            yield return WaitEndOfFrame.Instance;
        }
    }

    /// <summary>
    /// Searches by id and returns null when the map has no such territory, whereas GetTerritoryAt
    /// goes by position.
    /// </summary>
    public Territory? GetTerritory(eTerritories id)
    {
        foreach (var t in territoryNodes) if (t.ID == id) return t;
        return null;
    }

    public Territory? GetTerritoryAt(int position) => position >= 0 && position < territoryNodes.Count ? territoryNodes[position] : null;

    public Transform? GetNode(int index) => GetTerritoryAt(index)?.Transform;

    /// <summary>
    /// Returns null for a faction that CheckForCapture has not yet seen as a ruler, and an empty
    /// list for one that has since lost everything. The list is the live one, so its content
    /// changes at the next check.
    /// </summary>
    public List<Territory>? GetTerritoriesOwned(eFactionNames faction) => m_OwnedTerritory.GetValueOrDefault(faction);

    public void CheckForCapture(eTerritories id)
    {
        // If the territory is not on the map or has no data, the previously selected faction
        // stays.
        if (GetTerritory(id)?.LoadedData is { } shown) SelectFactionName = shown.GetRuler(eNodes.Max);
        foreach (var l in m_OwnedTerritory.Values) l.Clear();
        foreach (var t in territoryNodes)
        {
            if (t.LoadedData is null) continue;
            var ruler = t.LoadedData.GetRuler(eNodes.Max);
            if (!m_OwnedTerritory.TryGetValue(ruler, out var list)) m_OwnedTerritory[ruler] = list = [];
            list.Add(t);
        }
    }

    void OnBuffActivated(eTerritories t, Buff buff) => GetTerritory(t)?.OnBuffActivated(t, buff);
    void OnBuffDeactivated(eTerritories t, Buff buff) => GetTerritory(t)?.OnBuffDeactivated(t, buff);

    public void AttackSuccessful(AttackData data, TerritoryData before)
    {
        // The player is notified only of losses to another faction; the log line below is written
        // for all successful attacks.
        if (data.AttackedOn == eFactionNames.Player && data.Attacker != eFactionNames.Player)
        {
            var factions = BalanceData.Factions;
            string attacker = factions?.GetFaction(data.Attacker)?.Name ?? EnumNames<eFactionNames>.Name(data.Attacker);
            string territory = Localization.Get(BalanceData.Adventures?.GetAdventureName((int)data.Territory) ?? "");
            DropDownNotification.ShowMessage(string.Format(Localization.Get(CaptureInfoKey), attacker, territory), "", null, eNotificationType.Normal, null, 0.5f, 1f, false);
        }
        Log(string.Format("Attack on {0} by {1} in {2} on {3} was successful.", EnumNames<eFactionNames>.Name(data.AttackedOn),
            EnumNames<eFactionNames>.Name(data.Attacker), EnumNames<eTerritories>.Name(data.Territory), EnumNames<eNodes>.Name(data.NodeCaptured)));
        // The struck territory handles the attack with its earlier state first; then all
        // territories are recounted and redrawn, and only after that is the war's threshold
        // checked.
        GetTerritory(data.Territory)?.AttackSuccessful(data, before);
        RefreshTerritoryInfo();
        CheckIfAICanAttack();
        // A capture that brings the player up to the threshold starts the war here; m_initialized
        // keeps later captures from starting it again.
        if (m_bCanAIAttack && !m_initialized) Initialize();
    }

    /// <summary>
    /// Static state survives between tests, so subscribers and flags from one would otherwise reach
    /// the next.
    /// </summary>
    internal static void ResetForTests()
    {
        HasProgress = false;
        EventsSource = null;
        OnTerritoryProgressEvent = null;
        OnTerritoryProgressCompleteEvent = null;
    }
}
