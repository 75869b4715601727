using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The build and colours of a fight figure, from its mesh name alone: the fight draws its bodies from it and the atlas
/// generator paints the character portraits from it, so a card's portrait is the figure the player fights with.
/// </summary>
public readonly record struct FigureLook(float Girth, float Height, Color Tone, Color Skin)
{
    public static readonly Color SkinTone = new(230, 200, 170);
    public const float HeadRadius = 0.24f, HeadLift = 0.22f;

    /// <summary>The player's side is drawn in blues, the foes' (the boss too) in reds.</summary>
    public static FigureLook Of(string meshName, bool playerSide)
    {
        uint h = Hash(meshName);
        float girth = 0.34f + (h & 0xF) / 15f * 0.1f;
        float height = 1.5f + (h >> 4 & 0xF) / 15f * 0.3f;
        var tone = playerSide ? new Color((byte)(50 + (h >> 8 & 0x3F)), (byte)(90 + (h >> 14 & 0x3F)), (byte)(190 + (h >> 20 & 0x3F)))
                              : new Color((byte)(140 + (h >> 8 & 0x3F)), (byte)(50 + (h >> 14 & 0x1F)), (byte)(45 + (h >> 20 & 0x1F)));
        return new FigureLook(girth, height, tone, SkinTone);
    }

    /// <summary>Where a bone of the figure's small skeleton sits, from the body's foot point.</summary>
    public Vector3 HandRight => new(Girth + 0.15f, Height * 0.75f - 0.1f, 0.2f);
    public Vector3 HandLeft => new(-Girth - 0.15f, Height * 0.75f - 0.1f, 0.2f);

    static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }
}

/// <summary>A weapon's shape, size and colour by the weapon kind its name carries; its blade runs up from the bone.</summary>
public readonly record struct WeaponLook(SceneShape Shape, Vector3 Size, Color Color)
{
    public static WeaponLook Of(string name) => name.ToUpperInvariant() switch
    {
        var n when n.Contains("POLEARM") => new(SceneShape.Cylinder, new Vector3(0.04f, 2.0f, 0), new Color(190, 170, 120)),
        var n when n.Contains("HAMMER") || n.Contains("AXE") => new(SceneShape.Box, new Vector3(0.3f, 0.9f, 0.12f), new Color(150, 150, 160)),
        var n when n.Contains("DAGGER") => new(SceneShape.Box, new Vector3(0.05f, 0.45f, 0.05f), new Color(210, 210, 220)),
        var n when n.Contains("HAND") => new(SceneShape.Sphere, new Vector3(0.12f, 0, 0), new Color(200, 160, 120)),
        _ => new(SceneShape.Box, new Vector3(0.07f, 0.9f, 0.07f), new Color(220, 220, 230)),
    };
}
