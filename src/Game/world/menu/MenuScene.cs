using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Events;
using Qorvanguard.Game.Shell;
using D = Qorvanguard.Game.World.MenuSceneData;

namespace Qorvanguard.Game.World;

/// <summary>
/// Builds "_MenuBackground" from its description: the two menu cameras, a pose marker per camera state, the hall
/// (floor, arches, torches, pedestal, trader), the territory map with its eight regions, walls, protection walls,
/// towers, node anchors and scouting nodes, the node markers and the faction-war glows, and the menu manager over them.
/// Each region carries a prism collider whose tap the world input hands to its territory.
/// </summary>
public static class MenuScene
{
    public const string MarkerCloth = "Cloth";
    public static readonly Color ProtectionColor = new(90, 170, 255, 110);
    public static readonly Color TowerColor = new(120, 170, 230);
    /// <summary>The scene's own figures stand as tall as the capsules they replaced.</summary>
    public const float FigureScale = 1.25f;
    /// <summary>
    /// The pedestal camera: above the top and in front of it, wide enough for the whole figure, high enough that the
    /// tallest headgear (a plume, a crest, a topknot) keeps clear of the picture's top edge.
    /// </summary>
    public const float PedestalCameraHeight = 1.55f, PedestalCameraDistance = 4.4f, PedestalCameraPitch = 0.02f, PedestalCameraFieldOfView = 43f;
    /// <summary>The mesh names of the pedestal's own figure (the first roster character's) and of the trader.</summary>
    public const string PedestalFigure = MenuManager.DefaultUnitModel, TraderFigure = "Quartermaster";

    static CharacterStatData? PedestalFigureStats() =>
        BalanceData.PlayerStats?.GetCharacters(CharacterStatData.RarityType.COMMON)?.Find(c => c.Mesh.Contains(PedestalFigure));

    /// <summary>The built scene's manager, or null (logged) when the description is missing or wrong.</summary>
    public static MenuManager? Build(Scene? scene) => Build(tour: UIManager.Instance is null);

    /// <summary>The scene's staged build: the cameras and poses, the hall, the regions a few at a time, then the rest of the map.</summary>
    public static System.Collections.IEnumerator BuildStaged(Scene? scene) => Stages(tour: UIManager.Instance is null, null);

    /// <summary>With the tour (the scene started on its own), on the tour's sample world.</summary>
    public static MenuManager? Build(bool tour)
    {
        MenuManager? built = null;
        var stages = Stages(tour, m => built = m);
        while (stages.MoveNext()) { }
        return built;
    }

    const int RegionsPerStage = 3;

    static System.Collections.IEnumerator Stages(bool tour, Action<MenuManager>? done)
    {
        RegisterTemplates();
        bool alone = tour;
        if (alone) MenuSceneTour.SampleWorld();
        var root = new GameObject("_MenuBackground");
        root.AddComponent<MenuBackground>();
        var data = D.Load(out var error);
        if (data is null) { EngineLog.Error(error); yield break; }
        // A scene built without the start-up loader (the sample tour, a test) reads the event colours itself.
        GameManager.PersistentData.EventTerritoryConfig ??= BuiltInAsset.Load<EventTerritoryDataList>(EventTerritoryDataList.AssetPath);
        var manager = root.AddComponent<MenuManager>();
        BuildCameras(root, manager);
        root.AddComponent<WorldSpaceInput>().inputCamera = manager.cameraMain!.GetComponent<Camera>();
        foreach (var p in data.Poses)
        {
            var go = new GameObject("Pose_" + p.State);
            go.Transform.SetParent(root.Transform, keepWorld: false);
            go.Transform.Position = D.V3(p.Position);
            go.Transform.EulerAngles = D.V3(p.Rotation);
            var m = go.AddComponent<CameraCinematicMenu>();
            m.state = Enum.Parse<MenuManager.CameraState>(p.State);
            m.transitionTime = p.Time;
        }
        // The camera stands where the scene puts it, at the DEFAULT pose, until the first request moves it.
        if (data.Poses.Find(p => p.State == nameof(MenuManager.CameraState.DEFAULT)) is { } rest)
        {
            manager.cameraMain!.Transform.Position = D.V3(rest.Position);
            manager.cameraMain.Transform.EulerAngles = D.V3(rest.Rotation);
        }
        yield return null;
        BuildHall(root, data.Props, manager);
        yield return null;
        var map = BuildMapRoots(root, data);
        var regions = data.Map.Regions.OrderBy(r => r.Id).ToList();
        for (int i = 0; i < regions.Count; i++)
        {
            if (i % RegionsPerStage == 0) yield return null;
            BuildRegion(map, regions[i], data.Map);
        }
        yield return null;
        BuildMapRest(root, data, manager, map);
        // The manager's set-up (torches, territories, loot, units) is a stage of its own: with the map's rest it
        // made the build's longest frame. Nothing of the scene starts before the last stage, so the order holds.
        yield return null;
        manager.Initialize();
        if (alone) root.AddComponent<MenuSceneTour>().Menu = manager;
        done?.Invoke(manager);
    }

