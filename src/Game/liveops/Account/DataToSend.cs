using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Account;

/// <summary>The account-deletion payload: identities, game, build and device, sent enciphered to the maker's page.</summary>
public sealed class DataToSend
{
    public enum Environment { Dev = 0, Staging = 1, Prod = 2 }

    public DevData devData = new();
    public string gameName = "";
    public string buildVersion = "";
    public string gameId = "";
    public string deviceId = "";
    public string env = "";

    public DataToSend(Environment environment)
    {
        try
        {
            gameName = ProjectManager.Instance.gameName ?? "";
            gameId = PluginsManager.gameId;
        }
        catch (Exception e) { Debug.LogException(e); }
        buildVersion = DeviceInfoManager.GetBuildVersion() ?? "";
        deviceId = DeviceInfoManager.GetDeviceUniqueIdentifier() ?? "";
        env = environment.ToString();
    }

    [JsonIgnore] public bool IsValid => devData != null && !string.IsNullOrEmpty(gameId) && !string.IsNullOrEmpty(deviceId);

    /// <summary>The payload's JSON enciphered with the layer's key (base64 text); none when it cannot be made.</summary>
    public string? ToJson() => CryptoUtil.EncryptData(KXJsonHelper.Serialize(this, KXJsonHelper.readerSettings));
}
