using Qorvanguard.Engine;

namespace Qorvanguard.Desktop;

/// <summary>The scenes of the build, by name and build index.</summary>
public static class GameScenes
{
    public const int IntroIndex = 0;

    public static void Register()
    {
        Scenes.Register("Intro", IntroIndex, BuildIntro);
    }

    static void BuildIntro(Scene scene)
    {
        var root = new GameObject("Intro");
        root.AddComponent<StartupScreen>();
        root.AddComponent<IntroStartup>();
    }
}
