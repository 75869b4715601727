using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>How a badge shows a count or an icon, the same on buttons, sub-options and legend entries.</summary>
public static class NavigationBadge
{
    /// <summary>(badge shown, label): from 1 the number, -1 a mark, anything else hidden with the mark ready.</summary>
    public static (bool Visible, string Text) Display(int count) => count switch
    {
        >= 1 => (true, count.ToString(CultureInfo.InvariantCulture)),
        -1 => (true, "!"),
        _ => (false, "!"),
    };

    public static void Show(GameObject? widget, UILabel? label, UISprite? sprite, int count)
    {
        var (shown, text) = Display(count);
        SetShown(widget, shown);
        if (label is not null) label.Text = text;
        if (sprite is not null) sprite.Enabled = false;
    }

    public static void ShowIcon(GameObject? widget, UILabel? label, UISprite? sprite, string? icon)
    {
        bool shown = !string.IsNullOrEmpty(icon);
        SetShown(widget, shown);
        if (!shown) return;
        if (label is not null) label.Text = "";
        if (sprite is not null)
        {
            sprite.SpriteName = icon!;
            sprite.MakePixelPerfect();
            sprite.Enabled = true;
        }
    }

    static void SetShown(GameObject? widget, bool shown) => widget?.SetActive(shown);
}
