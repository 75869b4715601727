using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The title strip's ornaments and the menu backdrop's pictures by menu state.</summary>
public sealed class HeaderAndBackgroundTests : HeadlessTest
{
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
        Host.RunFrames(20);
        Assert.Equal(PanelMenuBackground.Shown, bg.textureStore!.Alpha, 2);
        bg.SetState(Menu.SETTINGS);
        Host.RunFrames(20);
        Assert.Equal(0f, bg.textureStore.Alpha, 2);
        Assert.Equal(PanelMenuBackground.Shown, bg.textureSettings!.Alpha, 2);
        bg.SetState(Menu.INBOX);
        Host.RunFrames(20);
        Assert.Equal(PanelMenuBackground.Shown, bg.textureSettings.Alpha, 2);
        bg.SetState(Menu.INTRO);
        Assert.Equal(PanelMenuBackground.Shown, bg.textureDefault!.Alpha, 2);
        Host.RunFrames(100);
        Assert.Equal(0f, bg.textureDefault.Alpha, 2);
    }
}
