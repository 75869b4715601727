namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// A portrait per roster icon: the character's own fight figure (<see cref="FigureStudio"/>) from the front, head
/// and shoulders framed so it reads on a small card. The first record of an icon is drawn (the bosses share the
/// player characters' icons). Each icon also has a small picture of the same portrait, icon + <see cref="SmallSuffix"/>,
/// for a box shown at its natural size (the results screen's milestone reward).
/// </summary>
public static class PortraitSprites
{
    public const int Size = 96, SmallSize = 64;
    public const string SmallSuffix = "_sml";
    const float View = 1.7f; // figure units across the cell

    static (string Root, List<(string Icon, byte[] Full, byte[] Small)> Pictures)? painted;

    /// <summary>The card portraits.</summary>
    public static IEnumerable<SpriteDrawing> All(string root) =>
        Painted(root).Select(p => new SpriteDrawing(p.Icon, Size, Size, 0, null, Pixels: p.Full));

    /// <summary>The small portraits, listed apart so adding them left every earlier sprite in its place.</summary>
    public static IEnumerable<SpriteDrawing> Small(string root) =>
        Painted(root).Select(p => new SpriteDrawing(p.Icon + SmallSuffix, SmallSize, SmallSize, 0, null, Pixels: p.Small));

    static List<(string Icon, byte[] Full, byte[] Small)> Painted(string root)
    {
        if (painted is { } done && done.Root == root) return done.Pictures;
        var records = new List<Rosters.Record>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in Rosters.All(root))
            if (r.Icon.Length > 0 && r.Mesh.Length > 0 && seen.Add(r.Icon)) records.Add(r);
        using var studio = new FigureStudio(root);
        var pictures = new List<(string Icon, byte[] Full, byte[] Small)>();
        foreach (var r in records)
        {
            var p = studio.Paint(r, View, Size, SmallSize);
            pictures.Add((r.Icon, p[0], p[1]));
        }
        painted = (root, pictures);
        return pictures;
    }
}
