/*
 * Carries the result of one sign-in in public fields and renders objects as JSON text. ToString
 * calls the one-argument Serialize, which adds the writer settings and passes on to the
 * two-argument form, where failures are caught.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform;

/// <summary>A games-services sign-in. Its JSON form has exactly the eight fields; the accessors are not members.</summary>
public sealed class GPGSUserInfo
{
    /// <summary>
    /// The data sits in fields, which System.Text.Json skips unless IncludeFields is set. Null
    /// fields are left out, so a user with only id "7" becomes {"id":"7"}.
    /// </summary>
    static readonly JsonSerializerOptions WriterSettings = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string? displayName;
    public string? email;
    public string? familyName;
    public string? givenName;
    public string? id;
    public string? title;
    public string? serverAuthCode;
    public string? idToken;

    /// <summary>
    /// Without JsonIgnore each value would appear twice, once as displayName and again as
    /// DisplayName.
    /// </summary>
    [JsonIgnore] public string? DisplayName => displayName;
    [JsonIgnore] public string? Email => email;
    [JsonIgnore] public string? FamilyName => familyName;
    [JsonIgnore] public string? GivenName => givenName;
    [JsonIgnore] public string? Id => id;
    [JsonIgnore] public string? Title => title;
    [JsonIgnore] public string? ServerAuthCode => serverAuthCode;
    [JsonIgnore] public string? IdToken => idToken;

    public static string? Serialize<T>(T? obj) => Serialize(obj, WriterSettings);

    public static string? Serialize<T>(T? obj, JsonSerializerOptions settings)
    {
        if (obj is null) return null;
        try { return JsonSerializer.Serialize(obj, settings); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException)
        {
            // An unsupported type or an object cycle ends here as a logged error and a null
            // result.
            EngineLog.Error("GPGSUserInfo.Serialize->>" + e.Message);
            return null;
        }
    }

    public override string ToString() => Serialize(this) ?? "";
}
