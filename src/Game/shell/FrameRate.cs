using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A scene carrying it runs at 60 frames per second (the app's own start-up sets 30).</summary>
public sealed class FrameRate : GameBehaviour
{
    protected override void Start() => App.TargetFrameRate = 60;
}
