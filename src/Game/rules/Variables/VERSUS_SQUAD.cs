/*
 * Supplies starting values as plain mutable fields. Times are in seconds, so the 3600 of the claim
 * time spans 60 generation periods of 60.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Versus defence-squad income and match costs.</summary>
public class VERSUS_SQUAD
{
    public int CR_Rating_Value_Max = 1000;
    public int CR_Rating_Earnings_Max = 2000;
    public int PerSlotCRCoinPercentage = 225;
    public long CoinGenerationRateSec = 60;
    public long ClaimCoinsTimeSec = 3600;
    public int FindMatchCost = 10;
    public int QuitMatchCost = 1;
    public eCurrency QuitCurrencyType = eCurrency.Gems;
    public int FREEQUITCOUNT = 1;
}
