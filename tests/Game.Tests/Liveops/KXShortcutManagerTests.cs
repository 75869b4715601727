/*
 * Checks the shortcuts that KXShortcutManager offers for unlocked modes, the navigation a shortcut
 * start causes, and when ImmersiveUIControl applies its mode. The constructor gives the manager
 * fixed unlock levels, a player level the tests can change, and a listener that collects
 * navigation attempts. Offers are read back from DesktopShortcuts, which also holds the launch id
 * that CheckForNavigation uses up.
 */
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Shortcuts;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Shell;
using Nav = Qorvanguard.Game.Shell.KXShortcutManager.NavigationState;
using Sub = Qorvanguard.Game.Shell.KXShortcutManager.NavigationSubState;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class KXShortcutManagerTests : LiveopsServiceTestBase
{
    int level;
    readonly List<(Nav, Sub)> navigations = [];

    public KXShortcutManagerTests()
    {
        // The base constructor has already reset KXShortcutManager, so these delegates are set
        // after it and stay in place for the test. PlayerLevel reads the field when it is called,
        // which lets a test raise the level between two offers.
        KXShortcutManager.Unlocks = () => new UnlockCalculation { AllianceUnlockLevel = 10, EventsUnlockLevel = 6, VersusUnlockLevel = 8, ScoutingUnlockLevel = 3 };
        KXShortcutManager.PlayerLevel = () => level;
        KXShortcutManager.OnAttemptNavigationEvent = (s, sub) => navigations.Add((s, sub));
    }

    /// <summary>
    /// A mode is unlocked as soon as the level equals its threshold: level 8 gives Event (6),
    /// Versus (8) and Scouting (3), while Alliance still needs 10. The titles follow the manager's
    /// table, not the height of the thresholds.
    /// </summary>
    [Theory]
    [InlineData(2, new string[0])]
    [InlineData(3, new[] { "Scouting" })]
    [InlineData(8, new[] { "Event", "Versus", "Scouting" })]
    [InlineData(10, new[] { "Alliance", "Event", "Versus", "Scouting" })]
    public void Unlocked_modes_get_their_shortcuts_in_table_order(int playerLevel, string[] titles)
    {
        level = playerLevel;
        KXShortcutManager.Init();
        Assert.Equal(titles, DesktopShortcuts.OfferedShortcuts.Select(s => s.Title));
    }

    [Fact]
    public void Every_experience_change_offers_the_unlocked_shortcuts_again()
    {
        level = 7;
        KXShortcutManager.Init();
        level = 8;
        UIManager.RaiseExperienceChange(1000, 50, true, null);
        // Offers add up in one list: level 7 gives Event and Scouting, then the change at level 8
        // appends the whole new set, Versus included.
        Assert.Equal(["Event", "Scouting", "Event", "Versus", "Scouting"], DesktopShortcuts.OfferedShortcuts.Select(s => s.Title));
    }

    [Theory]
    [InlineData(KXShortcutManager.key_scouting, Nav.STORY, Sub.STORY_QUESTS)]
    [InlineData(KXShortcutManager.key_events, Nav.STORY, Sub.STORY_EVENTS)]
    [InlineData(KXShortcutManager.key_versus, Nav.VERSUS, Sub.VERSUS_DEFENSE)]
    [InlineData(KXShortcutManager.key_alliance, Nav.ALLIANCE, Sub.ALLIANCE_MAIN)]
    public void A_shortcut_start_navigates_once(string id, Nav state, Sub sub)
    {
        DesktopShortcuts.SetLaunchShortcut(id);
        Assert.Equal(id, KXShortcutManager.GetShotcutPressed());
        Assert.True(KXShortcutManager.CheckForNavigation());
        Assert.Equal([(state, sub)], navigations);
        // The first check uses up the launch id, so a second one must not navigate again.
        Assert.False(KXShortcutManager.CheckForNavigation());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Off_Android_the_launch_value_is_empty_and_logged_except_in_the_editor(bool editor, bool logged)
    {
        using var capture = Qorvanguard.Engine.EngineLog.Capture();
        var platform = Qorvanguard.Engine.App.Platform;
        // Platform and editor flag are process-wide, so the finally block puts them back even when
        // an assertion fails.
        Qorvanguard.Engine.App.Platform = Qorvanguard.Engine.RuntimePlatform.IPhone;
        Qorvanguard.Game.Platform.DeviceInfoManager.isEditor = editor;
        try
        {
            DesktopShortcuts.SetLaunchShortcut(KXShortcutManager.key_scouting);
            Assert.Equal("", KXNativeShortcutIconUtil.GetShortcutIconLaunchValue());
            Assert.Equal(logged, capture.Contains("KXNativeShortcutIconUtil.GetShortcutIconLaunchValue()->>Value: "));
        }
        finally
        {
            Qorvanguard.Engine.App.Platform = platform;
            Qorvanguard.Game.Platform.DeviceInfoManager.isEditor = false;
        }
    }

    [Fact]
    public void An_unknown_or_lower_case_id_is_reset_without_navigation()
    {
        DesktopShortcuts.SetLaunchShortcut("com.tovringames.qorvanguard.scouting");
        // An id that matches no shortcut is cleared as well, so a later check does not meet it
        // again.
        Assert.False(KXShortcutManager.CheckForNavigation());
        Assert.Empty(navigations);
        Assert.Null(DesktopShortcuts.LaunchShortcut);
    }

    [Fact]
    public void Immersive_mode_is_applied_on_start_resume_and_focus_only()
    {
        int applied = 0;
        DesktopJavaBridge.Register(ImmersiveUIControl.ANDROID_CLASS, "onInitImmersive", _ => { applied++; return null; });
        new Qorvanguard.Engine.GameObject("immersive").AddComponent<ImmersiveUIControl>();
        new Qorvanguard.Engine.GameObject("second").AddComponent<ImmersiveUIControl>();
        Host.RunFrames(1);
        Assert.Equal(1, applied);
        // Pausing and losing focus must leave the count at 1. Resume and focus then add one for
        // each of the two components: 1 + 2 = 3 and 3 + 2 = 5.
        Host.SetPaused(true);
        Host.SetFocus(false);
        Assert.Equal(1, applied);
        // Only the first copy sets the mode up; each live copy re-applies it on resume and focus.
        Host.SetPaused(false);
        Assert.Equal(3, applied);
        Host.SetFocus(true);
        Assert.Equal(5, applied);
    }
}