    /// <summary>What the hall's cameras draw: all but the map (its own camera's) and the chest popup's preview layer.</summary>
    const int HallMask = ~((1 << MapLayers.Map) | (1 << Layers.Preview));
    static readonly Color HallBackground = new(16, 16, 24);

    static void BuildCameras(GameObject root, MenuManager manager)
    {
        var main = new GameObject("CameraMain") { Tag = "MainCamera" };
        main.Transform.SetParent(root.Transform, keepWorld: false);
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = HallBackground;
        cam.CullingMask = HallMask;
        main.AddComponent<Animator>();
        var pp = main.AddComponent<PostProcessManager>();
        PostProcessLooks.Apply(pp, "Menu");
        var map = new GameObject("CameraMap");
        map.Transform.SetParent(main.Transform, keepWorld: false);
        var mapCam = map.AddComponent<Camera>();
        mapCam.FieldOfView = cam.FieldOfView;
        mapCam.Depth = 1f;
        mapCam.ClearFlags = CameraClearFlags.Depth;
        mapCam.CullingMask = 1 << MapLayers.Map;
        manager.cameraMain = main;
        manager.cameraMap = map;
        manager.postProcessManager = pp;
    }

    static ShapeRenderer Shape(Transform parent, string name, SceneShape shape, Vector3 at, Vector3 size, Color color, int layer = MapLayers.Default) =>
        ShapeRenderer.Create(parent, name, shape, at, size, color, layer);

    /// <summary>The ground the figures' planar shadows find below them: a collider on the ground layer, drawn by nothing.</summary>
    const float ShadowFloorBelow = 0.01f;

