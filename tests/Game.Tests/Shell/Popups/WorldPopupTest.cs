using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.World;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The world's fixture with the territories' income running, a UI root and a clean popup queue before and after.</summary>
public abstract class WorldPopupTest : WorldFixture
{
    protected WorldPopupTest()
    {
        PopupManager.ResetForTests();
        WorldServices.Create();
        UIRoot.Create();
    }

    public override void Dispose()
    {
        PopupManager.ResetForTests();
        base.Dispose();
    }
}
