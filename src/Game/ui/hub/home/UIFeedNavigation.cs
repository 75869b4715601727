namespace Qorvanguard.Game.Ui.Hub;

/// <summary>Where a tap on a news card without a link or a pack leads.</summary>
public enum UIFeedNavigation
{
    none = 0, storechest = 1, storecoin = 2, storegem = 3, storeoffer = 4, storeitem = 5, eventlobby = 6, allianceRivals = 7,
    pvprival = 8, storymode = 9, facebookAsyncLink = 10, facebookShare = 11, pvpversus = 12,
}
