using System.Numerics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.World;

/// <summary>
/// The map's flag images are flat colours: "Banner_{faction}" (a faction's flag sprite) shows that faction's
/// colour; "Banner_Attack" the war's red; anything else a neutral cloth.
/// </summary>
public static class FlagColors
{
    public const string AttackBanner = "Banner_Attack";
    public static readonly Vector4 Attack = new(0.86f, 0.12f, 0.1f, 1f);
    public static readonly Vector4 Neutral = new(0.75f, 0.72f, 0.65f, 1f);

    public static Vector4 Of(string? flag)
    {
        if (string.IsNullOrEmpty(flag)) return Neutral;
        if (flag == AttackBanner) return Attack;
        var factions = BalanceData.Factions;
        for (int i = 0; i < (factions?.Count ?? 0); i++)
            if (factions!.GetFaction((eFactionNames)i) is { } f && (f.Flag == flag || IsBannerOf(flag, f.Name))) return MapColor.Of(f.color);
        return Neutral;
    }

    // "Banner_" + name, compared without building the text (the map draws banners every frame).
    static bool IsBannerOf(string flag, string name) =>
        flag.Length == 7 + name.Length && flag.StartsWith("Banner_", StringComparison.Ordinal) && flag.AsSpan(7).SequenceEqual(name);
}
