using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The flat looks the squad screens' named sprites stand for: green, grey and red buttons on one rounded shape.</summary>
public static partial class SquadLooks
{
    public static readonly Color Green = new(120, 197, 0), Red = new(255, 0, 35), Gray = new(90, 96, 112), Available = new(226, 178, 74);

    /// <summary>A sort button: the green sprite when active, the grey one when not; the atlas draws them as white shapes, so each takes its colour.</summary>
    public static void Button(UISprite? s, bool green)
    {
        if (s is null) return;
        s.SpriteName = green ? PanelMenuSquad.BUTTON_GREEN : PanelMenuSquad.BUTTON_GRAY;
        s.Color = green ? Green : Gray;
    }

    /// <summary>The atlas's "button_green", "button_red" or "button_gray": one white shape each, tinted to its colour.</summary>
    public static void Named(UISprite? s, string name)
    {
        if (s is null) return;
        s.SpriteName = name;
        s.Color = name switch { "button_green" => Green, "button_red" => Red, _ => Gray };
    }

    public static bool IsGreen(UISprite? s) => s is not null && s.Color == Green;

    /// <summary>
    /// A weapon as its atlas icon; the text mark ("/", "T", ...) stays only where a layout has no icon for it, or the
    /// atlas lacks the weapon's. No weapon shows neither.
    /// </summary>
    public static void ShowWeapon(UISprite? icon, UILabel? mark, Rules.Characters.CharacterStatData.WeaponType weapon)
    {
        string name = weapon == Rules.Characters.CharacterStatData.WeaponType.NONE ? "" : Rewards.Screens.PanelMenuSquadObject.GetWeaponSprite(weapon);
        bool iconShown = icon is not null && name.Length > 0 && UIAtlas.Default.Contains(name);
        if (icon is not null)
        {
            if (iconShown) icon.SpriteName = name;
            if (icon.GameObject.ActiveSelf != iconShown) icon.GameObject.SetActive(iconShown);
        }
        if (mark is not null) mark.Text = iconShown ? "" : SquadCard.GetWeaponGlyph(weapon);
    }

    // Generated at build time: compiling it at run time cost the squad screen's set-up several milliseconds.
    [System.Text.RegularExpressions.GeneratedRegex(@"\[([0-9a-fA-F]{6})\]")]
    private static partial System.Text.RegularExpressions.Regex Run { get; }

    /// <summary>
    /// Text with "[RRGGBB]" colour runs on a label that draws one colour: the runs are taken out and the label takes
    /// the first run's colour (a closing "[FFFFFF]" only ends it).
    /// </summary>
    public static void SetMarked(UILabel? label, string text)
    {
        if (label is null) return;
        var m = Run.Match(text);
        if (m.Success && Color.TryParseHex(m.Groups[1].Value, out var c)) label.Color = c;
        label.Text = Run.Replace(text, "");
    }
}
