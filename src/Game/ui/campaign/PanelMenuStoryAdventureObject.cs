using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// One page of the story screen: the campaign of one territory. It shows the adventure's map art, the player's
/// progress (percent and stars), the difficulty, up to eight mission nodes over the 3D map's nodes (placing the
/// map's markers too), picks the node selected by default, lays out event nodes and keeps the mission records in
/// step with the war's captures while it is the shown page.
/// </summary>
public sealed class PanelMenuStoryAdventureObject : GameBehaviour
{
    public const int INIT_MISSIONS = 8, INIT_EVENTS = 3;
    public const float TIME_TRANSITION = 0.325f, DefaultNodeDelay = 0.3f, DefaultNodeWait = 1.5f;
    public const string MissionTemplate = "Prefabs/UI/Menu/PanelMenuStoryMissionObject";

    /// <summary>
    /// The events running at a territory (its enumeration name as the location); none until the events subsystem
    /// answers this question.
    /// </summary>
    public static Func<string, IReadOnlyList<EventData>?> GetEvents { get; set; } = static _ => null;

    public UISprite? textureMap, spriteMap, spriteArea, spriteDifficulty;
    public UIWidget? widgetMissions, widgetEvents;
    public UILabel? labelProgress, labelProgressStars, labelDifficulty;
    public List<PanelMenuStoryEventObject> eventObjects = [];

    /// <summary>The mission nodes, node i at position i; created and owned by the page.</summary>
    public readonly List<PanelMenuStoryMissionObject> missionObjects = [];
    int _index = -1;
    bool listening;

    public List<PanelMenuStoryMissionObject> Missions => missionObjects;
    public List<PanelMenuStoryEventObject> Events => eventObjects;
    public int Index => _index;

    public void InitializeAdventure(int index)
    {
        var template = Resources.Load<GameObject>(MissionTemplate);
        if (template is null || widgetMissions is null)
        {
            Platform.Diagnostics.Debug.Log("No PanelMenuStoryMissionObject!");
            EngineLog.Error("No PanelMenuStoryMissionObject!");
            return;
        }
        missionObjects.Clear();
        // Later adventures have more missions than the usual eight: each mission gets a node, or its territory could never be held whole.
        int count = Math.Max(INIT_MISSIONS, BalanceData.Adventures?.GetAdventureMissions(index) ?? 0);
        for (int i = 0; i < count; i++)
        {
            var go = Instantiate(template, widgetMissions.Transform);
            go.Name = i.ToString("00", CultureInfo.InvariantCulture) + "_MissionObject";
            if (go.GetComponent<PanelMenuStoryMissionObject>() is not { } node) continue;
            node.InitMission(widgetMissions.Transform);
            missionObjects.Add(node);
        }
        _index = index;
        var adventures = BalanceData.Adventures;
        if (spriteMap is not null) { spriteMap.SpriteName = adventures?.GetAdventureMap(index) ?? AdventureDataList.FallbackMap; spriteMap.MakePixelPerfect(); }
        if (spriteArea is not null) { spriteArea.SpriteName = adventures?.GetAdventureArea(index) ?? AdventureDataList.FallbackArea; spriteArea.MakePixelPerfect(); }
        if (textureMap is not null) textureMap.Flip = GetMapFlip(index);
        foreach (var e in eventObjects) e.InitEvent(widgetEvents?.Transform);
        DisableAdventure(0);
    }

    /// <summary>n = index + 1: even flips horizontally, else a multiple of 3 vertically, else none.</summary>
    public static UIFlip GetMapFlip(int index)
    {
        int n = index + 1;
        if (n % 2 == 0) return UIFlip.Horizontally;
        return n % 3 == 0 ? UIFlip.Vertically : UIFlip.Nothing;
    }

    protected override void OnEnable()
    {
        if (listening) return;
        WarAI.AttackSuccessfulEvent += AttackSuccessful;
        listening = true;
    }

    protected override void OnDisable()
    {
        CancelCall(nameof(SelectDefaultNode));
        if (!listening) return;
        WarAI.AttackSuccessfulEvent -= AttackSuccessful;
        listening = false;
    }

    protected override void OnDestroy() => OnDisable();

    static Player.Progression.StoryModeProgressionData? Story => GameManager.ProgressionData?.StoryModeData;

