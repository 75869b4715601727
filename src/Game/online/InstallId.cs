using System.Security.Cryptography;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The identity this installation gives the account service as its "device_id": a random id made on the first
/// start and kept in the preferences, with a copy in the saved login's own file. The service searches profiles by it, so it must not be the hardware's id,
/// which anyone who knows the device could present to be offered its owner's profile.
/// </summary>
public static class InstallId
{
    public const string PrefKey = "KX_AM_installId";
    const int Bytes = 16;

    public static string Get()
    {
        var id = Prefs.GetString(PrefKey, "");
        if (IsWellFormed(id))
        {
            if (SavedLoginFile.Read()?.InstallId != id) SavedLoginFile.RememberInstall(id);
            return id;
        }
        // Preferences that lost the id (a damaged file) take it back from the login's own file: the account
        // service knows this install by it.
        if (SavedLoginFile.Read()?.InstallId is { } kept && IsWellFormed(kept))
        {
            EngineLog.Warning("Online: the preferences had lost the install id; put back from " + SavedLoginFile.FileName);
            id = kept;
        }
        else
        {
            // A key from an earlier start with no trace of its login: the account it signed in is out of this
            // device's reach, and the player is told so rather than finding a new guest without a word.
            if (File.Exists(Path.Combine(App.PersistentDataPath, DeviceKey.FileName)) && !KX_AsyncMultiplayer.LoginSavedOnDisk) TellSignInLost();
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Bytes));
            SavedLoginFile.RememberInstall(id);
        }
        Prefs.SetString(PrefKey, id);
        Prefs.Save();
        return id;
    }

    /// <summary>Set when this start found the device's key but no saved login or install id.</summary>
    public static bool SignInLost { get; private set; }

    static void TellSignInLost()
    {
        SignInLost = true;
        EngineLog.Warning("Online: the device key of an earlier start is here, but the saved login and install id are lost");
        Shell.PlayerNotices.Tell("k_SIGNIN_LOST");
    }

    static bool IsWellFormed(string id)
    {
        if (id.Length != Bytes * 2) return false;
        foreach (var c in id)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
