using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The fight's pause screen: its quit button hides while a tutorial runs.</summary>
public interface ITutorialPauseScreen
{
    bool TutorialActive { set; }
}
