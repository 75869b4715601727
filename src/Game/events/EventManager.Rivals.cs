using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Events;

public sealed partial class EventManager
{
    /// <summary>A rival clan's details asked for by a rival war's record ("Event_OpponentInfo_" and the league id) go back to it.</summary>
    internal void OnOpponentClanInfo(KX_Clan? clan, string? tag)
    {
        if (tag is null || !tag.Contains("Event_OpponentInfo", StringComparison.Ordinal)) return;
        int at = tag.IndexOf(AllianceRivalData.OpponentInfoTag, StringComparison.Ordinal);
        string leagueId = at >= 0 ? tag[(at + AllianceRivalData.OpponentInfoTag.Length)..] : "";
        if (GetEventWRTLeagueID(leagueId) is { mode: eGameMode.ALLIANCE_RIVAL, allianceRivalData: { } rival }) rival.LoadRival(clan);
    }
}
