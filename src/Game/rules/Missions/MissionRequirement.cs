namespace Qorvanguard.Game.Rules.Missions;

/// <summary>An entry condition of a mission; authored, read by no rule.</summary>
public struct MissionRequirement
{
    public MissionData.RequirementType Type;
    public int Value;

    public MissionRequirement(MissionData.RequirementType type, int value)
    {
        Type = type;
        Value = value;
    }
}
