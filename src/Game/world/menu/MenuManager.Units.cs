using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.World;

/// <summary>
/// The characters of the menu scene: one on the pedestal (or at the home screen's feature anchor) with its rarity
/// lights, and the small scout figures standing on the scouting nodes while their characters are away. Models load
/// one frame late from "Prefabs/Units/UI/" and the roster's first mesh name; scout loads queue one at a time.
/// </summary>
public sealed partial class MenuManager
{
    public const string UnitModelRoot = "Prefabs/Units/UI/", WeaponModelRoot = "Prefabs/Units/Weapons/", DefaultUnitModel = "Korvath";
    public const float ScoutFigureScale = 0.15f;
    /// <summary>A model is built at twice the map's figures; on the pedestal it stands as tall as the scene's own figure.</summary>
    public const float ModelBuildScale = 2f, PedestalScale = MenuScene.FigureScale / ModelBuildScale;

    public delegate void UnitPreviewCallback(PedestalController? pedestal);
    public delegate void UnitScoutCallback(ePlayerCharacter character);

    public static event Action<ePlayerCharacter, UnitPreviewCallback?>? OnUnitPreviewEvent;
    public static event Action<ePlayerCharacter>? OnUnitFeatureEvent;
    public static event Action<ePlayerCharacter, Rewards.eScoutNode, UnitScoutCallback?>? OnUnitScoutEvent;
    public static event Action<ePlayerCharacter, string>? OnUnitAnimEvent;
    public static event Action<ePlayerCharacter, bool, float, bool>? OnUnitDissolveEvent;
    public static event Action<ePlayerCharacter>? OnUnitResetEvent;
    public static event Action<RarityType, bool>? OnUnitPulseEvent;
    public static event Action<PedestalController.PedestalEffect, bool>? OnUnitEffectEvent;

    public static void RaiseUnitPreview(ePlayerCharacter c, UnitPreviewCallback? callback) => OnUnitPreviewEvent?.Invoke(c, callback);
    public static void RaiseUnitFeature(ePlayerCharacter c) => OnUnitFeatureEvent?.Invoke(c);
    public static void RaiseUnitScout(ePlayerCharacter c, Rewards.eScoutNode node, UnitScoutCallback? callback) => OnUnitScoutEvent?.Invoke(c, node, callback);
    public static void RaiseUnitAnim(ePlayerCharacter c, string trigger) => OnUnitAnimEvent?.Invoke(c, trigger);
    public static void RaiseUnitDissolve(ePlayerCharacter c, bool dissolve, float time, bool destroy) => OnUnitDissolveEvent?.Invoke(c, dissolve, time, destroy);
    public static void RaiseUnitReset(ePlayerCharacter c) => OnUnitResetEvent?.Invoke(c);
    public static void RaiseUnitPulse(RarityType rarity, bool exit) => OnUnitPulseEvent?.Invoke(rarity, exit);
    public static void RaiseUnitEffect(PedestalController.PedestalEffect effect, bool stop) => OnUnitEffectEvent?.Invoke(effect, stop);

    /// <summary>Builds a character's menu model from a plain model name; null when there is none of that name.</summary>
    public static Func<ePlayerCharacter, string, GameObject?> LoadUnitModel { get; set; } = DefaultUnitModelBuild;

    public MapController? map;
    public GameObject? characterFeature;

    UnitPreview? unitCurrent;
    readonly List<UnitPreview> unitObjects = [];
    Rewards.eScoutNode scoutID;
    int scoutLoadCount, unitRequest;
    bool scoutLoading;
    UnitPreviewCallback? _callbackPreview;
    UnitScoutCallback? _callbackScout;

    public UnitPreview? UnitCurrent => unitCurrent is { IsDestroyed: false } ? unitCurrent : null;
    public IReadOnlyList<UnitPreview> UnitObjects => unitObjects;
    public bool ScoutLoading => scoutLoading;
    public int ScoutLoadCount => scoutLoadCount;
    /// <summary>The figure on the pedestal stands at the feature anchor rather than on the pedestal.</summary>
    public bool UnitIsFeatured { get; private set; }

    void InitUnits()
    {
        OnUnitPreviewEvent += OnUnitPreview;
        OnUnitFeatureEvent += OnUnitFeature;
        OnUnitScoutEvent += OnUnitScout;
        OnUnitAnimEvent += OnUnitAnim;
        OnUnitDissolveEvent += OnUnitDissolve;
        OnUnitResetEvent += OnUnitReset;
        OnUnitPulseEvent += OnUnitPulse;
        OnUnitEffectEvent += OnUnitEffect;
    }

