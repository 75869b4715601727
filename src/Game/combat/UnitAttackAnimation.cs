/*
 * Drives one unit's attack warning by switching between a circle mesh and a three-piece line mesh.
 * InitializeAttack must run first: it binds the unit, gives the meshes materials of their own and
 * leaves the indicator hidden. After that ChangeState picks which mesh is visible, SetAttackColor
 * tints its material and UpdateAttack places or sizes the shape for the current state. Both
 * DisableAttack forms end in state NONE with the object inactive, the timed one by way of the
 * countdown in Update.
 */
using System.Numerics;
using Qorvanguard.Engine;
using AttackType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The ground warning of a unit's coming attack: a circle or arc around it, or a line to its target. The enemy's
/// indicator fills it in; a timed hide runs in the indicator's own frame update so it allocates nothing.
/// </summary>
public class UnitAttackAnimation : GroundIndicator
{
    public enum InputState { NONE = -1, ARC = 0, RADIAL = 1, LINE = 2 }

    public const string WIDTH_PARAM = IndicatorMaterial.WIDTH_PARAM, RADIUS_PARAM = IndicatorMaterial.RADIUS_PARAM;
    public const string COLOR_LINE_PARAM = IndicatorMaterial.COLOR_LINE_PARAM, COLOR_FILL_PARAM = IndicatorMaterial.COLOR_FILL_PARAM;
    public const string MIN_ARC_PARAM = IndicatorMaterial.MIN_ARC_PARAM, MAX_ARC_PARAM = IndicatorMaterial.MAX_ARC_PARAM;
    public const float WIDTH_LINE = 0.15f, RADIUS_FULL = 0.5f, ARC_FULL = 4.0f;
    public const string SUFFIX = "_AnimAttack";

    public static readonly Color colorArc = IndicatorMaterial.FromFloats(1, 0, 0, 1);
    public static readonly Color colorArcInner = IndicatorMaterial.FromFloats(1, 0, 0, 0.19607843f);
    public static readonly Color colorPulseArc = IndicatorMaterial.FromFloats(1, 1, 1, 1);
    public static readonly Color colorPulseArcInner = IndicatorMaterial.FromFloats(1, 1, 1, 0.19607843f);
    public static readonly Color colorArcBlast = IndicatorMaterial.FromFloats(1, 1, 0, 1);
    public static readonly Color colorArcBlastInner = IndicatorMaterial.FromFloats(1, 1, 0, 0.19607843f);
    public static readonly Color colorLine = IndicatorMaterial.FromFloats(1, 0, 0, 1);
    public static readonly Color colorLineInner = IndicatorMaterial.FromFloats(1, 0, 0, 0);
    public static readonly Color colorLineFill = IndicatorMaterial.FromFloats(1, 0, 0, 0.35f);
    public static readonly Color colorPulseLine = IndicatorMaterial.FromFloats(1, 1, 1, 1);
    public static readonly Color colorPulseLineInner = IndicatorMaterial.FromFloats(1, 1, 1, 0);
    public static readonly Color colorPulseLineFill = IndicatorMaterial.FromFloats(1, 1, 1, 0.35f);

    /// <summary>
    /// Only X and Y reach the middle piece; StretchLine replaces Z with the line's length.
    /// </summary>
    public Vector3 lineScale = new(0.35f, 1f, 0.35f);
    /// <summary>
    /// Placeholders until InitializeAttack swaps in the copies the meshes really draw with, so a
    /// reference taken earlier no longer affects the picture.
    /// </summary>
    public IndicatorMaterial circleMat = new(), lineMat = new();
    protected Transform? _transform;
    protected UnitController? _unit;
    InputState _state = InputState.NONE;
    /// <summary>Seconds left before a timed hide; below 0 none runs.</summary>
    float disableTimer = -1f;

    public InputState State
    {
        get => _state;
        set => ChangeState(value);
    }

    public UnitController? Unit => _unit;

    /// <summary>
    /// Hides the old state's mesh before showing the new one, so going from ARC to RADIAL, which
    /// share the circle, still ends with it visible. It leaves Active alone; callers handle that.
    /// </summary>
    public virtual void ChangeState(InputState next)
    {
        if (next == _state) return;
        if (_state is InputState.ARC or InputState.RADIAL) Show(circleMesh, false);
        if (_state == InputState.LINE) ShowLine(false);
        if (next is InputState.ARC or InputState.RADIAL) Show(circleMesh, true);
        if (next == InputState.LINE)
        {
            ShowLine(true);
            // The line starts at the unit, but this happens only on entering LINE: a unit that
            // moves afterwards does not carry the start along through this code.
            if (_unit is not null) Transform.Position = _unit.Position;
        }
        _state = next;
    }

