using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>Whether fights refill health (game variable "MISSION_REFILL_HEALTH" = "TRUE"): cards then show no health bars.</summary>
public static class StoryRefill
{
    public static Func<bool> IsEnabled { get; set; } = () => PluginsManager.GetVariableValue("MISSION_REFILL_HEALTH") == "TRUE";
    public static bool Enabled => IsEnabled();
}
