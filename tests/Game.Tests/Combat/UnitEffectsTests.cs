/*
 * Builds a small unit with one bone, hangs UnitEffects on a child object of it, and checks what
 * Initialize makes and what the play and stop calls then do. Each test calls Initialize once,
 * either with keyed effects that name a path and a bone, or with a loose list of key and name
 * pairs. Keyed effects are looked up under the unit or its bone, shared pairs under the
 * UnitEffects object itself. The log field gathers engine messages other than Info, so a test can
 * tell a reported problem from a silent skip.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>A unit's keyed effects: where each is made, its layer, the weapon trails from their templates, the shared pairs and where an effect plays.</summary>
public sealed class UnitEffectsTests : HeadlessTest
{
    readonly List<string> log = [];
    readonly IDisposable sink;
    readonly GameObject unit, vfx;
    readonly UnitEffects effects;

    public UnitEffectsTests()
    {
        // Loaded first because the template factory below takes "Hit" from the library with no
        // null check.
        ParticleLibrary.Load();
        sink = EngineLog.AddSink((level, t) => { if (level != LogLevel.Info) log.Add(t); });
        // A nested effect, to see which of its objects go on the effects' layer.
        foreach (var prefix in new[] { ParticleLibrary.GamePrefix, ParticleLibrary.UnitsPrefix })
            Resources.RegisterTemplate(prefix + "Test_Nested", () =>
            {
                var go = GameObject.CreateTemplate("Test_Nested");
                go.AddComponent<ParticleEffect>().Definition = ParticleLibrary.Get("Hit")!;
                var child = new GameObject("Sparkle");
                child.Transform.SetParent(go.Transform, keepWorld: false);
                return go;
            });
        unit = new GameObject("Unit");
        unit.Transform.Position = new Vector3(4f, 0f, 2f);
        var hand = new GameObject("hand_r");
        hand.Transform.SetParent(unit.Transform, keepWorld: false);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 0f);
        // UnitEffects sits on a child, so its transform is not the unit's: finding an effect under
        // one or the other shows which parent it was given.
        var holder = new GameObject("Effects");
        holder.Transform.SetParent(unit.Transform, keepWorld: false);
        effects = holder.AddComponent<UnitEffects>();
        vfx = new GameObject("VFX");
    }

    public override void Dispose()
    {
        // Closed before the base teardown, so messages raised there no longer reach log.
        sink.Dispose();
        base.Dispose();
    }

    static CharacterStatEffect Effect(string key, string path, string bone, bool trail = false) => new(key) { Path = path, Bone = bone, Trail = trail };

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_fights_effect_goes_wholly_on_the_effects_layer_and_a_previews_by_its_root_only(bool inGame, bool childOnLayer)
    {
        // No object in this rig is called "Null"; an effect with that bone lands directly under
        // the unit.
        effects.Initialize([Effect("Aura", "Test_Nested", "Null")], vfx.Transform, inGame, false);
        var made = unit.Transform.Find("Test_Nested")!.GameObject;
        Assert.Equal(ObjectManager.LAYER_VFX, made.Layer);
        Assert.Equal(childOnLayer, made.Transform.Find("Sparkle")!.GameObject.Layer == ObjectManager.LAYER_VFX);
        Assert.True(effects.Has("Aura"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_weapon_trail_comes_from_its_template_off_on_its_bone_and_the_key_lists_switch_it(bool inGame)
    {
        effects.Initialize([Effect("Trail", "Fx_Trail_SWORD", "hand_r", trail: true)], vfx.Transform, inGame, false);
        Assert.Empty(log);
        // The true argument lets the search reach inactive objects, which matters for a trail that
        // starts switched off.
        var trail = unit.Transform.Find("hand_r")!.GetComponentInChildren<TrailRibbon>(true)!;
        Assert.Equal("Fx_Trail_SWORD", trail.GameObject.Name);
        Assert.False(effects.TrailOn("Trail"));
        effects.PlayEffects(["Trail"]);
        Assert.True(effects.TrailOn("Trail"));
        effects.StopEffects(["Trail"]);
        Assert.False(effects.TrailOn("Trail"));
        // A null key list must simply pass without throwing, so no assert follows.
        effects.PlayEffects(null);
    }

    [Fact]
    public void A_missing_template_is_logged_with_its_folder_and_a_key_given_twice_keeps_the_first()
    {
        // Three cases in one call: a trail with no template, a good "Aura", and a second "Aura"
        // with another path and bone, so the survivor can be recognised.
        effects.Initialize([Effect("Gone", "Fx_Trail_NOSUCH", "hand_r", trail: true), Effect("Aura", "Test_Nested", "Null"), Effect("Aura", "Hit_Sword", "hand_r")], vfx.Transform, true, false);
        Assert.Contains("VFX Not Found: Prefabs/VFX/Game/Fx_Trail_NOSUCH", log);
        Assert.False(effects.HasTrail("Gone"));
        Assert.Contains(log, l => l.Contains("Aura") && l.Contains("twice"));
        // The key must still reach the Test_Nested object, which shows that the first entry kept
        // it.
        effects.PlayEffect("Aura");
        Assert.True(unit.Transform.Find("Test_Nested")!.GetComponent<ParticleEffect>()!.IsAlive);
    }

    [Fact]
    public void Shared_effects_are_key_and_name_pairs_made_under_the_unit_named_after_the_effect()
    {
        // Just the two-item lists are read as pairs. The bare text and the dictionary are passed
        // over, the unknown name makes nothing, and the repeated "Arrive" keeps "Spawn"; unlike
        // the keyed form, none of this is logged.
        effects.Initialize(new List<object?>
        {
            new List<object?> { "Arrive", "Spawn" },
            "Hit_Sword",
            new Dictionary<string, object?> { ["Key"] = "Hit_Dagger" },
            new List<object?> { "Nothing", "No_Such_Effect" },
            new List<object?> { "Arrive", "HitDeath" },
        });
        Assert.True(effects.Has("Arrive"));
        Assert.False(effects.Has("Hit_Sword") || effects.Has("Hit_Dagger") || effects.Has("Nothing"));
        Assert.Empty(log);
        var made = effects.Transform.Find("Spawn")!;
        Assert.Null(effects.Transform.Find("HitDeath"));
        Assert.NotNull(made.GetComponentInChildren<ParticleEffect>());
    }

    [Fact]
    public void An_effect_played_by_its_key_alone_plays_where_it_is_and_by_a_position_moves_there_first()
    {
        effects.Initialize(new List<object?> { new List<object?> { "Arrive", "Spawn" } });
        var fx = effects.Transform.Find("Spawn")!.GetComponentInChildren<ParticleEffect>()!;
        var at = fx.Transform.Position;
        effects.PlayEffect("Arrive");
        Assert.Equal(at, fx.Transform.Position);
        Assert.True(fx.IsAlive);
        var there = new Vector3(9f, 1f, -3f);
        // Taken before the second play, to show that a given position moves the effect but leaves
        // its rotation alone.
        var turn = fx.Transform.Rotation;
        effects.PlayEffect("Arrive", there);
        Assert.Equal(there, fx.Transform.Position);
        Assert.Equal(turn, fx.Transform.Rotation);
        // Played gains one entry per call, with or without a position.
        Assert.Equal(["Arrive", "Arrive"], effects.Played);
    }
}
