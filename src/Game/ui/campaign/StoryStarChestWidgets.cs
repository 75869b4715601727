using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>The star-chest bar's widgets as its template binds them, handed to the story screen when it builds the bar.</summary>
public sealed class StoryStarChestWidgets : GameBehaviour
{
    public UIProgressBar? barStarChest;
    public UILabel? labelStarChest, labelStarSpawnTime;
    public UISprite? spriteStarChest, spriteStarChestGlow, blackBG;
}
