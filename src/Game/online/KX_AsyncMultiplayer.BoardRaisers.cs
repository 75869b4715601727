namespace Qorvanguard.Game.Online;

public sealed partial class KX_AsyncMultiplayer
{
    // Board answers as the facade hands them out, for screens tested without a stand-in.
    internal static void RaiseNearByForTests(KX_GameScores? scores, string? tag = null) => OnGetNearByGameScoresSuccessEvent?.Invoke(scores, tag);
    internal static void RaiseGameScoresForTests(KX_GameScores? scores, string? tag = null) => OnGetGameScoresSuccessEvent?.Invoke(scores, tag);
    internal static void RaiseNearByFailureForTests(int code = 500, string? message = "failed", string? tag = null) => OnGetNearByGameScoresFailureEvent?.Invoke(code, message, tag);
}
