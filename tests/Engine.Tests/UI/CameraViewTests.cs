/*
 * Draws one panel with a sprite, a camera view and another sprite, and looks in the last frame's
 * draw list for the camera's entry. The cases vary the name the view asks for and the state of the
 * camera, and the entry must be there or missing accordingly. When it is there, the test also
 * checks its place in the order and that a draw list can report which cameras it holds.
 */
namespace Qorvanguard.Engine.Tests.UI;

/// <summary>
/// A camera view puts its camera at its place in the 2D order while that camera draws to the screen, and leaves
/// the camera to the 3D picture otherwise.
/// </summary>
public sealed class CameraViewTests : UITest
{
    public static TheoryData<string, string, bool, bool, bool> Cases => new()
    {
        // view names, camera on, camera into a texture, placed here
        { "its camera drawing to the screen", "Stage", true, false, true },
        { "its camera off", "Stage", false, false, false },
        { "its camera drawing into a picture", "Stage", true, true, false },
        { "another camera's name", "Arena", true, false, false },
        { "no name", "", true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_camera_view_places_the_screen_camera_it_names_between_the_widgets_before_and_after_it(string what, string name, bool on, bool intoTexture, bool placed)
    {
        var camera = new GameObject("Stage").AddComponent<Camera>();
        camera.Enabled = on;
        if (intoTexture) camera.TargetTexture = new RenderTexture(8, 8);
        var panel = Add<UIPanel>("P", Root.Transform);
        var dim = Add<UISprite>("Dim", panel.Transform);
        dim.SpriteName = "Blank";
        Add<UICameraView>("Figures", panel.Transform).CameraName = name;
        var front = Add<UISprite>("Front", panel.Transform);
        front.SpriteName = "Blank";
        Frame();

        // Reduces each draw command to a word, "camera" or the last segment of its path, so that
        // positions in the list can be compared by name.
        var order = Backend.LastFrame.Select(c => c.Kind == DrawKind.Camera ? "camera" : c.Path?.Split('/')[^1]).ToList();
        var drawn = Backend.LastFrame.Where(c => c.Kind == DrawKind.Camera).ToList();
        if (!placed)
        {
            Assert.True(drawn.Count == 0, what);
            return;
        }
        Assert.Same(camera, Assert.Single(drawn).Camera);
        // A sprite that was not drawn has index -1, which would pass as standing before the
        // camera, so the first index must be at least 0.
        Assert.True(order.IndexOf("Dim") is >= 0 and var d && d < order.IndexOf("camera") && order.IndexOf("camera") < order.IndexOf("Front"), what + ": " + string.Join(", ", order));
        var here = new HashSet<Camera>();
        // A list without commands must add nothing to the set. The same call on a copy of the
        // frame's commands then adds the one camera.
        new DrawList().CamerasDrawnHere(here);
        Assert.Empty(here);
        var list = new DrawList();
        list.Append(Backend.LastFrame.ToArray());
        list.CamerasDrawnHere(here);
        Assert.Same(camera, Assert.Single(here));
    }
}
