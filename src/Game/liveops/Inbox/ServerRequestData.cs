/*
 * Gathers the device and project values once, when the object is constructed, and serialises them
 * under the JSON keys below as the text of an inbox request.
 */
using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Inbox;

/// <summary>The inbox request: who asks, in which language, and the reward version the device holds.</summary>
public sealed class ServerRequestData
{
    public const string DefaultRewardVersion = "0.0";

    [JsonPropertyName("unique_id")] public string? deviceId;
    [JsonPropertyName("game_id")] public string? gameId;
    [JsonPropertyName("version")] public string? version;
    [JsonPropertyName("lan")] public string? language;
    [JsonPropertyName("rewardVersion")] public string? rewardVersion;

    public ServerRequestData()
    {
        deviceId = DeviceInfoManager.GetDeviceUniqueIdentifier();
        version = DeviceInfoManager.GetBuildVersion();
        language = DeviceInfoManager.language;
        // A failure to read the project is logged and leaves gameId null, so the request is still
        // built.
        try { gameId = ProjectManager.Instance.GameId; }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// The chained constructor fills the other fields and leaves rewardVersion null; here null or
    /// "" becomes "0.0", while "1.2" is kept unchanged.
    /// </summary>
    public ServerRequestData(string? rewardVersion) : this() =>
        this.rewardVersion = string.IsNullOrEmpty(rewardVersion) ? DefaultRewardVersion : rewardVersion;

    /// <summary>
    /// A null result from the serialiser becomes the empty text.
    /// </summary>
    public string ToJsonString() => KXJsonHelper.Serialize(this) ?? "";

    public override string ToString() => ToJsonString();
}
