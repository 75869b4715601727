namespace Qorvanguard.Game.Ui.Squad;

/// <summary>Selects exactly one dock of a row (none when the index is outside).</summary>
public static class PanelMenuSquadDocksExtension
{
    public static void Select(IEnumerable<PanelMenuSquadDock> docks, int index)
    {
        int i = 0;
        foreach (var d in docks) d.Hilight(i++ == index);
    }
}
