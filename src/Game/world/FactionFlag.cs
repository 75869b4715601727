using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.World;

/// <summary>
/// The enemy group a fight is dressed for, its colour, and the flag and floor sigil images of that group; the fight
/// level is dressed with them by <see cref="FactionFlagDressing"/>.
/// </summary>
public static class FactionFlag
{
    public const string flagPath = "Textures/Flags/";
    public const string decalPath = "Textures/Sigils/";

    /// <summary>The group of a node nobody rules, and of every mode without a group of its own.</summary>
    public const GroupType DefaultGroup = (GroupType)5;
    const GroupType SeededFallback = (GroupType)3;

    /// <summary>The enemy group of the fight about to be played, from the run's current selection.</summary>
    public static GroupType GetGroup()
    {
        var current = GameManager.PersistentData;
        switch (current.CurrentGameMode)
        {
            case eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_EVENT or eGameMode.PITRUN
                or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT or eGameMode.VERSUS_RIVAL_QUICKFIGHT:
                return SeededGroup(BalanceData.MissionSeeded, current.CurrentScenario);
            case eGameMode.STORY:
                var territory = BalanceData.Adventures?.GetTerritory((Rules.Adventures.eTerritories)current.CurrentAdventure);
                var ruler = territory?.GetRuler((Rules.Adventures.eNodes)current.CurrentMission) ?? Rules.Adventures.eFactionNames.None;
                // A node nobody rules has no faction to ask: it fights as the other modes do.
                return BalanceData.Factions?.GetFaction(ruler) is { } faction && ruler != Rules.Adventures.eFactionNames.None ? faction.GetEnemyType() : DefaultGroup;
            default:
                return DefaultGroup;
        }
    }

    static GroupType SeededGroup(MissionData? mission, int scenario)
    {
        int count = mission?.Scenarios?.Count ?? 0;
        if (scenario < 0 || scenario >= count) scenario = 0;
        if (mission is null || count == 0 || mission.Scenarios[scenario] is not { } s) return SeededFallback;
        CharacterStatData? examined = s.GetBossData() ?? (CharacterStatData?)s.GetStrongestEnemyData(eDifficulty.EASY);
        if (examined is null || examined.Group == GroupType.NONE) return SeededFallback;
        return examined.Group;
    }

    /// <summary>The colour of a group no territory faction stands for (the season groups and the outcasts).</summary>
    public static readonly Color Unaligned = new(196, 186, 160);

    /// <summary>A group's colour: the map colour of the faction it fights for.</summary>
    public static Color Colour(GroupType group)
    {
        foreach (var f in BalanceData.Factions?._factions ?? [])
            if (f is not null && f.GetEnemyType() == group && group != GroupType.NONE)
                return Color.FromFloats(f.color.r, f.color.g, f.color.b, 1f);
        return Unaligned;
    }

    /// <summary>The tall flag, small flag and sigil images of a group, by its member name.</summary>
    public static (string tall, string small, string sigil) Textures(GroupType group)
    {
        string n = group.ToString();
        return (flagPath + n + "Tall_01", flagPath + n + "Small_01", decalPath + n + "_Sigil");
    }
}
