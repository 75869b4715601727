using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using AttackType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using UnitState = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Everything visible about a fighter: the animator by parameter, trigger and state name, the clip lengths that set
/// movement playback, the weapons, the ragdoll, the shadow, the looks (rim
/// colour, stealth dissolve, dark chi, highlight layer, kept as fields the figure's shapes follow) and the clips'
/// animation events, which it forwards to the unit.
/// </summary>
public sealed partial class UnitAnimation : GameBehaviour
{
    public const float DIST_MOVE_SHORT = 5f, CHAR_SCALE = 1.15f;
    public const string TAG_WEAPON = "Weapon", RIM_MIN_PARAM = "_RimMin", RIM_MAX_PARAM = "_RimMax", RIM_COLOR_PARAM = "_RimColor";
    public const float RIM_MIN_HIGHLIGHT = 0f, RIM_MAX_HIGHLIGHT = 1f;
    public const string MoveSound = "Move_Short";

    public static readonly Vector3 RimCyan = new(0, 1, 1), RimYellow = new(1, 1, 0), RimRed = new(1, 0, 0), RimWhite = new(1, 1, 1), RimOrange = new(1, 0.5f, 0);

    static readonly UnitAnimationClip[] animListPlayer =
    [
        new("MoveShort", "Hero_Sword_Move_Short"), new("MoveLong", "Hero_Sword_Move_Long"),
        new("Attack", "Hero_Sword_Attack_Pivot_Right"), new("AttackLong", "Hero_Sword_Attack_Long_01"),
        new("DiffuseShort", "Hero_Sword_Diffuse_Short"), new("FinisherLong", "Hero_Sword_Move_Short"),
        new("FinisherEntry", "Hero_Sword_Finisher_01_Entry"), new("FinisherIdle", "Hero_Sword_Finisher_01_Cycle"),
        new("SpecialLong", "Hero_Sword_Move_Special"), new("SpecialJump", "Hero_Sword_Special_Single_Move"),
    ];

    static readonly UnitAnimationClip[] animListEnemy =
    [
        new("MoveLong", "Hero_Sword_Move_Long"), new("DashLong", "Enemy_Hand_Dash"),
        new("SpecialJump", "Enemy_Sword_Special_Single_Move"), new("SpecialLong", "Enemy_Sword_Move_Entry"),
        new("SpecialLongExit", "Enemy_Sword_Move_Exit"), new("SpecialSingle", "Enemy_Sword_Special_Single_Entry"),
        new("SpecialRadial", "Enemy_Sword_Special_Radial_Entry"), new("SpecialThrow", "Enemy_Dagger_Special_Throw_Entry"),
        new("SpecialArc", "Enemy_DualSword_Special_Arc_Entry"), new("SpecialLine", "Enemy_Axe_Special_Single_Entry"),
        new("SpecialLoop", "Enemy_Dagger_Special_Loop_Entry"),
    ];

    public static IReadOnlyList<UnitAnimationClip> AnimListPlayer => animListPlayer;
    public static IReadOnlyList<UnitAnimationClip> AnimListEnemy => animListEnemy;

    public GameObject? blobShadow, circleMesh;
    public UnitController? unit;
    public ShapeRenderer[] meshes = [];
    public int attacksLeft;
    public bool rimOverride;
    public Vector3 rimColorDefault;
    public float rimMinDefault, rimMaxDefault = 1f;
    public float stealthTime;
    public bool useBlobShadow = true;
    public bool stealthActive;
    /// <summary>The body meshes wear the stealth material: from a fade-in's start to a fade-out's end.</summary>
    public bool stealthMaterial;
    /// <summary>Each body mesh's own colour (its base material), kept while the stealth material is worn.</summary>
    Color[] bodyColours = [];
    public readonly Dictionary<string, float> animDict = new(StringComparer.Ordinal);
    GameObject? _weapon, _weaponAlt, _weaponSpecial;
    ShapeRenderer[] weaponRenderers = [], weaponAltRenderers = [], weaponSpecialRenderers = [];
    /// <summary>The particle effects of the main and second weapon: they play while the weapon shows.</summary>
    public ParticleEffect[] weaponVFX = [], weaponAltVFX = [];
    Transform? weaponBone, weaponAltBone, weaponSpecialBone;
    Vector3 weaponPos, weaponAltPos, weaponSpecialPos, weaponRot, weaponAltRot, weaponSpecialRot;
    TrailRibbon? _weaponTrail, _weaponTrailAlt;
    Animator? _anim;
    /// <summary>The ragdoll's root (the body on the "Hips" bone) and the weapons' bodies, each none when absent.</summary>
    public Rigidbody? rigidBase, rigidWeapon, rigidWeaponAlt, rigidWeaponSpecial;
    Vector3 rigidBasePos;
    Quaternion rigidBaseRot = Quaternion.Identity;
    public const float RAGDOLL_ANGULAR_DRAG = 1.25f, RAGDOLL_MAX_SPIN = 2500f, RAGDOLL_WEAPON_SHARE = 0.035f;
    /// <summary>The ragdoll's spin as it is thrown, about the hips' own axes (a force over one physics step).</summary>
    public static readonly Vector3 RagdollTorque = new(500f, 0f, 0f);