    public virtual void InitializeAttack(UnitController unit)
    {
        _unit = unit;
        _transform = Transform;
        GameObject.Name = unit.Name + SUFFIX;
        // Copies keep this unit's colours and widths off other users of the same material. Without
        // a mesh a blank material stands in, so the setters need no null check.
        circleMat = circleMesh?.Material.Copy() ?? new IndicatorMaterial();
        if (circleMesh is not null) circleMesh.Material = circleMat;
        lineMat = lineStartMesh?.Material.Copy() ?? new IndicatorMaterial();
        // One shared copy, taken from the start piece, lets a single SetColor recolour the whole
        // line.
        foreach (var r in new[] { lineStartMesh, lineMiddleMesh, lineEndMesh }) if (r is not null) r.Material = lineMat;
        // Hidden explicitly because the state may already be NONE, and then ChangeState returns
        // before touching any mesh.
        Show(circleMesh, false);
        ShowLine(false);
        DisableAttack();
    }

    public virtual void EnableAttack(AttackType attack, float time, float distance) { }

    /// <summary>Aims the indicator: the arc grows to reach the point, the line stretches to it.</summary>
    public virtual void UpdateAttack(Vector3 position)
    {
        switch (_state)
        {
            case InputState.ARC:
            {
                // A diameter: the distance plus a 0.5 margin, doubled. A point 3.5 away gives 8,
                // and the width below becomes 0.15 / 8 = 0.01875, so width times scale stays at
                // 0.15 however large the circle grows.
                float size = (Vector3.Distance(Transform.Position, position) + 0.5f) * 2f;
                if (circleMesh is not null) circleMesh.Transform.LocalScale = new Vector3(size, size, size);
                circleMat.SetFloat(WIDTH_PARAM, WIDTH_LINE / size);
                break;
            }
            case InputState.LINE: StretchLine(lineStartMesh, lineMiddleMesh, lineEndMesh, lineScale, position); break;
            // RADIAL is not stretched towards the point; the whole indicator moves onto it.
            default: Transform.Position = position; break;
        }
    }

    /// <summary>The line from its start piece to the point, at the start's height.</summary>
    public static void StretchLine(IndicatorRenderer? start, IndicatorRenderer? middle, IndicatorRenderer? end, Vector3 scale, Vector3 position)
    {
        if (start is null || middle is null || end is null) return;
        var from = start.Transform.Position;
        var to = new Vector3(position.X, from.Y, position.Z);
        end.Transform.Position = to;
        middle.Transform.Position = (from + to) * 0.5f;
        middle.Transform.LocalScale = new Vector3(scale.X, scale.Y, Vector3.Distance(from, to));
        var d = to - from;
        // With start and end together there is no direction to turn to, so the pieces keep their
        // last rotation; position and length are already set.
        if (d.LengthSquared() < 1e-8f) return;
        middle.Transform.Rotation = UnitController.Yaw(d);
        end.Transform.Rotation = UnitController.Yaw(d);
        // The start piece faces backwards, away from the target.
        start.Transform.Rotation = UnitController.Yaw(-d);
    }

    /// <summary>
    /// The attack type alone picks the material, not the current state: DASH and RANGED tint the
    /// circle, everything else the line.
    /// </summary>
    public virtual void SetAttackColor(AttackType attack)
    {
        switch (attack)
        {
            case AttackType.DASH:
                circleMat.SetColor(COLOR_LINE_PARAM, colorArcBlast);
                circleMat.SetColor(COLOR_FILL_PARAM, colorArcBlastInner);
                break;
            case AttackType.RANGED:
                circleMat.SetColor(COLOR_LINE_PARAM, colorArc);
                circleMat.SetColor(COLOR_FILL_PARAM, colorArcInner);
                break;
            default:
                lineMat.SetColor(COLOR_LINE_PARAM, colorLine);
                lineMat.SetColor(COLOR_FILL_PARAM, colorLineInner);
                break;
        }
    }

    public virtual void DisableAttack()
    {
        ChangeState(InputState.NONE);
        StopTimers();
        Active = false;
    }

    /// <summary>Hides the indicator after that much game time; at once when it is already hidden.</summary>
    public virtual void DisableAttack(float time)
    {
        // A new call replaces a running countdown. A time of 0 on a visible indicator hides it at
        // the next Update.
        StopTimers();
        if (!Active) DisableAttack();
        else disableTimer = time;
    }

    /// <summary>Stops the fill and the timed hide.</summary>
    protected virtual void StopTimers() => disableTimer = -1f;

    // Hiding ends the timed work as deactivating an object ends its routines: a timed hide left running would
    // hide the next warning early.
    protected override void OnHidden() => StopTimers();

    protected override void Update()
    {
        if (disableTimer < 0f) return;
        disableTimer -= Time.DeltaTime;
        if (disableTimer > 0f) return;
        // Cleared before hiding, so the countdown cannot fire again.
        disableTimer = -1f;
        State = InputState.NONE;
        Active = false;
    }
}
