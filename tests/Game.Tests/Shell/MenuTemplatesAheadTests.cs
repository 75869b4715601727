using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>
/// The menu's templates built ahead by the start-up's frames: not only while the update check's timed start is
/// awaited but on through the data loaders' and the login's frames, so the menu loader finds them all built.
/// </summary>
public sealed class MenuTemplatesAheadTests : ShellTest
{
    [Fact]
    public void With_the_update_check_over_the_templates_are_still_built_ahead_and_kept_through_an_unload()
    {
        // No update check under way: the frames are the loaders' and the login's (before, the build ended here).
        Assert.Null(GameForceUpdate.instance);
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        var paths = UIManager.MenuPanels.Select(id => UIManager.Templates[(int)id]).OfType<string>().Concat(UIManager.MenuPartTemplates).Distinct().ToList();
        Assert.All(paths, p => Assert.False(Resources.IsLoaded(p, typeof(GameObject)), p + " was built before the test"));

        ui.StartRoutine("PrebuildMenuTemplates");
        Assert.True(Host.RunUntil(() => paths.All(p => Resources.IsLoaded(p, typeof(GameObject))), maxFrames: 5_000),
            "not built ahead: " + string.Join(", ", paths.Where(p => !Resources.IsLoaded(p, typeof(GameObject))).Take(5)));

        // Kept through the scene changes' unloads until the menu loader lets them go.
        Resources.UnloadUnused();
        Assert.All(paths, p => Assert.True(Resources.IsLoaded(p, typeof(GameObject)), p + " was let go before the menu loader"));
    }
}
