using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The figures the fight's screens show outside the fight: the chosen fighter and the boss, or a first-wave enemy
/// as a locked silhouette, on the pre-fight screen; the fighter's victory pose on the results. They stand on a stage
/// far from the arena, on the preview layer, which the preview camera draws over the fight's (blurred) picture
/// while a screen asks for it: the fighter in the screen's left column, the opponent in its right one, each before
/// a banner (the scene's player and faction banners stand on this stage). One figure of each kind at a time;
/// hidden, not destroyed, until the scene goes. While a bare-handed fighter's victory figure stands in, a
/// distortion camera draws the stage into the capture every shader reads ("_CaptureTexture").
/// </summary>
public sealed class FightPreviews : GameBehaviour
{
    // The screens keep their middle for panels: the fighter stands in the left column, the opponent in the right.
    public static readonly Vector3 PlayerPos = new(-2.57f, -0.384f, 0f), BossPos = new(3.64f, -0.384f, 0f), EnemyPos = new(3.64f, -0.11f, 0f);
    /// <summary>The stage lies far below the arena, out of every fight camera's sight.</summary>
    public static readonly Vector3 StageOrigin = new(0f, -200f, 0f);
    public static readonly Vector3 PreviewCameraPos = new(0f, 0.95f, -8.96f);
    /// <summary>Where each banner stands behind its figure.</summary>
    public static readonly Vector3 PlayerBannerPos = new(-2.57f, -0.384f, 1.6f), FactionBannerPos = new(3.64f, -0.384f, 1.6f);
    /// <summary>
    /// The results fill both columns with panels: from here the victory figure stands smaller in the gap between
    /// the fight's tally on the left and the bonuses on the right, above the buttons.
    /// </summary>
    public static readonly Vector3 VictoryCameraPos = new(-0.55f, 2.03f, -16.2f);
    public const float PreviewFieldOfView = 30f;
    /// <summary>
    /// The preview light shines on the figures from the camera's side, high and to the left: the arena's light
    /// comes from behind them as the preview camera sees them, which leaves their fronts in shadow.
    /// </summary>
    public static readonly Vector3 PreviewLightDirection = new(0.35f, -0.55f, 1f);
    public static readonly Color PreviewLightColour = new(255, 246, 232), PreviewAmbient = new(112, 112, 124);
    /// <summary>
    /// Our preview camera draws straight over the fight's picture, clearing depth only, so it comes after the fight's
    /// main (0) and highlight (1) cameras whenever it is on; a depth under theirs would bury the figures under the
    /// arena. Off, its depth makes no picture, so hiding leaves it as it is.
    /// </summary>
    public const float PreviewCameraDepth = 4f;
    /// <summary>
    /// The distortion camera sees what the preview camera sees and draws it into the capture first, so that whatever
    /// bends the picture in the preview camera's pass samples this frame's figure, not the last.
    /// </summary>
    public const float DistortionCameraDepth = PreviewCameraDepth - 1f;
    /// <summary>
    /// The preview camera's object: the pre-fight and results layouts place it by this name (a camera view after their
    /// dim), so the figures stand over the dimmed fight and under the panels.
    /// </summary>
    public const string PreviewCameraName = "PreviewCamera";

    static FightPreviews? _instance;
    public static FightPreviews? Instance => _instance is { } i && i ? i : null;

    UnitPreview? player, boss, enemy;
    Camera? previewCamera;
    Light? previewLight;
    Camera? distortionCamera;
    DistortionRT? disRT;
    GameObject? stage;
    readonly Action<int> onServerErrorPopup;

    public FightPreviews() => onServerErrorPopup = OnServerErrorPopup;

    /// <summary>The stage the figures and the banners stand on.</summary>
    public Transform Stage => EnsureStage().Transform;
    public Camera? PreviewCameraObject => previewCamera;
    public Light? PreviewLightObject => previewLight;
    /// <summary>The camera of the bare-handed fighters' distortion pass, and the capture it draws into.</summary>
    public Camera? DistortionCameraObject => distortionCamera;
    public DistortionRT? Distortion => disRT;
    /// <summary>The preview light is on: the preview camera shades the figures by it, not by the arena's.</summary>
    public bool PreviewLight => previewLight is not null && previewLight.Enabled;
    public UnitPreview? Player => player;
    public UnitPreview? Boss => boss;
    public UnitPreview? Enemy => enemy;
    public bool PreviewCamera { get; private set; }
    public bool CameraObjectActive { get; private set; } = true;
    /// <summary>The camera place the screens last asked for, in their terms.</summary>
    public Vector3 CameraPos { get; private set; } = ScreenPreFightCamera;
    /// <summary>The fight unit is hidden behind the victory figure.</summary>
    public bool FightMeshHidden { get; private set; }

