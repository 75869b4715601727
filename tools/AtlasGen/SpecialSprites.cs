/*
 * Collects the special icon names from the rosters, splits each into a weapon and a number, and
 * joins a spiked ring, the weapon's glyph and a row of dots into one shape.
 */
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The specials' icons the rosters name ("Icon_SP_" weapon "_" number): the weapon's glyph inside a burst, with one
/// notch per special number so a character's specials tell apart.
/// </summary>
public static class SpecialSprites
{
    const int I = 64;

    public static IEnumerable<SpriteDrawing> All(string root)
    {
        var weapons = CardSprites.Weapons().ToDictionary(w => w.Name, w => w.Shape);
        // A name found in several rosters is drawn once, and ordinal order keeps the sequence
        // independent of roster order and culture.
        var names = Rosters.All(root).SelectMany(r => r.SpecialIcons).Distinct().Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var (weapon, number) = Parse(name);
            var glyph = weapons.GetValueOrDefault(weapon) ?? weapons["WeaponSword"];
            var burst = Star(32, 32, 31, 24, 12).Minus(Circle(32, 32, 21));
            var pips = Rect(0, 0, 0, 0);
            // Dots sit 9 apart, centred on x = 32: three land at 23, 32 and 41, two at 27.5 and
            // 36.5.
            for (int i = 0; i < number; i++) pips = pips.Or(Circle(32 + (i - (number - 1) / 2f) * 9f, 57, 3.5f));
            // The band is cleared before the dots join, or it would wipe them out.
            yield return new(name, I, I, 0, burst.Or(glyph.Moved(0.55f, 14.4f, 12f)).Minus(Rect(14, 52, 36, 12)).Or(pips));
        }
    }

    static (string Weapon, int Number) Parse(string icon)
    {
        var rest = icon.StartsWith("Icon_SP_", StringComparison.Ordinal) ? icon["Icon_SP_".Length..] : icon;
        int cut = rest.LastIndexOf('_');
        // The last underscore splits, so SWORD_DUAL_2 gives SWORD_DUAL and 2; a number above 3
        // becomes 3, an unreadable one 1.
        int number = cut > 0 && int.TryParse(rest[(cut + 1)..], out var n) ? Math.Clamp(n, 1, 3) : 1;
        var kind = cut > 0 ? rest[..cut] : rest;
        var weapon = kind switch
        {
            "SWORD" => "WeaponSword", "DAGGER" => "WeaponDagger", "HAMMERAXE" => "WeaponHammer", "POLEARM" => "WeaponPolearm",
            "SWORD_DUAL" => "WeaponDualsword", "HAND" => "WeaponHand", _ => "WeaponProj",
        };
        return (weapon, number);
    }
}
