/*
 * Steps through the scenarios of one event mission and marks the position on a row of dots.
 * InitScenarios builds the dots, EnableEvent stores the mission and shows as many dots as it has
 * scenarios, and SetScenario moves the highlight and announces the choice through PanelMenuSquad.
 * EnableEvent selects nothing itself, so a SetScenario call has to follow it. A dotIndex of -1
 * means no selection.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The scenario picker of an event mission: "FIGHT n", a dot per scenario, previous and next.</summary>
public sealed class SquadEventPanel : SquadStoryPanel
{
    public const int Dots = 15;

    public UILabel? labelScenario;
    public UIWidget? dotBase;
    public UIGrid? gridDots;
    public GameObject? buttonNext, buttonPrev;
    public readonly List<UIWidget> dotObjects = [];
    int dotIndex = -1;
    MissionData? _mission;

    public int DotIndex => dotIndex;
    int Count => _mission?.GetScenarioCount() ?? 0;

    public override void Init() { }

    public void InitScenarios()
    {
        // The count check makes repeated calls harmless once the dots exist.
        if (dotBase is null || gridDots is null || dotObjects.Count > 0) return;
        for (int i = 0; i < Dots - 1; i++) dotObjects.Add(NewDot());
        // Fourteen clones plus the base dot make up the 15. The base goes last in the list and
        // among its siblings, so list order and grid order agree.
        dotObjects.Add(dotBase);
        dotBase.Transform.SetAsLastSibling();
    }

    UIWidget NewDot()
    {
        var d = Instantiate(dotBase!.GameObject, gridDots!.Transform).GetComponent<UIWidget>()!;
        d.Alpha = 0.5f;
        d.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        d.GameObject.SetActive(false);
        return d;
    }

    public void EnableEvent(MissionData? mission)
    {
        _mission = mission;
        LoadScenarios();
    }

    /// <summary>One dot per scenario, at most the 15 dots there are.</summary>
    public void LoadScenarios()
    {
        if (Count < 1 || dotBase is null) return;
        for (int i = 0; i < dotObjects.Count; i++) dotObjects[i].GameObject.SetActive(i < Count);
        gridDots?.Reposition();
    }

    public void SetScenario(int index)
    {
        // Dims the old dot before the index changes. The range checks matter past the last dot:
        // index 15 has none, yet the label still reads 16.
        if (dotIndex >= 0 && dotIndex < dotObjects.Count) Dot(dotObjects[dotIndex], false);
        dotIndex = index;
        if (index >= 0)
        {
            if (index < dotObjects.Count) Dot(dotObjects[index], true);
            if (labelScenario is not null) labelScenario.Text = Liveops.LocalizedText.Get("k_BUTTON_FIGHT") + "  " + (index + 1).ToString(CultureInfo.InvariantCulture);
            PanelMenuSquad.RaiseSquadEventScenario(_mission?.GetScenario(index));
        }
        // With three scenarios, index 0 shows only next, 1 shows both and 2 only previous; -1
        // hides both.
        SquadTween.Show(buttonPrev, index > 0);
        SquadTween.Show(buttonNext, index >= 0 && index < Count - 1);
    }

    static void Dot(UIWidget d, bool on)
    {
        d.Alpha = on ? 1f : 0.5f;
        float s = on ? 1f : 0.6f;
        d.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public void PrevScenario()
    {
        if (dotIndex > 0) SetScenario(dotIndex - 1);
    }

    public void NextScenario()
    {
        if (dotIndex < Count - 1) SetScenario(dotIndex + 1);
    }
}
