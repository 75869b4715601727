using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;
using Qorvanguard.Tests.Support;
using static Qorvanguard.Tests.Support.DrawnLayers;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>
/// The story screen reached from HOME as a player goes (the bar's campaign, a territory tapped on the map), in the
/// loaded menu over the menu scene: its mission nodes stand over the 3D map's nodes with the map showing behind
/// them, and its texts read over whatever lies under them.
/// </summary>
public sealed class StoryOverTheMapTests : ScoutingFixture
{
    // The least share of the 3D world a node's middle leaves showing through the 2D layers drawn before it, and the
    // least contrast a text keeps over what lies under it.
    const float WorldThrough = 0.6f, LeastContrast = 4.5f;

    PanelMenuStory Story => (PanelMenuStory)Ui[UIPanelId.MenuStory]!;

    void Until(Func<bool> condition, string what, float seconds = 20f)
    {
        for (int i = 0; i < seconds / Dt && !condition(); i++) Host.RunFrames(1, Dt);
        Assert.True(condition(), "never: " + what + " (menu " + UIManager.StateMenu + ")");
    }

    /// <summary>HOME in the loaded menu, the bar's campaign button, then the second territory (shared with a computer faction) tapped where the map shows it.</summary>
    void OpenFromHome()
    {
        foreach (var id in new[] { UIPanelId.MenuBackground, UIPanelId.MenuPlayer, UIPanelId.MenuNavigation, UIPanelId.MenuHome, UIPanelId.MenuStory,
            UIPanelId.MenuMissionDetails, UIPanelId.MenuTerritoryKeyChest })
            Ui.Create(id);
        Host.RunFrames(3, Dt);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.NULL, Menu.NULL, UIManager.GameState.NULL);
        UIManager.IntroComplete = true;
        Ui.OnMenuUITransition(Menu.HOME);
        Seconds(1f);
        Tap(Rect(Ui.GetNavigationObject(Nav.NavigationState.STORY)!).Center);
        Until(() => UIManager.StateMenu == Menu.CAMPAIGN, "the campaign map");
        Until(() => !TerritoriesController.HasProgress && !Scene!.CameraTransition, "the map settled");
        Seconds(1f);
        var cam = Scene!.cameraMain!.GetComponent<Camera>()!;
        var territory = Scene.territories!.GetTerritory(eTerritories.Territory_2)!;
        var at = cam.WorldToScreenPoint(territory.Transform.Position + new Vector3(0f, 0.3f, 0f));
        Tap(new Vector2(at.X, at.Y));
        Until(() => UIManager.StateMenu == Menu.STORY && Story.State == eStoryState.ADVENTURE, "the story screen");
        // The nodes grow in and the default node's details come after 1.8 s.
        Seconds(3f);
    }

    void Tap(Vector2 at)
    {
        Backend.Tap(at.X, at.Y);
        Host.RunFrames(3, Dt);
    }

    static Rect Rect(GameObject go) => (go.GetComponent<UIWidget>() ?? go.GetComponentInChildren<UIWidget>())!.ScreenRect;

    [Fact]
    public void The_mission_nodes_stand_over_the_map_and_the_screens_texts_read_over_what_lies_under_them()
    {
        OpenFromHome();
        var frame = Backend.LastFrame.ToList();
        var page = Story.adventureObjects[PanelMenuStory.Adventure];
        var nodes = page.missionObjects.Where(n => n.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(nodes);

        // The backdrop is on with its story picture, as every opening of the screen asks for it.
        var picture = Resources.Load<Texture>("Textures/Backdrop/Story");
        int backdrop = frame.FindIndex(c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, picture));
        Assert.True(backdrop >= 0, "the story picture is not drawn");
        Assert.InRange(frame[backdrop].Color.A, 189, 193);

        // What is drawn behind each node's middle, before the node's own first command: the 3D map must show through.
        var hidden = new List<string>();
        foreach (var node in nodes)
        {
            string name = "/" + node.GameObject.Name + "/";
            int first = frame.FindIndex(c => c.Path is { } p && (p.Contains(name) || p.EndsWith(name[..^1], StringComparison.Ordinal)));
            Assert.True(first > backdrop, node.GameObject.Name + " is not drawn over the backdrop");
            var middle = Rect(node.spriteNodeBorder!.GameObject).Center;
            float through = 1f;
            var over = new List<string>();
            foreach (var (c, _) in Covering(frame, 0, first, middle))
            {
                through *= 1f - Cover(c, middle);
                over.Add(c.Path ?? c.Kind.ToString());
            }
            if (through < WorldThrough) hidden.Add($"{node.GameObject.Name} at {middle}: {through:0.00} of the map shows, under {string.Join(", ", over.Distinct())}");
        }
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));

        // Every text with the 3D world showing under its middle reads over what lies there, the world taken at black
        // and at white (a text on a plate of its own does not depend on the world).
        var faint = new List<string>();
        for (int i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Color.A < 128) continue;
            var middle = new Vector2(c.Rect.X + c.Rect.Width / 2f, c.Rect.Y + c.Rect.Height / 2f);
            if (middle.X < 0 || middle.Y < 0 || middle.X > Backend.Width || middle.Y > Backend.Height) continue;
            float world = 1f;
            foreach (var (l, _) in Covering(frame, 0, i, middle)) world *= 1f - Cover(l, middle);
            if (world < 0.02f) continue;
            var text = new Color(c.Color.R, c.Color.G, c.Color.B, 255);
            float least = MathF.Min(Legibility.Contrast(text, Under(frame, i, middle, new Color(0, 0, 0, 255))),
                Legibility.Contrast(text, Under(frame, i, middle, new Color(255, 255, 255, 255))));
            if (least < LeastContrast) faint.Add($"{c.Path} \"{c.Text}\" {least:0.0}");
        }
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }

    /// <summary>The colour under a point before command <paramref name="upTo"/>, over the 3D world standing as one colour.</summary>
    static Color Under(List<DrawCommand> frame, int upTo, Vector2 p, Color world)
    {
        float r = world.R, g = world.G, b = world.B;
        foreach (var (c, _) in Covering(frame, 0, upTo, p))
        {
            float cr = c.Color.R, cg = c.Color.G, cb = c.Color.B, a = Cover(c, p);
            // The atlas's sprites are white shapes tinted by their colour; a picture of its own brings its colours.
            if (c.Texture is { UiPage: false } && Texel(c, p) is { } px) { cr = cr * px.R / 255f; cg = cg * px.G / 255f; cb = cb * px.B / 255f; }
            r += (cr - r) * a; g += (cg - g) * a; b += (cb - b) * a;
        }
        return new Color((byte)r, (byte)g, (byte)b, 255);
    }
}