    void DestroyUnits()
    {
        OnUnitPreviewEvent -= OnUnitPreview;
        OnUnitFeatureEvent -= OnUnitFeature;
        OnUnitScoutEvent -= OnUnitScout;
        OnUnitAnimEvent -= OnUnitAnim;
        OnUnitDissolveEvent -= OnUnitDissolve;
        OnUnitResetEvent -= OnUnitReset;
        OnUnitPulseEvent -= OnUnitPulse;
        OnUnitEffectEvent -= OnUnitEffect;
    }

    static bool NoCharacter(ePlayerCharacter c) => c is ePlayerCharacter.None or ePlayerCharacter.Max;

    /// <summary>
    /// Stops the pedestal and scout loads. A stopped scout load cannot release the queue's gate itself, so it is
    /// released here with the count of loads still to place; otherwise every later scout would wait for ever.
    /// </summary>
    void StopUnitLoads()
    {
        StopRoutine(nameof(DelayedEnableScout));
        StopRoutine(nameof(DelayedEnableUnit));
        scoutLoading = false;
        scoutLoadCount = 0;
    }

    public void OnUnitPreview(ePlayerCharacter c, UnitPreviewCallback? callback)
    {
        if (NoCharacter(c))
        {
            _callbackPreview = null;
            DisablePedestalUnit();
            return;
        }
        _callbackPreview = callback;
        StopUnitLoads();
        StartRoutine(nameof(DelayedEnableUnit), c);
    }

    public void OnUnitFeature(ePlayerCharacter c)
    {
        if (NoCharacter(c))
        {
            DisablePedestalUnit();
            return;
        }
        StopUnitLoads();
        StartRoutine(nameof(DelayedEnableFeature), c);
    }

    public void OnUnitScout(ePlayerCharacter c, Rewards.eScoutNode node, UnitScoutCallback? callback)
    {
        if (NoCharacter(c))
        {
            _callbackScout = null;
            return;
        }
        _callbackScout = callback;
        scoutID = node;
        StartRoutine(nameof(DelayedEnableScout), c);
    }

    UnitPreview? ScoutOf(ePlayerCharacter c) => unitObjects.Find(u => !u.IsDestroyed && u.ID == c);

    public void OnUnitAnim(ePlayerCharacter c, string trigger) => ScoutOf(c)?.PlayAnim(trigger);

    public void OnUnitDissolve(ePlayerCharacter c, bool dissolve, float time, bool destroy)
    {
        if (ScoutOf(c) is not { } unit) return;
        unit.DissolveUnit(dissolve, time, destroy);
        if (destroy) unitObjects.Remove(unit);
    }

    public void OnUnitReset(ePlayerCharacter c)
    {
        RemovePedestalCharacter();
        foreach (var u in unitObjects)
            if (!u.IsDestroyed && (c == ePlayerCharacter.Max || u.ID == c)) u.DisableUnit();
        StopUnitLoads();
    }

    void OnUnitPulse(RarityType rarity, bool exit) => StartRoutine(DelayedUnitPulse(rarity, exit));

    void OnUnitEffect(PedestalController.PedestalEffect effect, bool stop) => pedestal?.PlayEffect(effect, stop);

    void RemovePedestalCharacter()
    {
        if (UnitCurrent is { } u)
        {
            u.DisableUnit();
            Destroy(u.GameObject);
        }
        unitCurrent = null;
        UnitIsFeatured = false;
        PedestalStandIn(true);
    }

    /// <summary>The scene's own figure on the pedestal's top shows only while no character stands there.</summary>
    void PedestalStandIn(bool show) => pedestal?.rotBase?.Transform.Find("Figure")?.GameObject.SetActive(show);

    public void DisablePedestalUnit()
    {
        StopRoutine(nameof(DelayedEnableUnit));
        unitRequest++;
        RemovePedestalCharacter();
        if (!LootActive)
        {
            pedestal?.StopIdle();
            hallway?.ResetFade();
            torches?.SetRarity(RarityType.NONE);
        }
        pedestal?.ResetRotation();
    }

    static bool Owned(ePlayerCharacter c) => GameManager.PlayerData?.GetCharacterOwned(c) == true;

    static PlayerCharacterStatData? Roster(ePlayerCharacter c) => BalanceData.PlayerStats?.GetCharacterData(c);

