namespace Qorvanguard.Game.Liveops.Social;

/// <summary>The answer of an SDK request: an error text, a cancellation, or the raw reply.</summary>
public sealed record SocialResult(string? Error = null, bool Cancelled = false, string? RawResult = null);
