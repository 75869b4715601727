using Qorvanguard.Engine;

namespace Qorvanguard.Game.Tests.World;

/// <summary>The long-lived object the war's routines run on (the game manager's object in the app).</summary>
public sealed class WarHost : GameBehaviour
{
    public static WarHost Create() => new GameObject("GameManager").AddComponent<WarHost>();
}
