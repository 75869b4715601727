using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The mission details panel beside the story screen.</summary>
public interface ITutorialMissionDetails
{
    bool InTransition { get; }
    /// <summary>The details box that is lifted with the mission.</summary>
    GameObject? MissionDetails { get; }
    GameObject? EnterMissionButton { get; }
    void SetEnterPulse(bool on);
    void SetDetailsAlpha(float alpha);
}
