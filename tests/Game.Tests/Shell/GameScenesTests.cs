using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Liveops;

namespace Qorvanguard.Game.Tests.Shell;

public sealed class GameScenesTests : LiveopsTest
{
    public static TheoryData<string> SceneNames => [.. GameScenes.Names];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_of_the_build_loads_and_runs_frames_without_an_exception(string name)
    {
        using var log = EngineLog.Capture();
        GameScenes.Register();
        Scenes.Load(name);
        Host.RunFrames(30);

        Assert.Equal(name, Scenes.Active.Name);
        Assert.NotEmpty(Scenes.Active.RootObjects);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Exception:", StringComparison.Ordinal));
        Assert.NotEqual(0, Host.DrawList.Count);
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
}
