using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The figures the fight's screens show outside the fight: the chosen fighter and the boss, or a first-wave enemy
/// as a locked silhouette, on the pre-fight screen; the fighter's victory pose on the results. One figure of each
/// kind at a time; hidden, not destroyed, until the scene goes. The preview camera is a flag the screens read.
/// </summary>
public sealed class FightPreviews : GameBehaviour
{
    public static readonly Vector3 PlayerPos = new(0.14f, -0.384f, 1.77f), BossPos = new(-1.086f, -0.384f, 1.606f), EnemyPos = new(-1.33f, -0.11f, 0.3f);
    public static readonly Vector3 PreviewCameraPos = new(-0.45f, 0.8f, 5f);

    static FightPreviews? _instance;
    public static FightPreviews? Instance => _instance is { } i && i ? i : null;

    UnitPreview? player, boss, enemy;
    public UnitPreview? Player => player;
    public UnitPreview? Boss => boss;
    public UnitPreview? Enemy => enemy;
    public bool PreviewCamera { get; private set; }
    public bool CameraObjectActive { get; private set; } = true;
    public Vector3 CameraPos { get; private set; } = PreviewCameraPos;
    /// <summary>The fight unit is hidden behind the victory figure.</summary>
    public bool FightMeshHidden { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The scene's previews, made on first use.</summary>
    public static FightPreviews Ensure() => Instance ?? new GameObject("FightPreviews").AddComponent<FightPreviews>();

    /// <summary>Two fighters stand higher on their pedestal than the rest.</summary>
    public static float PlayerHeight(ePlayerCharacter c) => (int)c is 12 or 51 ? -0.14f : -0.384f;

    UnitPreview Spawn(ref UnitPreview? slot, string name, ePlayerCharacter id, CharacterStatData.RarityType rarity)
    {
        if (slot is not null && slot) Destroy(slot.GameObject);
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        slot = go.AddComponent<UnitPreview>();
        slot.InitUnit(id, rarity);
        slot.DisableUnit();
        return slot;
    }

    public void LoadPreview(ePlayerCharacter character)
    {
        var rarity = Rules.BalanceData.PlayerStats?.GetCharacterData(character)?.Rarity ?? CharacterStatData.RarityType.COMMON;
        var p = Spawn(ref player, "PlayerPreview", character, rarity);
        p.EnableUnit(GameObject, UnitPreview.PreviewState.ACTIVE, true, false, false);
        p.Transform.LocalPosition = PlayerPos with { Y = PlayerHeight(character) };
        UpdatePreviewCam(true);
        CameraPos = PreviewCameraPos;
    }

    public void LoadBossPreview(ePlayerCharacter bossId)
    {
        var b = Spawn(ref boss, "BossPreview", bossId, CharacterStatData.RarityType.COMMON);
        b.EnableUnit(GameObject, UnitPreview.PreviewState.ACTIVE, true, false, false);
        b.Transform.LocalPosition = BossPos;
        b.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-10f * MathF.PI / 180f, 0f, 0f);
    }

    /// <summary>A first-wave enemy stands in for an opponent without a boss, always as a silhouette.</summary>
    public void LoadEnemyPreview()
    {
        var e = Spawn(ref enemy, "EnemyPreview", ePlayerCharacter.None, CharacterStatData.RarityType.COMMON);
        e.EnableUnit(GameObject, UnitPreview.PreviewState.ACTIVE, true, false, false);
        e.Transform.LocalPosition = EnemyPos;
        e.State = UnitPreview.PreviewState.LOCKED;
    }

    public void UpdatePreviewCam(bool on) => PreviewCamera = on;

    public void OnHidePreview()
    {
        PreviewCamera = false;
        foreach (var f in new[] { Player, Boss, Enemy }) if (f is not null && f) f.DisableUnit();
    }

    /// <summary>A server-error popup hides the preview camera; the last one closing brings it back.</summary>
    public void OnServerErrorPopup(int shown) => CameraObjectActive = shown < 1;

    Routine? restore;

    // The fight view comes back after the given seconds of game time; the figure stays until it is hidden.
    System.Collections.IEnumerator DelayedRestore(float time)
    {
        yield return WaitSeconds.For(time);
        FightMeshHidden = false;
        restore = null;
    }

    /// <summary>The results' victory figure, or (enable false) the fight view restored.</summary>
    public void OnUnitPreview(bool enable, Vector3 cameraPos, ePlayerCharacter character, float time = 0f)
    {
        StopRoutine(restore);
        restore = null;
        if (!enable)
        {
            if (time > 0f) restore = StartRoutine(DelayedRestore(time));
            else FightMeshHidden = false;
            return;
        }
        LoadPreview(character);
        player!.PlayAnim("Victory");
        FightMeshHidden = true;
        CameraPos = cameraPos;
    }
}
