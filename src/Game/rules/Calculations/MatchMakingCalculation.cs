namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>
/// The matchmaking section: a parameter set per versus mode and the bots' rating bands. The bot builder's
/// working state lives with the versus screens; the rules read the parameters and the streak factor.
/// </summary>
public class MatchMakingCalculation
{
    public List<MatchMakingParams> mmpList = [];
    public BotSquadData m_BotSquadData = new();

    /// <summary>The player's current win streak in a mode; set by the profile once it exists.</summary>
    public static Func<eGameMode, int>? WinStreakSource;

    public MatchMakingParams? GetParams(eGameMode mode) => (mmpList ?? []).FirstOrDefault(p => p != null && p.mode == mode);

    /// <summary>min(streak / MaxWinStreak, 1); 0 for a mode without parameters.</summary>
    public float GetStreakFactor(eGameMode mode)
    {
        var p = GetParams(mode);
        if (p is null || p.MaxWinStreak <= 0) return 0f;
        float streak = WinStreakSource?.Invoke(mode) ?? 0;
        return Math.Min(streak / p.MaxWinStreak, 1f);
    }
}