    static void ShadowFloor(Transform parent, Vector3 at, Vector3 size)
    {
        var go = new GameObject("ShadowFloor") { Layer = ObjectManager.LAYER_GROUND };
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    static void BuildHall(GameObject root, D.PropsData props, MenuManager manager)
    {
        var hall = new GameObject("Hall");
        hall.Transform.SetParent(root.Transform, keepWorld: false);
        var t = hall.Transform;
        Shape(t, "Floor", SceneShape.Box, D.V3(props.Floor.Position), D.V3(props.Floor.Size), D.Hex(props.Floor.Color));
        ShadowFloor(t, D.V3(props.Floor.Position), D.V3(props.Floor.Size));
        var archColor = D.Hex(props.ArchColor);
        var hallway = hall.AddComponent<HallwayController>();
        hallway.anim = hall.AddComponent<StateColorAnimator>();
        manager.hallway = hallway;
        foreach (var a in props.Arches)
        {
            foreach (float side in new[] { -1f, 1f })
                hallway.anim.Targets.Add(Shape(t, "Pillar", SceneShape.Box, new Vector3(side * a.HalfWidth, a.Height / 2f, a.Z), new Vector3(0.7f, a.Height, 0.7f), archColor));
            hallway.anim.Targets.Add(Shape(t, "Lintel", SceneShape.Box, new Vector3(0f, a.Height + 0.3f, a.Z), new Vector3(a.HalfWidth * 2f + 0.7f, 0.6f, 0.7f), archColor));
        }
        AddStates(hallway.anim, archColor, ["Pulse", "Pulse_Exit", "Idle", "Fade_Common", "Fade_Rare", "Fade_Epic", "Fade_Legendary"]);

        // Pedestal: a base, a turning top with a figure on it, and its glow states on the top.
        var pd = props.Pedestal;
        var pedestalGo = new GameObject("Pedestal");
        pedestalGo.Transform.SetParent(t, keepWorld: false);
        pedestalGo.Transform.LocalPosition = D.V3(pd.Position);
        Shape(pedestalGo.Transform, "Base", SceneShape.Cylinder, new Vector3(0f, pd.Height / 2f, 0f), new Vector3(pd.Radius, pd.Height, 0f), D.Hex(pd.Color));
        var top = new GameObject("RotBase");
        top.Transform.SetParent(pedestalGo.Transform, keepWorld: false);
        top.Transform.LocalPosition = new Vector3(0f, pd.Height, 0f);
        var topShape = Shape(top.Transform, "Top", SceneShape.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(pd.TopRadius, 0.12f, 0f), D.Hex(pd.TopColor));
        ShadowFloor(pedestalGo.Transform, new Vector3(0f, pd.Height + 0.06f, 0f), new Vector3(pd.TopRadius * 2f, 0.12f, pd.TopRadius * 2f));
        Shape(top.Transform, "Notch", SceneShape.Box, new Vector3(0f, 0.13f, pd.TopRadius * 0.8f), new Vector3(0.18f, 0.04f, 0.3f), new Color(60, 50, 40));
        Figure(top.Transform, new Vector3(0f, 0.12f, 0f), FigureScale, PedestalFigure, PedestalFigureStats());
        var pedestal = pedestalGo.AddComponent<PedestalController>();
        pedestal.rotBase = top;
        pedestal.lootBase = top;
        pedestal.anim = pedestalGo.AddComponent<StateColorAnimator>();
        pedestal.anim.Targets.Add(topShape);
        foreach (var s in new[] { "Common", "Rare", "Epic", "Legendary" })
        {
            var c = Rarity.Flame(s switch { "Rare" => 2, "Epic" => 3, "Legendary" => 4, _ => 1 });
            pedestal.anim.States["Entry_" + s] = (c, 0.5f);
            pedestal.anim.States["Idle_" + s] = (c, 0.2f);
            pedestal.anim.States["Exit_" + s] = (D.Hex(pd.TopColor), 0.5f);
        }
        pedestal.anim.States["Idle"] = (D.Hex(pd.TopColor), 0.2f);
        pedestal.effectLevelUp = PedestalEffect(top.Transform, "Pedestal_LevelUp");
        pedestal.effectEnergyUp = PedestalEffect(top.Transform, "Pedestal_EnergyUp");
        pedestal.effectEnergyDown = PedestalEffect(top.Transform, "Pedestal_EnergyDown");
        manager.pedestal = pedestal;
        // The reward screen's chest previews stand on the pedestal's turning top.
        var previewGo = new GameObject("LootPreview");
        previewGo.Transform.SetParent(top.Transform, keepWorld: false);
        var chestBase = new GameObject("ChestBase");
        chestBase.Transform.SetParent(previewGo.Transform, keepWorld: false);
        var preview = previewGo.AddComponent<LootPreviewController>();
        preview.chestBase = chestBase;
        manager.lootPreview = preview;
        // The chest popup's camera: it sees only the preview layer, from the front of the turning top, and draws
        // into the popup's texture (off until the popup gives it one).
        var previewCamGo = new GameObject("CameraPreview");
        previewCamGo.Transform.SetParent(pedestalGo.Transform, keepWorld: false);
        previewCamGo.Transform.LocalPosition = new Vector3(0f, pd.Height + LootPreviewController.CameraHeight, -LootPreviewController.CameraDistance);
        previewCamGo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, LootPreviewController.CameraPitch);
        var previewCam = previewCamGo.AddComponent<Camera>();
        previewCam.FieldOfView = 30f;
        previewCam.CullingMask = 1 << Layers.Preview;
        previewCam.BackgroundColor = new Color(0, 0, 0, 0);
        previewCam.Depth = 5f;
        previewCam.Enabled = false;
        preview.cameraPreview = previewCam;
        // The squad screen's camera: the figure on the top, whole, from in front, with the hall behind it as the main
        // camera sees the hall (unblurred); it draws into the screen's picture (off until the screen gives it one).
        var pedestalCamGo = new GameObject("CameraPedestal");
        pedestalCamGo.Transform.SetParent(pedestalGo.Transform, keepWorld: false);
        pedestalCamGo.Transform.LocalPosition = new Vector3(0f, pd.Height + PedestalCameraHeight, -PedestalCameraDistance);
        pedestalCamGo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, PedestalCameraPitch);
        var pedestalCam = pedestalCamGo.AddComponent<Camera>();
        pedestalCam.FieldOfView = PedestalCameraFieldOfView;
        pedestalCam.CullingMask = HallMask;
        pedestalCam.BackgroundColor = HallBackground;
        pedestalCam.Depth = 4f;
        pedestalCam.Enabled = false;
        manager.cameraPedestal = pedestalCam;

