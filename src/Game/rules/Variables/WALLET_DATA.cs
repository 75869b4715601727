namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Wallet start balances, caps and the gem-to-gold rate.</summary>
public class WALLET_DATA
{
    public long GoldInitial = 0;
    public long GemsInitial = 5;
    public long GoldMax = 999999999;
    public long GemsMax = 999999;
    public long GemsToGold = 100;
}