    public void EnableAdventure(CameraCinematicMenu? camera, eDifficulty difficulty, bool progress)
    {
        // A hide still waiting from an earlier page change would take this page away again.
        StopRoutine(nameof(DelayedDisableAdventure));
        int a = _index;
        var adventures = BalanceData.Adventures;
        int m = adventures?.GetAdventureMissions(a) ?? 0;
        var territory = adventures?.GetTerritory((eTerritories)a);
        var map = MenuManager.Instance?.territories?.GetTerritory((eTerritories)a);
        var record = Story?.GetAdventureProgressData(a)?.GetDifficultyProgressionData((int)difficulty);
        var nodes = Missions;

        KXA.SendEnterTerritory(a);
        if (labelDifficulty is not null) labelDifficulty.Text = difficulty.ToString();
        if (spriteDifficulty is not null) TweenColor.Begin(spriteDifficulty.GameObject, TIME_TRANSITION, PanelMenuStory.GetDifficultyColor(difficulty, false));

        if (record is not null)
        {
            int percent = record.StarMax > 0 ? record.Stars * 100 / record.StarMax : 0;
            if (labelProgress is not null) labelProgress.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
            if (labelProgressStars is not null) labelProgressStars.Text = record.Stars.ToString(CultureInfo.InvariantCulture) + " / " + record.StarMax.ToString(CultureInfo.InvariantCulture);
            int fought = GameManager.PersistentData.CurrentMission;
            for (int i = 0; i < m && i < nodes.Count; i++)
            {
                if (record.GetMissionProgressionData(i) is { } r)
                {
                    var status = r.Status;
                    if (progress && (i == fought || i == fought + 1) && r.ChangedStatus) status = r.PrevStatus;
                    nodes[i].UpdateMission(i, difficulty, status, r.Stars, r.StarMax, adventures?.GetMissionData(a, i)?.GetDifficulty() ?? 0);
                }
                PlaceNode(nodes[i], camera, map, territory, i, adventures?.GetMissionReward(a, i) ?? eChestType.NONE);
                if (!LevelReached(a, i))
                {
                    nodes[i].DisableMission();
                    map?.DisableNode((eNodes)i);
                }
            }
            if (!progress) EnableAdventureFarthest();
        }
        else
        {
            if (labelProgress is not null) labelProgress.Text = "0%";
            if (labelProgressStars is not null) labelProgressStars.Text = "0";
            for (int i = 0; i < m && i < nodes.Count; i++)
            {
                nodes[i].UpdateMission(i, difficulty, eStatus.LOCKED, 0, 0, adventures?.GetMissionData(a, i)?.GetDifficulty() ?? 0);
                PlaceNode(nodes[i], camera, map, territory, i, eChestType.NONE);
            }
        }
        for (int i = Math.Max(m, 0); i < nodes.Count; i++) nodes[i].DisableMission();
        // The events running at the territory get their nodes each time the page shows; nothing else lays them out.
        InitEvents((eTerritories)a, camera, map);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        CancelCall(nameof(SelectDefaultNode));
        CallLater(nameof(SelectDefaultNode), DefaultNodeDelay);
    }

    void PlaceNode(PanelMenuStoryMissionObject node, CameraCinematicMenu? camera, World.Territory? map, TerritoryData? territory, int i, eChestType chest)
    {
        var leader = territory?.GetDefaultRuler((eNodes)i) ?? eFactionNames.None;
        map?.EnableNode((eNodes)i, leader);
        var anchor = map?.GetNode((eNodes)i)?.Transform;
        node.EnableMission(camera, 0, i, anchor, default, chest, leader);
        node.UpdateNodeColor(GetNodeColor(i), leader);
    }

    public void EnableAdventureFarthest()
    {
        PanelMenuStoryMissionObject? last = null;
        foreach (var n in Missions)
            if (n.Status is eStatus.ACTIVE or eStatus.UNLOCKED) last = n;
        last?.EnableMarker();
    }