        // Torches: a stand each, their rarity flames over it, and the glow behind the pedestal.
        var torchGo = new GameObject("Torches");
        torchGo.Transform.SetParent(t, keepWorld: false);
        var torches = torchGo.AddComponent<TorchController>();
        for (int i = 0; i < props.Torches.Count && i < 2; i++)
        {
            var at = D.V3(props.Torches[i].Position);
            Shape(torchGo.Transform, "Stand", SceneShape.Cylinder, at + new Vector3(0f, 0.8f, 0f), new Vector3(0.09f, 1.6f, 0f), new Color(70, 60, 55));
            Shape(torchGo.Transform, "Bowl", SceneShape.Cone, at + new Vector3(0f, 1.65f, 0f), new Vector3(0.25f, -0.2f, 0f), new Color(90, 75, 60));
            var flameBase = new GameObject(i == 0 ? "TorchLeft" : "TorchRight");
            flameBase.Transform.SetParent(torchGo.Transform, keepWorld: false);
            flameBase.Transform.LocalPosition = at + new Vector3(0f, 1.75f, 0f);
            if (i == 0) torches.torchBaseLeft = flameBase; else torches.torchBaseRight = flameBase;
        }
        var glowBase = new GameObject("Glow");
        glowBase.Transform.SetParent(torchGo.Transform, keepWorld: false);
        glowBase.Transform.LocalPosition = D.V3(props.Glow.Position);
        glowBase.Transform.LocalRotation = MathX.FromEuler(new Vector3(-90f, 0f, 0f));
        torches.glowBase = glowBase;
        manager.torches = torches;

