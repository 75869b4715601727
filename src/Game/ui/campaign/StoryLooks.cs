using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>The story screen's colours, shared by its page, nodes, tiles and event nodes.</summary>
public static class StoryLooks
{
    public static readonly Color colorEasy = new(136, 223, 255), colorEasyButton = new(119, 195, 213);
    public static readonly Color colorMedium = new(205, 255, 84), colorMediumButton = new(171, 213, 70);
    public static readonly Color colorHard = new(255, 214, 36), colorHardButton = new(240, 201, 34);
    public static readonly Color colorInsane = new(255, 97, 74), colorInsaneButton = new(179, 68, 52);
    /// <summary>The path line of a locked node or event node.</summary>
    public static readonly Color colorLocked = new(74, 52, 36);

    /// <summary>EASY's colour (its button colour when asked); every other value white.</summary>
    public static Color GetDifficultyColor(eDifficulty difficulty, bool button) =>
        difficulty == eDifficulty.EASY ? (button ? colorEasyButton : colorEasy) : Color.White;

    /// <summary>A faction's colour; white for None or a faction the list lacks.</summary>
    public static Color FactionColor(eFactionNames faction) =>
        faction != eFactionNames.None && BalanceData.Factions?.GetFaction(faction) is { } f ? Color.FromFloats(f.color.r, f.color.g, f.color.b, 1f) : Color.White;

    /// <summary>The glyph colours of the difficulty badges, which the atlas draws white.</summary>
    public static Color BadgeColor(string? badge) => badge switch
    {
        "Node_Difficulty_Red" => new Color(226, 74, 58),
        "Node_Difficulty_Yellow" => new Color(240, 201, 34),
        _ => new Color(92, 200, 96),
    };
}
