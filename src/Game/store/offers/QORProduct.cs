namespace Qorvanguard.Game.Store.Offers;

/// <summary>A store product's value in dollars, from the product-values table.</summary>
public class QORProduct
{
    public string Name = "";
    public float Dollar;

    public override string ToString() => Name;
}
