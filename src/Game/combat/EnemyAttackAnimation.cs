/*
 * Draws an enemy's attack warning from the line and circle pieces that Create builds under the
 * unit. EnableAttack sizes the pieces, picks the LINE or ARC state and, for a time of zero or
 * more, starts the fill. Update then carries the phase from Grow through PulseIn and PulseOut back
 * to None, with fillRemaining as the countdown of the current phase. Line warnings grow a radius
 * on lineFillMat, while arcs narrow the angles on circleMat, so the state must be set before the
 * fill starts.
 */
using System.Numerics;
using Qorvanguard.Engine;
using AttackType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// An enemy's warning: a line with a growing fill for a lunge or spin, an arc that closes for a dash (36°) or a
/// shot (72°), each ending in a short white pulse as the strike comes. Other attacks show nothing.
/// </summary>
public sealed class EnemyAttackAnimation : UnitAttackAnimation
{
    public const float PULSE = 0.1f;
    /// <summary>
    /// Half-angles in radians: the arc is drawn from minus to plus this value, so a dash's arc
    /// spans 72° and a shot's 144° in all.
    /// </summary>
    public const float DASH_ARC = 0.62831855f, RANGED_ARC = 1.2566371f;
    /// <summary>
    /// ARC_CLOSE is the distance the half-angle travels, 0.3 - 0.02 = 0.28; change the three
    /// together or the arc jumps as the fill ends.
    /// </summary>
    public const float ARC_START = 0.3f, ARC_CLOSED = 0.02f, ARC_CLOSE = 0.28f;

    enum FillPhase { None, Grow, PulseIn, PulseOut }

    public IndicatorRenderer? lineStartFillMesh, lineMiddleFillMesh, lineEndFillMesh;
    public IndicatorMaterial lineFillMat = new();
    FillPhase phase;
    /// <summary>
    /// fillValue is the line's radius or the arc's half-angle, depending on the state; fillRate is
    /// its change per second and is negative for an arc.
    /// </summary>
    float fillRemaining, fillRate, fillValue;

    public bool Filling => phase != FillPhase.None;

    public override void InitializeAttack(UnitController unit)
    {
        // The fill gets its own copy of the line material, so its radius and colours can change
        // while the outline keeps its own; the three fill pieces share that copy and animate as
        // one.
        lineFillMat = lineStartMesh?.Material.Copy() ?? new IndicatorMaterial();
        foreach (var r in new[] { lineStartFillMesh, lineMiddleFillMesh, lineEndFillMesh })
        {
            if (r is null) continue;
            r.Material = lineFillMat;
            r.Enabled = false;
        }
        base.InitializeAttack(unit);
    }

    public override void ChangeState(InputState next)
    {
        // A repeated state changes nothing; otherwise the fill pieces go on and off with the LINE
        // state, since they belong to no other.
        if (next == State) return;
        if (State == InputState.LINE) ShowFill(false);
        if (next == InputState.LINE) ShowFill(true);
        base.ChangeState(next);
    }

    void ShowFill(bool on)
    {
        Show(lineStartFillMesh, on);
        Show(lineMiddleFillMesh, on);
        Show(lineEndFillMesh, on);
    }

    /// <summary>Shows the warning for the attack, filling over the time; a negative time shows it without a fill.</summary>
    public override void EnableAttack(AttackType attack, float time, float dist)
    {
        // A warning already showing is left to run, so a second call neither restarts its fill nor
        // resizes it; DisableAttack has to come before a new one.
        if (Active) return;
        switch (attack)
        {
            case AttackType.LUNGE or AttackType.SPIN:
                lineScale = new Vector3(dist, 1f, dist);
                if (lineStartMesh is not null) lineStartMesh.Transform.LocalScale = lineScale;
                if (lineEndMesh is not null) lineEndMesh.Transform.LocalScale = lineScale;
                // The width parameter is divided by the piece's scale so the drawn line keeps its
                // thickness: at a dist of 0.35 it is 0.1125 / 0.7, about 0.16.
                lineMat.SetFloat(WIDTH_PARAM, 0.1125f / (2f * dist));
                State = InputState.LINE;
                break;
            case AttackType.DASH or AttackType.RANGED:
            {
                float b = attack == AttackType.DASH ? DASH_ARC : RANGED_ARC;
                if (attack == AttackType.RANGED && _unit is not null)
                {
                    // A shot's arc is put back on the unit's present position and facing before it
                    // shows.
                    Transform.Position = _unit.Position;
                    Transform.Rotation = _unit.Rotation;
                }
                // The diameter, with half a unit of margin around the reach: a dist of 4 gives 9.
                // The line width below is divided by it for the same reason as above.
                float size = 2f * (dist + 0.5f);
                if (circleMesh is not null)
                {
                    circleMesh.Transform.LocalScale = new Vector3(size, size, size);
                    circleMesh.Enabled = true;
                }
                circleMat.SetFloat(WIDTH_PARAM, WIDTH_LINE / size);
                circleMat.SetFloat(MIN_ARC_PARAM, -b);
                circleMat.SetFloat(MAX_ARC_PARAM, b);
                State = InputState.ARC;
                break;
            }
            // An attack without a warning leaves Active untouched and starts no fill.
            default:
                State = InputState.NONE;
                phase = FillPhase.None;
                return;
        }
        phase = FillPhase.None;
        SetAttackColor(attack);
        Active = true;
        // A negative time keeps the wide arc set above; with a fill, StartFill replaces it at once
        // by the narrower ARC_START.
        if (time >= 0f) StartFill(time);
    }

