namespace Qorvanguard.Game.Store.Offers;

/// <summary>The rows of the product-values table.</summary>
public class ProductCollection : List<QORProduct>;
