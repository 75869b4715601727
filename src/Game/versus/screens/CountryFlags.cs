using Qorvanguard.Engine;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>Country flags as the atlas holds them: one sprite per lower-case country code, and an unknown flag for the rest.</summary>
public static class CountryFlags
{
    /// <summary>The flag sprite of a country code; the given unknown flag ("None" or "none") when we have no flag of it.</summary>
    public static string Sprite(string? code, string unknown)
    {
        if (string.IsNullOrEmpty(code)) return unknown;
        string name = code.ToLowerInvariant();
        return UIAtlas.Default.Contains(name) ? name : unknown;
    }
}
