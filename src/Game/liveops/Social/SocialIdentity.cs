namespace Qorvanguard.Game.Liveops.Social;

/// <summary>
/// The account the desktop SDK logs in as. <see cref="RawProfile"/>, when set, is answered to the profile request
/// instead of the profile built from the other fields (tests use it for odd replies).
/// </summary>
public sealed record SocialIdentity(string UserId, string FirstName = "", string LastName = "", string Email = "",
    string PictureUrl = "", string Token = "desktop-token", string? RawProfile = null);
