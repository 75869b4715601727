/*
 * Taps territories through the backend's pointer and checks which of two static events answers: a
 * navigation request or a world tooltip. The constructor hooks a recorder to each event and
 * Dispose unhooks them, while the lists are cleared before each tap so that the asserts see that
 * tap alone. The tap point is projected through the menu camera, so the scene must be built and
 * the camera moved before any point is worked out.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>
/// A tap on the campaign map in the built menu scene, through the window's pointer and the world input's ray: an
/// open territory asks for its story screen, a locked one answers with its unlock condition, whatever the window's size.
/// </summary>
public sealed class MapTapTests : StoryFixture
{
    readonly List<Sub> navigations = [];
    readonly List<string> tooltips = [];

    public MapTapTests()
    {
        // Static events outlive the instance, and xUnit builds a new one for each case, so Dispose
        // must remove the same two handlers or old instances would keep recording.
        PanelMenuNavigation.OnAttemptNavigationEvent += Navigated;
        PanelTooltip.OnShowTooltipOnWorldEvent += Tooltip;
    }

    void Navigated(PanelMenuNavigation.NavigationState state, Sub sub) => navigations.Add(sub);
    void Tooltip(Transform? at, string text, float offset, bool world) => tooltips.Add(text);

    public override void Dispose()
    {
        PanelMenuNavigation.OnAttemptNavigationEvent -= Navigated;
        PanelTooltip.OnShowTooltipOnWorldEvent -= Tooltip;
        ResetMenuWorld();
        base.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_tap_at_a_territorys_point_on_screen_opens_it_or_gives_the_locked_answer(int width, int height)
    {
        Backend.SetResolution(width, height);
        var menu = MenuScene.Build(tour: false)!;
        Ui.Create(UIPanelId.MenuScout);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.CAMPAIGN, UIManager.MenuState.HOME, UIManager.GameState.NULL);
        MenuManager.RaiseCameraTransition(MenuManager.CameraState.SCOUTING);
        // The camera needs these frames to reach its scouting place; a point projected during the
        // move would be stale by the time of the tap.
        Host.RunFrames(90);
        var cam = menu.cameraMain!.GetComponent<Camera>()!;
        var map = menu.territories!;

        var open = map.GetTerritory(eTerritories.Territory_1)!;
        map.RefreshMap(Sub.STORY_CAMPAIGN);
        Host.RunFrames(2);
        // Only a territory active in the hierarchy can be tapped. First throws when none fits, so
        // the locked case cannot be skipped unnoticed.
        var locked = Enumerable.Range(1, 7).Select(i => map.GetTerritory((eTerritories)i)!).First(t => t.IsDisabled && t.GameObject.ActiveInHierarchy);
        foreach (var (territory, isOpen) in new[] { (open, true), (locked, false) })
        {
            navigations.Clear();
            tooltips.Clear();
            // The navigation bar's campaign view shows the map (again after the story screen's single territory).
            map.RefreshMap(Sub.STORY_CAMPAIGN);
            Host.RunFrames(2);
            // Aims 0.3 above the territory's origin. The range checks then tell a point outside
            // the window from a tap that was not answered.
            var at = cam.WorldToScreenPoint(territory.Transform.Position + new Vector3(0f, 0.3f, 0f));
            Assert.InRange(at.X, 0f, width);
            Assert.InRange(at.Y, 0f, height);
            Backend.Tap(at.X, at.Y);
            Host.RunFrames(3);
            if (isOpen)
            {
                // Assert.Single also fails when one tap asks for the screen twice.
                Assert.Equal(Sub.STORY_MAIN, Assert.Single(navigations));
                Assert.Equal(territory.ID, PanelMenuNavigation.m_SelectedTerritory);
                Assert.Empty(tooltips);
            }
            else
            {
                Assert.Empty(navigations);
                Assert.Contains("Capture", Assert.Single(tooltips));
            }
        }
    }
}
