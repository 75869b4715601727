using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>The offer trigger rows, in table order.</summary>
public class TriggerCollection : List<OfferTrigger>
{
    int m_hash;

    public int hash => m_hash != 0 ? m_hash : m_hash = this.GetEngineHash();
}
