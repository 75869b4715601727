using Qorvanguard.Game.Config.Protocols;

namespace Qorvanguard.Game.Config.Runtime;

/// <summary>A reward class named in the settings; made through the type registry like a protocol.</summary>
[Serializable]
public class RewardType : ReferenceType<IReward>
{
}
