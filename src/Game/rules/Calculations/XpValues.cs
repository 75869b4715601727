namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>An experience value at a level.</summary>
public class XpValues
{
    public int LevelNo;
    public long Value;
}
