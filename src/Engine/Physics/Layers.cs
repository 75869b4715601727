namespace Qorvanguard.Engine;

/// <summary>
/// The project's physics and render layers by number and name, and masks built from them. A mask is a 32-bit
/// int with bit n set for layer n (0x4800 = walls 11 and enemies 14).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Input = 8;
    public const int Map = 9;
    public const int Ground = 10;
    public const int Wall = 11;
    public const int Obstacle = 12;
    public const int Player = 13;
    public const int Enemy = 14;
    public const int Rigid = 15;
    public const int Projectile = 16;
    public const int Highlight = 18;
    /// <summary>Pictures a camera draws into a texture for the UI (the chest popup's chest); the main camera leaves them.</summary>
    public const int Preview = 19;
    public const int Vfx = 23;

    /// <summary>Every layer.</summary>
    public const int All = -1;

    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[Default] = "Default"; n[Input] = "Input"; n[Map] = "Map"; n[Ground] = "Ground"; n[Wall] = "Wall"; n[Obstacle] = "Obstacle";
        n[Player] = "Player"; n[Enemy] = "Enemy"; n[Rigid] = "Rigid"; n[Projectile] = "Projectile";
        n[Highlight] = "Highlight"; n[Vfx] = "VFX";
        return n;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i].Length > 0 && Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, empty for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The mask of the given layers.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params ReadOnlySpan<string> names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
