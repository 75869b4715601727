namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>What the reporters read of the online facade; the defaults describe a run without it.</summary>
public interface IAnalyticsOnline
{
    bool HasFacade => false;
    bool IsLoginCreated => false;
    bool IsNewUser => false;
    string UserName => "";
    string Name => "";
    /// <summary>The logged-in player's social-account id, or the empty text.</summary>
    string FbId => "";
    string FbEmail => "";
}
