namespace Qorvanguard.Game.Store.Offers;

/// <summary>The rows of the offers' chest pool.</summary>
public class ChestCollection : List<QORChest>;
