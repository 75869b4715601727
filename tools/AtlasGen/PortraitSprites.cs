namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// A portrait per roster icon: the character's own fight figure (<see cref="FigureStudio"/>) from the front, head
/// and shoulders framed so it reads on a small card. The first record of an icon is drawn (the bosses share the
/// player characters' icons).
/// </summary>
public static class PortraitSprites
{
    public const int Size = 96;
    const float View = 1.7f; // figure units across the cell

    public static IEnumerable<SpriteDrawing> All(string root)
    {
        var records = new List<Rosters.Record>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in Rosters.All(root))
            if (r.Icon.Length > 0 && r.Mesh.Length > 0 && seen.Add(r.Icon)) records.Add(r);
        using var studio = new FigureStudio(root);
        var drawings = records.Select(r => new SpriteDrawing(r.Icon, Size, Size, 0, null, Pixels: studio.Paint(r, Size, View))).ToList();
        return drawings;
    }
}
