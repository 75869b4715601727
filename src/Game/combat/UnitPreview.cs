using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A character's figure outside the fight (pre-fight and results screens, menus): its display state, the
/// material set that state puts on every part, the rim tinted by rarity, named animator triggers, and the
/// dissolve out or in. The figure is our procedural one, so a material is a colour and rim its renderers take.
/// </summary>
public sealed class UnitPreview : GameBehaviour
{
    public enum PreviewState { NULL = -1, NONE = 0, ACTIVE = 1, DISSOLVE = 2, UNAVAILABLE = 3, LOCKED = 4 }
    public enum MaterialMode { Base = 0, Dissolve = 1, Unavailable = 2, Locked = 3, UnavailableWeapon = 4 }

    /// <summary>
    /// One part of the figure, drawn by its renderer when it has one: its own colour and rim in the base material,
    /// a fading copy while it dissolves, grey when unavailable, a dark silhouette with the rim when locked. An effect
    /// part is only switched on or off.
    /// </summary>
    public sealed class Part(bool vfx, ShapeRenderer? renderer = null)
    {
        public bool Vfx { get; } = vfx;
        public bool Visible { get; set; } = true;
        public MaterialMode Material { get; set; }
        public Vector3 Rim { get; set; }
        public float Dissolve { get; set; }
        public ShapeRenderer? Renderer { get; } = renderer;
        public readonly Color BaseColor = renderer?.Color ?? Color.White, BaseRim = renderer?.RimColor ?? Color.Clear;

        public static readonly Color Silhouette = new(24, 22, 30);

        /// <summary>
        /// The body material's own rim light: its "_RimColor" when it has one, else the figure's outline colour
        /// (a figure built in code wears its rim as an outline).
        /// </summary>
        public Vector3 OwnRim => Renderer is { } r && r.Rim.Color != Vector3.Zero ? r.Rim.Color
            : BaseRim.A > 0 ? new Vector3(BaseRim.R, BaseRim.G, BaseRim.B) / 255f : Vector3.Zero;

        /// <summary>The renderer takes the part's look.</summary>
        public void Apply()
        {
            if (Renderer is not { } r) return;
            r.Visible = Visible;
            if (Vfx) return;
            var c = BaseColor;
            r.Color = Material switch
            {
                MaterialMode.Dissolve => new Color(c.R, c.G, c.B, (byte)(c.A * MathX.Clamp01(1f - Dissolve))),
                MaterialMode.Unavailable => Grey(c, BodyGrey),
                MaterialMode.UnavailableWeapon => Grey(c, WeaponGrey),
                MaterialMode.Locked => Silhouette,
                _ => c,
            };
            // The normal materials and the silhouette take the rim the figure was shown with as a rim light (its
            // rarity's, the fight screens' neutral one, a scout's own); the lit rim replaces the outline there.
            // The dissolve has none; the grey material keeps the body's own.
            bool rimLit = Material is MaterialMode.Locked || (Material is MaterialMode.Base && Rim != Vector3.Zero);
            if (rimLit) SetMaterialColor(r, Rim);
            else r.Rim = Material == MaterialMode.Dissolve ? default : baseRimLight;
            r.RimColor = rimLit || Material == MaterialMode.Dissolve ? Color.Clear : BaseRim;
        }

        readonly RimLight baseRimLight = renderer?.Rim ?? default;

        public const float RimMin = 0.35f, RimMax = 1f, DirRim = 2f;

        /// <summary>The base material's rim parameters for a rim colour.</summary>
        public static void SetMaterialColor(ShapeRenderer r, Vector3 v)
        {
            r.SetVector(RimLight.ColorParam, v);
            r.SetFloat(RimLight.MinParam, RimMin);
            r.SetFloat(RimLight.MaxParam, RimMax);
            r.SetFloat(RimLight.StrengthParam, DirRim);
        }

        /// <summary>How bright the unavailable body and the rest of the figure (its weapons) are drawn, of their own luminance.</summary>
        public const float BodyGrey = 0.55f, WeaponGrey = 0.4f;

