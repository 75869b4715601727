namespace Qorvanguard.Game.Versus;

/// <summary>The versus match being played: what a won fight adds to it before the match's own screens read it.</summary>
public sealed class PVPSession
{
    /// <summary>Set after a won fight of the match.</summary>
    public bool progress;
    /// <summary>Trophies won through the results' reward thresholds in this match.</summary>
    public int rewardOnWin;
}
