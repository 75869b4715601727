/*
 * Holds the tuning numbers of one mode; MatchMakingCalculation.GetParams returns the first entry
 * whose mode matches, so order decides between duplicates.
 */
namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>Matchmaking and bot parameters of one versus mode.</summary>
public class MatchMakingParams
{
    public eGameMode mode = eGameMode.VERSUS_RIVAL;
    /// <summary>
    /// Divisor of the streak factor: at 50, a streak of 10 gives 0.2.
    /// </summary>
    public int MaxWinStreak = 50;
    public int MinPower = 20;
    public int MaxPower = 150;
    public int MinAddRating = 1;
    public int MaxAddRating = 30;
    public int ScaledAddRating = 2;
    public float StartMultiplier = 0.75f;
    public float MultiplierMult = 0.02f;
    public int Delta = 3;
    public int Eplison = 5;
    public int RandOffsetMinMin = -5;
    public int RandOffsetMinMax = 100;
    public int RandOffsetMaxMin = -50;
    public int RandOffsetMaxMax = 15;
    public float RandAdd = 0.2f;
    public int OffsetLevelDiff = 5;
}