    // The looks as fields: the figure's shapes draw them.
    public float RimMin, RimMax = 1f;
    public Vector3 RimColor;
    public bool Highlighted;
    public bool MeshShown = true, WeaponShown = true, WeaponAltShown = true, WeaponSpecialShown = true, BlobShown = true;
    public float Dissolve;
    public float DarkChi = -1f;
    public bool DarkChiOn;
    public bool RagdollActive;
    public bool NoShadows;
    /// <summary>Weapons dropped loose (index 0 main, 1 second, 2 special).</summary>
    public readonly bool[] WeaponDropped = new bool[3];
    /// <summary>Trails on (main, second).</summary>
    public bool TrailMain, TrailAlt;
    /// <summary>The clip names the weapon's own player was asked for last (main, special).</summary>
    public string WeaponClip = "", WeaponSpecialClip = "";

    public Animator? Anim => _anim;
    public GameObject? Weapon => _weapon;
    public GameObject? WeaponAlt => _weaponAlt;
    public GameObject? WeaponSpecial => _weaponSpecial;
    public bool WeaponAnimated => false;
    bool IsPlayer => unit is not null && unit.IsPlayerUnit();

    // ---- set-up ----

    public void SetWeapons(GameObject? main, GameObject? alt, GameObject? special, bool isPlayer)
    {
        _weapon = HasRenderer(main) ? main : null;
        _weaponAlt = HasRenderer(alt) ? alt : null;
        _weaponSpecial = HasRenderer(special) ? special : null;
        weaponRenderers = RenderersOf(_weapon);
        weaponAltRenderers = RenderersOf(_weaponAlt);
        weaponSpecialRenderers = RenderersOf(_weaponSpecial);
        _weaponTrail = _weapon?.GetComponentInChildren<TrailRibbon>(true);
        _weaponTrailAlt = _weaponAlt?.GetComponentInChildren<TrailRibbon>(true);
        if (!isPlayer)
        {
            if (_weaponTrail is not null) _weaponTrail.Enabled = false;
            if (_weaponTrailAlt is not null) _weaponTrailAlt.Enabled = false;
        }
        weaponVFX = EffectsOf(_weapon);
        weaponAltVFX = EffectsOf(_weaponAlt);
        rigidWeapon = _weapon?.GetComponent<Rigidbody>();
        rigidWeaponAlt = _weaponAlt?.GetComponent<Rigidbody>();
        rigidWeaponSpecial = _weaponSpecial?.GetComponent<Rigidbody>();
        MakeInert(rigidWeapon);
        MakeInert(rigidWeaponAlt);
        MakeInert(rigidWeaponSpecial);
    }

    static ParticleEffect[] EffectsOf(GameObject? weapon) => weapon is null ? [] : [.. weapon.GetComponentsInChildren<ParticleEffect>(true)];

    /// <summary>A body out of the simulation: no collisions, no gravity, kinematic, its collider off.</summary>
    static void MakeInert(Rigidbody? body)
    {
        if (body is null) return;
        body.DetectCollisions = false;
        body.UseGravity = false;
        body.IsKinematic = true;
        body.Stop();
        if (body.GetComponent<Collider>() is { } c) c.Enabled = false;
    }

    static bool HasRenderer(GameObject? o) => o is not null && o.GetComponentInChildren<SceneRenderer>(true) is not null;

