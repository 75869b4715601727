namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>Per held node: <see cref="coins"/> coins every <see cref="coinsGenMins"/> minutes, gems likewise.</summary>
public class IncomeCls
{
    public int coins;
    public int coinsGenMins = 60;
    public int gems;
    public int gemsGenMins = 60;
}
