using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The shell popups' sprites, named as the popups ask for them: the video buttons, the territory bonus icons, the
/// factions' small flags (tinted per faction), the requirement rows' card parts and the speech bubble's arrow.
/// </summary>
public static class ShellSprites
{
    const int I = 64;

    static readonly string[] Factions =
    [
        "PLAYER", "ASHBORN", "GRAVEWARDENS", "THORNVEIL", "IRONMAW", "DUSKRIDERS", "SALTREAVERS", "HOLLOWKIN", "EMBERGUARD",
        "MIREFOLK", "BONECOURT", "RIMEBOUND", "VEILBORN", "CINDERHOST",
    ];

    public static IEnumerable<SpriteDrawing> All(string root)
    {
        yield return new("ButtonGreen", 64, 32, 16, RoundedRect(0, 0, 64, 32, 16));
        yield return new("ButtonGray", 64, 32, 16, RoundedRect(0, 0, 64, 32, 16));
        // The squad panels' select, remove and upgrade buttons ask for these by name; white like the others, tinted by the panel.
        foreach (var n in new[] { "button_green", "button_red", "button_gray" }) yield return new(n, 64, 32, 16, RoundedRect(0, 0, 64, 32, 16));
        var badge = Circle(32, 32, 30).Minus(Circle(32, 32, 25));
        yield return new("TerritoryBonusHeal", I, I, 0, badge.Or(Line(32, 16, 32, 48, 9)).Or(Line(16, 32, 48, 32, 9)));
        yield return new("TerritoryBonusScouting", I, I, 0, badge.Or(Ring(28, 28, 12, 5)).Or(Line(36, 36, 48, 48, 7)));
        yield return new("TerritoryBonusQuest", I, I, 0, badge.Or(Star(32, 33, 18, 8, 5)));
        yield return new("TerritoryBonusCombo", I, I, 0, badge.Or(Polygon(36, 12, 18, 36, 30, 36, 26, 52, 46, 28, 34, 28)));
        yield return new("TerritoryBonusDamage", I, I, 0, badge.Or(Line(20, 44, 44, 20, 7)).Or(Line(20, 20, 44, 44, 7)));
        yield return new("TerritoryBonusPVP", I, I, 0, badge.Or(Line(18, 46, 46, 18, 6)).Or(Circle(32, 32, 6)));
        yield return new("TerritoryBonusTrophy", I, I, 0, badge.Or(Polygon(20, 18, 44, 18, 40, 34, 24, 34)).Or(Rect(29, 34, 6, 8)).Or(Rect(22, 42, 20, 5)));
        yield return new("TerritoryBonusTrade", I, I, 0, badge.Or(Polygon(14, 26, 30, 16, 30, 36)).Or(Polygon(50, 38, 34, 28, 34, 48)));
        yield return new("TerritoryBonusGem", I, I, 0, badge.Or(Polygon(32, 14, 48, 28, 32, 50, 16, 28)));
        yield return new("TerritoryBonusGold", I, I, 0, badge.Or(Circle(32, 32, 15).Minus(Rect(30, 24, 4, 16))));
        yield return new("TerritoryBonusEnergy", I, I, 0, badge.Or(Polygon(36, 12, 18, 36, 30, 36, 26, 52, 46, 28, 34, 28).Minus(Circle(32, 32, 3))));
        // Each faction's small flag is its "Banner_" flag's picture, not a shape for the screens to tint.
        foreach (var f in Factions) yield return new(f + "Small_01", I, I, 0, null, Pixels: FlagPictures.AtlasFlag(root, f[..1] + f[1..].ToLowerInvariant(), I));
        yield return new("BubbleArrow", 32, 32, 0, Polygon(0, 0, 32, 16, 0, 32));
    }
}
