using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World.Menu;

/// <summary>
/// The menu scene built from its description over the tour's sample world (territory 1 the player's, 2 shared,
/// 3 to 5 open, 6 unlocking, 7 and 8 locked; 4 and 5 both Ironmaw's), without the tour, at a fixed quality tier.
/// </summary>
public abstract class MenuWorldFixture : WorldFixture
{
    protected const float Dt = 1f / 30f;
    protected readonly MenuManager Menu;
    readonly int tier = QualityLevel.m_iQualityLevel;

    protected MenuWorldFixture() : this(4) { }

    protected MenuWorldFixture(int qualityTier)
    {
        QualityLevel.m_iQualityLevel = qualityTier;
        // A scene of an earlier test may still be subscribed to the static events this one raises.
        MenuManager.ResetForTests();
        Qorvanguard.Game.Rewards.Screens.PanelMenuLoot.ResetForTests();
        MenuSceneTour.SampleWorld();
        Menu = MenuScene.Build(tour: false)!;
        Assert.NotNull(Menu);
    }

    protected TerritoriesController Map => Menu.territories!;
    protected Qorvanguard.Game.World.Territory T(int id) => Map.GetTerritory((eTerritories)id)!;
    protected Transform Cam => Menu.cameraMain!.Transform;

    protected void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s / Dt - 1e-3f));

    public override void Dispose()
    {
        QualityLevel.m_iQualityLevel = tier;
        PanelMenuNavigation.m_SelectedTerritory = eTerritories.None;
        UIManager.MenuSceneReady = static () => true;
        MenuManager.ResetForTests();
        MissionNodeManager.ResetForTests();
        FlagColors.ResetForTests();
        Qorvanguard.Game.World.Territory.ResetForTests();
        TraderController.ResetForTests();
        base.Dispose();
    }
}
