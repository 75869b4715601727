namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The identity kinds an account is found by, and the path modes that name them: the client derives its modes
/// from login types, service names and attribute names, so several spellings mean the same kind.
/// </summary>
public static class IdentityModes
{
    public static string? Canonical(string mode) => mode switch
    {
        "username" => "username",
        "guest" or "deviceid" => "deviceid",
        "fb" or "facebook" or "fbid" => "fbid",
        "google" or "googleid" => "googleid",
        "twitter" or "twitterid" => "twitterid",
        "email" => "email",
        "kx_id" => "kx_id",
        _ => null,
    };

    /// <summary>Attributes that name an identity of their own kind and must be unique.</summary>
    public static bool IsUniqueAttribute(string name) => name is "username" or "email";

    public static string Require(string mode) =>
        Canonical(mode) ?? throw NimbrelError.BadRequest("Unknown identity mode");
}
