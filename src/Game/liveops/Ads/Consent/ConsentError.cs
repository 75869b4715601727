namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>An error the consent SDK answers with.</summary>
public sealed record ConsentError(string Message, int ErrorCode);
