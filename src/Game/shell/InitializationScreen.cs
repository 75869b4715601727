using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The "Initialization" scene's flow: the login phase. The UI manager's loader waits for it, asks for advertising
/// consent and then enters the menu; the splash stays up meanwhile.
/// </summary>
public sealed class InitializationScreen : GameBehaviour
{
    protected override void Start()
    {
        StartupProgress.Step = "Signing in";
        StartupLogin.Run();
    }
}
