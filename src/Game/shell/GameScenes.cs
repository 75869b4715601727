using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The scenes of the build, by name and build index. The desktop registers through here, so tests can load
/// every scene the executable can.
/// </summary>
public static class GameScenes
{
    public const string Intro = "Intro";
    public const int IntroIndex = 0;
    public const int TestArenaIndex = 1;

    static readonly (string Name, int Index, Action<Scene> Build)[] all =
    [
        (Intro, IntroIndex, BuildIntro),
        (TestArena.SceneName, TestArenaIndex, TestArena.Build),
    ];

    static readonly string[] names = Array.ConvertAll(all, s => s.Name);

    /// <summary>Every scene name of the build, in build-index order.</summary>
    public static IReadOnlyList<string> Names => names;

    public static void Register()
    {
        foreach (var (name, index, build) in all) Scenes.Register(name, index, build);
    }

    /// <summary>The scene's name as registered, ignoring case; null when the build has no such scene.</summary>
    public static string? Find(string name)
    {
        foreach (var n in names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    static void BuildIntro(Scene scene)
    {
        var root = new GameObject("Intro");
        root.AddComponent<StartupScreen>();
        root.AddComponent<IntroStartup>();
    }
}
