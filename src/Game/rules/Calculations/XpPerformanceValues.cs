namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>Constants of the experience a fight's stars give.</summary>
public class XpPerformanceValues
{
    public int Onestarxp;
    public int Lvlstarconst;
    public int Lvlincpercent;
}
