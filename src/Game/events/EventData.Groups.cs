namespace Qorvanguard.Game.Events;

public sealed partial class EventData
{
    /// <summary>The group the player plays in ("name" or "name,more"); its chest overrides apply to every reward list.</summary>
    public void SelectGroup(string? group, bool bSkipSave)
    {
        if (string.IsNullOrEmpty(group)) return;
        var previous = selectedGroup;
        selectedGroup = group;
        if (group == previous) return;
        int comma = group.IndexOf(',');
        var name = comma < 0 ? group : group[..comma];
        foreach (var list in new[] { allianceRewards, rankRewards, progressRewards, generalRewards, fightRewards })
            if (list is { Count: > 0 }) SetGroupRewards(name, list);
        if (!bSkipSave) SaveProgress();
    }

    /// <summary>
    /// Gives every chest of the rewards the contents its group table names for the group. Only a pair of a group and
    /// contents counts: a bare group name is passed over, so it does not hide a later pair.
    /// </summary>
    public void SetGroupRewards(string? group, List<RwdData>? rewards)
    {
        if (string.IsNullOrEmpty(missionGroups) || string.IsNullOrEmpty(selectedGroup) || string.IsNullOrEmpty(group) || rewards is not { Count: > 0 }) return;
        foreach (var r in rewards)
            foreach (var entry in r.rewards)
            {
                if (entry.extra.Length == 0) continue;
                foreach (var item in entry.extra.Split(';'))
                {
                    var pieces = item.Split(',');
                    if (pieces.Length < 2 || pieces[0] != group) continue;
                    entry.SetForceData(pieces[1]);
                    break;
                }
            }
    }
}
