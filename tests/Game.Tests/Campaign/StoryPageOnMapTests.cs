/*
 * Compares the 2D story page with what the menu camera sees of the 3D territory map. The camera is
 * turned to a territory and given time to settle, and then world anchors are projected to the
 * screen. The first test checks node positions, level gating and shields against the map. The
 * second reads the backdrop picture's alpha at each projected point.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.World.Menu;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>The adventure page over the menu scene's territory map: its nodes follow the map's nodes and markers.</summary>
public sealed class StoryPageOnMapTests : MenuWorldFixture
{
    /// <summary>
    /// Static story state is cleared before the story data is filled. The UI root must exist before
    /// a test runs, since the page is instantiated under UIRoot.All[0].
    /// </summary>
    public StoryPageOnMapTests()
    {
        PanelMenuStory.ResetForTests();
        GameManager.ProgressionData!.StoryModeData.InitFromSO();
        UIRoot.Create();
    }

    /// <summary>
    /// PanelMenuStory keeps static state that would outlive this instance, so it is cleared before
    /// the base fixture is taken down.
    /// </summary>
    public override void Dispose()
    {
        PanelMenuStory.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Shown_nodes_sit_on_their_map_points_and_a_mission_above_the_players_level_hides_node_and_marker()
    {
        const int a = 1;
        // The player gets exactly the level of the first mission, so mission 0 is open and the
        // first entry with a higher level is the hidden one. With levels 5, 5, 7 that would be
        // index 2.
        GameManager.PlayerData!.SetLevel(Adventures.GetMissionsUnlockLevel(a)![0]);
        var levels = Adventures.GetMissionsUnlockLevel(a)!;
        int hidden = levels.FindIndex(l => l > GameManager.PlayerData!.Level);
        // FindIndex gives -1 when no mission lies above the level, so this also guards the
        // indexing below.
        Assert.True(hidden > 0);
        PanelMenuNavigation.m_SelectedTerritory = (eTerritories)a;
        UIManager.ToggleCamera((int)MenuManager.CameraState.TERRITORY_1 + a);
        Seconds(2f);
        var page = EngineObject.Instantiate(UILayout.Load(PanelMenuStory.TemplateAdventure)!, UIRoot.All[0].Transform).GetComponent<PanelMenuStoryAdventureObject>()!;
        page.InitializeAdventure(a);
        page.EnableAdventure(null, eDifficulty.EASY, false);
        Seconds(1f);
        var markers = MissionNodeManager.Instance!;
        Assert.True(markers.IsShown(0));
        Assert.False(markers.IsShown(hidden));
        Assert.False(page.missionObjects[hidden].GameObject.ActiveSelf);

        var cam = Menu.cameraMain!.GetComponent<Camera>() ?? Camera.Main!;
        var node = page.missionObjects[0];
        var anchor = T(a).GetNode(eNodes.Node_1)!.Transform.Position;
        // World anchor to screen to UI units: the node must sit where the camera shows its map
        // point, to one decimal.
        var screen = cam.WorldToScreenPoint(anchor);
        var ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
        Assert.Equal(ui.X, node.Transform.Position.X, 1);
        Assert.Equal(ui.Y, node.Transform.Position.Y, 1);
        Assert.Equal("Shield_" + Territory(a).GetDefaultRuler(eNodes.Node_1), node.spriteNodeBorder!.SpriteName);
    }

    // The story screen's backdrop picture lies over the 3D map at its shown alpha; its frame must leave every
    // territory's mission nodes, seen from that territory's camera, with most of the map showing around them.
    [Fact]
    public void Every_territorys_mission_nodes_fall_in_the_story_pictures_clear_middle()
    {
        var picture = Resources.Load<Texture>("Textures/Backdrop/Story")!;
        var cam = Menu.cameraMain!.GetComponent<Camera>() ?? Camera.Main!;
        var covered = new List<string>();
        for (int t = 0; t < 8; t++)
        {
            UIManager.ToggleCamera((int)MenuManager.CameraState.TERRITORY_1 + t);
            Seconds(3f);
            foreach (var anchor in T(t).m_MissionNodes)
            {
                var s = cam.WorldToScreenPoint(anchor.Transform.Position);
                // Checked before the clamps below, which would otherwise pull an off-screen node
                // onto the picture's edge and hide the failure.
                Assert.InRange(s.X, 0f, Screen.Width);
                Assert.InRange(s.Y, 0f, Screen.Height);
                // The screen fraction becomes a pixel column: 250 of 1000 on a picture 400 wide
                // gives 100. The clamp covers a point right on the far edge, which would index one
                // past the end.
                int x = Math.Clamp((int)(s.X / Screen.Width * picture.Width), 0, picture.Width - 1);
                int y = Math.Clamp((int)(s.Y / Screen.Height * picture.Height), 0, picture.Height - 1);
                // Pixels holds four bytes each with alpha last, hence + 3. With Shown at 0.75, an
                // alpha of 102 covers 0.3 and passes, while 204 covers 0.6 and is listed.
                float cover = PanelMenuBackground.Shown * picture.Pixels[(y * picture.Width + x) * 4 + 3] / 255f;
                if (cover > 0.4f) covered.Add($"territory {t + 1} node {anchor.m_Node} at ({s.X:0}, {s.Y:0}): {cover:0.00}");
            }
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