        // Trader: a counter, a figure behind it.
        var tr = props.Trader;
        var traderGo = new GameObject("Trader");
        traderGo.Transform.SetParent(t, keepWorld: false);
        traderGo.Transform.LocalPosition = D.V3(tr.Position);
        var counterSize = D.V3(tr.Counter);
        var counter = Shape(traderGo.Transform, "Counter", SceneShape.Box, new Vector3(0f, counterSize.Y / 2f, 0f), counterSize, D.Hex(tr.Color));
        Figure(traderGo.Transform, new Vector3(0f, 0f, 0.8f), FigureScale, TraderFigure);
        var trader = traderGo.AddComponent<TraderController>();
        trader.tradeAnim = traderGo.AddComponent<StateColorAnimator>();
        trader.tradeAnim.Targets.Add(counter);
        trader.tradeAnim.States[TraderController.ANIM_SUCCESS] = (new Color(230, 190, 90), 0.6f);
        manager.trader = trader;
    }

    /// <summary>An effect burst of the pedestal's top, from the particle library's entry of that name.</summary>
    static ParticleEffect PedestalEffect(Transform top, string key)
    {
        var go = new GameObject(key);
        go.Transform.SetParent(top, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var e = go.AddComponent<ParticleEffect>();
        e.Definition = ParticleLibrary.Get(key);
        return e;
    }

    static void AddStates(StateColorAnimator anim, Color idle, string[] states)
    {
        foreach (var s in states)
        {
            var c = s.StartsWith("Fade_", StringComparison.Ordinal) ? Tint(idle, Rarity.Flame(s switch { "Fade_Rare" => 2, "Fade_Epic" => 3, "Fade_Legendary" => 4, _ => 1 }))
                : s == "Pulse" ? Tint(idle, Color.White) : idle;
            anim.States[s] = (c, 0.6f);
        }
    }

    static Color Tint(Color a, Color b) => new((byte)((a.R + b.R) / 2), (byte)((a.G + b.G) / 2), (byte)((a.B + b.B) / 2));

    /// <summary>
    /// The fight's jointed figure for a mesh name, standing in its idle pose, with the record's fight weapons in its
    /// hands (none without a record). Its look follows the mesh name, as the fight's does.
    /// </summary>
    public static GameObject Figure(Transform parent, Vector3 at, float scale, string meshName, CharacterStatData? stats = null, int layer = MapLayers.Default)
    {
        var go = new GameObject("Figure") { Layer = layer };
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(scale);
        var model = new GameObject(UnitBodies.ModelName) { Layer = layer };
        model.Transform.SetParent(go.Transform, keepWorld: false);
        // No controller: the pose stays idle; the unit animation only tells the pose which weapons to grip.
        model.AddComponent<Animator>();
        var anim = model.AddComponent<UnitAnimation>();
        UnitBodies.Body(meshName, playerSide: true, model.Transform, stats);
        if (stats is not null) anim.SetWeapons(UnitBodies.Weapon(go.Transform, stats.WeaponMain), UnitBodies.Weapon(go.Transform, stats.WeaponAlt), null, true);
        return go;
    }

    sealed record MapRoots(TerritoriesController Controller, Transform MapRoot, Transform BorderRoot, Transform[] Scouting);

    static MapRoots BuildMapRoots(GameObject root, D data)
    {
        var md = data.Map;
        var mapOrigin = D.V3(md.Position);
        var board = data.Props.MapBoard;
        Shape(root.Transform, "MapBoard", SceneShape.Box, D.V3(board.Position) + new Vector3(0f, -board.Size[1] / 2f, 0f), D.V3(board.Size), D.Hex(board.Color));
        // The scouts stand on the territories' tops, raised above the board. Its top lies a little below theirs: a
        // tap's ray must reach a territory first.
        ShadowFloor(root.Transform, mapOrigin + new Vector3(0f, md.RegionHeight - ShadowFloorBelow - 0.05f, 0f), new Vector3(board.Size[0], 0.1f, board.Size[2]));

        var controllerGo = new GameObject("Territories");
        controllerGo.Transform.SetParent(root.Transform, keepWorld: false);
        var controller = controllerGo.AddComponent<TerritoriesController>();
        var mapRoot = new GameObject("Map");
        mapRoot.Transform.SetParent(controllerGo.Transform, keepWorld: false);
        mapRoot.Transform.Position = mapOrigin;
        var borderRoot = new GameObject("Boundaries");
        borderRoot.Transform.SetParent(controllerGo.Transform, keepWorld: false);
        borderRoot.Transform.Position = mapOrigin;
        controller.Parent = mapRoot;
        controller.Boundaries = borderRoot;
        return new MapRoots(controller, mapRoot.Transform, borderRoot.Transform, new Transform[8]);
    }

    static void BuildRegion(MapRoots map, D.Region r, D.MapData md)
    {
        var mapRoot = map.MapRoot.GameObject;
        var borderRoot = map.BorderRoot.GameObject;
        var scouting = map.Scouting;
        {
            var centre = D.V2(r.Center);
            var go = new GameObject("Territory_" + (r.Id + 1));
            go.Transform.SetParent(mapRoot.Transform, keepWorld: false);
            go.Transform.LocalPosition = new Vector3(centre.X, 0f, centre.Y);
            var territory = go.AddComponent<Territory>();
            territory.m_ID = (eTerritories)r.Id;
            var outline = r.Outline.Select(p => D.V2(p) - centre).ToArray();
            var surface = go.AddComponent<MapRegionRenderer>();
            surface.Outline = outline;
            surface.Height = md.RegionHeight;
            surface.Color = new Color(200, 200, 200);
            territory.m_Renderer = surface;
            // A tap on the region reaches the territory through the world input's ray.
            var area = go.AddComponent<PrismCollider>();
            area.Outline = outline;
            area.Height = md.RegionHeight;
            var tap = go.AddComponent<PanelInputButton>();
            tap.inputTarget = go;
            tap.inputFunction = nameof(Territory.TerritoryClicked);
            var layout = new GameObject("Layout");
            layout.Transform.SetParent(go.Transform, keepWorld: false);
            var highlight = layout.AddComponent<MapRegionRenderer>();
            highlight.Outline = outline;
            highlight.Height = md.RegionHeight;
            highlight.OutlineOnly = true;
            highlight.Color = new Color(255, 255, 255, 90);
            highlight.RibbonWidth = 0.07f;
            territory.m_BoundaryHighlight = highlight;
            territory.m_layout = layout;

            var tower = D.V2(r.Tower) - centre;
            var towerShape = Shape(go.Transform, "ProtectionTower", SceneShape.Cylinder, new Vector3(tower.X, md.RegionHeight + 0.45f, tower.Y), new Vector3(0.16f, 0.9f, 0f), TowerColor);
            towerShape.RimColor = new Color(40, 70, 140);
            towerShape.RimWidth = 0.04f;
            towerShape.Visible = false;
            territory.m_ProtectionTower = towerShape;

            var borders = new GameObject("T" + (r.Id + 1));
            borders.Transform.SetParent(borderRoot.Transform, keepWorld: false);
            foreach (var w in r.Walls)
                territory.m_TerritoryBoundary.Add(Wall(borders.Transform, w, Vector2.Zero, D.V2(r.Center), md.WallThickness, md.WallThickness * 0.9f, md.RegionHeight, md.WallHeight, false));
            foreach (var w in r.ProtectionWalls)
            {
                var b = Wall(go.Transform, w, centre, Vector2.Zero, md.WallThickness * 0.7f, md.ProtectionInset, md.RegionHeight, md.ProtectionHeight, true);
                b.Enable = false;
                territory.m_protectionWalls.Add(b);
            }
            foreach (var n in r.Nodes)
            {
                var at = D.V2(n.At) - centre;
                var anchor = new GameObject("Node_" + (n.Node + 1));
                anchor.Transform.SetParent(go.Transform, keepWorld: false);
                anchor.Transform.LocalPosition = new Vector3(at.X, md.RegionHeight, at.Y);
                var mn = anchor.AddComponent<MissionNode>();
                mn.m_Node = (eNodes)n.Node;
                mn.m_NodeType = Enum.TryParse<eNodeType>(n.Type, out var type) ? type : eNodeType.Mission;
                territory.m_MissionNodes.Add(mn);
            }
            var sc = D.V2(r.Scouting) - centre;
            var scout = new GameObject("Scouting_" + (r.Id + 1));
            scout.Transform.SetParent(go.Transform, keepWorld: false);
            scout.Transform.LocalPosition = new Vector3(sc.X, md.RegionHeight, sc.Y);
            Shape(scout.Transform, "Disc", SceneShape.Disc, new Vector3(0f, 0.01f, 0f), new Vector3(0.32f, 0f, 0f), new Color(235, 220, 170));
            if (r.Id is >= 0 and < 8)
            {
                scouting[r.Id] = scout.Transform;
                // Scout figures stand beside the node's disc, clear of its loot marker.
                var node = scout.AddComponent<MapNode>();
                node.nodeID = (eScoutNode)r.Id;
                node.nodeType = eNodeType.Scouting;
                node.characterPos = scout.Transform.Position + new Vector3(0.22f, 0.02f, 0f);
            }
        }
    }

    static void BuildMapRest(GameObject root, D data, MenuManager manager, MapRoots map)
    {
        var controller = map.Controller;
        manager.scoutingNodes = map.Scouting;
        var scoutMap = new GameObject("ScoutingMap");
        scoutMap.Transform.SetParent(root.Transform, keepWorld: false);
        manager.map = scoutMap.AddComponent<MapController>();
        var feature = new GameObject("CharacterFeature");
        feature.Transform.SetParent(root.Transform, keepWorld: false);
        feature.Transform.LocalPosition = D.V3(data.Props.Pedestal.Position) + new Vector3(-2.2f, 0f, 0.5f);
        manager.characterFeature = feature;

        // Node markers: a pole with a flag, ten of them, hidden until a territory shows its nodes.
        var markersGo = new GameObject("MissionNodes");
        markersGo.Transform.SetParent(root.Transform, keepWorld: false);
        var markers = markersGo.AddComponent<MissionNodeManager>();
        for (int i = 0; i < (int)eNodes.Max; i++)
        {
            var marker = new GameObject("Marker_" + i);
            marker.Transform.SetParent(markersGo.Transform, keepWorld: false);
            Shape(marker.Transform, "Pole", SceneShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.025f, 0.7f, 0f), new Color(220, 210, 190));
            var cloth = Shape(marker.Transform, MarkerCloth, SceneShape.Box, new Vector3(0.13f, 0.58f, 0f), new Vector3(0.24f, 0.16f, 0.02f), Color.White);
            cloth.RimColor = new Color(20, 20, 28);
            cloth.RimWidth = 0.025f;
            Shape(marker.Transform, "Foot", SceneShape.Disc, new Vector3(0f, 0.045f, 0f), new Vector3(0.09f, 0f, 0f), new Color(30, 30, 40));
            markers.m_MissionNodes.Add(cloth);
            marker.SetActive(false);
        }

        var warGo = new GameObject("FactionWar");
        warGo.Transform.SetParent(root.Transform, keepWorld: false);
        var war = warGo.AddComponent<FactionWarEffectController>();
        var glowParent = new GameObject("Glows");
        glowParent.Transform.SetParent(warGo.Transform, keepWorld: false);
        war.Parent = glowParent;
        war.Territories = controller;
        manager.FactionWarEffectController = war;
        manager.territories = controller;
        controller.Build();
    }

    /// <summary>A wall along a segment (in map space less the offset), pushed inward toward the region's centre so a neighbour's wall stands beside it.</summary>
    static TerritoryBorder Wall(Transform parent, D.Wall w, Vector2 offset, Vector2 inwardTo, float thickness, float inset, float baseHeight, float height, bool protection)
    {
        var a = D.V2(w.From) - offset;
        var b = D.V2(w.To) - offset;
        var mid = (a + b) / 2f;
        var inward = inwardTo - mid;
        if (inward.LengthSquared() > 1e-6f) mid += Vector2.Normalize(inward) * inset;
        var d = b - a;
        var go = new GameObject(w.Name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(mid.X, baseHeight + height / 2f, mid.Y);
        go.Transform.LocalRotation = MathX.FromEuler(new Vector3(0f, MathF.Atan2(d.X, d.Y) / MathX.Deg2Rad, 0f));
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = SceneShape.Box;
        r.Size = new Vector3(thickness, height, d.Length());
        r.Color = protection ? ProtectionColor : Color.White;
        var border = go.AddComponent<TerritoryBorder>();
        border.m_Renderer = r;
        border.instant = protection;
        return border;
    }

    /// <summary>The effect templates of the menu: torch flames and glows per rarity, the territory effects and the war glow.</summary>
    public static void RegisterTemplates()
    {
        for (int r = 0; r <= 4; r++)
        {
            int rarity = r;
            Resources.RegisterTemplate(TorchController.Folder + TorchController.TorchTemplates[r], () => Flame("Flame", SceneShape.Cone, new Vector3(0.16f, 0.45f, 0f), Rarity.TorchFlame(rarity), rarity));
            if (r >= 1)
                Resources.RegisterTemplate(TorchController.Folder + TorchController.GlowTemplates[r - 1], () => Flame("Glow", SceneShape.Disc, new Vector3(1.5f, 0f, 0f), Rarity.Flame(rarity).WithAlpha(0.35f), rarity));
        }
        Resources.RegisterTemplate(Territory.GetVFXPath(Territory.Protection), static () => Effect("P_TerritoryProtection", SceneShape.Sphere, new Vector3(0.45f, 0f, 0f), new Color(110, 180, 255, 70)));
        Resources.RegisterTemplate(Territory.GetVFXPath(Territory.IncomeBoost), static () => Effect("P_IncomeBoost", SceneShape.Ring, new Vector3(0.35f, 0.5f, 0f), new Color(255, 210, 60, 200)));
        Resources.RegisterTemplate(Territory.GetVFXPath(Territory.FogClear), static () => Effect("P_TerritoryFogClear", SceneShape.Sphere, new Vector3(1.6f, 0f, 0f), new Color(235, 235, 245, 120)));
        FactionWarEffectController.RegisterTemplate();
        MapController.RegisterTemplates();
    }

    static GameObject Flame(string name, SceneShape shape, Vector3 size, Color color, int rarity)
    {
        var go = new GameObject(name);
        var s = ShapeRenderer.Create(go.Transform, "Shape", shape, new Vector3(0f, shape == SceneShape.Cone ? size.Y / 2f : 0f, 0f), size, color, MapLayers.Default);
        var f = go.AddComponent<TorchFlame>();
        f.Shape = s;
        f.Tint = color;
        f.Seed = rarity * 1.7f;
        f.Stop(clear: true);
        return go;
    }

    static GameObject Effect(string name, SceneShape shape, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        ShapeRenderer.Create(go.Transform, "Shape", shape, new Vector3(0f, 0.2f, 0f), size, color, MapLayers.Default);
        return go;
    }
}