        static Color Grey(Color c, float share)
        {
            byte y = (byte)((c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) * share);
            return new Color(y, y, y, c.A);
        }
    }

    public static readonly Vector3 RimInGame = new(0.2f, 0.2f, 0.2f);
    /// <summary>A scout's rim is the figure's own, dimmed to three quarters.</summary>
    public const float ScoutRimShare = 0.75f;
    public const float ScoutScale = 0.15f;
    public static readonly Vector3 ScoutOffset = new(0.15f, 0f, 0f);

    public const string PersistentTag = "Persistent";
    /// <summary>The clips of a figure outside the fight: idle, squad idle, victory and the chest reveal's entry.</summary>
    public const string ClipTable = "Prefabs/Units/Anim/Preview";
    /// <summary>How hard the chest reveal's landing shakes the menu camera.</summary>
    public const float LootShake = 0.075f;
    /// <summary>Device tiers up to this one draw the body without its relief ("BUMP_ON").</summary>
    public const int BumpOffTier = 1;
    /// <summary>A figure shown in the menus stands on this layer with its whole hierarchy.</summary>
    public const int MenuLayer = Layers.Player;
    readonly List<Part> parts = [];
    /// <summary>The figure's own looping effects (tagged "Persistent"): they play while it stands normal, not at a chest's reveal.</summary>
    ParticleEffect[] effectsPersistent = [];
    /// <summary>The figure's dangling pieces, put back at rest each time it is shown.</summary>
    FlappyBits[] physicsPieces = [];
    Animator? anim;
    /// <summary>The figure's effect definitions (its template's): its effect player is made of them on the fight's screens.</summary>
    public List<CharacterStatEffect> effects = [];
    UnitEffects? _effects;
    bool inGame;
    PreviewState state = PreviewState.NULL;
    float scale = 1f, dissolveTimer, dissolveRate, dissolveAmount;
    bool dissolving, dissolveDestroy;

    public ePlayerCharacter ID { get; private set; } = ePlayerCharacter.None;
    /// <summary>The enemy kind a figure of the enemy form shows; None for a character.</summary>
    public eEnemyCharacter EID { get; private set; } = eEnemyCharacter.None;
    /// <summary>Three quarters of the body's own rim: the rim a scout on the map wears.</summary>
    public Vector3 RimColor { get; private set; }
    /// <summary>The figure stands on the scouting map.</summary>
    public bool ScoutActive { get; private set; }
    public PreviewState State { get => state; set => ChangeState(value); }
    public float Scale { get => scale; set { scale = value; Transform.LocalScale = new Vector3(value); } }
    public bool LootActive { get; private set; }
    public bool EffectsPlaying { get; private set; }
    public bool DissolveActive { get; private set; }
    public Vector3 RimColorRarity { get; private set; }
    public string LastTrigger { get; private set; } = "";
    /// <summary>How many times the parts' materials were swapped (a repeated state swaps nothing).</summary>
    public int MaterialSwaps { get; private set; }
    public IReadOnlyList<Part> Parts => parts;
    /// <summary>The figure's effect player, taken the frame after it was prepared; null when it has none.</summary>
    public UnitEffects? EffectPlayer => _effects;

    /// <summary>Rim colour of a rarity.</summary>
    public static Vector3 GetRarityColor(CharacterStatData.RarityType rarity) => rarity switch
    {
        CharacterStatData.RarityType.RARE => new(0.15f, 0.18f, 0.25f),
        CharacterStatData.RarityType.EPIC => new(0.184f, 0.072f, 0.2f),
        CharacterStatData.RarityType.LEGENDARY => new(0.2f, 0.144f, 0.048f),
        _ => new(0.2f, 0.2f, 0.2f),
    };

