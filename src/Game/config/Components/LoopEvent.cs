namespace Qorvanguard.Game.Config.Components;

/// <summary>The moments at which an editor-configured component acts; any combination.</summary>
[Flags]
public enum LoopEvent
{
    Created = 1,
    Enabled = 2,
    Started = 4,
    PhysicsStep = 8,
    Frame = 16,
    LateFrame = 32,
    Disabled = 64,
    Destroyed = 128,
    TimelyUpdate = 256,
}