    public void DisableAdventure(int dir)
    {
        if (dir != 0 && GameObject.ActiveSelf)
        {
            StopRoutine(nameof(DelayedDisableAdventure));
            StartRoutine(nameof(DelayedDisableAdventure));
            return;
        }
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    IEnumerator DelayedDisableAdventure()
    {
        yield return WaitSeconds.For(TIME_TRANSITION);
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void SelectDefaultNode() => SelectDefaultNode(false);

    public void SelectDefaultNode(bool instant)
    {
        StopRoutine(nameof(DelayedSelectDefaultNode));
        StartRoutine(nameof(DelayedSelectDefaultNode), instant);
    }

    IEnumerator DelayedSelectDefaultNode(bool instant)
    {
        if (instant) yield return null;
        else yield return WaitSeconds.For(DefaultNodeWait);
        PanelMenuStory.RaiseSelectMission(GetDefaultNodeIndex());
    }

    /// <summary>Whether the player's level shows mission <paramref name="mission"/> of adventure <paramref name="adventure"/> on its page.</summary>
    public static bool LevelReached(int adventure, int mission)
    {
        var levels = BalanceData.Adventures?.GetMissionsUnlockLevel(adventure);
        return levels is null || mission < 0 || mission >= levels.Count || (GameManager.PlayerData?.Level ?? 1) >= levels[mission];
    }

    /// <summary>
    /// The mission in progress on this page, else the campaign's next playable mission (0 when it has none). The
    /// next mission must be one whose node the page shows: a mission still above the player's level would fill the
    /// details with no node to tap, so the weakest shown mission the player does not hold is offered instead.
    /// </summary>
    public int GetDefaultNodeIndex()
    {
        var story = Story;
        if (story?.ActiveStoryProgress is { InProgress: true, MissionIndex: not -1 } active && active.AdventureIndex == _index) return active.MissionIndex;
        int next = story?.GetNextPlayableMissionIndex() ?? -1;
        if (next == -1) return 0;
        return LevelReached(_index, next) ? next : story!.GetNextPlayableMissionIndex(k => LevelReached(_index, k));
    }

    public GameObject? GetMissionObject(int mIndex) => mIndex >= 0 && mIndex < Missions.Count ? Missions[mIndex].GameObject : null;

    public Color GetNodeColor(int missionIndex)
    {
        var ruler = BalanceData.Adventures?.GetAdventure(_index)?.Territory?.GetDefaultRuler((eNodes)missionIndex) ?? eFactionNames.None;
        return StoryLooks.FactionColor(ruler);
    }

    /// <summary>UI units between two event nodes of one territory, side by side in a row (their name plates are as wide).</summary>
    public const float EventNodeSpacing = 150f;

    /// <summary>
    /// From a mission node's centre to the event row's: the mission's marker above it (132), the event's name plate
    /// below the event's centre (101) and a margin, so the row covers neither the nodes nor their tags.
    /// </summary>
    public const float EventRowClearance = 241f;

    /// <summary>The row's edges, from the page's centre: clear of the page's left boxes and of the territory's box on the right.</summary>
    public const float EventRowLeft = -300f, EventRowRight = 495f, EventNodeHalfWidth = 75f;

    /// <summary>The x offset of event node j of n in the row: centred on the row's origin, <see cref="EventNodeSpacing"/> apart.</summary>
    public static float EventNodeOffset(int j, int n) => (j - (n - 1) / 2f) * EventNodeSpacing;

    /// <summary>
    /// Where a row of n events stands: over the territory's event spot, but above the highest mission node shown
    /// (NegativeInfinity: none) by <see cref="EventRowClearance"/>, and moved sideways so the whole row stays inside
    /// the page's free band (pageX: the page's own x, as it slides).
    /// </summary>
    public static System.Numerics.Vector2 EventRowOrigin(System.Numerics.Vector2 spot, float highestMission, int n, float pageX)
    {
        float y = float.IsNegativeInfinity(highestMission) ? spot.Y : Math.Max(spot.Y, highestMission + EventRowClearance);
        float half = (n - 1) / 2f * EventNodeSpacing + EventNodeHalfWidth;
        float left = pageX + EventRowLeft + half, right = pageX + EventRowRight - half;
        float x = left <= right ? Math.Clamp(spot.X, left, right) : (left + right) / 2f;
        return new System.Numerics.Vector2(x, y);
    }

    int shownEvents;
    Func<System.Numerics.Vector2, System.Numerics.Vector2>? rowOrigin;

    // Read each frame by the event nodes: the mission nodes move with the camera, and the row keeps clear of them.
    System.Numerics.Vector2 RowOrigin(System.Numerics.Vector2 spot)
    {
        float highest = float.NegativeInfinity;
        for (int i = 0; i < missionObjects.Count; i++)
            if (missionObjects[i].GameObject.ActiveSelf) highest = Math.Max(highest, missionObjects[i].Transform.Position.Y);
        return EventRowOrigin(spot, highest, shownEvents, Transform.Position.X);
    }

    /// <summary>
    /// The territory's running events, in a row over the map's event spot of the territory (projected each frame
    /// like the mission nodes) and above the mission nodes; without a map, around the page's centre.
    /// </summary>
    public void InitEvents(eTerritories territoryID, CameraCinematicMenu? camera = null, World.Territory? map = null)
    {
        var events = GetEvents(territoryID.ToString());
        var anchor = map?.GetEventNode()?.Transform;
        int n = Math.Min(events?.Count ?? 0, eventObjects.Count);
        shownEvents = n;
        rowOrigin ??= RowOrigin;
        for (int j = 0; j < n; j++)
        {
            eventObjects[j].UpdateEvent(eDifficulty.EASY, eStatus.UNLOCKED, 0, 0);
            var offset = new System.Numerics.Vector2(EventNodeOffset(j, n), 0f);
            eventObjects[j].EnableEvent(events![j], j, j, offset, eChestType.NONE);
            eventObjects[j].Anchor(camera, anchor, offset, rowOrigin);
        }
        for (int j = n; j < eventObjects.Count; j++) eventObjects[j].DisableEvent();
    }

    public EventData? GetEventData(int eventNode) => eventNode >= 0 && eventNode < eventObjects.Count ? eventObjects[eventNode].EventData : null;

    public void OnButton_ToggleDifficulty()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        PanelMenuStory.RaiseSelectDifficulty();
    }

    /// <summary>A node lost to a computer faction can be fought again; one the player took is complete.</summary>
    public void AttackSuccessful(AttackData attackData, TerritoryData? loadedTerritoryData)
    {
        if (IsDestroyed)
        {
            OnDisable();
            return;
        }
        var mission = Story?.GetAdventureProgressData((int)attackData.Territory)?.GetDifficultyProgressionData((int)eDifficulty.EASY)
            ?.GetMissionProgressionData((int)attackData.NodeCaptured);
        if (mission is not null) mission.Status = attackData.Attacker != eFactionNames.Player ? eStatus.UNLOCKED : eStatus.COMPLETED;
        SelectDefaultNode(false);
    }
}
