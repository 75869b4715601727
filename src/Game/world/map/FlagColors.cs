using System.Numerics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.World;

/// <summary>
/// The map's flag images: "Banner_{faction}" (a faction's flag) is the picture under "Textures/Flags/" of that name,
/// and its colour the faction's; "Banner_Attack" the war's red; anything else a neutral cloth. A flag without its
/// picture shows the colour alone.
/// </summary>
public static class FlagColors
{
    public const string PictureFolder = "Textures/Flags/";

    // Looked up once per name: the map asks for its banners every frame.
    static readonly Dictionary<string, Qorvanguard.Engine.Texture?> pictures = new(StringComparer.Ordinal);

    /// <summary>The flag's picture, or none for no flag, a name that is no plain picture name, or a picture the resources lack.</summary>
    public static Qorvanguard.Engine.Texture? Picture(string? flag)
    {
        if (string.IsNullOrEmpty(flag)) return null;
        if (pictures.TryGetValue(flag, out var known)) return known;
        Qorvanguard.Engine.Texture? picture = null;
        if (flag.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) picture = Qorvanguard.Engine.Resources.Load<Qorvanguard.Engine.Texture>(PictureFolder + flag);
        pictures[flag] = picture;
        return picture;
    }

    /// <summary>Forgets the pictures looked up (the resources were reset).</summary>
    internal static void ResetForTests() => pictures.Clear();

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
