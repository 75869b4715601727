namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The strip of the home screen a news card is shown in.</summary>
public enum UIFeedZone { none = 0, feature = 1, main = 2, carouseltext = 3 }