    static string ModelName(CharacterStatData? stats) => stats?.Mesh is { Count: > 0 } m && !string.IsNullOrEmpty(m[0]) ? m[0] : DefaultUnitModel;

    /// <summary>The model one frame later, as an asynchronous load; a name that is not a plain name loads nothing.</summary>
    IEnumerator LoadModel(ePlayerCharacter c, string name, Action<GameObject?> done)
    {
        yield return null;
        done(Combat.CombatPaths.IsPlainName(name) ? LoadUnitModel(c, name) : null);
    }

    IEnumerator DelayedEnableUnit(ePlayerCharacter c)
    {
        if (UnitCurrent is { } shown && shown.ID == c)
        {
            var cb = _callbackPreview;
            _callbackPreview = null;
            cb?.Invoke(pedestal);
            if (!LootActive) shown.State = Owned(c) ? UnitPreview.PreviewState.ACTIVE : UnitPreview.PreviewState.LOCKED;
            yield break;
        }
        // A chest's reveal stands its fighter on the pedestal itself: the squad screen's view of him shows that
        // figure, not a second one built over it (which stood at the model's build size, its head out of the picture).
        if (LootActive && LootUnitShown is { } revealed && revealed.Character == c)
        {
            var cb = _callbackPreview;
            _callbackPreview = null;
            cb?.Invoke(pedestal);
            yield break;
        }
        if (LootActive) pedestal?.ResetRotation(); else pedestal?.InitRotation();
        RemovePedestalCharacter();
        int request = ++unitRequest;
        GameObject? model = null;
        yield return LoadModel(c, ModelName(Roster(c)), m => model = m);
        if (!Placeable(model, request, c)) yield break;
        var preview = Adopt(model!, c);
        if (Owned(c)) SpawnSpecialWeapons(preview, GameManager.PlayerData!.GetCharacter(c)?.StatData?.WeaponSpecial ?? Roster(c)!.WeaponSpecial);
        SetUnit(preview, false);
    }

    IEnumerator DelayedEnableFeature(ePlayerCharacter c)
    {
        if (UnitCurrent is { } shown && shown.ID == c) yield break;
        RemovePedestalCharacter();
        int request = ++unitRequest;
        GameObject? model = null;
        yield return LoadModel(c, ModelName(Roster(c)), m => model = m);
        if (!Placeable(model, request, c)) yield break;
        SetUnit(Adopt(model!, c), true);
    }

    /// <summary>A load overtaken by a later pedestal or feature request is dropped, so it cannot orphan the newer figure.</summary>
    bool Placeable(GameObject? model, int request, ePlayerCharacter c)
    {
        if (model is null)
        {
            Debug.Log("Invalid Unit UI! " + c);
            return false;
        }
        if (request == unitRequest) return true;
        DestroyNow(model);
        return false;
    }

    UnitPreview Adopt(GameObject model, ePlayerCharacter c)
    {
        if (defaultBase is not null) model.Transform.SetParent(defaultBase.Transform, false);
        var preview = model.GetComponent<UnitPreview>() ?? model.AddComponent<UnitPreview>();
        preview.InitUnit(c, Roster(c)?.Rarity ?? RarityType.COMMON);
        return preview;
    }

    public void SetUnit(UnitPreview preview, bool feature)
    {
        if (LootActive && pedestal?.lootBase is { } lootBase)
        {
            preview.EnableUnit(lootBase, UnitPreview.PreviewState.ACTIVE, false, false, true);
            pedestal.EnableRotation(false);
        }
        else if (feature)
        {
            preview.EnableUnit(characterFeature ?? defaultBase!, UnitPreview.PreviewState.ACTIVE, true, true, false);
            characterLight = false;
            characterFeatureLight = true;
        }
        else
        {
            var c = preview.ID;
            preview.EnableUnit(pedestal?.rotBase ?? defaultBase!, Owned(c) ? UnitPreview.PreviewState.ACTIVE : UnitPreview.PreviewState.LOCKED, false, true, false);
            preview.Scale = PedestalScale;
            pedestal?.EnableRotation(true);
            var rarity = Roster(c)?.Rarity ?? RarityType.COMMON;
            pedestal?.PlayIdle(rarity);
            hallway?.PlayFade(rarity, 1f);
            torches?.SetRarity(rarity);
            characterLight = true;
            characterFeatureLight = false;
        }
        unitCurrent = preview;
        UnitIsFeatured = feature && !LootActive;
        PedestalStandIn(UnitIsFeatured);
        var cb = _callbackPreview;
        _callbackPreview = null;
        cb?.Invoke(pedestal);
    }