    public void Initialize(UnitController owner)
    {
        unit = owner;
        _anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        var found = new List<ShapeRenderer>();
        foreach (var r in GetComponentsInChildren<ShapeRenderer>(true))
            if (!InWeapon(r.GameObject) && r.GameObject != circleMesh && r.GameObject != blobShadow) found.Add(r);
        meshes = [.. found];
        bodyColours = new Color[meshes.Length];
        for (int i = 0; i < meshes.Length; i++) bodyColours[i] = meshes[i].Color;
        SetHighlightMesh(false);
        GetAnimDict(owner.IsPlayerUnit() ? animListPlayer : animListEnemy);
        if (meshes.Length > 0)
        {
            rimColorDefault = ToVector(meshes[0].RimColor);
            rimMinDefault = 0f;
            rimMaxDefault = meshes[0].RimColor.A == 0 ? 0f : 1f;
        }
        SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
        if (!owner.IsPlayerUnit()) ShowCircle(false);
        int tier = QualityLevel.m_iQualityLevel;
        // Weaker devices draw the materials simpler: no relief from tier 3 down, no highlight from 1, no light at 0.
        Keywords = KeywordsFor(tier);
        foreach (var m in meshes) m.Keywords = Keywords;
        foreach (var r in weaponRenderers) r.Keywords = Keywords;
        foreach (var r in weaponAltRenderers) r.Keywords = Keywords;
        foreach (var r in weaponSpecialRenderers) r.Keywords = Keywords;
        if (tier >= 3) useBlobShadow = false;
        RememberWeapon(_weapon, ref weaponBone, ref weaponPos, ref weaponRot);
        RememberWeapon(_weaponAlt, ref weaponAltBone, ref weaponAltPos, ref weaponAltRot);
        RememberWeapon(_weaponSpecial, ref weaponSpecialBone, ref weaponSpecialPos, ref weaponSpecialRot);
        // Stronger devices cast the figure itself flat on the ground in place of the blob, a level marked
        // "NoShadows" nothing.
        if (!useBlobShadow)
        {
            NoShadows = GameObject.FindWithTag("NoShadows") is not null;
            if (!NoShadows) AddPlanarShadows();
            blobShadow?.SetActive(false);
        }
        rigidBase = Transform.FindDeep("Hips")?.GetComponent<Rigidbody>();
        if (rigidBase is not null)
        {
            rigidBasePos = rigidBase.Transform.LocalPosition;
            rigidBaseRot = rigidBase.Transform.LocalRotation;
            rigidBase.MaxAngularVelocity = RAGDOLL_MAX_SPIN;
        }
        EnableRagdollPhysics(false, !owner.IsPlayerUnit());
        if (_anim is not null) _anim.BindReceiver(this);
    }

    /// <summary>The material switches of the fighters' bodies and weapons on a device tier.</summary>
    public MaterialKeywords Keywords { get; private set; }

    public static MaterialKeywords KeywordsFor(int tier) =>
        (tier >= 4 ? MaterialKeywords.Bump : MaterialKeywords.None)
        | (tier >= 2 ? MaterialKeywords.Specular : MaterialKeywords.None)
        | (tier <= 0 ? MaterialKeywords.Unlit : MaterialKeywords.None);

    /// <summary>The planar shadows of the body meshes and of the main and second weapon (each of their pieces).</summary>
    void AddPlanarShadows()
    {
        foreach (var m in meshes) PlanarShadow(m.GameObject);
        foreach (var r in weaponRenderers) PlanarShadow(r.GameObject);
        foreach (var r in weaponAltRenderers) PlanarShadow(r.GameObject);
    }

    static void PlanarShadow(GameObject o)
    {
        if (o.GetComponent<PlaneShadowUtil>() is null) o.AddComponent<PlaneShadowUtil>();
    }

    bool InWeapon(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject;
            if (g.Tag == TAG_WEAPON || g == _weapon || g == _weaponAlt || g == _weaponSpecial) return true;
            if (t == Transform) break;
        }
        return false;
    }

    static void RememberWeapon(GameObject? weapon, ref Transform? bone, ref Vector3 pos, ref Vector3 rot)
    {
        if (weapon is null) return;
        bone = weapon.Transform.Parent;
        pos = weapon.Transform.LocalPosition;
        rot = weapon.Transform.LocalEulerAngles;
    }

    /// <summary>Clip lengths by trigger from the animator's table: the entries whose base clip the table plays.</summary>
    public void GetAnimDict(IReadOnlyList<UnitAnimationClip> clips)
    {
        animDict.Clear();
        var table = _anim?.Controller;
        if (table is null) return;
        foreach (var c in clips)
            if (table.TryGetClipLength(c.Clip, out float length)) animDict[c.Trigger] = length;
    }

    public void SetScale(float minimum, float maximum)
    {
        if (meshes.Length == 0) return;
        float s = Rand.Range(minimum, maximum) * CHAR_SCALE;
        var parent = meshes[0].Transform.Parent ?? meshes[0].Transform;
        parent.LocalScale = new Vector3(s, s, s);
    }

    // ---- parameters ----

    public void SetAttacksLeft(int count)
    {
        if (!IsPlayer) return;
        attacksLeft = count;
        _anim?.SetInteger("AttacksLeft", count);
    }

    public void SetAttacksSpecial(bool on) => _anim?.SetBool("AttackSpecial", on);
    public void SetAttackSpeed(float speed) => _anim?.SetFloat("AttackSpeed", speed);

    public void SetDirection(Vector3 direction)
    {
        _anim?.SetFloat("DirForward", direction.Z);
        _anim?.SetFloat("DirRight", direction.X);
    }

    public void UpdateDirection(Vector3 direction)
    {
        _anim?.SetFloat("DirForward", direction.Z, 0.1f, Time.DeltaTime);
        _anim?.SetFloat("DirRight", direction.X, 0.1f, Time.DeltaTime);
    }
}