    /// <summary>
    /// Prepares the figure with the rarity's rim: one part per renderer of its hierarchy (those tagged "Persistent"
    /// aside, those tagged "VFX" as effects); a figure built without renderers keeps a body, a weapon and an effect part.
    /// </summary>
    /// <summary>The enemy form: the figure of an enemy kind, with its roster rarity's rim.</summary>
    public void InitUnit(eEnemyCharacter eid, CharacterStatData.RarityType rarity, bool inGame = false)
    {
        InitUnit(ePlayerCharacter.None, rarity, inGame);
        EID = eid;
    }

    public void InitUnit(ePlayerCharacter id, CharacterStatData.RarityType rarity, bool inGame = false)
    {
        ID = id;
        EID = eEnemyCharacter.None;
        anim = GetComponentInChildren<Animator>(true);
        // The clips' events (the reveal's light, shake and end, a victory's effect) come to this figure.
        anim?.BindReceiver(this);
        RimColorRarity = GetRarityColor(rarity);
        parts.Clear();
        shadows.Clear();
        foreach (var r in GetComponentsInChildren<ShapeRenderer>(true))
        {
            if (r.GameObject.Tag == PersistentTag) continue;
            parts.Add(new Part(r.GameObject.Tag == "VFX", r));
        }
        // The two lowest device tiers draw the body without its relief.
        if (QualityLevel.m_iQualityLevel <= BumpOffTier && parts.Count > 0 && !parts[0].Vfx)
            parts[0].Renderer?.DisableKeyword(MaterialKeywordNames.Bump);
        physicsPieces = [.. GetComponentsInChildren<FlappyBits>(true)];
        EnablePhysics(true);
        var persistent = new List<ParticleEffect>();
        foreach (var fx in GetComponentsInChildren<ParticleEffect>(true))
            if (fx.GameObject.Tag == PersistentTag) persistent.Add(fx);
        this.inGame = inGame;
        // The effect player is taken a frame later, when the figure's template has put it together.
        CancelCall(nameof(Effects));
        CallLater(nameof(Effects), 0f);
        effectsPersistent = [.. persistent];
        // Outside the fight, stronger devices stand the figure on its own shadow, cast straight down.
        if (!inGame && QualityLevel.m_iQualityLevel > ShadowTierAbove) AddShadows();
        RimColor = parts.Count > 0 && !parts[0].Vfx ? ScoutRimShare * parts[0].OwnRim : Vector3.Zero;
        if (parts.Count > 0) return;
        parts.Add(new Part(false));
        parts.Add(new Part(false));
        parts.Add(new Part(true));
    }

    // The effect player sits under the figure's root, as a fight unit's does, so an effect on "Null" follows the figure.
    void Effects()
    {
        _effects = GetComponentInChildren<UnitEffects>(true);
        if (_effects is not null && inGame) _effects.Initialize(effects, Transform, false, true);
    }

    /// <summary>An animation event of the figure's clips: the named effect on its effect player.</summary>
    void OnAnim_VFX(string effect)
    {
        if (_effects is not null && _effects) _effects.PlayEffect(effect);
    }

    /// <summary>The chest reveal's clip: the pedestal light ramps up over the given seconds.</summary>
    void OnAnim_Light(float time) => World.MenuManager.RaiseUnitLight(time);

    /// <summary>The chest reveal's clip is over: the reveal goes on to the card.</summary>
    void OnAnim_Exit() => World.MenuManager.RaiseUnitToggle();

