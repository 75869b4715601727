using Qorvanguard.Engine;

namespace Qorvanguard.Game.Player.Objectives;

/// <summary>The built-in table of objective sentences by objective key.</summary>
public class MissionObjectiveTextSO
{
    public static string AssetPath = "Configs/Adventures/MissionObjectiveText";

    public List<MissionObjectiveTextData> m_ObjectiveTexts = [];

    /// <summary>The first entry with exactly this key; null for a null or empty key or when none has it.</summary>
    public MissionObjectiveTextData? GetData(string? objectiveKey)
    {
        if (string.IsNullOrEmpty(objectiveKey)) return null;
        foreach (var e in m_ObjectiveTexts ?? [])
            if (e != null && string.Equals(e.key, objectiveKey, StringComparison.Ordinal)) return e;
        return null;
    }

    public MissionObjectiveTextData? GetRandomData() =>
        m_ObjectiveTexts is { Count: > 0 } list ? list[Rand.Range(0, list.Count)] : null;
}
