using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Player;

/// <summary>A server clock the test moves by hand.</summary>
public sealed class ScriptedClock : IServerClock
{
    public bool IsKnown { get; set; } = true;
    public DateTime UtcNow { get; set; } = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}
