/*
 * Drives a fight through named routines on one manager. Load runs a chain in which each step waits
 * for the one before and reads the fields it filled: mission, scenario, arena, player, waves,
 * enemies, effects. Reload keeps what was built and puts it back to its starting state, while
 * Unload destroys the pooled units but keeps the mission. These three stop the manager's running
 * routines first, so that two of them do not interleave. The static Loaded flag tells other code
 * when a fight is ready, and blood reaches the manager through static events that it joins in
 * Awake and leaves in OnDestroy.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Turns the current selection into a playable fight: mission and scenario, the level's arena, the objective, the
/// player unit, the pacing, the waves with their unit pools, shared effects and blood decals, and the scenario's
/// tutorial. It also resets the fight for a retry, clears it for the next scenario and rebuilds the player when
/// another fighter is chosen. Everything a fight needs is made here, before <see cref="Loaded"/>.
/// </summary>
public sealed partial class ObjectManager : GameBehaviour
{
    public const int LAYER_INPUT = 8, LAYER_GROUND = 10, LAYER_WALL = 11, LAYER_OBSTACLE = 12, LAYER_PLAYER = 13, LAYER_ENEMY = 14;
    public const int LAYER_RIGID = 15, LAYER_PROJECTILE = 16, LAYER_HIGHLIGHT = 18, LAYER_VFX = 23;
    public const string PlayerBasePath = "Prefabs/Units/Player/_Player";
    public const string InputAnimationPath = "Prefabs/Units/Anim/UnitInputAnimation";
    public const string SpecialAnimationPath = "Prefabs/Units/Anim/UnitSpecialAnimation";
    /// <summary>Resetting or destroying pooled units leaves a frame after this many.</summary>
    public const int UnitsPerFrame = 10;

    /// <summary>
    /// The waiting place for units out of play. A new player unit stands here until SpawnPlayer
    /// places it, and Park sends pooled units back here.
    /// </summary>
    public static readonly Vector3 PosInit = new(-100f, 0f, -100f);

    /// <summary>
    /// _loadedArt covers the arena alone and rises at the end of LoadLevelScene; _loaded covers the
    /// whole fight, and DelayedLoad does not raise it before _loadedArt is set.
    /// </summary>
    static bool _loaded, _loadedArt;
    static ObjectManager? _instance;

    public static event Action<BloodObject.BloodType, Vector3, Vector3, float>? OnUnitBloodEvent;
    public static event Action<BloodObject.BloodType, Vector3, Vector3, float>? OnPlayerBloodEvent;

    /// <summary>
    /// The second test asks the engine object for its own truth value, so a reference that is not
    /// null but tests false still gives null. It matters because OnDestroy leaves _instance set.
    /// </summary>
    public static ObjectManager? Instance => _instance is { } i && i ? i : null;
    public static bool Loaded => _loaded;

    public static void RaiseUnitBlood(BloodObject.BloodType type, Vector3 position, Vector3 direction, float scale) => OnUnitBloodEvent?.Invoke(type, position, direction, scale);
    public static void RaisePlayerBlood(BloodObject.BloodType type, Vector3 position, Vector3 direction, float scale) => OnPlayerBloodEvent?.Invoke(type, position, direction, scale);

    /// <summary>The live event's group text ("group,level"), read for an allegiance fight's fighter level.</summary>
    public static string? EventSelectedGroup { get; set; }

    /// <summary>The pit run's selected fighter level, read for a pit-run fight.</summary>
    public static int PitRunLevel { get; set; } = 1;

    /// <summary>
    /// Null means that the settings screen decides. Once a value is set it wins until ResetForTests
    /// puts null back.
    /// </summary>
    static bool? noBlood;

    /// <summary>The player's no-blood setting, as the settings screen holds it (tests may fix it).</summary>
    public static bool NoBlood
    {
        get => noBlood ?? Ui.Hub.PanelMenuSettings.BloodOff();
        set => noBlood = value;
    }

    /// <summary>
    /// Parents for what the fight spawns, made in Awake. SpawnPlayerUnit relies on unitObj being
    /// there, so no player can be built before Awake has run.
    /// </summary>
    public GameObject? unitObj, projObj, vfxObj;
    string _sceneName = "";
    GameObject? _sceneRoot;
    public GameObject? _sceneLight;
    /// <summary>
    /// Set by LoadPlayer from the fighter's level factor and the scenario info, then handed to
    /// InitCombat. The player must therefore be loaded before combat is initialised.
    /// </summary>
    int _playerRating;
    PlayerUnitController? _player;
    /// <summary>
    /// The arena's spawn point whose index equals the scenario's PlayerStart. It stays null when
    /// none matches, and the player then starts at the origin without rotation.
    /// </summary>
    PlayerUnitSpawn? _playerSpawn;
    MissionData? _mission;
    ScenarioData? _scenario;
    ScenarioDifficultyData _scenarioDifficulty = new();
    ScenarioInfoData _scenarioInfo;
    readonly List<DynamicObject> _dynamicObjects = [];
    Action? _callBack;
    ArenaDescription? _arena;

    /// <summary>
    /// Each handler is held as one delegate, so Awake and OnDestroy add and remove the same object.
    /// The events are static and would otherwise keep a destroyed manager reachable.
    /// </summary>
    readonly Action<BloodObject.BloodType, Vector3, Vector3, float> onUnitBlood, onPlayerBlood;

    public ObjectManager()
    {
        onUnitBlood = OnUnitBlood;
        onPlayerBlood = OnPlayerBlood;
    }

    public MissionData? Mission => _mission;
    public ScenarioData? Scenario => _scenario;
    public ScenarioInfoData ScenarioInfo => _scenarioInfo;
    public PlayerUnitController? Player => _player;
    public ArenaDescription? Arena => _arena;
    public string SceneName => _sceneName;
    public int PlayerRating => _playerRating;
    public IReadOnlyList<DynamicObject> DynamicObjects => _dynamicObjects;

    protected override void Awake()
    {
        _instance = this;
        _loaded = false;
        unitObj = AddObject("Units", 0);
        projObj = AddObject("Projectiles", 0);
        vfxObj = AddObject("VFX", LAYER_VFX);
        OnUnitBloodEvent += onUnitBlood;
        OnPlayerBloodEvent += onPlayerBlood;
    }

    protected override void OnDestroy()
    {
        OnUnitBloodEvent -= onUnitBlood;
        OnPlayerBloodEvent -= onPlayerBlood;
        AudioManager.Instance?.UnloadAudioGroups();
        // A story mission is an asset of its own; a seeded one belongs to the selection.
        if (GameManager.PersistentData.CurrentGameMode == eGameMode.STORY && _mission is not null && !ReferenceEquals(_mission, GameManager.PersistentData.MissionSeeded))
            Resources.UnloadAsset(_mission);
        // A newer manager may already have taken _instance in its Awake. The check keeps the old
        // one's destruction from clearing the flag of the new one's fight.
        if (ReferenceEquals(_instance, this)) _loaded = false;
    }

    /// <summary>
    /// The local position and rotation are zeroed after parenting, so the child's space coincides
    /// with the manager's.
    /// </summary>
    public GameObject AddObject(string name, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(Transform, keepWorld: false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        return go;
    }

    public void Load()
    {
        StopAllRoutines();
        StartRoutine(nameof(DelayedLoad));
    }

    public void Reload()
    {
        StopAllRoutines();
        StartRoutine(nameof(DelayedReload));
    }

    public void Unload()
    {
        StopAllRoutines();
        StartRoutine(nameof(DelayedUnload));
    }

    /// <summary>Stops every routine of the manager, the spawning waves among them.</summary>
    public void Stop()
    {
        StopAllRoutines();
        // A routine that has been stopped runs no further, so the flag has to be cleared here by
        // hand.
        _waveActive = false;
    }

    /// <summary>
    /// Fills the fight's fields in order of dependence. A missing mission or scenario ends the
    /// routine early with an error, and Loaded then stays false.
    /// </summary>
    IEnumerator DelayedLoad()
    {
        _loaded = false;
        var p = GameManager.PersistentData;
        // A mission already held is kept, so a later Load on the same manager just picks the
        // scenario again from the current selection.
        if (_mission is null)
        {
            if (p.CurrentGameMode == eGameMode.STORY) yield return StartRoutine(nameof(LoadStoryMission));
            else _mission = p.MissionSeeded;
        }
        if (_mission is null)
        {
            EngineLog.Error("Invalid Mission Data!");
            yield break;
        }
        _scenario = _mission.GetScenario(p.CurrentScenario);
        if (_scenario is null)
        {
            EngineLog.Error("Invalid Scenario: " + p.CurrentDifficulty + " -> " + p.CurrentScenario);
            yield break;
        }
        _scenarioDifficulty = _scenario.GetDifficulty(p.CurrentDifficulty);
        _scenarioInfo = _scenario.GetInfo(p.CurrentDifficulty);
        // The scene name and start index travel as one tuple because the routine takes a single
        // argument.
        yield return StartRoutine(nameof(LoadLevelScene), (_scenario.Scene, _scenario.PlayerStart));
        // The thresholds come from the scenario info and the modifier from the difficulty record,
        // so both must have been read for the current difficulty by now.
        ObjectiveManager.Instance?.Initialize(_scenario.Objective, ScenarioObjectiveData.GetThresholds(_scenarioInfo), _scenarioDifficulty.ScoreModifier);
        yield return StartRoutine(nameof(LoadPlayer), p.CurrentCharacter);
        CombatManager.Instance?.InitCombat(_scenarioInfo.enemies, _scenario.Behaviour, _scenarioInfo.CombatRating, _playerRating);
        yield return StartRoutine(nameof(LoadWaves), _scenario.Waves);
        yield return StartRoutine(nameof(LoadAllEnemies));
        yield return StartRoutine(nameof(LoadLevelEffects));
        CombatManager.Instance?.TutorialCombat(TutorialProgressionData.GetTutorial(_scenario.Tutorial));
        while (!_loadedArt) yield return null;
        _loaded = true;
    }

    /// <summary>
    /// Leaves _mission null when the path is refused or the asset is not a MissionData; DelayedLoad
    /// then reports the error and stops.
    /// </summary>
    IEnumerator LoadStoryMission()
    {
        var p = GameManager.PersistentData;
        var adventures = BalanceData.Adventures;
        var path = adventures?.GetMissionPath(p.CurrentAdventure, p.CurrentMission) ?? "";
        if (!CombatPaths.TryResource(path, out var safe)) yield break;
        var request = Resources.LoadAsync<MissionData>(safe);
        yield return request;
        _mission = request.Asset as MissionData;
        // The territory gets the mission before DelayedLoad picks a scenario from it, so its
        // changes are in place when the scenario is read.
        if (_mission is not null && adventures?.GetTerritory((eTerritories)p.CurrentAdventure) is { } territory)
            territory.ModifyCachedMissionData((eNodes)p.CurrentMission, _mission);
    }

    /// <summary>The level's arena (the default one for a name without a file); the old one goes first.</summary>
    IEnumerator LoadLevelScene((string Scene, int Start) level)
    {
        if (_sceneRoot is not null)
        {
            Destroy(_sceneRoot);
            _sceneRoot = null;
            // Gives the destroyed arena a frame to go before the new one is built and searched for
            // its spawns.
            yield return null;
        }
        _loadedArt = false;
        _arena = ArenaDescription.Load(level.Scene);
        // A scenario without a scene name still gets a usable one, taken from the arena that was
        // loaded in its place.
        _sceneName = string.IsNullOrEmpty(level.Scene) ? _arena.Name : level.Scene;
        _sceneRoot = ArenaLevel.Build(_arena, null);
        yield return null;
        // Cleared first, so that a spawn point of the previous arena cannot survive when no index
        // matches in the new one.
        _playerSpawn = null;
        foreach (var s in _sceneRoot.GetComponentsInChildren<PlayerUnitSpawn>(true))
            if (s.Index == level.Start) { _playerSpawn = s; break; }
        _spawns.Clear();
        _spawns.AddRange(_sceneRoot.GetComponentsInChildren<EnemyUnitSpawn>(true));
        _bossSpawn = _spawns.Exists(s => s.Boss);
        _dynamicObjects.Clear();
        _dynamicObjects.AddRange(_sceneRoot.GetComponentsInChildren<DynamicObject>(true));
        _sceneLight = _sceneRoot.Transform.Find(ArenaLevel.LightName)?.GameObject;
        if (_sceneLight is not null) _sceneLight.Transform.Rotation = MathX.FromEuler(new Vector3(50f, -50f, 0f));
        // Has to follow the build, since the markers to be read belong to the new arena.
        FindFirst<CameraManager>()?.ReadLevelMarkers();
        _loadedArt = true;
    }

    /// <summary>
    /// Builds the unit, gives it its stats and works out the rating, then waits for the end of the
    /// frame before initialising the unit and placing it at the spawn point.
    /// </summary>
    IEnumerator LoadPlayer(ePlayerCharacter id)
    {
        var stats = BalanceData.PlayerStats?.GetCharacterData(id);
        if (stats is null)
        {
            EngineLog.Error("No stat record for the fighter " + id);
            yield break;
        }
        float factor = PlayerLevelFactor(id, stats);
        yield return null;
        var unit = SpawnPlayerUnit(stats);
        if (unit is null) yield break;
        unit.InitializePlayerStats(stats, factor);
        _playerRating = stats.GetCombatRatingAdjusted(stats.GetCombatRating(factor), _scenarioInfo);
        yield return WaitEndOfFrame.Instance;
        unit.InitializeUnit(stats);
        unit.SpawnPlayer(stats.Health.GetValue(0f), _playerSpawn?.Position ?? Vector3.Zero, _playerSpawn?.Rotation ?? Quaternion.Identity);
    }

    /// <summary>
    /// Pit runs and allegiance fights set the fighter's level themselves, whatever copy the player
    /// owns. Other modes use the owned copy's factor, or 0 when the fighter is not owned.
    /// </summary>
    float PlayerLevelFactor(ePlayerCharacter id, PlayerCharacterStatData stats)
    {
        var mode = GameManager.PersistentData.CurrentGameMode;
        var owned = GameManager.PlayerData?.GetCharacter(id);
        return mode switch
        {
            eGameMode.PITRUN => stats.LevelFactor(PitRunLevel),
            eGameMode.ALLEGIANCE_EVENT => stats.LevelFactor(AllegianceLevel(EventSelectedGroup, owned?.Level ?? 0)),
            _ => owned?.LevelFactor ?? 0f,
        };
    }

    /// <summary>An allegiance fight's fighter level: the group text's second field, raised to the player's own copy; 5 without one.</summary>
    public static int AllegianceLevel(string? selectedGroup, int ownedLevel)
    {
        // "red,7" gives 7 to a player whose copy is level 3, and 9 to one whose copy is level 9.
        // "red,x" falls back to 5 before the comparison, while "red" has no second field and gives
        // 5 whatever the player owns.
        var parts = (selectedGroup ?? "").Split(',');
        if (parts.Length < 2) return 5;
        int level = int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 5;
        return Math.Max(level, ownedLevel);
    }

    /// <summary>A new player unit from the stat record, the previous one destroyed first.</summary>
    public PlayerUnitController? SpawnPlayerUnit(PlayerCharacterStatData stats)
    {
        if (_player is not null)
        {
            // The special indicator sits beside the unit, not under it: it goes with it all the same.
            if (_player.AnimSpecial is { } oldSpecial && oldSpecial) Destroy(oldSpecial.GameObject);
            if (_player.AnimInput is { } oldInput && oldInput) Destroy(oldInput.GameObject);
            Destroy(_player.GameObject);
            _player = null;
        }
        var unit = UnitBodies.Base<PlayerUnitController>(stats.ID, LAYER_PLAYER, unitObj!.Transform);
        unit.Transform.Position = PosInit;
        UnitInputAnimation.Create(unit);
        UnitSpecialAnimation.Create<UnitSpecialAnimation>(unit, unitObj.Transform);
        AssembleUnit(unit, stats, player: true);
        // Assigned once the unit is fully assembled, so Player does not expose a half-built one.
        _player = unit;
        return unit;
    }

    public void LoadCharacter(Action? callback)
    {
        // Kept in a field because the routine is started by name without an argument.
        _callBack = callback;
        StartRoutine(nameof(_LoadCharacter));
    }

    IEnumerator _LoadCharacter()
    {
        yield return StartRoutine(nameof(LoadPlayer), GameManager.PersistentData.CurrentCharacter);
        // The new fighter brings a new rating, so combat is initialised again with it. This
        // overload takes no enemies, as the waves already loaded stay.
        if (_scenario is not null) CombatManager.Instance?.InitCombat(_scenario.Behaviour, _scenarioInfo.CombatRating, _playerRating);
        var callback = _callBack;
        // Cleared before the call, so that a callback which loads another fighter can store its
        // own callback without losing it here.
        _callBack = null;
        callback?.Invoke();
        if (_scenario is not null) CombatManager.Instance?.TutorialCombat(TutorialProgressionData.GetTutorial(_scenario.Tutorial));
    }

    /// <summary>
    /// Returns the built fight to its start without loading anything. The pools are walked over
    /// several frames and must not gain or lose units until that walk ends.
    /// </summary>
    IEnumerator DelayedReload()
    {
        _loaded = false;
        int n = 0;
        foreach (var pool in _enemies.Values)
            foreach (var e in pool)
            {
                Park(e);
                // The count runs on across pools: 25 units pause after the 10th and the 20th,
                // however they are divided.
                if (++n % UnitsPerFrame == 0) yield return null;
            }
        foreach (var b in _bosses.Values) Park(b);
        _waveActive = false;
        // Stands before the first wave, whose index is 0.
        _waveIndex = -1;
        yield return null;
        if (_scenario is not null) CombatManager.Instance?.InitCombat(_scenarioInfo.enemies, _scenario.Behaviour, _scenarioInfo.CombatRating, _playerRating);
        _player?.SpawnPlayer(_player.HealthMax, _playerSpawn?.Position ?? Vector3.Zero, _playerSpawn?.Rotation ?? Quaternion.Identity);
        foreach (var d in _dynamicObjects) d.Reset();
        foreach (var b in _bloodObjects) b.DisableBlood();
        foreach (var s in _spawns) s.Active = false;
        // Cleared for this one lesson before TutorialCombat is called again below.
        if (CombatManager.Tutorial == eTutorial.GAMEPLAY_7) CombatManager.TutorialActive = false;
        if (_scenario is not null) CombatManager.Instance?.TutorialCombat(TutorialProgressionData.GetTutorial(_scenario.Tutorial));
        yield return null;
        _loaded = true;
    }

    /// <summary>
    /// Takes a unit out of play but leaves it in its pool for reuse.
    /// </summary>
    static void Park(UnitController unit)
    {
        unit.State = UnitController.UnitState.INACTIVE;
        unit.Position = PosInit;
    }

    /// <summary>
    /// Destroys the pooled enemies and bosses. The mission, arena and player stay: the next Load
    /// reuses the mission, and LoadLevelScene and SpawnPlayerUnit replace the other two.
    /// </summary>
    IEnumerator DelayedUnload()
    {
        int n = 0;
        foreach (var pool in _enemies.Values)
            foreach (var e in pool)
            {
                e.State = UnitController.UnitState.INACTIVE;
                Destroy(e.GameObject);
                if (++n % UnitsPerFrame == 0) yield return null;
            }
        foreach (var b in _bosses.Values)
        {
            b.State = UnitController.UnitState.INACTIVE;
            Destroy(b.GameObject);
        }
        // The pools still refer to destroyed units at this point, so they are emptied before
        // anything can draw from them again.
        _enemies.Clear();
        _bosses.Clear();
        foreach (var d in _dynamicObjects) d.Reset();
        foreach (var b in _bloodObjects) b.DisableBlood();
        _loaded = false;
    }

    /// <summary>
    /// Static state outlives a manager, so tests have to clear it themselves. Setting the events to
    /// null also drops the handlers of managers that were not destroyed.
    /// </summary>
    internal static void ResetForTests()
    {
        _loaded = _loadedArt = false;
        _instance = null;
        OnUnitBloodEvent = null;
        OnPlayerBloodEvent = null;
        EventSelectedGroup = null;
        PitRunLevel = 1;
        noBlood = null;
    }
}
