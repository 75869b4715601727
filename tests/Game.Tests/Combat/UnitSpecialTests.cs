/*
 * Checks UnitSpecial as data: Load turns a loose dictionary into a record, Pack turns it back, and
 * SetLevel picks the point inside a min and max pair that GetDistance then returns. Load forgives
 * a missing key or a value of the wrong shape by falling back to a default, but throws
 * InvalidDataException when a value has the right shape and cannot be parsed. The tests hold both
 * sides of that line.
 */
using Qorvanguard.Game.Rules.Characters;
using Effect = Qorvanguard.Game.Rules.Characters.UnitSpecialEffect.EffectType;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The special-move record: its defaults, its dictionary form both ways, loose values and the error that names a broken record.</summary>
public sealed class UnitSpecialTests
{
    [Fact]
    public void An_empty_record_loads_with_every_default()
    {
        // An empty map, a null map and the shared Default must agree, so a missing record needs no
        // special handling by the caller of Load.
        foreach (var s in new[] { UnitSpecial.Load(new Dictionary<string, object?>()), UnitSpecial.Load(null), UnitSpecial.Default })
        {
            Assert.Equal((UnitSpecial.InputType.TAP, UnitSpecial.TargetType.SINGLE, UnitSpecial.MoveType.POINT, UnitSpecial.AttackType.WEAPON), (s.Input, s.Target, s.Move, s.Attack));
            Assert.Equal((1, 5), (s.LevelRequired, s.Combo));
            Assert.Equal((0f, 0f), (s.Distance.Min, s.Distance.Max));
            Assert.Equal(("", "", ""), (s.Anim, s.Name, s.HitVFX));
            Assert.Empty(s.VFX);
            Assert.Empty(s.Effects);
        }
    }

    [Fact]
    public void What_Pack_writes_Load_reads_back()
    {
        var s = new UnitSpecial
        {
            Input = UnitSpecial.InputType.SPIN, Target = UnitSpecial.TargetType.ARC, Move = UnitSpecial.MoveType.JUMP, Attack = UnitSpecial.AttackType.PROJECTILE_RETURN,
            LevelRequired = 7, Combo = 3, Distance = new(2f, 6f), Size = new(0.25f, 0.5f), Speed = new(90f, 180f), Weight = new(1f, 2f),
            Anim = "Special_SWORD_02", Name = "k_SP_CINDER_ARC", Desc = "k_SP_CINDER_ARC_DESC", DescLong = "k_SP_CINDER_ARC_LONG", Icon = "Icon_Arc",
            HitSFX = "Hit_Arc", StateSFX = "Spin_Loop", HitVFX = "Hit_Sword", VFX = ["SpecialAura", "Spawn"],
            Effects = [new(Effect.KNOCKDOWN, new(1f, 2f), new(0.5f, 1f)), new(Effect.SPEED, new(1.2f, 1.5f), new(3f, 4f))],
        };
        var packed = s.Pack();
        // Pins the key names and their order as well as the values: Distance, for one, is stored
        // under "Dist".
        Assert.Equal(["Input", "Target", "Move", "Attack", "LevelRequired", "Combo", "Dist", "Size", "Speed", "Weight", "Anim", "Name", "Desc", "DescLong", "Icon", "HitSFX", "StateSFX", "HitVFX", "VFX", "Effects"], packed.Keys);
        var back = UnitSpecial.Load(packed);
        Assert.Equal((s.Input, s.Target, s.Move, s.Attack, s.LevelRequired, s.Combo), (back.Input, back.Target, back.Move, back.Attack, back.LevelRequired, back.Combo));
        Assert.Equal((s.Distance, s.Size, s.Speed, s.Weight), (back.Distance, back.Size, back.Speed, back.Weight));
        Assert.Equal((s.Anim, s.Name, s.Desc, s.DescLong, s.Icon, s.HitSFX, s.StateSFX, s.HitVFX), (back.Anim, back.Name, back.Desc, back.DescLong, back.Icon, back.HitSFX, back.StateSFX, back.HitVFX));
        Assert.Equal(s.VFX, back.VFX);
        Assert.Equal(s.Effects, back.Effects);
    }

    [Fact]
    public void Loose_values_load_as_zero_pairs_and_a_bare_text_effect_as_an_empty_damage()
    {
        // A lone number is no pair, so "Dist" becomes zero. The bare "DEATH" is not parsed as a
        // type and gives DAMAGE, while the one-item list keeps STEAL with zero pairs. "VFX" wants
        // a list, so a single text leaves it empty.
        var s = UnitSpecial.Load(new Dictionary<string, object?>
        {
            ["Dist"] = 4,
            ["Effects"] = new List<object?> { "DEATH", new List<object?> { "STEAL" } },
            ["VFX"] = "SpecialAura",
        });
        Assert.Equal(default, s.Distance);
        Assert.Equal([new UnitSpecialEffect(Effect.DAMAGE, default, default), new UnitSpecialEffect(Effect.STEAL, default, default)], s.Effects);
        Assert.Empty(s.VFX);
    }

    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(1.5f, 6f)]
    [InlineData(-1f, 2f)]
    public void Level_values_follow_the_level_factor_clamped(float factor, float distance)
    {
        // The factor is held to 0..1 and blends min to max: 0.5 gives 2 + (6 - 2) * 0.5 = 4, 1.5
        // counts as 1 and gives 6, -1 counts as 0 and gives 2.
        var s = new UnitSpecial { Distance = new(2f, 6f) };
        s.SetLevel(factor);
        Assert.Equal(distance, s.GetDistance());
    }

    [Theory]
    [InlineData("Input", "SWIPE", "not a member of InputType: SWIPE")]
    [InlineData("Combo", "five", "five")]
    [InlineData("Effects", "BURN", "not a member of EffectType: BURN")]
    public void A_value_that_does_not_parse_fails_with_an_error_naming_the_special(string key, string value, string reason)
    {
        // An effect type is parsed only inside a nested list; a bare "BURN" would load as an empty
        // DAMAGE and raise no error.
        object? v = key == "Effects" ? new List<object?> { new List<object?> { value } } : value;
        var map = new Dictionary<string, object?> { ["Name"] = "k_SP_EMBER_LUNGE", [key] = v };
        var e = Assert.Throws<InvalidDataException>(() => UnitSpecial.Load(map));
        Assert.Contains("special \"k_SP_EMBER_LUNGE\"", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
