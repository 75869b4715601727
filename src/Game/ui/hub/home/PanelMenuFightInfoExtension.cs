namespace Qorvanguard.Game.Ui.Hub;

public static class PanelMenuFightInfoExtension
{
    /// <summary>Only the row at the index is highlighted; -1 highlights none.</summary>
    public static void Hilight(this IEnumerable<PanelMenuFightInfo> rows, int index)
    {
        int i = 0;
        foreach (var row in rows)
        {
            row.spriteHilight?.GameObject.SetActive(i == index);
            i++;
        }
    }
}
