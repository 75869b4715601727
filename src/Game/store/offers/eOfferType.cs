namespace Qorvanguard.Game.Store.Offers;

/// <summary>The kind of an offer recipe; only Upgrade recipes are checked against the squad and the gold.</summary>
public enum eOfferType { Add = 0, Upgrade = 1, Add_Upgrade = 2 }
