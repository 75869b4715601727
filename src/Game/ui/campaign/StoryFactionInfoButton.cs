using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>The faction control bars' tap: opens the territory's faction popup through the story screen above them.</summary>
public sealed class StoryFactionInfoButton : GameBehaviour
{
    public void OnFactionInfoClicked() => GetComponentInParent<PanelMenuStory>()?.OnFactionInfoClicked();
}
