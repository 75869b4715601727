using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>A time offset (seconds) of one scouting node.</summary>
[Serializable]
public class ScoutActivity
{
    public float offset;
    public eScoutNode node;
}
