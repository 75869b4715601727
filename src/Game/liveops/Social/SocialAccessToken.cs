namespace Qorvanguard.Game.Liveops.Social;

/// <summary>The SDK's access token: its text, the user it belongs to and its expiry.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, DateTime ExpirationTime);
