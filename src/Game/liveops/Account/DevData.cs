namespace Qorvanguard.Game.Liveops.Account;

/// <summary>The identities under which the player is known, inside the deletion payload.</summary>
public sealed class DevData
{
    public enum UserManagement { None = 0, Nimbrel = 1, GameSpark = 2, Beamable = 3, Playfab = 4, Fathom = 5, Inhouse = 6, Custom = 7 }

    public Dictionary<string, string> UserManagementData = new(StringComparer.Ordinal);
    public string Facebook = "";
    public string FacebookToken = "";
    public string Apple = "";
    public string AppleToken = "";
    public string GameCenter = "";
    public string GameCenterToken = "";
    public string GPGS = "";
    public string GPGSToken = "";

    /// <summary>Ignored for None or an empty id; a second id for the same system replaces the first.</summary>
    public void AddUserManagementData(UserManagement system, string? userId)
    {
        if (system == UserManagement.None || string.IsNullOrEmpty(userId)) return;
        UserManagementData[system.ToString()] = userId;
    }

    /// <summary>Forgets every identity (the payload is released once sent).</summary>
    public void Release()
    {
        UserManagementData.Clear();
        Facebook = FacebookToken = Apple = AppleToken = GameCenter = GameCenterToken = GPGS = GPGSToken = "";
    }
}
