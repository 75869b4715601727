using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;
using MenuState = Qorvanguard.Game.Shell.UIManager.MenuState;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Tests.Shell.Tutorials;

/// <summary>
/// The log lines a player driving the menu lessons from outside reads (the real-input road): where each lesson asks
/// its touch in window pixels, named by the lesson and its step, when the ask goes, and which texts wait for a tap.
/// </summary>
public sealed class LessonAskLogTests : TutorialTest
{
    readonly FakeTutorialScreens.Story story;
    readonly List<string> logged = [];
    readonly IDisposable sink;

    public LessonAskLogTests()
        : base(UIPanelId.MenuNavigation, UIPanelId.Tutorial)
    {
        ((Nav)ui.GetPanelNavigation()!).Enable(true);
        story = FakeTutorialScreens.AddStory(ui);
        FakeTutorialScreens.AddSquad(ui);
        FakeTutorialScreens.AddDetails(ui);
        UIManager.IntroComplete = true;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, MenuState.HOME, MenuState.NULL, UIManager.GameState.NULL);
        Nav.State = Nav.NavigationState.HOME;
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        Steps.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        sink = EngineLog.AddSink((_, text) => { if (text.StartsWith("Lesson ", StringComparison.Ordinal)) lock (logged) logged.Add(text); });
    }

    public override void Dispose()
    {
        sink.Dispose();
        base.Dispose();
    }

    string[] Lines(string prefix)
    {
        lock (logged) return [.. logged.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))];
    }

    [Fact]
    public void The_story_lessons_first_ask_names_the_story_button_in_window_pixels_its_lesson_and_step_and_says_when_it_goes()
    {
        Assert.True(ui.GetMenuTutorialActive());
        var button = ui.GetNavigationObject(Nav.NavigationState.STORY)!;
        RunUntil(() => Lines("Lesson asks").Length > 0, 400, "the first ask");
        var at = UIRoot.UIToScreen(new System.Numerics.Vector2(UIPlacement.Centre(button.Transform).X, UIPlacement.Centre(button.Transform).Y));
        Assert.Equal($"Lesson asks Default at {MathF.Round(at.X):0} {MathF.Round(at.Y):0} in DelayedMenuTutorialStory, step 1", Lines("Lesson asks")[0]);
        // The text said beside the hand goes on by itself: it asks no tap of its own.
        Assert.Contains("Lesson says k_TUTORIAL_M_ST_1_1 in DelayedMenuTutorialStory", Lines("Lesson says"));
        Assert.DoesNotContain(Lines("Lesson asks"), l => l.StartsWith("Lesson asks Continue", StringComparison.Ordinal));

        UIManager.SetStatesForTests(UIManager.UIState.MENU, MenuState.STORY, MenuState.HOME, UIManager.GameState.NULL);
        RunUntil(() => Lines("Lesson ask ends").Length > 0, 400, "the first ask's end");
        Assert.Equal("Lesson ask ends in DelayedMenuTutorialStory, step 1", Lines("Lesson ask ends")[0]);
        RunUntil(() => Lines("Lesson asks").Length > 1, 400, "the second ask");
        Assert.EndsWith("in DelayedMenuTutorialStory, step 2", Lines("Lesson asks")[1]);
        Assert.True(story.GetMissionObject(0, 1) is not null);
    }

    [Fact]
    public void A_told_text_asks_its_tap_on_the_banner_and_says_when_it_is_taken()
    {
        var overlay = (PanelTutorial)ui[UIPanelId.Tutorial]!;
        PanelTutorial.RaiseEnable(true, false, true);
        // Told outside a script started by name: the line says so in place of a lesson.
        ui.StartRoutine(ui.DelayedTutorialText(["k_TUTORIAL_AI_ATTACK"], true));
        RunUntil(() => Lines("Lesson asks Continue").Length > 0, 400, "the told text's ask");
        Assert.Matches(@"^Lesson asks Continue at \d+ \d+ in no lesson$", Lines("Lesson asks Continue")[0]);
        Assert.Empty(Lines("Lesson ask ends"));
        overlay.OnButton_Skip();
        RunUntil(() => Lines("Lesson ask ends").Length > 0, 60, "the told text's end");
        Assert.Equal("Lesson ask ends in no lesson, Continue", Lines("Lesson ask ends")[0]);
    }
}
