namespace Qorvanguard.Game.Online;

/// <summary>What the save asks of the online facade: the login, the device id and the user's key/value storage.</summary>
public interface ISavedDataFacade
{
    /// <summary>The facade exists, holds a player and is logged in.</summary>
    bool IsInitialized { get; }

    /// <summary>The logged-in user's name.</summary>
    string? userName { get; }

    /// <summary>The device's unique identifier.</summary>
    string DeviceID { get; }

    /// <summary>A saved-data upload is in flight: set when one is sent, cleared by its reply, success or failure.</summary>
    bool IsSaveDataBusy { get; }

    /// <summary>Stores the login to use at the next start; nothing for <see cref="eLoginType.None"/> or an empty name.</summary>
    void SaveLogin(string? userName, string? displayName, eLoginType loginType);

    /// <summary>
    /// Stores the map as the user's storage (version "latest") under the tag, merged into the cached copy unless
    /// <paramref name="overWriteAll"/>. Nothing while an upload is in flight (unless forced), without a saved login
    /// or for an empty map.
    /// </summary>
    void UpdatePlayerSavedData(Dictionary<string, string> data, bool overWriteAll, bool forced, string? tag);
}