    /// <summary>The revealed figure lands: its sound on the UI state source, and the camera shakes.</summary>
    void OnAnim_Shake()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "LootEntry", false);
        World.MenuManager.RaiseShake(LootShake);
    }

    void ChangeState(PreviewState next)
    {
        if (next == state) return;
        if (state == PreviewState.NONE) GameObject.SetActive(true);
        switch (next)
        {
            case PreviewState.NONE:
                GameObject.SetActive(false);
                EnableEffects(false);
                break;
            case PreviewState.ACTIVE:
                SetAll(MaterialMode.Base, vfxOn: true);
                if (!LootActive) EnableEffects(true);
                break;
            case PreviewState.DISSOLVE:
                SetAll(MaterialMode.Dissolve, vfxOn: false);
                EnableEffects(false);
                break;
            case PreviewState.UNAVAILABLE:
                // Every part takes the weapons' grey, then the body its own.
                SetAll(MaterialMode.UnavailableWeapon, vfxOn: false);
                if (parts.Count > 0 && !parts[0].Vfx) parts[0].Material = MaterialMode.Unavailable;
                EnableEffects(false);
                break;
            case PreviewState.LOCKED:
                SetAll(MaterialMode.Locked, vfxOn: false);
                foreach (var p in parts) p.Rim = RimColorRarity;
                EnableEffects(false);
                break;
        }
        state = next;
        ApplyAll();
    }

    /// <summary>Plays or stops the figure's persistent effects.</summary>
    public void EnableEffects(bool enable)
    {
        EffectsPlaying = enable;
        foreach (var fx in effectsPersistent)
        {
            if (!fx) continue;
            if (enable) { if (!fx.IsPlaying) fx.Play(); }
            else fx.Stop();
        }
    }

    public void EnablePhysics(bool enable)
    {
        foreach (var piece in physicsPieces) if (piece) piece.EnablePhysics(enable);
    }

    /// <summary>The dangling pieces off for a frame while the figure moves to its anchor, so they do not swing from where it was.</summary>
    System.Collections.IEnumerator DelayedPhysics()
    {
        EnablePhysics(false);
        yield return null;
        EnablePhysics(true);
    }

    void ResetPhysics()
    {
        if (physicsPieces.Length == 0 || !GameObject.ActiveInHierarchy) return;
        StopRoutine(physicsRoutine);
        physicsRoutine = StartRoutine(DelayedPhysics());
    }

    Routine? physicsRoutine;

    /// <summary>Releases what the figure owns: its parts' looks, its persistent effects and its animator.</summary>
    public void UnloadUnit()
    {
        parts.Clear();
        shadows.Clear();
        foreach (var fx in effectsPersistent) if (fx) Destroy(fx.GameObject);
        effectsPersistent = [];
        effects.Clear();
        _effects = null;
        physicsPieces = [];
        EffectsPlaying = false;
        if (anim is not null && anim) Destroy(anim);
        anim = null;
    }

    void ApplyAll()
    {
        foreach (var p in parts) p.Apply();
    }

    void SetAll(MaterialMode mode, bool vfxOn)
    {
        MaterialSwaps++;
        foreach (var p in parts)
        {
            if (p.Vfx) p.Visible = vfxOn;
            else p.Material = mode;
        }
    }

    /// <summary>Shows the figure on an anchor in a state; in the fight's screens the rim is the neutral grey.</summary>
    public void EnableUnit(GameObject anchor, PreviewState newState, bool inGame, bool squadIdle, bool loot)
    {
        if (Platform.Diagnostics.Debug.DebugLogEnabled) Platform.Diagnostics.Debug.Log("SetUnit baseObj = " + anchor.Name);
        LootActive = loot;
        ChangeState(newState);
        ScoutActive = false;
        PlayAnim(squadIdle ? "SquadIdle" : "Idle");
        ResetPhysics();
        Transform.SetParent(anchor.Transform, false);
        Transform.LocalPosition = inGame && squadIdle && !loot ? new Vector3(0f, StandLift(ID), 0f) : Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        foreach (var p in parts) if (!p.Vfx && state != PreviewState.LOCKED) p.Rim = inGame ? RimInGame : RimColorRarity;
        if (!inGame) GameObject.SetLayerRecursively(MenuLayer);
        Scale = 1f;
        if (DissolveActive) DissolveUnit(false, 0f, false);
        ApplyAll();
        FindFloorLater();
    }

    /// <summary>A small scout on a map node: a little aside from its centre, in the figure's own rim dimmed.</summary>
    public void EnableUnit(World.MapNode node)
    {
        ChangeState(PreviewState.ACTIVE);
        ScoutActive = true;
        ResetPhysics();
        Transform.SetParent(node.Transform, false);
        Transform.LocalPosition = ScoutOffset;
        Transform.LocalRotation = Quaternion.Identity;
        foreach (var p in parts) if (!p.Vfx) p.Rim = RimColor;
        Scale = ScoutScale;
        if (DissolveActive) DissolveUnit(false, 0f, false);
        ApplyAll();
        FindFloorLater();
    }

    void FindFloorLater()
    {
        if (QualityLevel.m_iQualityLevel <= ShadowTierAbove || shadows.Count == 0 || !GameObject.ActiveInHierarchy) return;
        StopRoutine(shadowRoutine);
        shadowRoutine = StartRoutine(DelayedShadow());
    }

    /// <summary>Planar shadows are cast above this tier.</summary>
    public const int ShadowTierAbove = 2;
    public static readonly Vector3 ShadowLight = new(0f, -1f, 0f);

    readonly List<PlaneShadowUtil> shadows = [];
    Routine? shadowRoutine;

    /// <summary>The figure's planar shadows (its body's parts; weapons and effects cast none).</summary>
    public IReadOnlyList<PlaneShadowUtil> Shadows => shadows;

    void AddShadows()
    {
        foreach (var p in parts)
        {
            if (p.Vfx || p.Renderer is not { } r || InWeapon(r.Transform)) continue;
            var shadow = r.GetComponent<PlaneShadowUtil>() ?? r.GameObject.AddComponent<PlaneShadowUtil>();
            shadow.lightDirection = ShadowLight;
            shadow.RefreshMatrix();
            shadows.Add(shadow);
        }
    }

    bool InWeapon(Transform t)
    {
        for (var x = t; x is not null && x != Transform; x = x.Parent)
            if (x.GameObject.Tag == UnitAnimation.TAG_WEAPON) return true;
        return false;
    }

    // The anchor is placed (and the figure scaled) after it is shown: the shadows find their floor a frame later.
    System.Collections.IEnumerator DelayedShadow()
    {
        yield return null;
        foreach (var s in shadows) if (s) s.UpdateFloor();
        shadowRoutine = null;
    }

    /// <summary>Two fighters stand raised on the squad's idle spot, as they do on the pre-fight stage.</summary>
    public static float StandLift(ePlayerCharacter id) => (int)id is 12 or 51 ? 0.18f : 0f;

    public void DisableUnit() => ChangeState(PreviewState.NONE);

    public void PlayAnim(string trigger)
    {
        if (string.IsNullOrEmpty(trigger)) return;
        LastTrigger = trigger;
        anim?.SetTrigger(trigger);
    }

    public void HideUnit(bool hide)
    {
        foreach (var p in parts)
        {
            p.Visible = !hide;
            p.Apply();
        }
    }

    /// <summary>Out (dissolve true) or back in over the time; coming back with destroy removes the figure at once, going out with it at the end.</summary>
    public void DissolveUnit(bool dissolve, float time, bool destroy)
    {
        if (dissolve) ChangeState(PreviewState.DISSOLVE);
        DissolveActive = dissolve;
        dissolveDestroy = destroy;
        dissolveTimer = time;
        dissolveAmount = dissolve ? 0f : 1f;
        dissolveRate = time > 0f ? (dissolve ? 1f : -1f) / time : 0f;
        if (!dissolve)
        {
            if (destroy)
            {
                Destroy(GameObject);
                return;
            }
            HideUnit(false);
        }
        dissolving = true;
        if (time <= 0f) EndDissolve();
    }

    protected override void Update()
    {
        if (!dissolving) return;
        float dt = Time.DeltaTime;
        dissolveTimer -= dt;
        dissolveAmount += dt * dissolveRate;
        foreach (var p in parts)
        {
            p.Dissolve = dissolveAmount;
            p.Apply();
        }
        if (dissolveTimer <= 0f) EndDissolve();
    }

    void EndDissolve()
    {
        dissolving = false;
        if (!DissolveActive) ChangeState(PreviewState.ACTIVE);
        else if (dissolveDestroy) Destroy(GameObject);
        else HideUnit(false);
    }
}
