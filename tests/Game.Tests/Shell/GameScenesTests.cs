/*
 * Loads each scene by name, runs frames and checks that it stays active, has root objects and logs
 * no exception, then checks the name lookup and a scripted press on a popup. Each test calls
 * GameScenes.Register before it uses Scenes. The popup manager is shared static state, so it is
 * reset before and after each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Liveops;

namespace Qorvanguard.Game.Tests.Shell;

public sealed class GameScenesTests : LiveopsTest
{
    public static TheoryData<string> SceneNames => [.. GameScenes.Names];

    public GameScenesTests() => PopupManager.ResetForTests();

    public override void Dispose()
    {
        PopupManager.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_of_the_build_loads_and_runs_frames_without_an_exception(string name)
    {
        // Capturing starts before the load, so an exception logged while the scene is being built
        // counts as well as one from the 30 frames.
        using var log = EngineLog.Capture();
        GameScenes.Register();
        Scenes.Load(name);
        Host.RunFrames(30);

        Assert.Equal(name, Scenes.Active.Name);
        Assert.NotEmpty(Scenes.Active.RootObjects);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Exception:", StringComparison.Ordinal));
        // The menu's two scenes draw nothing of their own: its screens are the UI manager's panels.
        if (name is not (GameScenes.Menu or GameScenes.MenuBackground)) Assert.NotEqual(0, Host.DrawList.Count);
    }

    [Fact]
    public void Names_match_the_registered_scenes_and_find_ignores_case()
    {
        GameScenes.Register();
        Assert.Equal(GameScenes.Names.Count, Scenes.CountInBuild);
        Assert.All(GameScenes.Names, n => Assert.True(Scenes.IsRegistered(n)));
        Assert.Equal(GameScenes.Intro, GameScenes.Find("intro"));
        Assert.Null(GameScenes.Find("NoSuchScene"));
    }

    [Fact]
    public void A_script_presses_the_start_up_popup_by_its_widget_path_once_its_title_is_on_screen()
    {
        var presses = new List<PopupButtonClick>();
        GameScenes.Register();
        Scenes.Load(GameScenes.Intro);
        Host.RunFrames(3);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "ScriptCheck", (_, button, p) => { presses.Add(button); p.ClosePopup(true); });
        popup.ShowCustomPopup("Scripted", "Pressed by a script", "OK");
        Host.RunFrames(2);
        var path = UIRoot.PathOf(popup.Transform.Find("Box/Button")!.GameObject);
        // The path is read from the live popup, so the popup has to be shown first.
        var input = new ScriptedInput(InputScript.Parse("when Scripted click " + path + "\nwait 3"), Host.DrawList);
        Host.InputSource = input;

        // Stopping on a failure too lets the next assertion report the script's own failure text
        // instead of a bare timeout.
        Assert.True(Host.RunUntil(() => input.Finished || input.Failure is not null, 60), "the script did not end");
        Assert.Null(input.Failure);
        Assert.Equal([PopupButtonClick.CenterButtonClick], presses);
        Assert.Null(PopupManager.Current);
    }
}
