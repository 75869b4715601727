using System.Collections;
using System.Globalization;
using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player;

/// <summary>The completed tutorial steps in the order they were completed, each at most once.</summary>
public class TutorialProgressionData
{
    const int LastInGameStep = (int)eTutorial.GAMEPLAY_10;

    List<eTutorial>? _tutorialsComplete = [];

    public IReadOnlyList<eTutorial> TutorialsComplete => _tutorialsComplete ??= [];

    /// <summary>NONE counts as complete, so callers can gate on "no step".</summary>
    public bool GetTutorialComplete(eTutorial step) => step == eTutorial.NONE || (_tutorialsComplete?.Contains(step) ?? false);

    public void SetTutorialComplete(eTutorial step)
    {
        _tutorialsComplete ??= [];
        if (!_tutorialsComplete.Contains(step)) _tutorialsComplete.Add(step);
    }

    public void ResetTutorial(eTutorial step) => _tutorialsComplete?.Remove(step);

    public void ResetAll() => _tutorialsComplete?.Clear();

    /// <summary>The first-time tutorial's steps, for a player who skips it.</summary>
    public void SetTutorialCompleteInGame() => CompleteUpTo(LastInGameStep);

    public void SetTutorialCompleteAll() => CompleteUpTo((int)eTutorial.MAX - 1);

    void CompleteUpTo(int last)
    {
        for (int i = 0; i <= last; i++) SetTutorialComplete((eTutorial)i);
    }

    /// <summary>The step of exactly that name (letter case counts); NONE for an empty text or no such step.</summary>
    public static eTutorial GetTutorial(string? name)
    {
        return EnumNames<eTutorial>.TryParse(name, out var step) && IsStep((int)step) ? step : eTutorial.NONE;
    }

    static bool IsStep(int value) => value >= 0 && value < (int)eTutorial.MAX;

    public List<int> Pack()
    {
        var list = new List<int>(TutorialsComplete.Count);
        foreach (var step in TutorialsComplete) list.Add((int)step);
        return list;
    }

    /// <summary>
    /// Adds the saved steps not yet held, in saved order; steps already held keep their place, and the list is not
    /// emptied first. An entry that is no step number is skipped (logged).
    /// </summary>
    public void Load(IEnumerable? saved)
    {
        _tutorialsComplete ??= [];
        if (saved is null || saved is string) return;
        foreach (var item in saved)
        {
            var text = PackedValues.Text(item);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && IsStep(value)) SetTutorialComplete((eTutorial)value);
            else Debug.Log("TutorialProgressionData: skipping a saved step that is no step: " + text);
        }
    }
}
