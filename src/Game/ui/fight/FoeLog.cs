using System.Globalization;
using System.Text;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// For a player driving fights from outside (a check run with real input, which cannot see the screen): twice a
/// second of real time, where each living foe's touch marker stands in the window and what the foe does,
/// "Foes at X Y STATE ATTACK; ...". Off unless the environment sets QORVANGUARD_LOG_FOES: its lines allocate, and a
/// fight allocates nothing once warm.
/// </summary>
public static class FoeLog
{
    public static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QORVANGUARD_LOG_FOES"));
    public const float Period = 0.5f;
    static float next;

    public static void Write(List<PanelGameInputObject> markers)
    {
        float now = Time.UnscaledTime;
        if (now < next && now > next - 2f * Period) return;
        next = now + Period;
        var line = new StringBuilder("Foes at");
        bool any = false;
        foreach (var m in markers)
        {
            if (m.Enemy is not { } e || !e || !m.Collider || m.Depth <= 0f) continue;
            if (e.State is Combat.UnitController.UnitState.DEATH or Combat.UnitController.UnitState.INACTIVE) continue;
            line.Append(any ? "; " : " ").Append(((int)m.Position.X).ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(((int)m.Position.Y).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.State).Append(' ').Append(e.AttackType);
            any = true;
        }
        if (any) EngineLog.Info(line.ToString());
    }

    /// <summary>
    /// A lesson's touch that did not become its asked strike, and why ("Lesson touch TAP_SINGLE, asked TAP_DOUBLE,
    /// 312 ms after the last tap"): a check run that answers an ask again and again can say what went wrong.
    /// </summary>
    public static void Lesson(string what)
    {
        if (On) EngineLog.Info("Lesson touch " + what);
    }
}
