/*
 * Checks how a unit's animation component turns combat calls into clips, rims, weapons, trails and
 * ragdolls, and how clip events come back to the unit. The constructor builds a player whose
 * operations are merely written down, over the sword controller; tests about enemies assemble
 * their own body, weapon and component beside it. Some tests advance the animator alone, others
 * run host frames when fades, particles or physics have to move. Set-up order matters throughout:
 * body, then weapon on its hand bone, then InitializeUnit, and after that a state to bring the
 * unit into play. The static unit events and player state are cleared before and after a test.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Tests.Support;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The unit animation over the built-in sword table: names, lengths, move playback, reactions, rims and the clips' events.</summary>
public sealed class UnitAnimationTests : HeadlessTest
{
    /// <summary>
    /// The controller whose clip names, lengths and event times the expectations for the player
    /// rest on; a change to that table can fail tests with no change in code.
    /// </summary>
    const string SwordTable = "Prefabs/Units/Anim/Overrides/Player/Anim_SWORD";

    /// <summary>
    /// Replaces the operations that clip events call with entries in a list. None of these
    /// overrides calls its base, so an event leaves a trace but starts no hit, movement or spawn.
    /// </summary>
    sealed class TracedPlayer : PlayerUnitController
    {
        /// <summary>
        /// Entries stand in call order, with arguments joined by blanks, so a test compares both
        /// the order and the values.
        /// </summary>
        public readonly List<string> Calls = [];
        public override void ActivateSpawn() => Calls.Add("ActivateSpawn");
        public override void IntroSpawn() => Calls.Add("IntroSpawn");
        public override void ActiveAttack(bool active) => Calls.Add("ActiveAttack " + active);
        public override void NavAttack() => Calls.Add("NavAttack");
        public override bool ActivateAttack(int attack, float force, string key)
        {
            Calls.Add("ActivateAttack " + attack + " " + force + " " + key);
            // The entry is made before returning false, so the call is traced although the attack
            // reports no success.
            return false;
        }
        public override void ActivateAttackBlast(float force) => Calls.Add("ActivateAttackBlast " + force);
        public override void ActivateAttackRanged(float force) => Calls.Add("ActivateAttackRanged " + force);
        public override void ActivateSpecial() => Calls.Add("ActivateSpecial");
        public override void ActivateSpecialPull() => Calls.Add("ActivateSpecialPull");
        public override void MoveSpecial() => Calls.Add("MoveSpecial");
        public override void ActivateSpecialEffect(string key) => Calls.Add("ActivateSpecialEffect " + key);
        public override void SlowSpecial(float duration) => Calls.Add("SlowSpecial " + duration);
    }

    readonly TracedPlayer unit;
    readonly UnitAnimation anim;
    readonly Animator animator;

    /// <summary>
    /// The body has to hang under the animator before hand_r is looked up for the weapon, and the
    /// weapon has to be set before InitializeUnit sets up the unit with it.
    /// </summary>
    public UnitAnimationTests()
    {
        UnitController.ClearEvents();
        PlayerUnitController.ResetForTests();
        unit = UnitBodies.Base<TracedPlayer>("Player", ObjectManager.LAYER_PLAYER, new GameObject("Units").Transform);
        animator = unit.GetComponentInChildren<Animator>()!;
        animator.Controller = AnimatorController.Load(SwordTable);
        UnitBodies.Body("Char_Test", true, animator.Transform);
        anim = unit.GetComponentInChildren<UnitAnimation>()!;
        anim.SetWeapons(UnitBodies.Weapon("Wpn_SWORD_01", unit.Transform.FindDeep("hand_r")!), null, null, true);
        unit.InitializeUnit(new CharacterStatData { Scale = new Vector2Data { x = 1, y = 1 } });
        unit.SpawnUnit(Vector3.Zero, Quaternion.Identity);
    }

    public override void Dispose()
    {
        UnitController.ClearEvents();
        PlayerUnitController.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The distance picks between variants: for FAST, -1 is an attack on the spot and 0 already
    /// counts as moving. RANGED and STEALTH are expected under their plain names at the distances
    /// given.
    /// </summary>
    public static TheoryData<Attack, float, string> AttackNames => new()
    {
        { Attack.FAST, -1f, "Attack" },
        { Attack.FAST, 0f, "AttackLong" },
        { Attack.CHARGE, -1f, "Charge" },
        { Attack.CHARGE, 3f, "ChargeLong" },
        { Attack.RANGED, 3f, "Ranged" },
        { Attack.DASH, 2f, "DashLong" },
        { Attack.STEALTH, -2f, "Stealth" },
        { Attack.DIFFUSE, 1f, "DiffuseShort" },
        { Attack.FINISHER, 1f, "FinisherLong" },
        { Attack.NONE, 1f, "" },
    };

    [Theory]
    [MemberData(nameof(AttackNames))]
    public void Attack_names_by_kind_in_place_or_moving(Attack attack, float distance, string name) =>
        Assert.Equal(name, UnitAnimation.GetAttackAnim(attack, distance));

    /// <summary>
    /// For FAST the sign of side chooses the pivot, 0.3 right and -0.3 left. The exit is named
    /// after one fixed variant, the long one for FAST and the short one for DIFFUSE, since the
    /// method gets no distance.
    /// </summary>
    [Theory]
    [InlineData(Attack.FAST, 0.3f, "AttackPivotRight", "AttackEntry", "AttackLongExit")]
    [InlineData(Attack.FAST, -0.3f, "AttackPivotLeft", "AttackEntry", "AttackLongExit")]
    [InlineData(Attack.CHARGE, 1f, "", "ChargeEntry", "")]
    [InlineData(Attack.DEFEND, 1f, "", "DefendEntry", "DefendExit")]
    [InlineData(Attack.DIFFUSE, 1f, "Diffuse", "", "DiffuseShortExit")]
    public void Pivot_entry_and_exit_names(Attack attack, float side, string pivot, string entry, string exit)
    {
        Assert.Equal((pivot, entry, exit), (UnitAnimation.GetAttackPivotAnim(attack, side), UnitAnimation.GetAttackEntryAnim(attack), UnitAnimation.GetAttackExitAnim(attack)));
    }

    [Theory]
    [InlineData(5f, "MoveShort")]
    [InlineData(5.01f, "MoveLong")]
    [InlineData(0f, "MoveShortExit")]
    public void A_move_up_to_five_is_short_longer_is_long_and_none_is_the_short_stop(float distance, string state)
    {
        anim.PlayMove(distance, 4f);
        // Advancing by zero lets the requested state take effect without moving its time on, so
        // its name can be read.
        animator.Advance(0f);
        Assert.Equal(state, animator.CurrentStateName);
        // Playback is scaled so that the clip lasts as long as the move: 5 units at speed 4 take
        // 1.25 seconds, and the 0.5 second MoveShort clip gets 0.5 / 1.25 = 0.4. A distance of
        // zero is left out because it has no duration to divide by.
        if (distance > 0f) Assert.Equal(anim.GetAnimLength(state) / (distance / 4f), animator.GetFloat("MoveSpeed"), 4);
    }

    [Fact]
    public void Lengths_come_from_the_table_by_base_clip_and_a_special_move_without_distance_plays_at_twice_its_length()
    {
        Assert.Equal(0.5f, anim.GetAnimLength("MoveShort"));
        // An unknown name gives a length of zero and no exception, so a misspelt name shows up as
        // a move without length.
        Assert.Equal(0f, anim.GetAnimLength("NoSuchTrigger"));
        Assert.Equal(0f, anim.GetFinisherLength(0));
        Assert.Equal(anim.GetAnimLength("FinisherEntry"), anim.GetFinisherLength(1));
        // The count is not a plain multiplier: 0 gives nothing, 1 the entry alone, and 3 the entry
        // plus three idles, not two.
        Assert.Equal(anim.GetAnimLength("FinisherEntry") + 3 * anim.GetAnimLength("FinisherIdle"), anim.GetFinisherLength(3), 5);
        anim.PlaySpecialMove(0f, 5f, UnitSpecial.MoveType.POINT);
        // With no distance there is no travel time to fit the clip to. Twice the length is what
        // the rule for moves would give for a move of half a second.
        Assert.Equal(2f * anim.GetAnimLength("SpecialLong"), animator.GetFloat("MoveSpeed"));
    }

    [Theory]
    [InlineData(0.1f, "HitSmall", 0.8f)]
    [InlineData(0.25f, "HitMedium", 0.9f)]
    [InlineData(0.3f, "HitLarge", 0.9f)]
    public void A_hit_reaction_by_the_hits_share_of_health(float fraction, string state, float factor)
    {
        // PlayHit both starts the reaction and returns a factor. A quarter of health is still a
        // medium hit, 0.3 a large one, and the two share 0.9.
        Assert.Equal(factor, anim.PlayHit(fraction));
        animator.Advance(0f);
        Assert.Equal(state, animator.CurrentStateName);
    }

    [Fact]
    public void The_clips_events_reach_the_units_operations_at_the_tables_times()
    {
        anim.PlayAttack(Attack.FAST);
        unit.State = State.ATTACK;
        // Entering the attack opens its window; only the clip's own events are traced here.
        unit.Calls.Clear();
        // One second of the animator alone, with no host frames, so the calls traced come from the
        // clip and not from the unit's own updates.
        for (int i = 0; i < 30; i++) animator.Advance(1f / 30f);
        // The hit comes before the attack window closes; the reverse order would land the hit
        // outside its window.
        Assert.Equal(["ActivateAttack 1 1 ", "ActiveAttack False"], unit.Calls);
        Assert.Equal(State.ATTACK, unit.State);

        unit.Calls.Clear();
        anim.PlaySpecial("Special_SWORD_01");
        unit.State = State.SPECIAL;
        for (int i = 0; i < 60; i++) animator.Advance(1f / 30f);
        Assert.Equal(["MoveSpecial", "ActivateSpecial"], unit.Calls);
        // The traced operations do not touch State, so the return to IDLE does not come from them.
        // The attack above, by contrast, is still in ATTACK after its second.
        Assert.Equal(State.IDLE, unit.State);
    }

    [Theory]
    [InlineData("OnAnim_Spawn", null, "ActivateSpawn")]
    [InlineData("OnAnim_SpawnIntro", null, "IntroSpawn")]
    [InlineData("OnAnim_AttackNav", null, "NavAttack")]
    [InlineData("OnAnim_AttackHitBlast", 2.5f, "ActivateAttackBlast 2.5")]
    [InlineData("OnAnim_AttackHitRanged", 1.5f, "ActivateAttackRanged 1.5")]
    [InlineData("OnAnim_SpecialPull", null, "ActivateSpecialPull")]
    [InlineData("OnAnim_SpecialEffect", "Burst", "ActivateSpecialEffect Burst")]
    [InlineData("OnAnim_SpecialSlow", 0.75f, "SlowSpecial 0.75")]
    [InlineData("OnAnim_AttackActive", 1, "ActiveAttack True")]
    public void Each_event_reaches_its_operation(string name, object? argument, string call)
    {
        // Clip events find their handler by method name, so renaming a handler breaks the tables
        // without a compile error. Requiring a receiver turns a missing one into a failure here.
        anim.GameObject.SendMessage(name, argument, requireReceiver: true);
        Assert.Equal([call], unit.Calls);
    }

    [Fact]
    public void A_player_unit_keeps_its_rim_whatever_its_state_and_an_enemy_shows_the_cue_of_its_attack()
    {
        // Taken before the attack, because the check is that a charge leaves the player's rim
        // unchanged, whatever colour that is.
        var rim = anim.RimColor;
        unit.SetAttackType(Attack.CHARGE);
        unit.State = State.ATTACK;
        Assert.Equal(rim, anim.RimColor);

        var enemy = UnitBodies.Base<EnemyUnitController>("Enemy", ObjectManager.LAYER_ENEMY, unit.Transform.Parent!);
        UnitBodies.Body("Enemy_Test", false, enemy.Transform.Find(UnitBodies.ModelName)!);
        enemy.InitializeUnit(new CharacterStatData());
        var look = enemy.Anim!;
        var cases = new (Attack Attack, State State, Vector3 Rim)[]
        {
            (Attack.FAST, State.ATTACK, UnitAnimation.RimCyan), (Attack.STEALTH, State.ATTACK, UnitAnimation.RimCyan),
            (Attack.LUNGE, State.ATTACK, UnitAnimation.RimYellow), (Attack.DEFEND, State.ATTACK, UnitAnimation.RimRed),
            (Attack.NONE, State.GROUND, UnitAnimation.RimWhite), (Attack.NONE, State.SPECIAL, UnitAnimation.RimRed),
        };
        foreach (var (attack, state, expected) in cases)
        {
            // Back to IDLE between cases, so that each enters its state afresh with the attack
            // type already set; several cases in a row use ATTACK.
            enemy.State = State.IDLE;
            enemy.SetAttackType(attack);
            enemy.State = state;
            Assert.Equal(expected, look.RimColor);
            // The rim is held as fractions and the meshes carry bytes, so the expected colour is
            // built by multiplying by 255 and cutting off the remainder.
            Assert.All(look.meshes, m => Assert.Equal(new Color((byte)(expected.X * 255), (byte)(expected.Y * 255), (byte)(expected.Z * 255)), m.RimColor));
        }
        enemy.State = State.IDLE;
        Assert.Equal(look.rimColorDefault, look.RimColor);
        look.SetHighlightRim(true);
        Assert.Equal(UnitAnimation.RimOrange, look.RimColor);
        look.SetHighlightMesh(true);
        Assert.All(look.meshes, m => Assert.Equal(ObjectManager.LAYER_HIGHLIGHT, m.GameObject.Layer));
        // The return to the normal layer is delayed by half a second, which the 20 frames have to
        // outlast.
        look.ResetHighlightMesh(0.5f);
        Host.RunFrames(20);
        // The body's meshes go to LAYER_PLAYER even though this unit was built on LAYER_ENEMY, so
        // a mesh's layer does not tell the two sides apart.
        Assert.All(look.meshes, m => Assert.Equal(ObjectManager.LAYER_PLAYER, m.GameObject.Layer));
    }

    [Fact]
    public void A_stealth_fade_in_keeps_the_stealth_look_and_a_fade_out_ends_with_the_body_back()
    {
        // Shortened so that 20 frames are enough to finish a fade in either direction.
        anim.stealthTime = 0.5f;
        anim.SetStealth(true);
        Host.RunFrames(20);
        // Dissolve runs from 0 for a body in full view to 1 for one gone. The stealth look has to
        // last beyond the end of the fade in, and drop when the fade out is done.
        Assert.Equal((1f, true), (anim.Dissolve, anim.StealthLook));
        anim.SetStealth(false);
        Host.RunFrames(20);
        Assert.Equal((0f, false), (anim.Dissolve, anim.StealthLook));
    }

    [Fact]
    public void A_stealthed_enemy_body_thins_to_nothing_without_its_rim_and_comes_back_in_its_own_colour_with_the_rim_of_the_moment()
    {
        var enemy = UnitBodies.Base<EnemyUnitController>("Enemy", ObjectManager.LAYER_ENEMY, unit.Transform.Parent!);
        UnitBodies.Body("Enemy_Test", false, enemy.Transform.Find(UnitBodies.ModelName)!);
        var look = enemy.GetComponentInChildren<UnitAnimation>()!;
        look.SetWeapons(UnitBodies.Weapon("Wpn_Enemy_Dagger_01", enemy.Transform.FindDeep("hand_r")!), null, null, false);
        enemy.InitializeUnit(new CharacterStatData());
        // Copied to an array at once: a lazy query would read the colours again at the comparison
        // below and match them against themselves.
        var own = look.meshes.Select(m => m.Color).ToArray();
        var blade = look.Weapon!.GetComponentInChildren<ShapeRenderer>()!;
        var bladeColour = blade.Color;
        enemy.State = State.IDLE;
        enemy.SetAttackType(Attack.STEALTH);
        enemy.State = State.ATTACK;
        look.stealthTime = 0.5f;
        look.SetStealth(true);
        // Few enough frames to catch the fade under way, so the alpha must lie strictly between 0
        // and 255.
        Host.RunFrames(3);
        // Half way through the fade the body is thinner but still there; the cyan attack rim is gone with the base material.
        Assert.All(look.meshes, m => Assert.InRange(m.Color.A, (byte)1, (byte)254));
        Assert.All(look.meshes, m => Assert.Equal(Color.Clear, m.RimColor));
        Host.RunFrames(20);
        Assert.All(look.meshes, m => Assert.Equal(0, m.Color.A));
        // The blade's own colour is not thinned with the body, so code that needs the weapon gone
        // cannot rely on this fade.
        Assert.Equal(bladeColour, blade.Color);
        // A rim change under the stealth material waits for the body to come back.
        look.SetAttackState(Attack.DEFEND, false);
        // DEFEND asks for the red rim while the stealth material is on. It is kept back now and
        // appears as (255, 0, 0) once the body has returned, in place of the cyan that showed
        // before the fade.
        Assert.All(look.meshes, m => Assert.Equal(Color.Clear, m.RimColor));
        look.SetStealth(false);
        Host.RunFrames(2);
        Assert.All(look.meshes, m => Assert.True(m.Color.A > 0 && m.Color.A < 255));
        Host.RunFrames(20);
        Assert.Equal(own, look.meshes.Select(m => m.Color));
        Assert.All(look.meshes, m => Assert.Equal(new Color(255, 0, 0), m.RimColor));
        // The base material is back in use, which is what lets rim changes reach the meshes again.
        Assert.False(look.stealthMaterial);
    }

    [Fact]
    public void A_dying_enemy_drops_its_weapons_loose_and_a_reset_puts_them_back_on_their_bones()
    {
        var enemy = UnitBodies.Base<EnemyUnitController>("Enemy", ObjectManager.LAYER_ENEMY, unit.Transform.Parent!);
        UnitBodies.Body("Enemy_Test", false, enemy.Transform.Find(UnitBodies.ModelName)!);
        var hand = enemy.Transform.FindDeep("hand_r")!;
        var look = enemy.GetComponentInChildren<UnitAnimation>()!;
        look.SetWeapons(UnitBodies.Weapon("Wpn_AXE_01", hand), null, null, false);
        enemy.InitializeUnit(new CharacterStatData());
        // Switching the ragdoll on takes the weapon off its bone, and switching it off puts it
        // back, so the two calls belong together when a unit is reused.
        look.EnableRagdollPhysics(true, false);
        // Index 0 belongs to the first weapon handed to SetWeapons.
        Assert.True(look.WeaponDropped[0]);
        Assert.NotEqual(hand, look.Weapon!.Transform.Parent);
        look.EnableRagdollPhysics(false, false);
        Assert.Equal(hand, look.Weapon!.Transform.Parent);
        Assert.False(look.WeaponDropped[0]);
    }

    [Fact]
    public void A_weapons_own_effects_play_while_it_shows_and_stop_cleared_when_it_is_hidden()
    {
        // Loaded before the aura is instantiated further down and the unit set up.
        ParticleLibrary.Load();
        var enemy = UnitBodies.Base<EnemyUnitController>("Enemy", ObjectManager.LAYER_ENEMY, unit.Transform.Parent!);
        UnitBodies.Body("Enemy_Test", false, enemy.Transform.Find(UnitBodies.ModelName)!);
        var weapon = UnitBodies.Weapon("Wpn_AXE_01", enemy.Transform.FindDeep("hand_r")!);
        // A weapon template with a glow of its own.
        var glow = EngineObject.Instantiate(Resources.Load<GameObject>(ParticleLibrary.GamePrefix + "SpecialAura")!, weapon.Transform).GetComponent<ParticleEffect>()!;
        var look = enemy.GetComponentInChildren<UnitAnimation>()!;
        // Called once the glow hangs under the weapon, so the search for the weapon's effects
        // finds it; the check on weaponVFX below confirms that it is the one effect found.
        look.SetWeapons(weapon, null, null, false);
        enemy.InitializeUnit(new CharacterStatData());
        Assert.Equal([glow], look.weaponVFX);
        // Setting the state brings the enemy into play, which shows the weapon and starts its
        // effect.
        enemy.State = State.IDLE;
        Assert.True(glow.IsPlaying);
        Host.RunFrames(5);
        Assert.True(glow.LiveParticles > 0);
        look.ShowWeapon(false);
        Assert.False(glow.IsPlaying);
        // Read with no frame in between, so the particles are cleared on the spot and not left to
        // die out.
        Assert.Equal(0, glow.LiveParticles);
    }

    [Fact]
    public void A_thrown_ragdoll_flies_back_spinning_lands_and_rests_with_its_weapon_on_the_ground_and_comes_back_whole()
    {
        var enemy = UnitBodies.Base<EnemyUnitController>("Enemy", ObjectManager.LAYER_ENEMY, unit.Transform.Parent!);
        // Moved before the body is attached, so the resting places noted below are world positions
        // away from the origin and a reset to the origin would be caught.
        enemy.Transform.Position = new Vector3(3f, 0f, 0f);
        var body = UnitBodies.Body("Enemy_Test", false, enemy.Transform.Find(UnitBodies.ModelName)!);
        var hand = enemy.Transform.FindDeep("hand_r")!;
        var look = enemy.GetComponentInChildren<UnitAnimation>()!;
        look.SetWeapons(UnitBodies.Weapon("Wpn_AXE_01", hand), null, null, false);
        enemy.InitializeUnit(new CharacterStatData());
        // The rigid body that carries the throw. It is kinematic while the unit is animated, so
        // physics moves it just while the ragdoll is on.
        var hips = look.rigidBase!;
        Assert.Equal("Hips", hips.GameObject.Name);
        Assert.True(hips.IsKinematic);
        var rest = hips.Transform.Position;
        // A separate part from the hips, followed to show that the visible figure falls along and
        // not the physics body alone.
        var torso = body.Transform.Find("Torso")!;
        var torsoRest = torso.Position;
        look.EnableRagdollPhysics(true, false);
        // Mostly along positive X with some lift. The spin is checked before any frame has run, so
        // it must be set by this call itself.
        look.ApplyRagdollForce(new Vector3(75f, 25f, 0f));
        Assert.False(hips.IsKinematic);
        Assert.True(hips.AngularVelocity.Length() > 0.5f, "no spin");
        // A few frames to see the body in flight; the 120 after them give it time to land and fall
        // asleep.
        Host.RunFrames(8);
        Assert.True(hips.Transform.Position.X > rest.X + 0.5f, "not thrown back: " + hips.Transform.Position);
        Host.RunFrames(120);
        // Lying still: lower than it stood, on the floor, and the figure's torso went with it.
        Assert.True(hips.Sleeping, "still moving: " + hips.Velocity);
        Assert.True(hips.Transform.Position.Y < rest.Y - 0.2f, "not down: " + hips.Transform.Position);
        Assert.True(Vector3.Distance(torso.Position, torsoRest) > 0.5f, "the figure stayed standing");
        var weapon = look.Weapon!;
        Assert.NotEqual(hand, weapon.Transform.Parent);
        // A narrow band just around the floor: the loose weapon has neither sunk through it nor
        // stayed at hand height.
        Assert.InRange(weapon.Transform.Position.Y, -0.01f, 0.5f);
        look.EnableRagdollPhysics(false, true);
        // Compared exactly, so the reset must restore the stored place and not merely bring the
        // hips close to it.
        Assert.Equal(rest, hips.Transform.Position);
        Assert.True(hips.IsKinematic);
        Assert.Equal(hand, weapon.Transform.Parent);
        Assert.True(weapon.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Theory]
    [InlineData(0, MaterialKeywords.Unlit)]
    [InlineData(1, MaterialKeywords.None)]
    [InlineData(3, MaterialKeywords.Specular)]
    [InlineData(4, MaterialKeywords.Specular | MaterialKeywords.Bump)]
    [InlineData(5, MaterialKeywords.Specular | MaterialKeywords.Bump)]
    public void The_device_tier_switches_the_bodys_and_weapons_material_relief_highlight_and_light_and_the_draws_carry_them(int tier, MaterialKeywords keywords)
    {
        int before = Game.Shell.QualityLevel.m_iQualityLevel;
        // Set before the enemy is built, because the materials take their keywords at set-up. The
        // level is static, so the finally block puts it back even when a check fails.
        Game.Shell.QualityLevel.m_iQualityLevel = tier;
        try
        {
            var (enemy, look, weapon) = AxeEnemy();
            Assert.All(look.meshes, m => Assert.Equal(keywords, m.Keywords));
            Assert.All(weapon.GetComponentsInChildren<ShapeRenderer>(), r => Assert.Equal(keywords, r.Keywords));
            enemy.State = State.IDLE;
            var list = new SceneDrawList();
            look.meshes.First(m => m.GameObject.Name == "Torso").Draw(list);
            // Drawn into a list of its own, to show that the keywords reach the draw entry and do
            // not stop at the renderer.
            Assert.Equal(keywords, list[0].Keywords);
        }
        finally { Game.Shell.QualityLevel.m_iQualityLevel = before; }
    }

    /// <summary>An enemy with its body and an axe in its hand, set up at the current device tier.</summary>
    (EnemyUnitController Enemy, UnitAnimation Look, GameObject Weapon) AxeEnemy()
    {
        // The helper leaves the enemy without a state, so callers can check what set-up alone
        // decides before they bring it into the fight.
        var enemy = UnitBodies.Base<EnemyUnitController>("Enemy", ObjectManager.LAYER_ENEMY, unit.Transform.Parent!);
        UnitBodies.Body("Enemy_Test", false, enemy.Transform.Find(UnitBodies.ModelName)!);
        var look = enemy.GetComponentInChildren<UnitAnimation>()!;
        var weapon = UnitBodies.Weapon("Wpn_AXE_01", enemy.Transform.FindDeep("hand_r")!);
        look.SetWeapons(weapon, null, null, false);
        enemy.InitializeUnit(new CharacterStatData());
        return (enemy, look, weapon);
    }

    [Theory]
    // The blob follows the animator, which waits switched off in a parked enemy; stronger devices drop it.
    [InlineData(2, false, true, false)]
    [InlineData(4, false, false, true)]
    [InlineData(4, true, false, false)]
    public void Weaker_devices_use_the_blob_stronger_ones_cast_each_mesh_flat_unless_the_level_has_no_shadows(int tier, bool noShadowsMarker, bool blob, bool planar)
    {
        int before = Game.Shell.QualityLevel.m_iQualityLevel;
        Game.Shell.QualityLevel.m_iQualityLevel = tier;
        try
        {
            // Placed in the scene before the enemy is set up, since that is when the choice of
            // shadow is made; its tag alone rules out both kinds on tier 4.
            if (noShadowsMarker) new GameObject("Marker") { Tag = "NoShadows" };
            var (enemy, look, weapon) = AxeEnemy();
            Assert.Equal(blob, look.useBlobShadow);
            // Inactive on all tiers at this point, even where useBlobShadow is true: the flag
            // records the choice, and showing it waits for the state below.
            Assert.False(look.blobShadow!.ActiveSelf);
            Assert.All(look.meshes, m => Assert.Equal(planar, m.GameObject.GetComponent<Game.Shell.PlaneShadowUtil>() is not null));
            Assert.All(weapon.GetComponentsInChildren<ShapeRenderer>(), r => Assert.Equal(planar, r.GameObject.GetComponent<Game.Shell.PlaneShadowUtil>() is not null));
            // The ground circle is excluded from the flat shadows that the body and weapon meshes
            // receive.
            Assert.Null(look.circleMesh!.GetComponent<Game.Shell.PlaneShadowUtil>());
            // Brought into the fight: the blob shows only on the devices that use it.
            enemy.State = State.IDLE;
            Assert.Equal(blob, look.blobShadow!.ActiveSelf);
        }
        finally { Game.Shell.QualityLevel.m_iQualityLevel = before; }
    }

    [Fact]
    public void An_equip_event_moves_a_weapon_to_a_named_bone_keeping_its_place_and_a_negative_one_puts_it_back()
    {
        // Each event sits at 0.1 in a clip of 0.2. The Float steers it: 0 with a bone name
        // attaches there, a negative value returns the weapon to its own bone, and an unknown bone
        // leaves it with no parent.
        animator.Controller = AnimatorController.FromJson("Equip", """
            { "Default": "Idle", "States": [
              { "State": "Idle", "Clip": "Hero_Idle", "Length": 1, "Loop": true },
              { "State": "ToBack", "Clip": "A", "Length": 0.2, "Events": [ { "Time": 0.1, "Name": "OnAnim_EquipWeapon", "Int": 0, "Float": 0, "String": "back" } ] },
              { "State": "ToRest", "Clip": "B", "Length": 0.2, "Events": [ { "Time": 0.1, "Name": "OnAnim_EquipWeapon", "Int": 0, "Float": -1 } ] },
              { "State": "ToNone", "Clip": "C", "Length": 0.2, "Events": [ { "Time": 0.1, "Name": "OnAnim_EquipWeapon", "Int": 0, "Float": 1, "String": "no_such_bone" } ] } ] }
            """);
        // The controller was replaced after the set-up in the constructor, so the receiver is
        // bound again for the new clips' events to arrive.
        animator.BindReceiver(anim);
        var weapon = anim.Weapon!.Transform;
        var hand = weapon.Parent!;
        var at = weapon.Position;
        void Play(string state)
        {
            anim.PlaySpecial(state);
            // Far enough to pass the event at 0.1 and short of the clip's end at 0.2, so the event
            // fires once per call.
            animator.Advance(0.15f);
        }
        Play("ToBack");
        Assert.Equal("back", weapon.Parent!.Name);
        // Position is in world space: changing the parent must not make the weapon jump.
        Assert.True(Vector3.Distance(at, weapon.Position) < 1e-4f);
        Play("ToRest");
        Assert.Equal(hand, weapon.Parent);
        Play("ToNone");
        Assert.Null(weapon.Parent);
        anim.GameObject.SendMessage("OnAnim_ToggleWeapon", 0);
        Assert.False(anim.WeaponShown);
        // Inactive children are included in the search, so a renderer on a switched-off object is
        // checked as well.
        Assert.All(anim.Weapon.GetComponentsInChildren<ShapeRenderer>(true), r => Assert.False(r.Visible));
    }

    [Fact]
    public void The_players_blade_draws_its_trail_while_shown_and_fades_it_out_over_a_quarter_second_when_hidden()
    {
        var trail = anim.Weapon!.GetComponentInChildren<TrailRibbon>()!;
        anim.ShowWeaponTrails();
        for (int i = 0; i < 6; i++)
        {
            // A ribbon needs movement to have anything to draw, so the whole unit is shifted 0.2 a
            // frame while the trail is on.
            unit.Transform.Position = new Vector3(i * 0.2f, 0f, 0f);
            Host.RunFrames(1, 1f / 30f);
        }
        Assert.True(trail.Emitting);
        Assert.True(trail.SampleCount >= 2, "samples " + trail.SampleCount);
        anim.HideWeaponTrails();
        // Two frames are 0.07 seconds, well inside the 0.25 second fade; with the 8 that follow it
        // is 0.33, past its end.
        Host.RunFrames(2, 1f / 30f);
        // Fading, not cut: what it drew is still there for a moment, then gone.
        Assert.False(trail.Emitting);
        Assert.True(trail.SampleCount >= 2, "samples while fading " + trail.SampleCount);
        Host.RunFrames(8, 1f / 30f);
        Assert.Equal(0, trail.SampleCount);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0f, false)]
    public void One_trail_hidden_with_a_time_fades_over_it_and_without_one_goes_at_once(float time, bool stillDrawn)
    {
        var trail = anim.Weapon!.GetComponentInChildren<TrailRibbon>()!;
        anim.ShowWeaponTrail(true, true, 0f);
        for (int i = 0; i < 4; i++)
        {
            unit.Transform.Position = new Vector3(i * 0.2f, 0f, 0f);
            Host.RunFrames(1, 1f / 30f);
        }
        Assert.True(trail.Emitting);
        anim.ShowWeaponTrail(true, false, time);
        // One frame is 0.033 seconds: a fade of 0.2 still has samples then, while a time of 0 must
        // have dropped them already.
        Host.RunFrames(1, 1f / 30f);
        Assert.False(trail.Emitting);
        Assert.Equal(stillDrawn, trail.SampleCount > 0);
    }

    [Fact]
    public void An_enemys_trail_switched_off_at_set_up_stays_off_when_a_clip_asks_for_trails()
    {
        var enemy = UnitBodies.Base<EnemyUnitController>("Enemy", ObjectManager.LAYER_ENEMY, unit.Transform.Parent!);
        UnitBodies.Body("Enemy_Test", false, enemy.Transform.Find(UnitBodies.ModelName)!);
        var look = enemy.GetComponentInChildren<UnitAnimation>()!;
        // The last argument is false for this enemy, where the player in the constructor passes
        // true and does get a trail.
        look.SetWeapons(UnitBodies.Weapon("Wpn_AXE_01", enemy.Transform.FindDeep("hand_r")!), null, null, false);
        enemy.InitializeUnit(new CharacterStatData());
        look.ShowWeaponTrails();
        Host.RunFrames(3, 1f / 30f);
        // The search takes in inactive objects, because a trail switched off at set-up might not
        // be found otherwise.
        Assert.False(look.Weapon!.GetComponentInChildren<TrailRibbon>(true)!.Emitting);
    }
}
