using Qorvanguard.Engine;
using GroupType = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>A character group's emblem on the cards: its atlas sprite and the colour of the faction it fights for.</summary>
public static class FactionLooks
{
    public static string Emblem(GroupType group) => "Emblem_" + group;

    public static Color Colour(GroupType group) => World.FactionFlag.Colour(group);
}
