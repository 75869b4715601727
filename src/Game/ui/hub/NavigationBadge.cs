using System.Globalization;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>How a badge count shows on a navigation button or tab: a number from 1, "!" for -1, nothing for 0 or below -1.</summary>
public static class NavigationBadge
{
    public static (bool Visible, string Text) Display(int count) => count switch
    {
        >= 1 => (true, count.ToString(CultureInfo.InvariantCulture)),
        -1 => (true, "!"),
        _ => (false, ""),
    };
}
