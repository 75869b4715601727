/*
 * Shows the area of a boss's coming special and a second set of pieces that fills it during the
 * wind-up. InitializeSpecial makes the fill pieces and gives them one shared material, so a
 * radius, arc or colour set on it shows in whichever pieces are visible.
 * BossUnitController.EnterSpecial calls EnableSpecial for the shape and then EnableSpecialFill for
 * the time; from there Update grows the radius each frame.
 */
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>The boss's special indicator: the area of the coming special with a fill that grows to its edge over the wind-up.</summary>
public sealed class BossSpecialAnimation : UnitSpecialAnimation
{
    public const float FILL_RADIUS = 0.5f;

    public IndicatorRenderer? circleFillMesh, lineStartFillMesh, lineMiddleFillMesh, lineEndFillMesh;
    public IndicatorMaterial circleFillMat = new();
    float _fillTime, _fillLeft;

    public override void InitializeSpecial(UnitController unit)
    {
        circleFillMesh ??= Fill("CircleFill", IndicatorRenderer.PieceKind.Circle);
        lineStartFillMesh ??= Fill("LineStartFill", IndicatorRenderer.PieceKind.Circle);
        lineMiddleFillMesh ??= Fill("LineMiddleFill", IndicatorRenderer.PieceKind.LineFill);
        lineEndFillMesh ??= Fill("LineEndFill", IndicatorRenderer.PieceKind.LineCap);
        // A copy, so the fill's radius, arc and colours can change without touching the outline's
        // material.
        circleFillMat = circleMesh?.Material.Copy() ?? new IndicatorMaterial();
        foreach (var r in Fills)
        {
            r.Material = circleFillMat;
            r.Enabled = false;
        }
        base.InitializeSpecial(unit);
    }

    IndicatorRenderer Fill(string name, IndicatorRenderer.PieceKind kind) => IndicatorRenderer.Create(Transform, name, kind);

    IEnumerable<IndicatorRenderer> Fills
    {
        get
        {
            if (circleFillMesh is not null) yield return circleFillMesh;
            if (lineStartFillMesh is not null) yield return lineStartFillMesh;
            if (lineMiddleFillMesh is not null) yield return lineMiddleFillMesh;
            if (lineEndFillMesh is not null) yield return lineEndFillMesh;
        }
    }

    public override void ChangeState(InputState next)
    {
        // The old pieces go off before the new ones come on, because LINE and ARC share
        // lineStartFillMesh: the other order would hide it on a change from LINE to ARC. State
        // must still hold the old state here, so the base call comes last.
        ShowFill(State, false);
        ShowFill(next, true);
        base.ChangeState(next);
    }

    void ShowFill(InputState state, bool on)
    {
        switch (state)
        {
            case InputState.LINE:
                Show(lineStartFillMesh, on);
                Show(lineMiddleFillMesh, on);
                Show(lineEndFillMesh, on);
                break;
            case InputState.RADIAL: Show(circleFillMesh, on); break;
            case InputState.ARC: Show(lineStartFillMesh, on); break;
        }
    }

    public override void EnableSpecial(Rules.Characters.UnitSpecial special)
    {
        base.EnableSpecial(special);
        float d = special.GetDistance();
        if (State == InputState.RADIAL)
        {
            circleFillMat.SetFloat(IndicatorMaterial.MIN_ARC_PARAM, -UnitAttackAnimation.ARC_FULL);
            circleFillMat.SetFloat(IndicatorMaterial.MAX_ARC_PARAM, UnitAttackAnimation.ARC_FULL);
            // A reach of 3 gives a scale of 6, at which the full fill radius of 0.5 lies 3 from
            // the centre.
            if (circleFillMesh is not null) circleFillMesh.Transform.LocalScale = new Vector3(2f * d, 2f * d, 2f * d);
        }
        else if (State == InputState.ARC)
        {
            // The angle to each side of forward: a size of 0.25 gives a quarter of pi, so 90
            // degrees in all, the same limit that ActivateSpecialArc tests.
            float arc = special.GetSize() * MathF.PI;
            circleFillMat.SetFloat(IndicatorMaterial.MIN_ARC_PARAM, -arc);
            circleFillMat.SetFloat(IndicatorMaterial.MAX_ARC_PARAM, arc);
            if (lineStartFillMesh is not null) lineStartFillMesh.Transform.LocalScale = new Vector3(2f * d, 2f * d, 2f * d);
        }
    }

    public override void SetSpecialColor()
    {
        circleMat.SetColor(IndicatorMaterial.COLOR_LINE_PARAM, colorSpecialEnemy);
        circleMat.SetColor(IndicatorMaterial.COLOR_FILL_PARAM, colorSpecialEnemyInner);
        circleFillMat.SetColor(IndicatorMaterial.COLOR_LINE_PARAM, colorSpecialEnemyFill);
        circleFillMat.SetColor(IndicatorMaterial.COLOR_FILL_PARAM, colorSpecialEnemyFill);
    }

    /// <summary>The fill grows from nothing to the edge over the time, one step a frame.</summary>
    public override void EnableSpecialFill(float time)
    {
        // Update divides by this, so a time of zero or less becomes a tiny one.
        _fillTime = MathF.Max(time, 1e-4f);
        _fillLeft = _fillTime;
        circleFillMat.SetFloat(IndicatorMaterial.RADIUS_PARAM, 0f);
    }

    public float FillRadius => circleFillMat.GetFloat(IndicatorMaterial.RADIUS_PARAM);

    protected override void Update()
    {
        base.Update();
        if (_fillLeft <= 0f) return;
        float dt = Time.DeltaTime;
        _fillLeft -= dt;
        // With a time of 2 and frames of 0.1 each step adds 0.025, so about 20 frames reach 0.5;
        // the cap stops a long frame from overshooting the edge.
        float r = MathF.Min(FILL_RADIUS, circleFillMat.GetFloat(IndicatorMaterial.RADIUS_PARAM) + FILL_RADIUS / _fillTime * dt);
        circleFillMat.SetFloat(IndicatorMaterial.RADIUS_PARAM, r);
    }
}