    protected override void Awake()
    {
        _instance = this;
        EnsureStage();
        PanelQORNetworkServerErrorPopUp.OnServerErrorPopupEvent += onServerErrorPopup;
    }

    GameObject EnsureStage()
    {
        if (stage is not null) return stage;
        stage = new GameObject("PreviewStage") { Layer = Layers.Preview };
        stage.Transform.SetParent(Transform, keepWorld: false);
        stage.Transform.Position = StageOrigin;
        var camera = new GameObject(PreviewCameraName) { Layer = Layers.Preview };
        camera.Transform.SetParent(stage.Transform, keepWorld: false);
        camera.Transform.LocalPosition = PreviewCameraPos;
        previewCamera = camera.AddComponent<Camera>();
        previewCamera.FieldOfView = PreviewFieldOfView;
        // The figures and their effects (which stand on the effects' layer, as a fight unit's do).
        previewCamera.CullingMask = (1 << Layers.Preview) | (1 << Layers.Vfx);
        // Drawn over the fight's picture, keeping it: the screens blur the fight, not their figures.
        previewCamera.ClearFlags = CameraClearFlags.Depth;
        previewCamera.Depth = PreviewCameraDepth;
        previewCamera.Enabled = false;
        // Made with the stage, never in a fight frame: the victory only switches it on and makes its texture. A
        // child of the preview camera, it follows its moves and goes dark with it under a server-error popup.
        var distortion = new GameObject("DistortionCamera") { Layer = Layers.Preview };
        distortion.Transform.SetParent(camera.Transform, keepWorld: false);
        distortionCamera = distortion.AddComponent<Camera>();
        distortionCamera.FieldOfView = PreviewFieldOfView;
        distortionCamera.CullingMask = previewCamera.CullingMask;
        distortionCamera.Depth = DistortionCameraDepth;
        distortionCamera.Enabled = false;
        disRT = distortion.AddComponent<DistortionRT>();
        // On as the scene comes: the first pre-fight's figures are lit by it.
        var light = new GameObject("PreviewLight") { Layer = Layers.Preview };
        light.Transform.SetParent(stage.Transform, keepWorld: false);
        previewLight = light.AddComponent<Light>();
        (previewLight.Direction, previewLight.Color, previewLight.Ambient) = (PreviewLightDirection, PreviewLightColour, PreviewAmbient);
        previewCamera.Light = previewLight;
        distortionCamera.Light = previewLight;
        return stage;
    }

