namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>The eight territories of the campaign map; a territory id is also its adventure's index.</summary>
public enum eTerritories
{
    None = -1,
    Territory_1 = 0,
    Territory_2 = 1,
    Territory_3 = 2,
    Territory_4 = 3,
    Territory_5 = 4,
    Territory_6 = 5,
    Territory_7 = 6,
    Territory_8 = 7,
    Max = 8,
}
