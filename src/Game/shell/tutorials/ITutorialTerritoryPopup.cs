using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The territory information popup of a territory.</summary>
public interface ITutorialTerritoryPopup
{
    GameObject GameObject { get; }
    bool TutorialActive { set; }
    /// <summary>The root of the income content.</summary>
    GameObject? IncomeContent { get; }
    GameObject? WatchAdsButton { get; }
}
