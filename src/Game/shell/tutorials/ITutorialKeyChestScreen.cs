using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The territory key-chest screen with the story's star chest.</summary>
public interface ITutorialKeyChestScreen
{
    GameObject? StarChestWidget { get; }
}