    public override void SetAttackColor(AttackType attack)
    {
        if (attack is AttackType.LUNGE or AttackType.SPIN)
        {
            lineFillMat.SetColor(COLOR_LINE_PARAM, colorLineFill);
            lineFillMat.SetColor(COLOR_FILL_PARAM, colorLineFill);
        }
        base.SetAttackColor(attack);
    }

    protected override void StopTimers()
    {
        base.StopTimers();
        phase = FillPhase.None;
    }

    void StartFill(float time)
    {
        bool arc = State == InputState.ARC;
        // With no time to fill, the warning is shown complete at once and skips the pulse; this
        // also keeps the divisions by time below away from zero.
        if (time <= 0f)
        {
            if (arc) SetArc(ARC_CLOSED);
            else lineFillMat.SetFloat(RADIUS_PARAM, RADIUS_FULL);
            phase = FillPhase.None;
            return;
        }
        fillRemaining = time;
        // Over 1.4 seconds an arc closes at -0.28 / 1.4 = -0.2 per second, from 0.3 down to 0.02;
        // a line grows from 0 to RADIUS_FULL in the same way.
        fillRate = arc ? -ARC_CLOSE / time : RADIUS_FULL / time;
        fillValue = arc ? ARC_START : 0f;
        if (arc) SetArc(fillValue);
        else lineFillMat.SetFloat(RADIUS_PARAM, 0f);
        phase = FillPhase.Grow;
    }

    void SetArc(float value)
    {
        circleMat.SetFloat(MIN_ARC_PARAM, -value);
        circleMat.SetFloat(MAX_ARC_PARAM, value);
    }

    protected override void Update()
    {
        base.Update();
        if (phase == FillPhase.None) return;
        float dt = Time.DeltaTime;
        bool arc = State == InputState.ARC;
        switch (phase)
        {
            case FillPhase.Grow:
                fillRemaining -= dt;
                if (fillRemaining > 0f)
                {
                    fillValue += dt * fillRate;
                    if (arc) SetArc(fillValue);
                    else lineFillMat.SetFloat(RADIUS_PARAM, fillValue);
                    return;
                }
                // The last step sets the exact end value, because a long frame would otherwise
                // leave the fill short of it.
                if (arc) SetArc(ARC_CLOSED);
                else lineFillMat.SetFloat(RADIUS_PARAM, RADIUS_FULL);
                phase = FillPhase.PulseIn;
                fillRemaining = PULSE;
                return;
            case FillPhase.PulseIn or FillPhase.PulseOut:
                fillRemaining -= dt;
                float left = MathF.Max(0f, fillRemaining);
                // The blend rises from 0 to 1 in PulseIn and falls back to 0 in PulseOut; the
                // clamp on the time left makes both end exactly, so the normal colours return. The
                // two together last about 0.2 seconds after the fill.
                Pulse(arc, phase == FillPhase.PulseIn ? 1f - left / PULSE : left / PULSE);
                if (fillRemaining > 0f) return;
                if (phase == FillPhase.PulseIn)
                {
                    phase = FillPhase.PulseOut;
                    fillRemaining = PULSE;
                }
                else phase = FillPhase.None;
                return;
        }
    }

    void Pulse(bool arc, float k)
    {
        if (arc)
        {
            circleMat.SetColor(COLOR_LINE_PARAM, IndicatorMaterial.Blend(colorArc, colorPulseArc, k));
            circleMat.SetColor(COLOR_FILL_PARAM, IndicatorMaterial.Blend(colorArcInner, colorPulseArcInner, k));
            return;
        }
        lineMat.SetColor(COLOR_LINE_PARAM, IndicatorMaterial.Blend(colorLine, colorPulseLine, k));
        var fill = IndicatorMaterial.Blend(colorLineFill, colorPulseLineFill, k);
        lineFillMat.SetColor(COLOR_LINE_PARAM, fill);
        lineFillMat.SetColor(COLOR_FILL_PARAM, fill);
    }

    /// <summary>The enemy indicator's pieces under the unit, switched off and initialised with it.</summary>
    public static EnemyAttackAnimation Create(UnitController unit)
    {
        var go = new GameObject(unit.Name + SUFFIX) { Layer = ObjectManager.LAYER_VFX };
        go.Transform.SetParent(unit.Transform, keepWorld: false);
        var a = go.AddComponent<EnemyAttackAnimation>();
        a.circleMesh = IndicatorRenderer.Create(go.Transform, "Circle", IndicatorRenderer.PieceKind.Circle);
        a.lineStartMesh = IndicatorRenderer.Create(go.Transform, "LineStart", IndicatorRenderer.PieceKind.LineCap);
        a.lineMiddleMesh = IndicatorRenderer.Create(go.Transform, "LineMiddle", IndicatorRenderer.PieceKind.LineMiddle);
        a.lineEndMesh = IndicatorRenderer.Create(go.Transform, "LineEnd", IndicatorRenderer.PieceKind.LineCap);
        // Fill pieces hang under their outline pieces, so the scale EnableAttack gives the line's
        // ends carries over to them.
        a.lineStartFillMesh = IndicatorRenderer.Create(a.lineStartMesh.Transform, "LineStartFill", IndicatorRenderer.PieceKind.LineCap);
        a.lineMiddleFillMesh = IndicatorRenderer.Create(a.lineMiddleMesh.Transform, "LineMiddleFill", IndicatorRenderer.PieceKind.LineFill);
        a.lineEndFillMesh = IndicatorRenderer.Create(a.lineEndMesh.Transform, "LineEndFill", IndicatorRenderer.PieceKind.LineCap);
        // Runs after the pieces are assigned, because InitializeAttack copies the material of
        // lineStartMesh and hands it to the fill pieces.
        a.InitializeAttack(unit);
        unit.AnimAttack = a;
        return a;
    }
}