    protected override void OnDestroy()
    {
        PanelQORNetworkServerErrorPopUp.OnServerErrorPopupEvent -= onServerErrorPopup;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The scene's previews, made on first use.</summary>
    public static FightPreviews Ensure() => Instance ?? new GameObject("FightPreviews").AddComponent<FightPreviews>();

    /// <summary>Two fighters stand higher than the rest.</summary>
    public static float PlayerHeight(ePlayerCharacter c) => (int)c is 12 or 51 ? -0.14f : -0.384f;

    /// <summary>
    /// A figure of the record on the stage: the fight's body for its mesh, its animation table, its weapons on their
    /// bones (and, for the fighter, the special weapon); hidden until shown. The previous figure of its kind goes.
    /// </summary>
    UnitPreview Spawn(ref UnitPreview? slot, string name, ePlayerCharacter id, CharacterStatData? stats, bool playerSide, bool special,
        eEnemyCharacter eid = eEnemyCharacter.None)
    {
        if (slot is not null && slot) Destroy(slot.GameObject);
        var go = new GameObject(name) { Layer = Layers.Preview };
        go.Transform.SetParent(Stage, false);
        if (stats is not null) Build(go, stats, playerSide, special);
        go.SetLayerRecursively(Layers.Preview);
        slot = go.AddComponent<UnitPreview>();
        // The record's effects ride on the figure: its effect player makes them the next frame, while the screen
        // is up (the pre-fight screen before the fight, the results after it), never in a fight frame.
        if (stats is { Effects.Count: > 0 }) slot.effects = [.. stats.Effects];
        var rarity = stats?.Rarity ?? CharacterStatData.RarityType.COMMON;
        if (eid != eEnemyCharacter.None) slot.InitUnit(eid, rarity, inGame: true);
        else slot.InitUnit(id, rarity, inGame: true);
        slot.DisableUnit();
        return slot;
    }

    static void Build(GameObject root, CharacterStatData stats, bool playerSide, bool special)
    {
        var model = new GameObject(UnitBodies.ModelName) { Layer = Layers.Preview };
        model.Transform.SetParent(root.Transform, false);
        var animator = model.AddComponent<Animator>();
        var table = string.IsNullOrEmpty(stats.Animator) ? null : CombatPaths.Join(ObjectManager.OverridesFolder + (playerSide ? "Player/" : "Enemy/"), stats.Animator);
        // An enemy figure names its animation table in the record: one it cannot find is a data fault worth a line.
        if ((table is null || !Resources.Exists(table)) && !playerSide) EngineLog.Error("Invalid Animator: " + stats.Animator);
        // The figure plays the screens' clips (idle, victory); the record's table holds only the fight's, whose
        // events want a fight unit.
        animator.Controller = AnimatorController.Load(UnitPreview.ClipTable);
        if (stats.Effects.Count > 0) model.AddComponent<UnitEffects>();
        if (stats.Mesh is { Count: > 0 } meshes && CombatPaths.IsPlainName(meshes[0])) UnitBodies.Body(meshes[0], playerSide, model.Transform, stats);
        Weapon(root, stats.WeaponMain);
        Weapon(root, stats.WeaponAlt);
        if (special && Weapon(root, stats.WeaponSpecial))
        {
            var w = stats.WeaponSpecial;
            Platform.Diagnostics.Debug.Log("ObjectManager >> special weapon " + w.GetPath() + " on " + w.Bone + " at (" + w.Pos.x + ", " + w.Pos.y + ", " + w.Pos.z + ") turned (" + w.Rot.x + ", " + w.Rot.y + ", " + w.Rot.z + ")");
        }
        model.Transform.LocalScale = new Vector3(UnitAnimation.CHAR_SCALE);
    }

    static bool Weapon(GameObject root, CharacterStatWeapon record)
    {
        var name = record.GetPath();
        if (string.IsNullOrEmpty(name) || !CombatPaths.IsPlainName(name)) return false;
        var bone = (string.IsNullOrEmpty(record.Bone) ? null : root.Transform.FindDeep(record.Bone)) ?? root.Transform;
        var w = UnitBodies.Weapon(name, bone);
        w.Transform.LocalPosition = new Vector3(record.Pos.x, record.Pos.y, record.Pos.z);
        w.Transform.LocalEulerAngles = new Vector3(record.Rot.x, record.Rot.y, record.Rot.z);
        return true;
    }

    /// <summary>Stands a banner on the stage behind a figure's place, facing the camera.</summary>
    public void PlaceBanner(GameObject banner, Vector3 at)
    {
        banner.Transform.SetParent(Stage, keepWorld: false);
        banner.Transform.LocalPosition = at;
        banner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        banner.SetLayerRecursively(Layers.Preview);
    }

    /// <summary>Shows a figure at its place, turned a little toward the middle of the screen.</summary>
    void Show(UnitPreview figure, Vector3 at, float turnDegrees)
    {
        figure.EnableUnit(Stage.GameObject, UnitPreview.PreviewState.ACTIVE, true, false, false);
        figure.Transform.LocalPosition = at;
        figure.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((180f + turnDegrees) * MathF.PI / 180f, 0f, 0f);
    }

    public void LoadPreview(ePlayerCharacter character)
    {
        var stats = BalanceData.PlayerStats?.GetCharacterData(character);
        var p = Spawn(ref player, "PlayerPreview", character, stats, true, true);
        Show(p, PlayerPos with { Y = PlayerHeight(character) }, 15f);
        UpdatePreviewCam(true);
        // Hiding put the light out: a later pre-fight (after Next) shows its figures lit as the first one did.
        SetPreviewLight(true);
        CameraPos = ScreenPreFightCamera;
        if (previewCamera is not null) previewCamera.Transform.LocalPosition = PreviewCameraPos;
    }

    public void LoadBossPreview(ePlayerCharacter bossId)
    {
        var b = Spawn(ref boss, "BossPreview", bossId, BalanceData.BossStats?.GetCharacterData(bossId), false, false);
        Show(b, BossPos, -10f);
    }

    /// <summary>A first-wave enemy stands in for an opponent without a boss, always as a silhouette.</summary>
    public void LoadEnemyPreview()
    {
        EnemyCharacterStatData? stats = null;
        var kind = eEnemyCharacter.None;
        if (ObjectManager.Instance?.Scenario?.Waves is { Count: > 0 } waves && waves[0].Enemies is { Count: > 0 } first)
        {
            kind = EnemyCharacterDataList.GetCharacterID(first[0].Config);
            stats = BalanceData.EnemyStats?.GetCharacterData(kind);
        }
        var e = Spawn(ref enemy, "EnemyPreview", ePlayerCharacter.None, stats, false, false, kind);
        Show(e, EnemyPos, -10f);
        e.State = UnitPreview.PreviewState.LOCKED;
    }

    public void UpdatePreviewCam(bool on)
    {
        PreviewCamera = on;
        if (previewCamera is not null) previewCamera.Enabled = on && CameraObjectActive;
    }

    void SetPreviewLight(bool on)
    {
        if (previewLight is not null) previewLight.Enabled = on;
    }

    public void OnHidePreview()
    {
        UpdatePreviewCam(false);
        SetPreviewLight(false);
        foreach (var f in new[] { Player, Boss, Enemy }) if (f is not null && f) f.DisableUnit();
    }

    /// <summary>A server-error popup hides the preview camera; the last one closing brings it back.</summary>
    public void OnServerErrorPopup(int shown)
    {
        CameraObjectActive = shown < 1;
        previewCamera?.GameObject.SetActive(CameraObjectActive);
        UpdatePreviewCam(PreviewCamera);
    }

    Routine? restore;

    // The fight view comes back after the given seconds of game time; the figure stays until it is hidden.
    System.Collections.IEnumerator DelayedRestore(float time)
    {
        yield return WaitSeconds.For(time);
        ShowFightMesh();
        restore = null;
    }

    /// <summary>The fight unit fights bare-handed: its victory figure gets the distortion pass.</summary>
    static bool FightsBareHanded => ObjectManager.Instance?.Player is { } p && p && p.WeaponType == CharacterStatData.WeaponType.HAND;

    void Distort(bool on)
    {
        if (distortionCamera is null || disRT is null) return;
        distortionCamera.Enabled = on;
        if (on) disRT.Initialize();
        else disRT.Disable();
    }

    void ShowFightMesh()
    {
        // Released whatever fights now: a capture made for the victory never outlives it.
        if (FightsBareHanded || distortionCamera is { Enabled: true }) Distort(false);
        FightMeshHidden = false;
        ArenaLight.Shine(true);
        ObjectManager.Instance?.Player?.Anim?.ShowMesh(true);
        QualityLevel.SkinWeights = QualityLevel.m_iQualityLevel > 1 ? 2 : 1;
    }

    /// <summary>The pre-fight camera place in the screens' terms.</summary>
    public static readonly Vector3 ScreenPreFightCamera = new(-0.45f, 0.8f, 5f);

    /// <summary>The results' victory figure, or (enable false) the fight view restored.</summary>
    public void OnUnitPreview(bool enable, Vector3 cameraPos, ePlayerCharacter character, float time = 0f)
    {
        StopRoutine(restore);
        restore = null;
        if (!enable)
        {
            if (time > 0f) restore = StartRoutine(DelayedRestore(time));
            else ShowFightMesh();
            return;
        }
        LoadPreview(character);
        player!.PlayAnim("Victory");
        // The figure stands in the preview light before the dimmed arena.
        SetPreviewLight(true);
        ArenaLight.Shine(false);
        FightMeshHidden = true;
        ObjectManager.Instance?.Player?.Anim?.ShowMesh(false);
        // The close figure is worth the finer skinning where the device carries it.
        QualityLevel.SkinWeights = QualityLevel.m_iQualityLevel >= 4 ? 4 : 2;
        CameraPos = cameraPos;
        if (previewCamera is not null) previewCamera.Transform.LocalPosition = VictoryCameraPos;
        if (FightsBareHanded) Distort(true);
    }
}
