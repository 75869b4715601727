namespace Qorvanguard.Game.Rules;

/// <summary>The wallet's currencies: gold is the soft currency, gems the hard one.</summary>
public enum eCurrency
{
    None = -1,
    Gold = 0,
    Gems = 1,
}
