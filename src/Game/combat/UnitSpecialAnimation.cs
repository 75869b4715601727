/*
 * Marks a unit's special on the ground and runs its timed visuals. Create builds the object with
 * its four pieces, and InitializeSpecial gives them a shared material and hides them. One
 * EnableSpecial overload shapes an area from a special, the other starts the timed ring;
 * UpdateSpecial then follows the aim and DisableSpecial clears everything. ChangeState swaps the
 * visible pieces, while Update advances the single running timer, whose shared fields change
 * meaning from phase to phase.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The area of a special on the ground while it is aimed (a circle, a corridor or an arc), the spinning marker of
/// a spin special, and the ring that drains over a timed special. Its timers count unscaled time in the
/// indicator's own frame update and stand still while the game is paused.
/// </summary>
public class UnitSpecialAnimation : GroundIndicator
{
    public enum InputState { NONE = -1, ARC = 0, RADIAL = 1, LINE = 2, TIME = 3 }

    public const string SUFFIX = "_AnimSpecial";
    /// <summary>
    /// The growth figures belong together: from a scale of 0.1, 5.6 per second over 0.25 seconds
    /// gives 0.1 + 1.4 = 1.5, which is TIME_SCALE. Changing one alone makes the ring jump when
    /// growth ends.
    /// </summary>
    public const float TIME_GROW = 0.25f, TIME_GROW_RATE = 5.6f, TIME_SCALE = 1.5f, TIME_ARC_DRAIN = 7.5f;

    public static readonly Color colorSpecial = IndicatorMaterial.FromFloats(1, 0.59607846f, 0, 1);
    public static readonly Color colorSpecialInner = IndicatorMaterial.FromFloats(1, 0.59607846f, 0, 0.5f);
    public static readonly Color colorSpecialEnemy = IndicatorMaterial.FromFloats(0.85f, 0, 0, 0.5f);
    public static readonly Color colorSpecialEnemyInner = IndicatorMaterial.FromFloats(0.85f, 0, 0, 0.2f);
    public static readonly Color colorSpecialEnemyFill = IndicatorMaterial.FromFloats(0.85f, 0, 0, 0.5f);
    public static readonly Color colorSpecialTimed = IndicatorMaterial.FromFloats(1, 1, 1, 1);
    public static readonly Color colorBlank = IndicatorMaterial.FromFloats(1, 1, 1, 0);

    enum Timer { None, Spin, Grow, Drain }

    public IndicatorMaterial circleMat = new();
    public Vector3 lineScale = new(1f, 1f, 1f);
    protected Transform? _transform;
    protected UnitController? _unit;
    InputState _state = InputState.NONE;
    Timer timer;
    /// <summary>
    /// The meaning depends on the timer. spinSpeed is degrees per second in Spin but the whole
    /// duration in seconds in Grow and Drain; timerValue is the ring's scale in Grow and its upper
    /// arc limit in Drain; timerLeft is the seconds left in the phase.
    /// </summary>
    float timerValue, timerLeft, spinSpeed;

    // Hiding ends the timed work as deactivating an object ends its routines: the spin turns only while it shows,
    // and a ring hidden part way must not wake with the next area shown and drain it.
    protected override void OnHidden() => timer = Timer.None;

    public InputState State
    {
        get => _state;
        set => ChangeState(value);
    }

    public virtual void ChangeState(InputState next)
    {
        // The old state's pieces are hidden before the new ones are shown. RADIAL and TIME share
        // circleMesh, so the reverse order would leave the circle hidden when going from one to
        // the other.
        if (_state == InputState.ARC) Show(lineStartMesh, false);
        if (_state == InputState.LINE) ShowLine(false);
        if (_state is InputState.RADIAL or InputState.TIME) Show(circleMesh, false);
        if (next == InputState.ARC) Show(lineStartMesh, true);
        if (next == InputState.LINE)
        {
            ShowLine(true);
            // The root is placed on the unit here because in LINE UpdateSpecial stretches the
            // pieces and leaves the root where it is.
            if (_unit is not null) Transform.Position = _unit.Position;
        }
        if (next is InputState.RADIAL or InputState.TIME) Show(circleMesh, true);
        _state = next;
    }

    public virtual void InitializeSpecial(UnitController unit)
    {
        _unit = unit;
        _transform = Transform;
        GameObject.Name = unit.Name + SUFFIX;
        // The four pieces get the same copy, so the shape and colour methods need to write only
        // circleMat, whichever piece is showing.
        circleMat = circleMesh?.Material.Copy() ?? new IndicatorMaterial();
        foreach (var r in new[] { circleMesh, lineStartMesh, lineMiddleMesh, lineEndMesh })
        {
            if (r is null) continue;
            r.Material = circleMat;
            // Disabled directly, since the state is still NONE on first use and ChangeState would
            // then hide nothing.
            r.Enabled = false;
        }
        DisableSpecial();
    }

    /// <summary>The special's area while it is aimed; nothing while the indicator already shows.</summary>
    public virtual void EnableSpecial(UnitSpecial special)
    {
        if (Active) return;
        float d = special.GetDistance(), s = special.GetSize();
        bool boss = _unit is not null && _unit.IsBossUnit();
        switch (special.Target)
        {
            case UnitSpecial.TargetType.RADIAL:
            // A single-target special gets a circle only for a boss; for other units it falls
            // through to default and shows no area.
            case UnitSpecial.TargetType.SINGLE when boss:
                if (circleMesh is not null) circleMesh.Transform.LocalScale = new Vector3(2f * d, 2f * d, 2f * d);
                // Dividing by the scale keeps the outline equally thick at each reach: d = 3 gives
                // scale 6 and width 0.025, and 6 * 0.025 = 0.15.
                SetShape(0.15f / (2f * d), -UnitAttackAnimation.ARC_FULL, UnitAttackAnimation.ARC_FULL);
                ChangeState(InputState.RADIAL);
                break;
            case UnitSpecial.TargetType.LINE:
                // Kept in a field because UpdateSpecial needs the same scale each time it
                // stretches the line.
                lineScale = new Vector3(d, 1f, d);
                if (lineStartMesh is not null) lineStartMesh.Transform.LocalScale = lineScale;
                if (lineEndMesh is not null) lineEndMesh.Transform.LocalScale = lineScale;
                SetShape(0.15f / (2f * d), -UnitAttackAnimation.ARC_FULL, UnitAttackAnimation.ARC_FULL);
                ChangeState(InputState.LINE);
                break;
            case UnitSpecial.TargetType.ARC:
                if (lineStartMesh is not null)
                {
                    lineStartMesh.Transform.LocalScale = new Vector3(2f * d, 2f * d, 2f * d);
                    lineStartMesh.Transform.LocalRotation = Quaternion.Identity;
                    // The arc borrows the line's start piece and turns it into a circle.
                    // DisableSpecial turns it back into a cap, which a later LINE relies on.
                    lineStartMesh.Kind = IndicatorRenderer.PieceKind.Circle;
                    lineStartMesh.Enabled = true;
                }
                // The size is a share of the full circle, split evenly to both sides: s = 0.25
                // gives -45 to +45 degrees, a quarter circle.
                SetShape(0.15f / (2f * d), -s * MathF.PI, s * MathF.PI);
                ChangeState(InputState.ARC);
                break;
            default:
                ChangeState(InputState.NONE);
                break;
        }
        SetSpecialColor();
        // Units not run by the player show their area at once. For a player's unit Active is left
        // as it was unless the special spins.
        if (_unit is not null && !_unit.IsPlayerUnit()) Active = true;
        if (special.Input != UnitSpecial.InputType.SPIN)
        {
            // Clears any turn left by an earlier spin or by the timed ring's -45 degree yaw.
            Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        if (_unit is not null)
        {
            Transform.Position = _unit.Position;
            Transform.Rotation = UnitController.Yaw(-_unit.Transform.Right);
        }
        Active = true;
        timer = Timer.Spin;
        spinSpeed = special.GetSpeed();
    }

    void SetShape(float width, float min, float max)
    {
        circleMat.SetFloat(IndicatorMaterial.WIDTH_PARAM, width);
        circleMat.SetFloat(IndicatorMaterial.MIN_ARC_PARAM, min);
        circleMat.SetFloat(IndicatorMaterial.MAX_ARC_PARAM, max);
    }

    /// <summary>The ring of a timed special: it grows for a quarter second, then its arc drains from 4 to -3.5 and it hides.</summary>
    public virtual void EnableSpecial(float time)
    {
        // Unlike the other overload this does not stop when already active: a new call replaces
        // the current shape and restarts the ring from its growth.
        if (!Active) Active = true;
        circleMat.SetColor(IndicatorMaterial.COLOR_LINE_PARAM, colorSpecialTimed);
        circleMat.SetColor(IndicatorMaterial.COLOR_FILL_PARAM, colorSpecialTimed);
        if (circleMesh is not null) circleMesh.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        SetShape(0.05f, -UnitAttackAnimation.ARC_FULL, UnitAttackAnimation.ARC_FULL);
        ChangeState(InputState.TIME);
        if (_unit is not null) Transform.Position = _unit.Position;
        Transform.Rotation = MathX.FromEuler(new Vector3(0f, -45f, 0f));
        timer = Timer.Grow;
        // Must equal the starting scale set on circleMesh above, as Update continues from this
        // value.
        timerValue = 0.1f;
        timerLeft = TIME_GROW;
        spinSpeed = time;
    }

    public virtual void EnableSpecialFill(float time) { }

    public virtual void UpdateSpecial(Vector3 position)
    {
        // For a line the position is the point the pieces are stretched to; for other shapes it is
        // where the whole indicator moves.
        if (_state == InputState.LINE) UnitAttackAnimation.StretchLine(lineStartMesh, lineMiddleMesh, lineEndMesh, lineScale, position);
        else Transform.Position = position;
    }

    public virtual void SetSpecialColor()
    {
        circleMat.SetColor(IndicatorMaterial.COLOR_LINE_PARAM, colorSpecial);
        circleMat.SetColor(IndicatorMaterial.COLOR_FILL_PARAM, colorSpecialInner);
    }

    /// <summary>On: the aim is good; off: the aim cannot be used.</summary>
    public virtual void ToggleSpecial(bool on)
    {
        // Here the enemy colours mark a bad aim, so changing them also changes what the player
        // sees while aiming.
        circleMat.SetColor(IndicatorMaterial.COLOR_LINE_PARAM, on ? colorSpecial : colorSpecialEnemy);
        circleMat.SetColor(IndicatorMaterial.COLOR_FILL_PARAM, on ? colorSpecialInner : colorSpecialEnemyInner);
    }

    public virtual void DisableSpecial()
    {
        ChangeState(InputState.NONE);
        if (lineStartMesh is not null) lineStartMesh.Kind = IndicatorRenderer.PieceKind.LineCap;
        timer = Timer.None;
        Active = false;
    }

    protected override void Update()
    {
        // The pause test is needed because unscaled time keeps running when TimeScale is zero.
        if (timer == Timer.None || Time.TimeScale <= 0f) return;
        float dt = Time.UnscaledDeltaTime;
        switch (timer)
        {
            case Timer.Spin:
                // Multiplying from the left turns the marker about the world's vertical axis. At
                // 90 degrees per second, a frame of 0.02 seconds turns it 1.8 degrees.
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinSpeed * dt * MathF.PI / 180f) * Transform.Rotation;
                return;
            case Timer.Grow:
                if (_unit is not null) Transform.Position = _unit.Position;
                timerLeft -= dt;
                timerValue += TIME_GROW_RATE * dt;
                SetCircleScale(timerValue);
                if (timerLeft > 0f) return;
                // Removes overshoot from a long last frame: 0.3 seconds in one step would reach
                // 0.1 + 1.68 = 1.78.
                SetCircleScale(TIME_SCALE);
                // Growth counts towards the total, so a time of 5 leaves 4.75 seconds to drain.
                // With 0.25 or less nothing is left and the ring hides as soon as it has grown.
                timerLeft = spinSpeed - TIME_GROW;
                timerValue = UnitAttackAnimation.ARC_FULL;
                timer = timerLeft > 0f ? Timer.Drain : Timer.None;
                if (timer == Timer.None) Active = false;
                return;
            case Timer.Drain:
                if (_unit is not null) Transform.Position = _unit.Position;
                // Spreads the whole arc over the remaining time: for a time of 5 this is 7.5 /
                // 4.75, about 1.58 per second. The lower bound keeps the divisor above zero.
                float rate = TIME_ARC_DRAIN / MathF.Max(1e-4f, spinSpeed - TIME_GROW);
                timerLeft -= dt;
                timerValue -= rate * dt;
                // Only the upper limit moves, so the ring empties from one end; the clamp stops a
                // long last frame from passing -3.5.
                circleMat.SetFloat(IndicatorMaterial.MAX_ARC_PARAM, MathF.Max(timerValue, UnitAttackAnimation.ARC_FULL - TIME_ARC_DRAIN));
                if (timerLeft > 0f) return;
                timer = Timer.None;
                // _state stays TIME here; the next ChangeState uses that to hide the circle before
                // showing something else.
                Active = false;
                return;
        }
    }

    void SetCircleScale(float s)
    {
        if (circleMesh is not null) circleMesh.Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>A special indicator under the container, hidden and initialised with its unit.</summary>
    public static T Create<T>(UnitController unit, Transform container) where T : UnitSpecialAnimation, new()
    {
        var go = new GameObject(unit.Name + SUFFIX) { Layer = ObjectManager.LAYER_VFX };
        go.Transform.SetParent(container, keepWorld: false);
        var a = go.AddComponent<T>();
        a.circleMesh = IndicatorRenderer.Create(go.Transform, "Circle", IndicatorRenderer.PieceKind.Circle);
        a.lineStartMesh = IndicatorRenderer.Create(go.Transform, "LineStart", IndicatorRenderer.PieceKind.LineCap);
        a.lineMiddleMesh = IndicatorRenderer.Create(go.Transform, "LineMiddle", IndicatorRenderer.PieceKind.LineMiddle);
        a.lineEndMesh = IndicatorRenderer.Create(go.Transform, "LineEnd", IndicatorRenderer.PieceKind.LineCap);
        // Must come after the pieces are created, because it copies the circle's material and
        // disables each piece it finds.
        a.InitializeSpecial(unit);
        unit.AnimSpecial = a;
        return a;
    }
}
