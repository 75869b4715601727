namespace Qorvanguard.Game.Rules.Clans;

/// <summary>The alliance rules: creation price and limits, donation timing and card-request buckets.</summary>
public class ClanRulesData
{
    public int cost = 1000;
    public eCurrency costType = eCurrency.Gold;
    public ClanCreatRules? createRules;
    public long donationIntervel = 8640;
    public long donatedCardExpiry = 8640;
    public int oneClickdonatecount = 1;
    public List<DonationRequestRule>? donationRequestSlots;
}
