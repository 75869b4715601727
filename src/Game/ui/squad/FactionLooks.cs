using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using GroupType = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>A character group's emblem on the cards: its atlas sprite and the colour of the faction it fights for.</summary>
public static class FactionLooks
{
    /// <summary>The colour of a group no territory faction stands for (the season groups and the outcasts).</summary>
    static readonly Color Unaligned = new(196, 186, 160);

    public static string Emblem(GroupType group) => "Emblem_" + group;

    public static Color Colour(GroupType group)
    {
        foreach (var f in BalanceData.Factions?._factions ?? [])
            if (f is not null && f.GetEnemyType() == group && group != GroupType.NONE)
                return Color.FromFloats(f.color.r, f.color.g, f.color.b, 1f);
        return Unaligned;
    }
}
