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
/// movement playback, the weapons, the scripted tumble that stands in for the ragdoll, the shadow, the looks (rim
/// colour, stealth dissolve, dark chi, highlight layer, kept as fields the figure's shapes follow) and the clips'
/// animation events, which it forwards to the unit.
/// </summary>
public sealed class UnitAnimation : GameBehaviour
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
    Transform? weaponBone, weaponAltBone, weaponSpecialBone;
    Vector3 weaponPos, weaponAltPos, weaponSpecialPos, weaponRot, weaponAltRot, weaponSpecialRot;
    TrailRibbon? _weaponTrail, _weaponTrailAlt;
    Animator? _anim;

    // The looks as fields: the figure's shapes draw them.
    public float RimMin, RimMax = 1f;
    public Vector3 RimColor;
    public bool Highlighted;
    public bool MeshShown = true, WeaponShown = true, WeaponAltShown = true, WeaponSpecialShown = true, BlobShown = true;
    public float Dissolve;
    public float DarkChi = -1f;
    public bool DarkChiOn;
    public bool RagdollActive;
    public Vector3 RagdollVelocity;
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
        if (tier >= 3) useBlobShadow = false;
        // Stronger devices draw planar shadows in place of the blob: the same dark ellipse stands in for both,
        // and a level marked "NoShadows" draws none.
        NoShadows = !useBlobShadow && GameObject.FindWithTag("NoShadows") is not null;
        if (NoShadows) blobShadow?.SetActive(false);
        RememberWeapon(_weapon, ref weaponBone, ref weaponPos, ref weaponRot);
        RememberWeapon(_weaponAlt, ref weaponAltBone, ref weaponAltPos, ref weaponAltRot);
        RememberWeapon(_weaponSpecial, ref weaponSpecialBone, ref weaponSpecialPos, ref weaponSpecialRot);
        EnableRagdollPhysics(false, !owner.IsPlayerUnit());
        if (_anim is not null) _anim.BindReceiver(this);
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

    // ---- names ----

    public static string GetAttackAnim(AttackType attack, float distance)
    {
        bool inPlace = distance <= -1f;
        return attack switch
        {
            AttackType.FAST => inPlace ? "Attack" : "AttackLong",
            AttackType.CHARGE => inPlace ? "Charge" : "ChargeLong",
            AttackType.RANGED => "Ranged",
            AttackType.LUNGE => "Lunge",
            AttackType.SPIN => "Spin",
            AttackType.DASH => inPlace ? "Dash" : "DashLong",
            AttackType.STEALTH => inPlace ? "Stealth" : "StealthLong",
            AttackType.DEFEND => "Defend",
            AttackType.DIFFUSE => inPlace ? "Diffuse" : "DiffuseShort",
            AttackType.FINISHER => inPlace ? "Finisher" : "FinisherLong",
            _ => "",
        };
    }

    public static string GetAttackPivotAnim(AttackType attack, float side) => attack switch
    {
        AttackType.FAST => side > 0f ? "AttackPivotRight" : "AttackPivotLeft",
        AttackType.RANGED => "Ranged",
        AttackType.DIFFUSE => "Diffuse",
        AttackType.FINISHER => "Finisher",
        _ => "",
    };

    public static string GetAttackEntryAnim(AttackType attack) => attack switch
    {
        AttackType.FAST => "AttackEntry",
        AttackType.CHARGE => "ChargeEntry",
        AttackType.RANGED => "RangedEntry",
        AttackType.LUNGE => "LungeEntry",
        AttackType.SPIN => "SpinEntry",
        AttackType.DASH => "DashEntry",
        AttackType.STEALTH => "StealthEntry",
        AttackType.DEFEND => "DefendEntry",
        _ => "",
    };

    public static string GetAttackIdleAnim(AttackType attack) => attack == AttackType.DEFEND ? "DefendEntryIdle" : "";

    public static string GetAttackExitAnim(AttackType attack) => attack switch
    {
        AttackType.FAST => "AttackLongExit",
        AttackType.LUNGE => "LungeExit",
        AttackType.SPIN => "SpinExit",
        AttackType.DEFEND => "DefendExit",
        AttackType.DIFFUSE => "DiffuseShortExit",
        _ => "",
    };

    public float GetAnimLength(string trigger) => animDict.GetValueOrDefault(trigger);

    public float GetFinisherLength(int count) => count switch
    {
        0 => 0f,
        1 => GetAnimLength("FinisherEntry"),
        _ => GetAnimLength("FinisherEntry") + count * GetAnimLength("FinisherIdle"),
    };

    // ---- playback ----

    void Trigger(string name)
    {
        if (name.Length > 0) _anim?.SetTrigger(name);
    }

    void Sound(eAudioSource source, string key) => AudioManager.Instance?.PlayAudio(source, key, false);

    public void PlaySpawnEntry(EnemyUnitSpawn.SpawnType spawnType) => _anim?.Play(spawnType == EnemyUnitSpawn.SpawnType.JUMP ? "EntryJump" : "Idle", 0, 0f);
    public void PlaySpawnExit() => Trigger("Spawn");
    public void PlayIntroIdle() => _anim?.Play("Intro_Idle", 0, 0f);
    public void PlayIntro(bool tutorial) => Trigger(tutorial ? "IntroLong" : "Intro");
    public void PlayOutro() => Trigger("Outro");

    public void PlayIdle(bool instant)
    {
        if (instant) _anim?.Play("Idle", 0, 0f);
        else Trigger("Idle");
    }

    public void PlayIdle(float fade) => _anim?.CrossFade("Idle", fade);

    public void PlayStop(bool longMove) => _anim?.CrossFade(longMove ? "MoveLongExit" : "MoveShortExit", 0.125f);

    /// <summary>The player's move: the clip is stretched to the move's duration (slowed with the special slow motion).</summary>
    public void PlayMove(float distance, float speed)
    {
        if (!IsPlayer) return;
        Sound(eAudioSource.PLAYER, MoveSound);
        if (distance <= 0f)
        {
            Trigger("MoveShortExit");
            return;
        }
        string clip = distance > DIST_MOVE_SHORT ? "MoveLong" : "MoveShort";
        _anim?.SetFloat("MoveSpeed", GetAnimLength(clip) / (distance / speed / CombatManager.SpecialSlow));
        Trigger(clip);
    }

    public void PlayMove(float distance, float speed, bool flee)
    {
        if (unit is null || !unit.IsBossUnit() || !flee) return;
        _anim?.SetFloat("MoveSpeed", GetAnimLength("MoveLong") / (distance / speed));
        Trigger("MoveLong");
    }

    public void PlayAttackMove(float distance, float speed, AttackType attack)
    {
        _anim?.ResetTrigger("Idle");
        var name = GetAttackAnim(attack, distance);
        if (IsPlayer && attack != AttackType.FINISHER) _anim?.SetFloat("MoveSpeed", GetAnimLength(name) / (distance / speed / CombatManager.SpecialSlow));
        else if (!IsPlayer && attack == AttackType.DASH) _anim?.SetFloat("MoveSpeed", GetAnimLength(name) / (distance / speed));
        Trigger(name);
        if (IsPlayer) Sound(eAudioSource.PLAYER, MoveSound);
    }

    public void PlaySpecialMove(float distance, float speed, UnitSpecial.MoveType move)
    {
        var name = move == UnitSpecial.MoveType.JUMP ? "SpecialJump" : "SpecialLong";
        float length = GetAnimLength(name);
        _anim?.SetFloat("MoveSpeed", distance <= 0f || speed <= 0f ? 2f * length : length / (distance / speed));
        Trigger(name);
        if (IsPlayer) Sound(eAudioSource.PLAYER, MoveSound);
    }

    public void PlaySpecialMove(float time, UnitSpecial.MoveType move)
    {
        var name = move == UnitSpecial.MoveType.JUMP ? "SpecialJump" : "SpecialLong";
        _anim?.SetFloat("MoveSpeed", GetAnimLength(name) / time);
        Trigger(name);
        if (IsPlayer) Sound(eAudioSource.PLAYER, MoveSound);
    }

    public void PlayAttack(AttackType attack)
    {
        _anim?.ResetTrigger("Idle");
        Trigger(GetAttackAnim(attack, -1f));
    }

    public void PlayAttackPivot(AttackType attack, float side)
    {
        _anim?.ResetTrigger("Idle");
        Trigger(GetAttackPivotAnim(attack, side));
    }

    public void PlayAttackEntry(AttackType attack) => Trigger(GetAttackEntryAnim(attack));

    public void PlayAttackIdle(AttackType attack, bool instant)
    {
        var name = GetAttackIdleAnim(attack);
        if (name.Length > 0) _anim?.Play(name, 0, 0f);
    }

    public void PlayAttackExit(AttackType attack, bool asTrigger)
    {
        var name = GetAttackExitAnim(attack);
        if (name.Length == 0) return;
        if (asTrigger) Trigger(name);
        else _anim?.Play(name, 0, 0f);
    }

    public void PlayAttackFinisherExit() => Trigger("FinisherExit");

    public void PlayHit() => Trigger("Hit");

    /// <summary>A reaction by the hit's share of the remaining health; the root-motion factor of the reaction.</summary>
    public float PlayHit(float fraction)
    {
        if (fraction <= 0.1f)
        {
            Trigger("HitSmall");
            return 0.8f;
        }
        Trigger(fraction <= 0.25f ? "HitMedium" : "HitLarge");
        return 0.9f;
    }

    public void PlayPull() => Trigger("HitPull");
    public void PlayDazed() => Trigger("Dazed");
    public void PlayDazedExit() => Trigger("DazedExit");
    public void PlayGround() => Trigger("Ground");

    public void PlayGroundIdle()
    {
        _anim?.ResetTrigger("GroundExit");
        _anim?.CrossFade("GroundIdle", 0.2f);
    }

    public void PlayGroundExit()
    {
        Trigger("GroundExit");
        SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
    }

    public void PlayDeath()
    {
        Trigger("Death");
        ShowCircle(false);
    }

    public float PlaySpecialEntry(string action, float time)
    {
        float speed = time > 0f ? GetStateLength(action) / time : 1f;
        _anim?.SetFloat("SpecialSpeed", speed);
        _anim?.CrossFade(action, 0.1f);
        return speed;
    }

    float GetStateLength(string state) => _anim?.Controller is { } c && c.TryGetState(state, out var s) ? s.Length : GetAnimLength(state);

    public void PlaySpecial(string action, float fade) => _anim?.CrossFade(action, fade);

    public void PlaySpecial(string action)
    {
        _anim?.ResetTrigger("SpecialExit");
        _anim?.Play(action, 0, 0f);
    }

    public void PlaySpecialExit() => Trigger("SpecialExit");

    // ---- looks ----

    public void SetRim(float min, float max, Vector3 colour)
    {
        RimMin = min;
        RimMax = max;
        RimColor = colour;
        // The rim belongs to the base material: under the stealth material it waits until the body is back.
        if (stealthMaterial) return;
        var c = max > 0f ? FromVector(colour) : Color.Clear;
        foreach (var m in meshes) m.RimColor = c;
    }

    public void SetState(UnitState state, AttackType attack)
    {
        if (IsPlayer || meshes.Length == 0 || rimOverride || unit is null) return;
        switch (state)
        {
            case UnitState.ATTACK: SetAttackState(attack, false); break;
            case UnitState.GROUND: SetRim(0f, 1f, RimWhite); break;
            case UnitState.SPECIAL: SetRim(0f, 1f, RimRed); break;
            default:
                if (unit.IsNavigationFlee()) SetRim(0f, 1f, RimRed);
                else SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
                break;
        }
    }

    public void SetAttackState(AttackType attack, bool active)
    {
        switch (attack)
        {
            case AttackType.FAST or AttackType.STEALTH: SetRim(0f, 1f, RimCyan); break;
            case AttackType.CHARGE or AttackType.LUNGE or AttackType.DASH: SetRim(0f, 1f, RimYellow); break;
            case AttackType.DEFEND: SetRim(0f, 1f, RimRed); break;
            case AttackType.SPIN when active: SetRim(0f, 1f, RimRed); break;
            default: SetRim(rimMinDefault, rimMaxDefault, rimColorDefault); break;
        }
    }

    public void SetRimOverride(bool on)
    {
        rimOverride = on;
        if (on) SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
        else if (unit is not null) SetState(unit.State, unit.AttackType);
    }

    public void SetHighlightRim(bool on)
    {
        if (IsPlayer) return;
        if (on) SetRim(0f, 1f, RimOrange);
        else SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
    }

    public void SetHighlightMesh(bool on)
    {
        if (on) StopRoutine(nameof(DelayedResetHighlightMesh));
        Highlighted = on;
        foreach (var m in meshes) m.GameObject.Layer = on ? ObjectManager.LAYER_HIGHLIGHT : ObjectManager.LAYER_PLAYER;
        SetLayer(_weapon, on ? ObjectManager.LAYER_HIGHLIGHT : ObjectManager.LAYER_RIGID);
        SetLayer(_weaponAlt, on ? ObjectManager.LAYER_HIGHLIGHT : ObjectManager.LAYER_RIGID);
        SetLayer(circleMesh, on ? ObjectManager.LAYER_HIGHLIGHT : Layers.Default);
    }

    // A walk by index: the fight sets layers on every spawn and must not allocate an iterator for it.
    static void SetLayer(GameObject? o, int layer)
    {
        if (o is not null) SetLayer(o.Transform, layer);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    public void ResetHighlightMesh(float delay)
    {
        StopRoutine(nameof(DelayedResetHighlightMesh));
        StartRoutine(nameof(DelayedResetHighlightMesh), delay);
    }

    IEnumerator DelayedResetHighlightMesh(float delay)
    {
        yield return WaitSeconds.For(delay);
        SetHighlightMesh(false);
    }

    public void SetStealth(bool on)
    {
        stealthActive = on;
        if (on && !IsPlayer && meshes.Length > 0) stealthMaterial = true;
        StopRoutine(nameof(DelayedAttackStealth));
        StartRoutine(nameof(DelayedAttackStealth), stealthTime);
    }

    IEnumerator DelayedAttackStealth(float time)
    {
        bool on = stealthActive;
        float from = on ? 0f : 0.75f, to = on ? 1f : 0f, t = 0f;
        Dissolve = from;
        ApplyBodyLook();
        while (t < time)
        {
            t += Time.DeltaTime;
            Dissolve = MathX.Lerp(from, to, t / time);
            ApplyBodyLook();
            yield return null;
        }
        Dissolve = to;
        if (!on) stealthMaterial = false;
        ApplyBodyLook();
    }

    /// <summary>Body colour (and alpha) of a mesh under the stealth material at a dissolve amount: a cold shimmer that thins to nothing.</summary>
    public static Color StealthColour(Color body, float dissolve)
    {
        float keep = 1f - MathX.Clamp01(dissolve);
        return new Color((byte)((body.R + StealthTint.R) / 2), (byte)((body.G + StealthTint.G) / 2), (byte)((body.B + StealthTint.B) / 2),
            (byte)MathF.Round(body.A * keep * keep));
    }

    static readonly Color StealthTint = new(150, 190, 230);

    // The body meshes follow the material they wear: the stealth look with no rim, or their own colour and the rim.
    void ApplyBodyLook()
    {
        if (stealthMaterial)
        {
            for (int i = 0; i < meshes.Length; i++)
            {
                meshes[i].Color = StealthColour(bodyColours[i], Dissolve);
                meshes[i].RimColor = Color.Clear;
            }
            return;
        }
        var rim = RimMax > 0f ? FromVector(RimColor) : Color.Clear;
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i].Color = bodyColours[i];
            meshes[i].RimColor = rim;
        }
    }

    /// <summary>Whether the body draws with the stealth look: from the start of a fade-in to the end of a fade-out.</summary>
    public bool StealthLook => stealthActive || Dissolve > 0f;

    public void OnAnimDarkChi(int value)
    {
        StopRoutine(nameof(DelayedDarkChi));
        StartRoutine(nameof(DelayedDarkChi), value == 1);
    }

    IEnumerator DelayedDarkChi(bool on)
    {
        if (on) DarkChiOn = true;
        float from = on ? -1f : 0f, to = on ? 0f : -1f, t = 0f;
        while (t < 0.5f)
        {
            t += Time.DeltaTime;
            DarkChi = MathX.Lerp(from, to, t / 0.5f);
            yield return null;
        }
        DarkChi = to;
        if (!on) DarkChiOn = false;
    }

    public void ShowMesh(bool show)
    {
        MeshShown = show;
        foreach (var m in meshes) m.Visible = show;
        ShowWeapon(show);
        ShowWeaponAlt(show);
        ShowBlobShadow(show);
        if (!show && !IsPlayer) ShowCircle(false);
    }

    public void ShowWeapon(bool show) { WeaponShown = show; ShowRenderers(weaponRenderers, show); }
    public void ShowWeaponAlt(bool show) { WeaponAltShown = show; ShowRenderers(weaponAltRenderers, show); }
    public void ShowWeaponSpecial(bool show) { WeaponSpecialShown = show; ShowRenderers(weaponSpecialRenderers, show); }

    // The weapons' renderers are found once when the weapons are set: showing and hiding them in combat allocates nothing.
    static void ShowRenderers(ShapeRenderer[] renderers, bool show)
    {
        foreach (var r in renderers) r.Visible = show;
    }

    static ShapeRenderer[] RenderersOf(GameObject? o) => o is null ? [] : [.. o.GetComponentsInChildren<ShapeRenderer>(true)];

    /// <summary>The shadow under the unit: the blob, or on stronger devices the ellipse standing in for the planar shadow of the body.</summary>
    public void ShowBlobShadow(bool show)
    {
        if (NoShadows) return;
        BlobShown = show;
        if (blobShadow?.GetComponent<ShapeRenderer>() is { } r) r.Visible = show;
    }

    public void ShowCircle(bool show) => circleMesh?.SetActive(show);

    public void ShowWeaponTrails()
    {
        TrailMain = TrailAlt = true;
        if (_weaponTrail is not null) _weaponTrail.Enabled = true;
        if (_weaponTrailAlt is not null) _weaponTrailAlt.Enabled = true;
    }

    public void HideWeaponTrails()
    {
        TrailMain = TrailAlt = false;
        if (_weaponTrail is not null) _weaponTrail.Enabled = false;
        if (_weaponTrailAlt is not null) _weaponTrailAlt.Enabled = false;
    }

    public void ShowWeaponTrail(bool main, bool show, float time)
    {
        if (main) TrailMain = show; else TrailAlt = show;
        var trail = main ? _weaponTrail : _weaponTrailAlt;
        if (trail is not null) trail.Enabled = show;
    }

    // ---- the tumble that stands in for the ragdoll ----

    public void EnableRagdollPhysics(bool enable, bool inactive)
    {
        bool animated = !(enable || inactive);
        if (_anim is not null) _anim.Enabled = animated;
        if (useBlobShadow) blobShadow?.SetActive(animated);
        if (unit is not null && unit.IsBossUnit()) ShowCircle(false);
        if (unit is null || unit.IsPlayerUnit()) return;
        RagdollActive = enable;
        if (!enable)
        {
            RagdollVelocity = Vector3.Zero;
            ResetWeapons();
            return;
        }
        OnAnimDropWeapon(0);
        OnAnimDropWeapon(1);
        OnAnimDropWeapon(2);
    }

    public void ApplyRagdollForce(Vector3 force) => RagdollVelocity += force * 0.01f;

    protected override void Update()
    {
        if (!RagdollActive || RagdollVelocity == Vector3.Zero) return;
        float dt = Time.DeltaTime;
        Transform.Position += new Vector3(RagdollVelocity.X, 0f, RagdollVelocity.Z) * dt;
        RagdollVelocity *= MathF.Max(0f, 1f - 2.5f * dt);
    }

    public void ResetWeapons()
    {
        for (int i = 0; i < WeaponDropped.Length; i++) WeaponDropped[i] = false;
        PlaceAtBone(_weapon, weaponBone, weaponPos, weaponRot);
        PlaceAtBone(_weaponAlt, weaponAltBone, weaponAltPos, weaponAltRot);
        PlaceAtBone(_weaponSpecial, weaponSpecialBone, weaponSpecialPos, weaponSpecialRot);
    }

    static void PlaceAtBone(GameObject? weapon, Transform? bone, Vector3 pos, Vector3 rot)
    {
        if (weapon is null) return;
        weapon.Transform.SetParent(bone, keepWorld: false);
        weapon.Transform.LocalPosition = pos;
        weapon.Transform.LocalEulerAngles = rot;
    }

    /// <summary>The weapon slides loose behind the figure and stays on the ground.</summary>
    public void OnAnimDropWeapon(int index)
    {
        var weapon = index switch { 0 => _weapon, 1 => _weaponAlt, 2 => _weaponSpecial, _ => null };
        if (weapon is null) return;
        WeaponDropped[index] = true;
        var at = weapon.Transform.Position - Transform.Forward * 0.4f;
        weapon.Transform.SetParent(Transform, keepWorld: true);
        weapon.Transform.Position = new Vector3(at.X, 0.05f, at.Z);
        weapon.Transform.Rotation = MathX.FromEuler(new Vector3(90f, 0f, 0f)) * Transform.Rotation;
    }

    // ---- animation events ----

    void OnAnim_Spawn() => unit?.ActivateSpawn();
    void OnAnim_SpawnIntro() => unit?.IntroSpawn();

    void OnAnim_EquipWeapon(AnimationEvent e)
    {
        var (weapon, bone, pos, rot) = e.Int switch
        {
            0 => (_weapon, weaponBone, weaponPos, weaponRot),
            1 => (_weaponAlt, weaponAltBone, weaponAltPos, weaponAltRot),
            2 => (_weaponSpecial, weaponSpecialBone, weaponSpecialPos, weaponSpecialRot),
            _ => (null, null, default, default),
        };
        if (weapon is null) return;
        if (e.Float < 0f)
        {
            PlaceAtBone(weapon, bone, pos, rot);
            return;
        }
        var target = string.IsNullOrEmpty(e.String) ? null : Transform.FindDeep(e.String);
        if (e.Int == 2)
        {
            weapon.Transform.SetParent(target, keepWorld: false);
            weapon.Transform.LocalPosition = Vector3.Zero;
            weapon.Transform.LocalRotation = Quaternion.Identity;
        }
        else weapon.Transform.SetParent(target, keepWorld: true);
    }

    void OnAnim_ToggleWeapon(int value) => ShowWeapon(value == 1);

    void OnAnim_ToggleWeapons(int value)
    {
        ShowWeapon(value == 1);
        ShowWeaponAlt(value == 1);
        ShowWeaponSpecial(value == 1);
    }

    void OnAnim_ToggleTrail(int value)
    {
        if (value == 1) ShowWeaponTrails();
        else HideWeaponTrails();
    }

    void OnAnim_AttackActive(int value) => unit?.ActiveAttack(value == 1);
    void OnAnim_AttackNav() => unit?.NavAttack();

    void OnAnim_AttackStealth(float time)
    {
        if (unit is null || unit.State != UnitState.ATTACK) return;
        stealthTime = time;
        unit.StealthUnit(true);
    }

    void OnAnim_AttackSlow(float _) { }

    void OnAnim_AttackHit(AnimationEvent e) => unit?.ActivateAttack(e.Int, e.Float, e.String);
    void OnAnim_AttackHitAlt(AnimationEvent e) => unit?.ActivateAttack(e.Int, e.Float, unit.AttackEffectAlt);

    void OnAnim_AttackHitBoth(AnimationEvent e)
    {
        if (unit is null) return;
        unit.ActivateAttack(e.Int, e.Float, string.IsNullOrEmpty(e.String) ? unit.AttackEffect : e.String);
        if (IsPlayer && unit.State == UnitState.ATTACK && unit.AttackTarget is not null) Sound(eAudioSource.PLAYER_STATE, unit.AttackEffectAlt);
    }

    void OnAnim_AttackHitBlast(float force) => unit?.ActivateAttackBlast(force);
    void OnAnim_AttackHitRanged(float force) => unit?.ActivateAttackRanged(force);

    void OnAnim_AttackShake(int amount)
    {
        if (unit is { State: UnitState.ATTACK } && unit.IsNavigationComplete()) CameraManager.RaiseShake((CameraManager.CameraShake)amount);
    }

    void OnAnim_WeaponAnim(string clip) { if (_weapon is not null && clip.Length > 0) WeaponClip = clip; }
    void OnAnim_WeaponSpecialAnim(string clip) { if (_weaponSpecial is not null && clip.Length > 0) WeaponSpecialClip = clip; }
    void OnAnim_SpecialActivate() => unit?.ActivateSpecial();
    void OnAnim_SpecialPull() => unit?.ActivateSpecialPull();
    void OnAnim_SpecialMove() => unit?.MoveSpecial();
    void OnAnim_SpecialEffect(string key) => unit?.ActivateSpecialEffect(key);
    void OnAnim_SpecialSlow(float duration) => unit?.SlowSpecial(duration);

    void OnAnim_SpecialExit()
    {
        // A thrown weapon still out ends the special itself when it is back.
        if (unit is not null && !unit.ReturningInFlight) unit.State = UnitState.IDLE;
    }

    void OnAnim_SpecialShake(int amount)
    {
        if (unit is { State: UnitState.SPECIAL }) CameraManager.RaiseShake((CameraManager.CameraShake)amount);
    }

    void OnAnim_BloodPool()
    {
        var spine = Transform.FindDeep("Spine2");
        var at = spine?.Position ?? Transform.Position;
        unit?.Effects?.PlayEffect(UnitController.EFFECT_HIT, at, MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ), true);
        ObjectManager.RaisePlayerBlood(BloodObject.BloodType.POOL, new Vector3(at.X, 0.01f, at.Z), -Transform.Forward, 1f);
        Sound(eAudioSource.PLAYER, "DeathLand");
    }

    void OnAnim_VFX(string key) => unit?.Effects?.PlayEffect(key);

    void OnAnim_VFXAttack(AnimationEvent e)
    {
        if (unit is { State: UnitState.ATTACK } && (int)unit.AttackType == e.Int) unit.Effects?.PlayEffect(e.String);
    }

    void OnAnim_StopVFX(string key) => unit?.Effects?.StopEffect(key, false);

    void OnAnim_VFXBone(string value)
    {
        int comma = value.IndexOf(',');
        if (comma < 0) return;
        var bone = Transform.FindDeep(value[(comma + 1)..].Trim());
        if (bone is null) return;
        unit?.Effects?.PlayEffect(value[..comma], bone.Position, bone.Rotation, true);
    }

    void OnAnim_Audio(string key) => Sound(IsPlayer ? eAudioSource.PLAYER : eAudioSource.ENEMY, key);
    void OnAnim_AudioEnv(string key) => Sound(eAudioSource.ENVIRONMENT, key);

    void OnAnim_AudioState(AnimationEvent e)
    {
        var source = IsPlayer ? eAudioSource.PLAYER_STATE : e.Int switch
        {
            1 => eAudioSource.ENEMY_STATE_1,
            2 => eAudioSource.ENEMY_STATE_2,
            3 => eAudioSource.ENEMY_STATE_3,
            _ => eAudioSource.PLAYER_STATE,
        };
        Sound(source, e.String);
    }

    void OnAnim_AudioSpecialAlt() { if (unit is not null) Sound(eAudioSource.PLAYER_STATE, unit.AttackEffectAlt); }

    static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    static Color FromVector(Vector3 v) => new((byte)(MathX.Clamp01(v.X) * 255f), (byte)(MathX.Clamp01(v.Y) * 255f), (byte)(MathX.Clamp01(v.Z) * 255f));
}
