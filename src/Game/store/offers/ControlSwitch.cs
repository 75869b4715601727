using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>One offer recipe: which product the offer shows, to which spenders, of which kind, discount and store hours.</summary>
[Serializable]
public class ControlSwitch
{
    public float MinAvgDollarSpent;
    public float MaxAvgDollarSpent;
    public string PrimaryChest = "";
    public string SecondaryChest = "";
    public string CoinPack = "";
    public string GemPack = "";
    public eOfferType OfferType;
    public string ProductID = "";
    public string PanelModel = "";
    public int StoreActiveHours;
    public bool Enabled;
    public string Description = "";
    public int DiscountPercent;
    string m_forceData = "";
    int m_hash;

    /// <summary>The forced rewards an accepted Upgrade check wrote.</summary>
    public string forceData { get => m_forceData; set => m_forceData = value ?? ""; }

    public int hash => m_hash != 0 ? m_hash : m_hash = this.GetEngineHash();

    public override string ToString() => "PrimaryChest = " + PrimaryChest + "CoinPack = " + CoinPack + "OfferType = " + OfferType;
}
