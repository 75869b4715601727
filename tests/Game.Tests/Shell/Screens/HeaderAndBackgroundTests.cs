/*
 * Checks how the menu header sizes its ornaments and how the menu backdrop chooses, fades and
 * draws a picture for each menu state. The two static helpers, OrnamentWidth and PictureOf, are
 * tested as plain tables. The other tests instantiate the PanelMenuBackground layout under a fresh
 * UIRoot, call SetState, and run frames so the fade can finish before alphas or draw commands are
 * read. A read straight after SetState therefore means something different from a read some frames
 * later.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The title strip's ornaments and the menu backdrop's pictures by menu state.</summary>
public sealed class HeaderAndBackgroundTests : HeadlessTest
{
    /// <summary>
    /// The rows fit half the room beside the title, less 128, plus the offset: (1200 - 300) / 2 -
    /// 128 = 322, and an offset of 64 gives 386. The next two rows pin the cut-off: a label of 843
    /// leaves 50.5, expected as 51, while 844 leaves exactly 50 and gives no ornament.
    /// </summary>
    [Theory]
    [InlineData(1200f, 300f, 0f, 322f)]
    [InlineData(1200f, 300f, 64f, 386f)]
    [InlineData(1200f, 843f, 0f, 51f)]
    [InlineData(1200f, 844f, 0f, 0f)]
    [InlineData(1200f, 900f, 0f, 0f)]
    public void The_ornaments_share_the_room_the_title_leaves(float background, float label, float offset, float each)
    {
        Assert.Equal(each, PanelMenuHeaderObject.OrnamentWidth(background, label, offset));
    }

    /// <summary>
    /// Null is a valid answer and means that the state has no picture. TERRITORYINFO, SETTINGS and
    /// INBOX share one texture, which the cross-fade test below relies on.
    /// </summary>
    [Theory]
    [InlineData(Menu.INTRO, "textureDefault")]
    [InlineData(Menu.STORY, "textureStory")]
    [InlineData(Menu.ALLIANCE, "textureAlliance")]
    [InlineData(Menu.VERSUS, "textureVersus")]
    [InlineData(Menu.TERRITORYINFO, "textureSettings")]
    [InlineData(Menu.SETTINGS, "textureSettings")]
    [InlineData(Menu.INBOX, "textureSettings")]
    [InlineData(Menu.STORE, "textureStore")]
    [InlineData(Menu.HOME, null)]
    [InlineData(Menu.SQUAD, null)]
    public void Each_group_of_screens_has_its_backdrop_picture(Menu state, string? picture)
    {
        Assert.Equal(picture, PanelMenuBackground.PictureOf(state));
    }

    [Fact]
    public void The_backdrop_cross_fades_and_keeps_a_shared_picture_between_settings_and_inbox()
    {
        var root = UIRoot.Create();
        var go = UILayout.Load("Prefabs/UI/Menu/PanelMenuBackground")!;
        var bg = EngineObject.Instantiate(go, root.Transform).GetComponent<PanelMenuBackground>()!;
        bg.SetState(Menu.STORE);
        // Twenty frames are enough for a fade to end, so the values below are resting alphas and
        // not points along the way.
        Host.RunFrames(20);
        Assert.Equal(PanelMenuBackground.Shown, bg.textureStore!.Alpha, 2);
        bg.SetState(Menu.SETTINGS);
        Host.RunFrames(20);
        Assert.Equal(0f, bg.textureStore.Alpha, 2);
        Assert.Equal(PanelMenuBackground.Shown, bg.textureSettings!.Alpha, 2);
        bg.SetState(Menu.INBOX);
        Host.RunFrames(20);
        // SETTINGS and INBOX map to the same texture, so it must still stand at full shown alpha
        // after the change and not be faded out as the old picture.
        Assert.Equal(PanelMenuBackground.Shown, bg.textureSettings.Alpha, 2);
        bg.SetState(Menu.INTRO);
        // No frame has run since SetState, so the default picture has to appear at once. It then
        // fades away by itself while the state is still INTRO.
        Assert.Equal(PanelMenuBackground.Shown, bg.textureDefault!.Alpha, 2);
        Host.RunFrames(100);
        Assert.Equal(0f, bg.textureDefault.Alpha, 2);
    }

    // Each state of the table, once its fade is done, draws one picture over the plain navy: its own generated
    // picture, full screen, loaded from the layout with the template (not the atlas's "Blank" tinted).
    [Theory]
    [InlineData(Menu.STORY, "Story")]
    [InlineData(Menu.ALLIANCE, "Alliance")]
    [InlineData(Menu.VERSUS, "Versus")]
    [InlineData(Menu.TERRITORYINFO, "Settings")]
    [InlineData(Menu.SETTINGS, "Settings")]
    [InlineData(Menu.INBOX, "Settings")]
    [InlineData(Menu.STORE, "Store")]
    public void Each_state_of_the_table_draws_its_own_picture(Menu state, string picture)
    {
        var root = UIRoot.Create();
        var bg = EngineObject.Instantiate(UILayout.Load("Prefabs/UI/Menu/PanelMenuBackground")!, root.Transform).GetComponent<PanelMenuBackground>()!;
        var expected = Resources.Load<Texture>("Textures/Backdrop/" + picture);
        // Without this check a missing texture could compare null with null below and pass.
        Assert.NotNull(expected);
        bg.SetState(state);
        Host.RunFrames(20);
        // Panels, the plain sheet and the horizon band are left out because they may be visible
        // along with the picture. What remains must be a single widget.
        var shown = bg.GetComponentsInChildren<UIWidget>().Where(w => w is not UIPanel && w.Alpha > 0.5f && w.Name != "Plain" && w.Name != "Horizon").ToList();
        var texture = Assert.IsType<UITexture>(Assert.Single(shown));
        Assert.Same(expected, texture.MainTexture);
        // Draws from the default atlas are dropped, so the one left is the picture's own texture.
        var drawn = Backend.LastFrame.Where(c => c.Kind == DrawKind.Texture && c.Texture is not null && c.Texture != UIAtlas.Default.Texture).ToList();
        var image = Assert.Single(drawn);
        Assert.Same(expected, image.Texture);
        Assert.Equal(new Rect(0, 0, Backend.Width, Backend.Height), image.Rect);
        // On a 0 to 255 scale this is an alpha of roughly 0.74 to 0.76, with a little room for
        // rounding.
        Assert.InRange(image.Color.A, 189, 193);
    }

    // The story screen stands over the 3D map: its backdrop drops the plain sheet and the horizon band under its
    // picture, and the next screen takes them back.
    [Theory]
    [InlineData(Menu.HOME, Menu.STORY, false)]
    [InlineData(Menu.INTRO, Menu.STORY, false)]
    [InlineData(Menu.STORY, Menu.HOME, true)]
    [InlineData(Menu.STORY, Menu.ALLIANCE, true)]
    [InlineData(Menu.STORY, Menu.CAMPAIGN, true)]
    [InlineData(Menu.STORE, Menu.SETTINGS, true)]
    public void The_plain_ground_under_the_pictures_goes_only_for_the_story_screen(Menu from, Menu to, bool ground)
    {
        var root = UIRoot.Create();
        var bg = EngineObject.Instantiate(UILayout.Load("Prefabs/UI/Menu/PanelMenuBackground")!, root.Transform).GetComponent<PanelMenuBackground>()!;
        Assert.NotNull(bg.plain);
        Assert.NotNull(bg.horizon);
        // The band's resting alpha comes from the layout, so it is read before the first SetState
        // can change it. It must be above zero, or the shown and hidden cases would look alike.
        float horizon = bg.horizon!.Alpha;
        Assert.True(horizon > 0f);
        bg.SetState(from);
        Host.RunFrames(20);
        bg.SetState(to);
        Host.RunFrames(20);
        Assert.Equal(ground ? 1f : 0f, bg.plain!.Alpha, 2);
        Assert.Equal(ground ? horizon : 0f, bg.horizon.Alpha, 2);
    }

    [Fact]
    public void The_six_pictures_are_each_their_own()
    {
        var root = UIRoot.Create();
        var bg = EngineObject.Instantiate(UILayout.Load("Prefabs/UI/Menu/PanelMenuBackground")!, root.Transform).GetComponent<PanelMenuBackground>()!;
        var pictures = new[] { bg.textureDefault, bg.textureStory, bg.textureAlliance, bg.textureVersus, bg.textureSettings, bg.textureStore }
            .Select(t => t?.GameObject.GetComponent<UITexture>()?.MainTexture).ToList();
        // The pattern also fails on null, so a missing widget or texture is caught here before the
        // distinct count.
        Assert.All(pictures, p => Assert.True(p is { Width: > 0, Height: > 0 }));
        Assert.Equal(6, pictures.Distinct().Count());
    }
}
