using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.World;

/// <summary>
/// A revealed character on the pedestal's loot base: its fight figure shown as a character preview, which rises out
/// of the base while its "LootEntry" clip plays; the clip's events (the light, the shake, and the exit that ends the
/// reveal) reach the menu through the preview.
/// The pedestal light shows on it: with the light off the figure stands in the hall's dimmer light alone, and it
/// brightens as the reveal ramps the light up (or at once when the reveal is skipped).
/// </summary>
public sealed class LootUnit : GameBehaviour
{
    /// <summary>When the entry clip's events come, as its clip table gives them (the light's ramp lasts LightTime).</summary>
    public const float LightAt = 0.2f, LightTime = 0.6f, ShakeAt = 0.9f, ExitAt = 1.6f;

    public ePlayerCharacter Character { get; private set; }
    public string State { get; private set; } = "";
    public bool EffectsOn { get; private set; }

    /// <summary>The character's fight figure, as tall as the reveal's camera frames it, with its roster weapons.</summary>
    public static LootUnit Build(ePlayerCharacter id, CharacterStatData? stats, Transform parent)
    {
        var go = new GameObject("Loot_" + id);
        go.Transform.SetParent(parent, keepWorld: false);
        var unit = go.AddComponent<LootUnit>();
        unit.Character = id;
        string mesh = stats?.Mesh is { Count: > 0 } m && !string.IsNullOrEmpty(m[0]) ? m[0] : MenuManager.DefaultUnitModel;
        var figure = MenuScene.Figure(go.Transform, Vector3.Zero, FigureScale, mesh, stats);
        if (figure.GetComponentInChildren<Animator>() is { } animator) animator.Controller = AnimatorController.Load(UnitPreview.ClipTable);
        unit.preview = go.AddComponent<UnitPreview>();
        unit.preview.InitUnit(id, stats?.Rarity ?? CharacterStatData.RarityType.COMMON);
        unit.preview.EnableUnit(parent.GameObject, UnitPreview.PreviewState.ACTIVE, false, false, true);
        unit.shapes = [.. go.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)];
        unit.colours = [.. unit.shapes.Select(r => r.Color)];
        unit.Light(MenuManager.Instance);
        return unit;
    }

    public const float FigureScale = 1.15f;
    /// <summary>How bright the figure is with the pedestal light off: the hall's own light alone.</summary>
    public const float UnlitBrightness = 0.4f;

    UnitPreview? preview;
    ShapeRenderer[] shapes = [];
    Color[] colours = [];
    float shownBrightness = -1f;

    /// <summary>The share of its own colours the figure is drawn in now.</summary>
    public float Brightness => shownBrightness;
    /// <summary>The figure as a character preview: its state, rim, clips and persistent effects.</summary>
    public UnitPreview? Preview => preview;

    protected override void LateUpdate() => Light(MenuManager.Instance);

    void Light(MenuManager? menu)
    {
        float lit = menu is { characterLight: true } m ? MathX.Clamp01(m.characterLightIntensity) : 0f;
        float b = UnlitBrightness + (1f - UnlitBrightness) * lit;
        if (b == shownBrightness) return;
        shownBrightness = b;
        for (int i = 0; i < shapes.Length; i++)
        {
            var c = colours[i];
            shapes[i].Color = new Color((byte)(c.R * b), (byte)(c.G * b), (byte)(c.B * b), c.A);
        }
    }

    /// <summary>Plays the clip; another clip (the reveal skipped or over) stops the rise, and with it the entry's events.</summary>
    public void SetTrigger(string clip)
    {
        State = clip;
        StopAllRoutines();
        preview?.PlayAnim(clip);
        if (clip == "LootEntry") StartRoutine(Entry());
        else Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The revealed figure moves from the loot base to the pedestal's turning base, shown there as the squad shows it.</summary>
    public void StandOn(GameObject rotBase)
    {
        if (preview is null) Transform.SetParent(rotBase.Transform, keepWorld: false);
        else preview.EnableUnit(rotBase, UnitPreview.PreviewState.ACTIVE, false, true, false);
    }

    public void EnableEffects()
    {
        EffectsOn = true;
        preview?.EnableEffects(true);
    }

    // The rise out of the base, landing as the clip shakes the camera.
    IEnumerator Entry()
    {
        for (float t = 0f; t < ShakeAt; t += Time.DeltaTime)
        {
            Transform.LocalPosition = new Vector3(0f, -1.5f * (1f - MathX.Clamp01(t / ShakeAt)), 0f);
            yield return null;
        }
        Transform.LocalPosition = Vector3.Zero;
    }
}
