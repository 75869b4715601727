/*
 * Checks how a preview figure looks and behaves in each state, without drawing a screen. The tests
 * build small figures from primitive renderers, prepare them with InitUnit, then show them with
 * EnableUnit or set State, and read back both the figure's parts and the renderers' own values.
 * InitUnit comes first because it collects the parts that the later calls change. Dissolves,
 * destruction and the effect player's take-up need frames, so Host.Step or Host.RunFrames stands
 * between the call and the check. The quality level and the debug-log flag are static, so tests
 * that change them put them back in a finally block.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using State = Qorvanguard.Game.Combat.UnitPreview.PreviewState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The preview figure's states, rims and dissolves, and the fight's previews built on it.</summary>
public sealed class UnitPreviewTests : HeadlessTest
{
    /// <summary>
    /// Gives a prepared figure with no renderer added under it. The dissolve test reads Parts[0] of
    /// such a figure, so InitUnit has to leave it at least one part.
    /// </summary>
    static UnitPreview Make(Rarity rarity = Rarity.COMMON)
    {
        var p = new GameObject("Figure").AddComponent<UnitPreview>();
        p.InitUnit(ePlayerCharacter.Hathra, rarity);
        return p;
    }

    [Theory]
    [InlineData(Rarity.COMMON, 0.2f, 0.2f, 0.2f)]
    [InlineData(Rarity.RARE, 0.15f, 0.18f, 0.25f)]
    [InlineData(Rarity.EPIC, 0.184f, 0.072f, 0.2f)]
    [InlineData(Rarity.LEGENDARY, 0.2f, 0.144f, 0.048f)]
    public void A_locked_figure_is_a_silhouette_with_its_raritys_rim_on_every_part_and_its_effects_off(Rarity rarity, float r, float g, float b)
    {
        var p = Make(rarity);
        // Exact equality with no tolerance: a change in how the colour is computed, even only in
        // the order of float operations, can miss these values by the last bit.
        Assert.Equal(new Vector3(r, g, b), UnitPreview.GetRarityColor(rarity));
        // The state is set without EnableUnit, so the setter alone has to apply the material, the
        // rim and the effects' visibility.
        p.State = State.LOCKED;
        Assert.All(p.Parts.Where(x => !x.Vfx), x => Assert.Equal(UnitPreview.MaterialMode.Locked, x.Material));
        // The rim goes to effect parts too although they are hidden, while the material check
        // above leaves them out.
        Assert.All(p.Parts, x => Assert.Equal(new Vector3(r, g, b), x.Rim));
        Assert.All(p.Parts.Where(x => x.Vfx), x => Assert.False(x.Visible));
        Assert.False(p.EffectsPlaying);
    }

    /// <summary>
    /// Walks one figure through locked, unavailable, active and dissolving in turn and reads the
    /// renderers themselves, so a colour left over from an earlier state shows up in the next
    /// check.
    /// </summary>
    [Fact]
    public void A_figures_renderers_take_its_state_a_silhouette_with_the_rarity_rim_grey_a_fading_copy_and_back_to_their_own()
    {
        var root = new GameObject("Figure");
        var body = ShapeRenderer.Create(root.Transform, "Body", SceneShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1.6f, 0f), new Color(200, 60, 40), 0);
        var glow = ShapeRenderer.Create(root.Transform, "Glow", SceneShape.Sphere, Vector3.Zero, new Vector3(0.4f, 0f, 0f), new Color(255, 220, 120, 140), 0);
        // The tag is what makes this renderer an effect part, hidden while the figure is locked.
        // It is set before InitUnit collects the parts.
        glow.GameObject.Tag = "VFX";
        var p = root.AddComponent<UnitPreview>();
        p.InitUnit(ePlayerCharacter.Hathra, Rarity.LEGENDARY);
        Assert.Equal(2, p.Parts.Count);
        p.EnableUnit(new GameObject("Anchor"), State.LOCKED, false, false, false);
        Assert.Equal(UnitPreview.Part.Silhouette, body.Color);
        // The silhouette's rim light is the legendary gold, and no outline is drawn round it.
        AssertRimLight(body, UnitPreview.GetRarityColor(Rarity.LEGENDARY));
        Assert.False(glow.Visible);
        p.State = State.UNAVAILABLE;
        // Equal red and green show that the hue is gone, since the body starts at 200 and 60. The
        // limit below 100 also fails a grey made from the red channel alone.
        Assert.Equal(body.Color.R, body.Color.G);
        Assert.True(body.Color.R < 100);
        p.State = State.ACTIVE;
        // The exact starting colour must return. It cannot be worked back from the grey, so the
        // part has to keep its own colour through the state changes.
        Assert.Equal(new Color(200, 60, 40), body.Color);
        AssertRimLight(body, UnitPreview.GetRarityColor(Rarity.LEGENDARY));
        Assert.True(glow.Visible);
        // Dissolves out over one second and keeps the figure. Half a second in, the alpha should
        // be near 255 × 0.5 = 127.5, and the range leaves room on both sides for the curve and
        // rounding.
        p.DissolveUnit(true, 1f, false);
        Host.Step(0.5f);
        Assert.InRange(body.Color.A, 110, 145);
        // A duration of zero takes effect inside the call: the full colour is checked with no step
        // in between.
        p.DissolveUnit(false, 0f, false);
        Assert.Equal(new Color(200, 60, 40), body.Color);
    }

    [Fact]
    public void Setting_the_state_it_has_changes_nothing_and_a_loot_figure_keeps_its_effects_stopped()
    {
        var p = Make();
        var anchor = new GameObject("Anchor");
        p.EnableUnit(anchor, State.ACTIVE, true, false, false);
        // Counted after EnableUnit, so that swaps made while showing the figure don't count
        // against the repeated state below.
        int swaps = p.MaterialSwaps;
        Assert.True(p.EffectsPlaying);
        p.State = State.ACTIVE;
        Assert.Equal(swaps, p.MaterialSwaps);
        p.DisableUnit();
        Assert.False(p.GameObject.ActiveSelf);
        // Same state as before, but with the squad idle and loot flags set: loot alone must keep
        // the effects stopped in a state that otherwise plays them, and the squad idle flag picks
        // the SquadIdle trigger.
        p.EnableUnit(anchor, State.ACTIVE, false, true, true);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.False(p.EffectsPlaying);
        Assert.Equal("SquadIdle", p.LastTrigger);
    }

    [Fact]
    public void Dissolving_in_with_destroy_removes_the_figure_at_once_and_out_with_destroy_at_the_end()
    {
        var a = Make();
        // Dissolving in with destroy does not wait out its one second: the figure is gone after a
        // step of zero length, which runs a frame without moving the clock.
        a.DissolveUnit(false, 1f, true);
        Host.Step(0f);
        Assert.True(a.IsDestroyed);

        var b = Make();
        b.DissolveUnit(true, 0.5f, true);
        Assert.Equal(State.DISSOLVE, b.State);
        // A quarter second of a half-second dissolve is 0.25 / 0.5 = 0.5, the value expected on
        // the part.
        Host.Step(0.25f);
        Assert.False(b.IsDestroyed);
        Assert.Equal(0.5f, b.Parts[0].Dissolve, 3);
        // Brings the total to 0.55 s, past the 0.5 s duration. The zero step after it gives the
        // destruction a frame to be carried out.
        Host.Step(0.3f);
        Host.Step(0f);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_figure_dissolved_out_comes_back_with_its_normal_materials_when_shown()
    {
        var p = Make();
        p.DissolveUnit(true, 0.2f, false);
        // Runs past the 0.2 s duration. The dissolve still counts as active afterwards because the
        // figure stays dissolved until it is shown again, and EnableUnit has to undo that.
        Host.Step(0.3f);
        Assert.True(p.DissolveActive);
        p.EnableUnit(new GameObject("Anchor"), State.ACTIVE, true, false, false);
        Assert.Equal(State.ACTIVE, p.State);
        Assert.All(p.Parts.Where(x => !x.Vfx), x => Assert.Equal(UnitPreview.MaterialMode.Base, x.Material));
    }

    // (fighter, in game, squad idle, loot) → the figure's height on its anchor.
    [Theory]
    [InlineData(ePlayerCharacter.Cathmor, true, true, false, 0.18f)]
    [InlineData(ePlayerCharacter.Brannoc_Legend, true, true, false, 0.18f)]
    [InlineData(ePlayerCharacter.Hathra, true, true, false, 0f)]
    [InlineData(ePlayerCharacter.Cathmor, false, true, false, 0f)]
    [InlineData(ePlayerCharacter.Cathmor, true, false, false, 0f)]
    [InlineData(ePlayerCharacter.Cathmor, true, true, true, 0f)]
    public void Two_fighters_stand_raised_on_the_squads_idle_spot_and_every_figure_logs_its_anchor(ePlayerCharacter id, bool inGame, bool squadIdle, bool loot, float y)
    {
        // The flag is static and shared with other tests, so its old value is kept and restored in
        // the finally block even when an assertion fails.
        bool was = Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled;
        Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = true;
        try
        {
            var p = new GameObject("Figure").AddComponent<UnitPreview>();
            p.InitUnit(id, Rarity.COMMON);
            // Starts away from zero on every axis, so the check proves that EnableUnit sets the
            // whole local position. The raise of 0.18 needs the right fighter, in game, on the
            // squad idle spot and not loot; the rows with zero each break one of these.
            p.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
            using var log = EngineLog.Capture();
            p.EnableUnit(new GameObject("FeatureSpot"), State.ACTIVE, inGame, squadIdle, loot);
            Assert.Equal(new Vector3(0f, y, 0f), p.Transform.LocalPosition);
            Assert.Contains(log.Texts, t => t.EndsWith("SetUnit baseObj = FeatureSpot", StringComparison.Ordinal));
        }
        finally { Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = was; }
    }

    /// <summary>
    /// Drives the fight's previews through one long sequence; each step starts from the state the
    /// one before left, so the order of the calls matters.
    /// </summary>
    [Fact]
    public void The_enemy_figure_is_always_locked_and_server_error_popups_hide_the_preview_camera()
    {
        var previews = FightPreviews.Ensure();
        previews.LoadEnemyPreview();
        Assert.Equal(State.LOCKED, previews.Enemy!.State);
        previews.LoadPreview((ePlayerCharacter)51);
        Assert.Equal(-0.14f, previews.Player!.Transform.LocalPosition.Y);
        Assert.True(previews.PreviewCamera);
        // A value of 1 switches the camera's object off and 0 switches it on again.
        previews.OnServerErrorPopup(1);
        Assert.False(previews.CameraObjectActive);
        previews.OnServerErrorPopup(0);
        Assert.True(previews.CameraObjectActive);
        previews.OnUnitPreview(true, new Vector3(-1.2f, 0.9f, 6f), ePlayerCharacter.Hathra);
        Assert.Equal("Victory", previews.Player!.LastTrigger);
        Assert.True(previews.FightMeshHidden);
        // With no delay given the fight view is back when the call returns, so no step is needed
        // before the check.
        previews.OnUnitPreview(false, default, ePlayerCharacter.None);
        Assert.False(previews.FightMeshHidden);
        // During the results' tally the fight view comes back a quarter second later, not at once.
        previews.OnUnitPreview(true, new Vector3(-1.2f, 0.9f, 6f), ePlayerCharacter.Hathra);
        previews.OnUnitPreview(false, default, ePlayerCharacter.None, 0.25f);
        // At 0.2 s the 0.25 s delay has not run out. The next step reaches 0.3 s, and the zero
        // step gives the delayed return one more frame to finish.
        Host.Step(0.2f);
        Assert.True(previews.FightMeshHidden);
        Host.Step(0.1f);
        Host.Step(0f);
        Assert.False(previews.FightMeshHidden);
        previews.OnHidePreview();
        Assert.False(previews.Player.GameObject.ActiveSelf);
    }

    /// <summary>An unavailable figure is grey: its weapons in the weapons' darker grey, its body in its own; its glow is off.</summary>
    [Fact]
    public void An_unavailable_figures_weapon_takes_the_weapons_grey_and_its_body_the_bodys()
    {
        // The body is expected as Parts[0] and the remaining parts that are no effects as weapons,
        // which is why the checks below split the list with Skip(1).
        var (p, body, blade) = ArmedFigure(inGame: true);
        p.State = State.UNAVAILABLE;
        Assert.Equal(UnitPreview.MaterialMode.Unavailable, p.Parts[0].Material);
        Assert.All(p.Parts.Skip(1).Where(x => !x.Vfx), x => Assert.Equal(UnitPreview.MaterialMode.UnavailableWeapon, x.Material));
        Assert.All(new[] { body.Color, blade.Color }, c => Assert.True(c.R == c.G && c.G == c.B, "not grey: " + c));
        // The white blade at the weapons' share of its luminance, the red body (luminance 100) at the body's.
        Assert.InRange(blade.Color.R, 255 * UnitPreview.Part.WeaponGrey - 1.5f, 255 * UnitPreview.Part.WeaponGrey + 0.5f);
        // 99.8 is the luminance of (200, 60, 40) at weights 0.3, 0.59 and 0.11: 60 + 35.4 + 4.4.
        // The range runs from 1.5 below to 0.5 above, so the byte may be either rounded or cut
        // down.
        Assert.InRange(body.Color.R, 99.8f * UnitPreview.Part.BodyGrey - 1.5f, 99.8f * UnitPreview.Part.BodyGrey + 0.5f);
        Assert.False(p.Parts.Single(x => x.Vfx).Visible);
    }

    /// <summary>A figure of a body, a weapon and a glow, for its shadows.</summary>
    static (UnitPreview Preview, ShapeRenderer Body, ShapeRenderer Blade) ArmedFigure(bool inGame)
    {
        var root = new GameObject("Figure");
        var body = ShapeRenderer.Create(root.Transform, "Body", SceneShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1.6f, 0f), new Color(200, 60, 40), 0);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // The weapon tag sits on the parent and not on the blade's renderer, so a part has to be
        // recognised as a weapon through the objects above it.
        var weapon = new GameObject("Wpn_SWORD_01") { Tag = UnitAnimation.TAG_WEAPON };
        weapon.Transform.SetParent(root.Transform, false);
        var blade = ShapeRenderer.Create(weapon.Transform, "Blade", SceneShape.Box, Vector3.Zero, new Vector3(0.05f, 0.9f, 0.05f), Color.White, 0);
        var glow = ShapeRenderer.Create(root.Transform, "Glow", SceneShape.Sphere, Vector3.Zero, new Vector3(0.4f, 0f, 0f), new Color(255, 220, 120, 140), 0);
        glow.GameObject.Tag = "VFX";
        var p = root.AddComponent<UnitPreview>();
        // The in-game flag goes to InitUnit and not only to EnableUnit, because the shadows are
        // decided while the figure is prepared.
        p.InitUnit(ePlayerCharacter.Hathra, Rarity.COMMON, inGame);
        return (p, body, blade);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void On_the_two_lowest_device_tiers_the_bodys_material_loses_its_relief_and_the_rest_keep_theirs(int tier, bool bumped)
    {
        int before = QualityLevel.m_iQualityLevel;
        // Set before InitUnit, which is where the body's material gives up its relief; the checks
        // follow it with no step between.
        QualityLevel.m_iQualityLevel = tier;
        try
        {
            var root = new GameObject("Figure");
            var body = ShapeRenderer.Create(root.Transform, "Body", SceneShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1.6f, 0f), new Color(200, 60, 40), 0);
            var arm = ShapeRenderer.Create(root.Transform, "Arm", SceneShape.Capsule, Vector3.Zero, new Vector3(0.1f, 0.6f, 0f), new Color(200, 60, 40), 0);
            // Both parts start with the same keywords, so a difference afterwards comes from the
            // body being singled out. Specular must survive on it, which shows that only the
            // relief bit is cleared.
            body.Keywords = arm.Keywords = MaterialKeywords.Bump | MaterialKeywords.Specular;
            root.AddComponent<UnitPreview>().InitUnit(ePlayerCharacter.Hathra, Rarity.RARE);
            Assert.Equal(bumped, body.IsKeywordEnabled("BUMP_ON"));
            Assert.True(body.IsKeywordEnabled("SPECULAR_ON"));
            Assert.True(arm.IsKeywordEnabled("BUMP_ON"));
            var list = new SceneDrawList();
            body.Draw(list);
            // Checks the draw list as well as the renderer, since the drawn item must carry the
            // reduced keywords too.
            Assert.Equal(bumped, (list[0].Keywords & MaterialKeywords.Bump) != 0);
        }
        finally { QualityLevel.m_iQualityLevel = before; }
    }

    // Shown in the menus the whole figure moves to the menu figures' layer; on the fight's screens it keeps the
    // stage's layer, which only the preview camera draws.
    [Theory]
    [InlineData(false, false, 13)]
    [InlineData(false, true, 13)]
    [InlineData(true, false, 19)]
    public void A_figure_shown_in_the_menus_stands_on_layer_13_with_its_whole_hierarchy(bool inGame, bool loot, int layer)
    {
        var root = new GameObject("Figure") { Layer = Layers.Preview };
        var body = ShapeRenderer.Create(root.Transform, "Body", SceneShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1.6f, 0f), new Color(200, 60, 40), Layers.Preview);
        // The hand hangs under the body and not under the root, so moving only the root's direct
        // children to the new layer would fail here.
        var hand = ShapeRenderer.Create(body.Transform, "Hand", SceneShape.Sphere, Vector3.Zero, new Vector3(0.1f, 0f, 0f), new Color(200, 60, 40), Layers.Preview);
        var p = root.AddComponent<UnitPreview>();
        p.InitUnit(ePlayerCharacter.Hathra, Rarity.EPIC);
        p.EnableUnit(new GameObject("Anchor"), State.ACTIVE, inGame, true, loot);
        Assert.Equal(layer, root.Layer);
        Assert.Equal(layer, body.GameObject.Layer);
        Assert.Equal(layer, hand.GameObject.Layer);
    }

    // The effect player is taken a frame after the figure is prepared; on the fight's screens it is made of the figure's
    // effect definitions, in the menus it is taken as it is. The clips' effect event plays on it.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_figures_effect_player_is_taken_the_next_frame_made_of_its_effects_on_the_fight_screens_and_plays_its_clips_effects(bool inGame, bool made)
    {
        // The template is registered under the units' prefix, while the effect definition below
        // gives only the bare name as its path. Without this the in-game row has nothing to make
        // the effect from.
        RegisterGlow();
        var root = new GameObject("Figure");
        ShapeRenderer.Create(root.Transform, "Body", SceneShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1.6f, 0f), new Color(200, 60, 40), 0);
        var player = root.AddComponent<UnitEffects>();
        var p = root.AddComponent<UnitPreview>();
        p.effects.Add(new CharacterStatEffect("Glow") { Path = "Test_PreviewGlow", Bone = "" });
        p.InitUnit(ePlayerCharacter.Hathra, Rarity.EPIC, inGame);
        // Nothing is taken yet in the frame of InitUnit; the same player is found only after one
        // step.
        Assert.Null(p.EffectPlayer);
        Assert.False(player.Has("Glow"));
        Host.Step(1f / 30f);
        Assert.Same(player, p.EffectPlayer);
        Assert.Equal(made, player.Has("Glow"));
        Assert.True(root.SendMessage("OnAnim_VFX", "Glow", requireReceiver: true));
        // The player records the request in the menu case too, where it has no such effect. That
        // is why the live particles are checked separately below.
        Assert.Equal(["Glow"], player.Played);
        // The burst of the made effect is out on the figure.
        Assert.Equal(made, root.GetComponentsInChildren<ParticleEffect>(true).Any(fx => fx.LiveParticles > 0));
    }

    static void RegisterGlow()
    {
        // Loaded first because the template's factory takes the "Hit" definition from the library
        // and relies on it not being null.
        ParticleLibrary.Load();
        Resources.RegisterTemplate(ParticleLibrary.UnitsPrefix + "Test_PreviewGlow", () =>
        {
            var t = GameObject.CreateTemplate("Test_PreviewGlow");
            t.AddComponent<ParticleEffect>().Definition = ParticleLibrary.Get("Hit")!;
            return t;
        });
    }

    [Fact]
    public void A_figure_prepared_twice_in_a_frame_makes_its_effects_once_and_one_without_a_player_ignores_its_clips_effects()
    {
        RegisterGlow();
        var root = new GameObject("Figure");
        root.AddComponent<UnitEffects>();
        var p = root.AddComponent<UnitPreview>();
        p.effects.Add(new CharacterStatEffect("Glow") { Path = "Test_PreviewGlow", Bone = "" });
        p.InitUnit(ePlayerCharacter.Hathra, Rarity.EPIC, true);
        // The second call comes before any step, while the first one's take-up is still pending.
        // The two steps after it give a duplicate the chance to appear.
        p.InitUnit(ePlayerCharacter.Hathra, Rarity.EPIC, true);
        Host.Step(1f / 30f);
        Host.Step(1f / 30f);
        // The copies are counted by definition and by the start of their name, so a suffix added
        // to a copy's name does no harm.
        Assert.Single(root.GetComponentsInChildren<ParticleEffect>(true), fx => fx.Definition == ParticleLibrary.Get("Hit") && fx.GameObject != root && fx.GameObject.Name.StartsWith("Test_PreviewGlow"));

        var bare = Make();
        Host.Step(1f / 30f);
        Assert.Null(bare.EffectPlayer);
        // Make adds no UnitEffects, so the figure itself must receive the clip's event: the
        // message has to count as handled even with nothing to play it.
        Assert.True(bare.GameObject.SendMessage("OnAnim_VFX", "Glow", requireReceiver: true));
    }

    /// <summary>The renderer's material holds the rim light of the colour (at the preview's range and strength) and draws no outline.</summary>
    static void AssertRimLight(ShapeRenderer r, Vector3 colour)
    {
        Assert.Equal(colour, r.GetVector("_RimColor"));
        Assert.Equal(0.35f, r.GetFloat("_RimMin"));
        Assert.Equal(1f, r.GetFloat("_RimMax"));
        Assert.Equal(2f, r.GetFloat("_DirRim"));
        Assert.True(r.Rim.On);
        // The rim light lives in the material's values, while RimColor is the outline, which must
        // stay clear. The two are separate and are checked separately.
        Assert.Equal(Color.Clear, r.RimColor);
    }

    /// <summary>A figure of one body part with its own rim, as a template may give it.</summary>
    static (UnitPreview Preview, ShapeRenderer Body) RimmedFigure(Rarity rarity, Color ownRim)
    {
        var root = new GameObject("Figure");
        var body = ShapeRenderer.Create(root.Transform, "Body", SceneShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1.6f, 0f), new Color(200, 60, 40), 0);
        // Set before InitUnit, so the figure is prepared with this rim already in place as its
        // own.
        body.RimColor = ownRim;
        var p = root.AddComponent<UnitPreview>();
        p.InitUnit(ePlayerCharacter.Hathra, rarity);
        return (p, body);
    }

    /// <summary>
    /// The common rim equals the neutral one, (0.2, 0.2, 0.2), so the two legendary rows are the
    /// ones that show the in-game flag changing the rim.
    /// </summary>
    public static TheoryData<Rarity, bool, Vector3> ShownRims => new()
    {
        // Outside the fight the normal materials wear the rarity's rim; the fight's screens the neutral one.
        { Rarity.COMMON, false, new Vector3(0.2f, 0.2f, 0.2f) },
        { Rarity.RARE, false, new Vector3(0.15f, 0.18f, 0.25f) },
        { Rarity.LEGENDARY, false, new Vector3(0.2f, 0.144f, 0.048f) },
        { Rarity.LEGENDARY, true, new Vector3(0.2f, 0.2f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(ShownRims))]
    public void A_shown_figure_wears_the_rim_it_was_shown_with_not_its_own(Rarity rarity, bool inGame, Vector3 rim)
    {
        var (p, body) = RimmedFigure(rarity, Color.Clear);
        p.EnableUnit(new GameObject("Anchor"), State.ACTIVE, inGame, false, false);
        AssertRimLight(body, rim);
        // The grey material keeps its own rim (none here); back to normal, the shown rim returns.
        p.State = State.UNAVAILABLE;
        Assert.Equal(Color.Clear, body.RimColor);
        Assert.False(body.Rim.On);
        p.State = State.ACTIVE;
        AssertRimLight(body, rim);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(40, 200, 120, 255)]
    public void A_scout_on_a_map_node_stands_small_beside_its_centre_in_its_own_rim_dimmed_not_its_raritys(byte r, byte g, byte b, byte a)
    {
        var own = new Color(r, g, b, a);
        // Legendary has a coloured rim of its own, so a scout wrongly given its rarity's rim would
        // not match either row.
        var (p, body) = RimmedFigure(Rarity.LEGENDARY, own);
        var node = new GameObject("Node").AddComponent<Qorvanguard.Game.World.MapNode>();
        p.EnableUnit(node);
        Assert.Equal(State.ACTIVE, p.State);
        Assert.True(p.ScoutActive);
        Assert.Same(node.Transform, p.Transform.Parent);
        Assert.Equal(new Vector3(0.15f, 0f, 0f), p.Transform.LocalPosition);
        Assert.Equal(0.15f, p.Scale);
        // The own rim is scaled to 0–1 and dimmed to three quarters: 40, 200 and 120 become about
        // 0.118, 0.588 and 0.353. The small tolerance covers float rounding.
        Assert.True(Vector3.Distance(0.75f * new Vector3(r, g, b) / 255f, p.RimColor) < 1e-6f, p.RimColor.ToString());
        // An own rim with zero alpha means no rim, so the light must be off and not merely black.
        if (a == 0) Assert.False(body.Rim.On);
        else AssertRimLight(body, p.RimColor);
        // Shown on an anchor again it is no scout.
        p.EnableUnit(new GameObject("Anchor"), State.ACTIVE, false, false, false);
        Assert.False(p.ScoutActive);
    }

    [Fact]
    public void A_figures_own_effects_play_while_it_stands_normal_its_dangling_pieces_rest_when_shown_and_unloading_drops_them()
    {
        var root = new GameObject("Figure");
        ShapeRenderer.Create(root.Transform, "Body", SceneShape.Capsule, Vector3.Zero, new Vector3(0.3f, 1.6f, 0f), new Color(200, 60, 40), 0);
        var glowObject = new GameObject("Aura") { Tag = UnitPreview.PersistentTag };
        glowObject.Transform.SetParent(root.Transform, false);
        var aura = glowObject.AddComponent<ParticleEffect>();
        aura.Definition = new ParticleEffectDef { Key = "Aura", Rate = 10f };
        var tassel = new GameObject("Tassel");
        tassel.Transform.SetParent(root.Transform, false);
        tassel.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var piece = tassel.AddComponent<FlappyBits>();
        // Added only so that the unloading at the end has an animator to remove.
        root.AddComponent<Animator>();
        var p = root.AddComponent<UnitPreview>();
        p.InitUnit(ePlayerCharacter.Hathra, Rarity.COMMON);
        Assert.True(piece.useGravity);
        p.EnableUnit(new GameObject("Anchor"), State.ACTIVE, false, false, false);
        Assert.True(aura.IsPlaying);
        p.State = State.LOCKED;
        Assert.False(aura.IsPlaying);
        // Shown again the swung piece is back at rest, its physics off for the frame the figure moves and then on.
        tassel.Transform.LocalPosition = new Vector3(0.4f, 0.7f, 0f);
        p.EnableUnit(new GameObject("Anchor 2"), State.ACTIVE, false, false, true);
        // The rest position is the one the piece had before the test moved it, so the figure must
        // have remembered it earlier and not at this second showing.
        Assert.Equal(new Vector3(0f, 1f, 0f), tassel.Transform.LocalPosition);
        Assert.False(piece.useGravity);
        // A chest's reveal keeps the figure's effects off.
        Assert.False(aura.IsPlaying);
        Host.RunFrames(2);
        Assert.True(piece.useGravity);
        p.UnloadUnit();
        // Destroyed components go with the next frame, so one has to run before the checks.
        Host.RunFrames(1);
        Assert.True(aura.IsDestroyed);
        Assert.Null(root.GetComponent<Animator>());
        Assert.Empty(p.Parts);
    }

    /// <summary>
    /// The first two rows and the third mark the boundary: tier 3 casts a shadow and tier 2 does
    /// not. The last row shows that being in game rules the shadow out even on tier 5.
    /// </summary>
    [Theory]
    [InlineData(5, false, true)]
    [InlineData(3, false, true)]
    [InlineData(2, false, false)]
    [InlineData(5, true, false)]
    public void Outside_the_fight_a_stronger_device_casts_the_bodys_shadow_straight_down_and_never_the_weapons(int tier, bool inGame, bool shadow)
    {
        QualityLevel.m_iQualityLevel = tier;
        try
        {
            var (p, body, blade) = ArmedFigure(inGame);
            Assert.Equal(shadow, body.GetComponent<PlaneShadowUtil>() is not null);
            Assert.Null(blade.GetComponent<PlaneShadowUtil>());
            Assert.Equal(shadow ? 1 : 0, p.Shadows.Count);
            if (shadow) Assert.Equal(new Vector3(0f, -1f, 0f), p.Shadows[0].lightDirection);
        }
        finally { QualityLevel.ResetForTests(); }
    }

    [Fact]
    public void A_shown_figure_finds_the_floor_under_its_anchor_a_frame_later_and_its_shadow_lies_there_under_it()
    {
        // The tier must be set before ArmedFigure prepares the figure, or there may be no shadow
        // to read from the list.
        QualityLevel.m_iQualityLevel = 5;
        try
        {
            var floor = new GameObject("Pedestal") { Layer = ObjectManager.LAYER_GROUND };
            floor.Transform.Position = new Vector3(3f, 1.2f, -2f);
            // The box is 0.2 high around a centre at 1.2, so its top lies at 1.2 + 0.1 = 1.3, the
            // height where the anchor is put later.
            floor.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
            var anchor = new GameObject("Anchor");
            var (p, body, _) = ArmedFigure(false);
            p.EnableUnit(anchor, State.ACTIVE, false, true, false);
            // The anchor is placed on the pedestal after the figure is shown, as the menu does.
            anchor.Transform.Position = new Vector3(3f, 1.3f, -2f);
            Host.RunFrames(2);
            var shadow = p.Shadows[0];
            // Just above the pedestal's top, so the shadow does not fight the top for depth.
            float top = 1.3f + PlaneShadowUtil.SHADOW_OFFSET;
            Assert.Equal(top, shadow.floorPosition.Y, 3);
            // The body stands 0.9 above the root. With the light straight down its projection must
            // keep X = 3 and Z = -2 and change only the height, to the floor the figure found.
            var under = PlaneShadowUtil.Project(shadow.shadowMatrix, body.Transform.Position);
            Assert.Equal(3f, under.X, 3);
            Assert.Equal(top, under.Y, 3);
            Assert.Equal(-2f, under.Z, 3);
        }
        finally { QualityLevel.ResetForTests(); }
    }
}
