using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Location;

/// <summary>A location with its postal address, as the native side delivers it (JSON, members named like the fields).</summary>
public sealed class KXLocation
{
    public double longitude;
    public double latitude;
    public string? name;
    public string? countryCode;
    public string? country;
    public string? postalAddress;
    public string? postalCode;
    public string? administrativeArea;
    public string? subAdministrativeArea;
    public string? locality;
    public string? subLocality;
    public string? throughFare;
    public string? subThroughFare;

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}
