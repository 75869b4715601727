namespace Qorvanguard.Game.Liveops.Social;

/// <summary>A placeholder the online start-up calls; it has nothing to start.</summary>
public static class KXFirebaseManager
{
    public static void Initialize() { }
}
