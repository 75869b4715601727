using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The log lines that say where a lesson asks its touch, in window pixels, for a player driving the lessons from
/// outside (a check run with real input): "Lesson asks GESTURE at X Y in LESSON, step N" when the hand is put on a
/// target of a menu or pre-fight lesson, "Lesson ask ends in LESSON, step N" when it goes, "Lesson says KEY" for each text and
/// "Lesson asks Continue at X Y in LESSON" while a text waits for its tap (and "Lesson ask ends in LESSON, Continue"
/// once tapped). A fight's lessons log their own asks (on the foe).
/// The lesson is the script whose step raised the event; a step counts one hand shown until it goes again, so a hand
/// that follows a moving target stays one step.
/// </summary>
public sealed partial class PanelTutorial
{
    string askLesson = "";
    int askStep;
    bool askShown;
    int askX = int.MinValue, askY = int.MinValue;
    string askAnim = "";

    static string Lesson => Routine.Current?.NamedAncestor ?? "no lesson";

    static (int X, int Y) Pixels(Vector3 ui)
    {
        var p = UIRoot.UIToScreen(new Vector2(ui.X, ui.Y));
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>A menu or pre-fight lesson of the UI manager; the fights' own lessons log their asks on the foe.</summary>
    static bool UiLesson => Routine.Current?.Owner is UIManager;

    void LogAsk(string anim, Vector3 pos)
    {
        if (!UiLesson) return;
        var lesson = Lesson;
        if (lesson != askLesson)
        {
            askLesson = lesson;
            askStep = 0;
            askShown = false;
        }
        var (x, y) = Pixels(pos);
        if (askShown && anim == askAnim && Math.Abs(x - askX) <= 1 && Math.Abs(y - askY) <= 1) return;
        if (!askShown) askStep++;
        askShown = true;
        (askX, askY, askAnim) = (x, y, anim);
        EngineLog.Info($"Lesson asks {anim} at {x} {y} in {lesson}, step {askStep}");
    }

    void LogAskEnds()
    {
        if (!askShown) return;
        askShown = false;
        EngineLog.Info($"Lesson ask ends in {askLesson}, step {askStep}");
    }

    // The text's own routines run by their names: the lesson that asked for the text is taken when it is asked.
    string saysLesson = "";

    void LogSays(IReadOnlyList<string> keys)
    {
        saysLesson = Lesson;
        if (keys.Count > 0) EngineLog.Info("Lesson says " + string.Join(" ", keys) + " in " + saysLesson);
    }

    // The whole screen takes the tap that goes on; the banner's middle is a spot no lifted control covers.
    void LogContinueAsk()
    {
        var at = spriteBanner is { } banner ? UIPlacement.Centre(banner.Transform) : UIPlacement.Centre(Transform);
        var (x, y) = Pixels(at);
        EngineLog.Info($"Lesson asks Continue at {x} {y} in {saysLesson}");
    }

    void LogContinueTaken() => EngineLog.Info($"Lesson ask ends in {saysLesson}, Continue");
}
