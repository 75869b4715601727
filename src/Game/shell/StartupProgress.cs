namespace Qorvanguard.Game.Shell;

/// <summary>The start-up's progress from 0 to 1, and the step under way, as the splash shows them.</summary>
public static class StartupProgress
{
    public static float Value { get; set; }
    public static string Step { get; set; } = "";

    internal static void ResetForTests()
    {
        Value = 0f;
        Step = "";
    }
}
