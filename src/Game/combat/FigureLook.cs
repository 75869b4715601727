using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The build and colours of a fight figure, from its mesh name alone: the fight builds its bodies on it and the atlas
/// generator paints the character portraits from it, so a card's portrait has the build and colours of the figure.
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
public readonly partial record struct WeaponLook(SceneShape Shape, Vector3 Size, Color Color)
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

/// <summary>One piece of a weapon: its shape, centre and turn (degrees) from the grip, size and colour.</summary>
public readonly record struct WeaponPiece(string Name, SceneShape Shape, Vector3 At, Vector3 Size, Color Color, Vector3 Turn = default);

public readonly partial record struct WeaponLook
{
    static readonly Color Wood = new(120, 85, 55), Steel = new(205, 208, 218), Dark = new(70, 60, 55), Gold = new(210, 170, 70);

    /// <summary>The pieces of a weapon by the kind its name carries: the blade or head runs up the grip's +Y from the hand.</summary>
    public static WeaponPiece[] Pieces(string name)
    {
        var main = Of(name);
        var n = name.ToUpperInvariant();
        if (n.Contains("POLEARM"))
            return [new("Blade", SceneShape.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.035f, 1.9f, 0), Wood),
                    new("Head", SceneShape.Cone, new Vector3(0, 1.65f, 0), new Vector3(0.09f, 0.36f, 0), Steel),
                    new("Collar", SceneShape.Cylinder, new Vector3(0, 1.47f, 0), new Vector3(0.06f, 0.06f, 0), Gold)];
        if (n.Contains("HAMMER") || n.Contains("AXE"))
            return [new("Blade", SceneShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.035f, 0.95f, 0), Wood),
                    new("Head", SceneShape.Box, new Vector3(0.1f, 0.68f, 0), new Vector3(0.34f, 0.26f, 0.08f), main.Color),
                    new("Spike", SceneShape.Cone, new Vector3(-0.12f, 0.68f, 0), new Vector3(0.05f, 0.16f, 0), Steel, new Vector3(0, 0, 90f))];
        if (n.Contains("PROJECTILE") || n.Contains("BOW"))
            return [new("Blade", SceneShape.Cylinder, new Vector3(0, 0f, 0), new Vector3(0.03f, 0.3f, 0), Dark),
                    new("Limb_Up", SceneShape.Cylinder, new Vector3(0, 0.32f, 0.08f), new Vector3(0.025f, 0.4f, 0), Wood, new Vector3(-18f, 0, 0)),
                    new("Limb_Down", SceneShape.Cylinder, new Vector3(0, -0.32f, 0.08f), new Vector3(0.025f, 0.4f, 0), Wood, new Vector3(18f, 0, 0)),
                    new("String", SceneShape.Cylinder, new Vector3(0, 0, 0.16f), new Vector3(0.006f, 1.0f, 0), new Color(230, 225, 210))];
        if (n.Contains("DAGGER"))
            return [new("Blade", SceneShape.Box, new Vector3(0, 0.24f, 0), new Vector3(0.05f, 0.36f, 0.02f), main.Color),
                    new("Guard", SceneShape.Box, new Vector3(0, 0.05f, 0), new Vector3(0.16f, 0.03f, 0.04f), Gold),
                    new("Pommel", SceneShape.Sphere, new Vector3(0, -0.07f, 0), new Vector3(0.03f, 0, 0), Gold)];
        if (n.Contains("HAND"))
            return [new("Blade", SceneShape.Sphere, new Vector3(0, 0.04f, 0.02f), new Vector3(0.12f, 0, 0), main.Color),
                    new("Knuckle_0", SceneShape.Cone, new Vector3(0.05f, 0.04f, 0.13f), new Vector3(0.025f, 0.08f, 0), Steel, new Vector3(90f, 0, 0)),
                    new("Knuckle_1", SceneShape.Cone, new Vector3(-0.05f, 0.04f, 0.13f), new Vector3(0.025f, 0.08f, 0), Steel, new Vector3(90f, 0, 0))];
        return [new("Blade", SceneShape.Box, new Vector3(0, 0.5f, 0), new Vector3(0.075f, 0.85f, 0.025f), main.Color),
                new("Guard", SceneShape.Box, new Vector3(0, 0.07f, 0), new Vector3(0.26f, 0.04f, 0.06f), Gold),
                new("Hilt", SceneShape.Cylinder, new Vector3(0, -0.02f, 0), new Vector3(0.025f, 0.16f, 0), Dark),
                new("Pommel", SceneShape.Sphere, new Vector3(0, -0.11f, 0), new Vector3(0.035f, 0, 0), Gold)];
    }
}
