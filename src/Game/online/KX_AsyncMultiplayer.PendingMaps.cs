using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Online;

/// <summary>
/// League and event maps whose upload failed. The local change stays, so it is remembered (in the preferences,
/// for the same user) and sent again after the next successful profile answer or login; otherwise a restart
/// would read the stale copy on the server and lose the change.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    const string KeyPendingMaps = "KX_AM_PendingMaps";

    void RememberPendingMaps()
    {
        if (player?.existingLeagues == null || string.IsNullOrEmpty(player.userName)) return;
        var text = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["user"] = player.userName,
            ["existingLeagues"] = player.existingLeagues,
            ["existingEventsData"] = player.existingEventsData,
        });
        Prefs.SetString(KeyPendingMaps, text);
        Prefs.Save();
    }

    /// <summary>A profile update that never got an answer: when it carried the maps, they are remembered.</summary>
    void MapsUploadLost(string? tag)
    {
        if ((TakePurpose(ref tag) & (Purpose.ExistingLeagues | Purpose.EventsData)) != 0) RememberPendingMaps();
    }

    static void ForgetPendingMaps()
    {
        if (!Prefs.HasKey(KeyPendingMaps)) return;
        Prefs.DeleteKey(KeyPendingMaps);
        Prefs.Save();
    }

    internal static bool HasPendingMaps => Prefs.HasKey(KeyPendingMaps);

    /// <summary>The remembered maps of this player replace the server's copy and are sent again.</summary>
    void ResendPendingMaps()
    {
        if (player == null || !Prefs.HasKey(KeyPendingMaps)) return;
        var o = RecordJson.Object(Prefs.GetString(KeyPendingMaps));
        if (o == null || RecordJson.Text(o, "user") != player.userName)
        {
            // Another user's change cannot be applied to this one.
            if (o == null || !string.IsNullOrEmpty(player.userName)) ForgetPendingMaps();
            return;
        }
        player.existingLeagues = RecordJson.TextMap(o, "existingLeagues") ?? player.existingLeagues;
        player.existingEventsData = RecordJson.TextMap(o, "existingEventsData") ?? player.existingEventsData;
        UpdateExistingLeagues(true, null);
    }
}
