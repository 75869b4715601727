/*
 * Supplies the defaults of the AllianceSquad section of GameVariables; an overlay carrying that
 * section replaces the whole object.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Alliance defence-squad income and match cost.</summary>
public class ALLIANCE_SQUAD
{
    public int PerSlotCRCoinPercentage = 25;
    public long CoinGenerationRateSec = 60;
    public long ClaimCoinsTimeSec = 3600;
    public int FindMatchCost = 15;
    public long RefreshingSquadTime = 40;
}
