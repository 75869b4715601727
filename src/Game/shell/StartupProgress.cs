namespace Qorvanguard.Game.Shell;

/// <summary>The start-up's progress from 0 to 1, and the step under way, as the splash shows them.</summary>
public static class StartupProgress
{
    /// <summary>The splash's shared progress value.</summary>
    public static float Value { get => PanelSplash.Progress; set => PanelSplash.Progress = value; }
    public static string Step { get; set; } = "";

    internal static void ResetForTests()
    {
        Value = 0f;
        Step = "";
    }
}
