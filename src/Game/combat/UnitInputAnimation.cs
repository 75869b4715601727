using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>The marker over an enemy the chosen special can hit: "Death" when the special kills outright, else "Pulse".</summary>
public sealed class UnitInputAnimation : GroundIndicator
{
    public const string STATE_PULSE = "Pulse", STATE_DEATH = "Death";

    UnitController? _unit;
    ShapeRenderer? marker;
    float clock;

    /// <summary>The marker animator's state, played from its start when shown.</summary>
    public string AnimState { get; private set; } = "";

    public void InitializeInput(UnitController unit)
    {
        _unit = unit;
        GameObject.Name = "AnimInput";
        marker ??= GetComponentInChildren<ShapeRenderer>(true);
        DisableInput();
    }

    public void EnableInput(UnitSpecial? special)
    {
        if (special is null)
        {
            DisableInput();
            return;
        }
        if (special.Target != UnitSpecial.TargetType.SINGLE) return;
        bool death = false;
        foreach (var e in special.Effects) if (e.Type == UnitSpecialEffect.EffectType.DEATH) death = true;
        AnimState = death ? STATE_DEATH : STATE_PULSE;
        Active = true;
        clock = 0f;
        if (marker is not null) marker.Color = death ? new Color(255, 40, 40, 230) : new Color(255, 200, 60, 230);
    }

    public void DisableInput() => Active = false;

    // The marker pulses in unscaled time: it shows while the special's choice slows the fight.
    protected override void Update()
    {
        if (marker is null) return;
        clock += Time.UnscaledDeltaTime;
        float k = 0.5f + 0.5f * MathF.Sin(clock * (AnimState == STATE_DEATH ? 9f : 5f));
        marker.Size = new Vector3(0.32f + 0.1f * k, 0.42f + 0.1f * k, 0f);
    }

    /// <summary>The marker above the unit, hidden and initialised with it.</summary>
    public static UnitInputAnimation Create(UnitController unit)
    {
        var go = new GameObject("AnimInput") { Layer = ObjectManager.LAYER_VFX };
        go.Transform.SetParent(unit.Transform, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var input = go.AddComponent<UnitInputAnimation>();
        input.marker = ShapeRenderer.Create(go.Transform, "Marker", SceneShape.Ring, Vector3.Zero, new Vector3(0.32f, 0.42f, 0f), new Color(255, 200, 60, 230), ObjectManager.LAYER_VFX);
        input.InitializeInput(unit);
        unit.AnimInput = input;
        return input;
    }
}
