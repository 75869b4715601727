using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World.Menu;

public sealed class MenuTeardownTests : MenuWorldFixture
{
    // The static events the menu scene's manager hears, declared by others than itself.
    static readonly Type[] Sources = [typeof(PanelMenuLoot), typeof(ChestManager), typeof(UIManager), typeof(PanelMenuNavigation), typeof(SubNavigation), typeof(MenuManager)];

    static List<string> HeardBy(object target) =>
        [.. from t in Sources
            from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            where typeof(Delegate).IsAssignableFrom(f.FieldType)
            from d in (f.GetValue(null) as Delegate)?.GetInvocationList() ?? []
            where ReferenceEquals(d.Target, target)
            select t.Name + "." + f.Name];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_menu_manager_hears_no_static_event_even_when_a_reset_cleared_its_instance_first(bool resetFirst)
    {
        Assert.Contains("PanelMenuLoot.OnLootDragEvent", HeardBy(Menu));
        Assert.Contains("ChestManager.OnChestListUpdated", HeardBy(Menu));
        // A new host or a test's reset forgets the instance before the old scene's objects are torn down.
        if (resetFirst) MenuManager.ResetForTests();
        EngineObject.DestroyNow(Menu.GameObject);
        Assert.Empty(HeardBy(Menu));
        Assert.Null(MenuManager.Instance);
    }
}
