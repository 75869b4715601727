using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Player.Objectives;

/// <summary>
/// Builds a mission's objective sentence from its objective key: the localised sentence with the mission's
/// place, one of the player's characters, the territory's ruling faction or the mission's boss filled in.
/// </summary>
public class MissionObjectiveManager
{
    static MissionObjectiveManager? m_Instance;

    /// <summary>The localised text of a key (the English table; tests may put their own texts in).</summary>
    public static Func<string, string> Localize { get; set; } = Liveops.LocalizedText.Get;

    public MissionObjectiveTextSO? ObjectiveTexts;

    public MissionObjectiveManager() { m_Instance = this; }

    public static MissionObjectiveManager Instance => m_Instance ?? new MissionObjectiveManager();

    public void Init() => ObjectiveTexts = Resources.Load<MissionObjectiveTextSO>(MissionObjectiveTextSO.AssetPath);

    public string GetText(MissionData? missionData, TerritoryData? territoryData)
    {
        // A screen shown without the menu's start-up (a showcase scene) still finds the sentences.
        if (ObjectiveTexts is null) Init();
        var entry = ObjectiveTexts?.GetData(missionData?.ObjectiveKey);
        if (entry is null)
        {
            EngineLog.Error("Please fill the objective key in " + (missionData?.Name ?? ""));
            return "";
        }
        var types = entry.type ?? [];
        var args = new object?[types.Count];
        int n = 0;
        foreach (var t in types)
        {
            var value = Value(t, missionData, territoryData);
            if (value is null) continue;
            args[n++] = value;
        }
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, Localize(entry.key), args);
        }
        catch (FormatException e)
        {
            // A sentence that names more placeholders than its entry lists must not break the details screen.
            EngineLog.Error("objective sentence " + entry.key + " does not format: " + e.Message);
            return Localize(entry.key);
        }
    }

    static string? Value(MissionObjectiveTextData.DisplayType type, MissionData? mission, TerritoryData? territory)
    {
        switch (type)
        {
            case MissionObjectiveTextData.DisplayType.Location:
                return mission is null ? null : Localize(mission.LocationName ?? "");
            case MissionObjectiveTextData.DisplayType.Character:
                if (mission is null) return null;
                var owned = OwnedCharacters.Get();
                if (owned is not { Count: > 0 }) return "";
                return CharacterName(owned[Rand.Range(0, owned.Count)].CharID);
            case MissionObjectiveTextData.DisplayType.Faction:
                return territory is null ? null : EnumNames<eFactionNames>.Name(territory.GetRuler(eNodes.Max));
            case MissionObjectiveTextData.DisplayType.Boss:
                if (mission is null) return null;
                var boss = mission.GetBoss();
                if (boss == ePlayerCharacter.None)
                {
                    EngineLog.Error("NO BOSS FOUND! " + mission.Name);
                    return null;
                }
                return CharacterName(boss);
            default:
                return null;
        }
    }

    static string CharacterName(ePlayerCharacter id) => Localize(BalanceData.PlayerStats?.GetCharacterData(id)?.Name ?? "");

    internal static void ResetForTests()
    {
        m_Instance = null;
        Localize = Liveops.LocalizedText.Get;
    }
}
