namespace Qorvanguard.StandIn;

/// <summary>The paths the stand-in serves; the project configuration's addresses name them under the server's base URL.</summary>
public static class ServicePaths
{
    public const string GameVariables = "/gamevariables/getGameVariables";
    /// <summary>Data files: this prefix followed by the file record's name.</summary>
    public const string DataFiles = "/cdn/";
    public const string CurrentTime = "/ServerTime/currentTimeGMT.php";
    public const string ConnectivityCheck = "/generate_204";
    public const string DateText = "/date.txt";
    public const string Country = "/country";
    public const string Currency = "/currency/getCurrencyData";
}
