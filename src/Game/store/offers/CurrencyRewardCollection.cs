namespace Qorvanguard.Game.Store.Offers;

/// <summary>The rows of a currency reward pool.</summary>
public class CurrencyRewardCollection : List<CurrencyReward>;