    /// <summary>The special weapon on its bone, as a plain shape; no path (or one that is not a plain name) attaches nothing.</summary>
    public void SpawnSpecialWeapons(UnitPreview preview, CharacterStatWeapon record)
    {
        if (UnitBodies.Weapon(preview.Transform, record) is not { } w) return;
        w.Layer = Layers.Player;
        Debug.Log(record.Pos + ", " + record.Rot + ", " + record.Bone);
    }

    IEnumerator DelayedEnableScout(ePlayerCharacter c)
    {
        var node = scoutID;
        var existing = ScoutOf(c);
        scoutLoadCount++;
        while (scoutLoading) yield return null;
        scoutLoading = true;
        var figure = existing;
        if (figure is null)
        {
            var owned = GameManager.PlayerData?.GetCharacter(c);
            GameObject? model = null;
            yield return LoadModel(c, ModelName(owned?.StatData), m => model = m);
            if (model is null)
            {
                Debug.Log("Invalid Unit UI! " + c);
                scoutLoadCount = Math.Max(0, scoutLoadCount - 1);
                scoutLoading = false;
                yield break;
            }
            figure = Adopt(model, c);
            if (owned?.StatData is { } stats) SpawnSpecialWeapons(figure, stats.WeaponSpecial);
            unitObjects.Add(figure);
        }
        if (map?.GetNode(node) is { } mapNode)
        {
            figure.EnableUnit(mapNode);
            // The menu's figures are built at twice their size, and stand where the node keeps its figure.
            figure.Scale = ScoutFigureScale * 2f;
            figure.Transform.Position = mapNode.CharacterPosition;
        }
        scoutLoadCount = Math.Max(0, scoutLoadCount - 1);
        var cb = _callbackScout;
        cb?.Invoke(c);
        if (scoutLoadCount < 1) _callbackScout = null;
        scoutLoading = false;
    }

    /// <summary>
    /// The scout figures stand as cut-outs turned to the camera. Seen from the map's steep cameras an upright figure
    /// away from the middle of the view leans toward the bottom of the screen as if falling; one whose up is the
    /// camera's up stands straight on screen over its node wherever it is.
    /// </summary>
    protected override void LateUpdate()
    {
        if (cameraMain is null || unitObjects.Count == 0) return;
        var facing = cameraMain.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var u in unitObjects)
            if (!u.IsDestroyed) u.Transform.Rotation = facing;
    }

    IEnumerator DelayedUnitPulse(RarityType rarity, bool exit)
    {
        if (exit) pedestal?.PlayExit(rarity); else pedestal?.PlayEntry(rarity);
        AudioManager.Instance?.PlayAudioQueued(eAudioSource.UI, "Flash", false, 0f, 0f, 0f, 0.15f);
        StartRoutine(DelayedShakeCamera(0.35f, 0.25f));
        BloomPulse(0.35f, 0.1f, 0.35f);
        yield return WaitSeconds.For(0.35f);
        pedestal?.ResetRotation();
        pedestal?.EnableRotation(false);
    }

    /// <summary>The fight's figure of that model name with the roster record's weapons; any plain model name builds it.</summary>
    static GameObject? DefaultUnitModelBuild(ePlayerCharacter c, string name)
    {
        var root = new GameObject("Unit_" + c);
        // As tall as the map's own figures scaled up by the scout's doubling, so a scout on its node reads at a glance.
        var figure = MenuScene.Figure(root.Transform, Vector3.Zero, ModelBuildScale, name, Roster(c));
        // The preview's clips, so the idle the figure is shown with (and a clip's events) reach it.
        if (figure.GetComponentInChildren<Animator>() is { } animator) animator.Controller = AnimatorController.Load(UnitPreview.ClipTable);
        root.AddComponent<UnitPreview>();
        return root;
    }

    static void ResetUnitsForTests()
    {
        OnUnitPreviewEvent = null;
        OnUnitFeatureEvent = null;
        OnUnitScoutEvent = null;
        OnUnitAnimEvent = null;
        OnUnitDissolveEvent = null;
        OnUnitResetEvent = null;
        OnUnitPulseEvent = null;
        OnUnitEffectEvent = null;
        LoadUnitModel = DefaultUnitModelBuild;
    }
}
