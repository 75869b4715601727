using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using AttackType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using UnitState = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Combat;

/// <summary>The fighter's looks: rim, highlight layer, stealth dissolve, dark chi, and which meshes, weapons, trails and shadow show.</summary>
public sealed partial class UnitAnimation
{
    public void SetRim(float min, float max, Vector3 colour)
    {
        RimMin = min;
        RimMax = max;
        RimColor = colour;
        // The rim belongs to the base material: under the stealth material it waits until the body is back.
        if (stealthMaterial) return;
        var c = max > 0f ? FromVector(colour) : Color.Clear;
        foreach (var m in meshes) m.RimColor = c;
    }

    public void SetState(UnitState state, AttackType attack)
    {
        if (IsPlayer || meshes.Length == 0 || rimOverride || unit is null) return;
        switch (state)
        {
            case UnitState.ATTACK: SetAttackState(attack, false); break;
            case UnitState.GROUND: SetRim(0f, 1f, RimWhite); break;
            case UnitState.SPECIAL: SetRim(0f, 1f, RimRed); break;
            default:
                if (unit.IsNavigationFlee()) SetRim(0f, 1f, RimRed);
                else SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
                break;
        }
    }

    public void SetAttackState(AttackType attack, bool active)
    {
        switch (attack)
        {
            case AttackType.FAST or AttackType.STEALTH: SetRim(0f, 1f, RimCyan); break;
            case AttackType.CHARGE or AttackType.LUNGE or AttackType.DASH: SetRim(0f, 1f, RimYellow); break;
            case AttackType.DEFEND: SetRim(0f, 1f, RimRed); break;
            case AttackType.SPIN when active: SetRim(0f, 1f, RimRed); break;
            default: SetRim(rimMinDefault, rimMaxDefault, rimColorDefault); break;
        }
    }

    public void SetRimOverride(bool on)
    {
        rimOverride = on;
        if (on) SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
        else if (unit is not null) SetState(unit.State, unit.AttackType);
    }

    public void SetHighlightRim(bool on)
    {
        if (IsPlayer) return;
        if (on) SetRim(0f, 1f, RimOrange);
        else SetRim(rimMinDefault, rimMaxDefault, rimColorDefault);
    }

    public void SetHighlightMesh(bool on)
    {
        if (on) StopRoutine(nameof(DelayedResetHighlightMesh));
        Highlighted = on;
        foreach (var m in meshes) m.GameObject.Layer = on ? ObjectManager.LAYER_HIGHLIGHT : ObjectManager.LAYER_PLAYER;
        SetLayer(_weapon, on ? ObjectManager.LAYER_HIGHLIGHT : ObjectManager.LAYER_RIGID);
        SetLayer(_weaponAlt, on ? ObjectManager.LAYER_HIGHLIGHT : ObjectManager.LAYER_RIGID);
        SetLayer(circleMesh, on ? ObjectManager.LAYER_HIGHLIGHT : Layers.Default);
    }

    // A walk by index: the fight sets layers on every spawn and must not allocate an iterator for it.
    static void SetLayer(GameObject? o, int layer)
    {
        if (o is not null) SetLayer(o.Transform, layer);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    public void ResetHighlightMesh(float delay)
    {
        StopRoutine(nameof(DelayedResetHighlightMesh));
        StartRoutine(nameof(DelayedResetHighlightMesh), delay);
    }

    IEnumerator DelayedResetHighlightMesh(float delay)
    {
        yield return WaitSeconds.For(delay);
        SetHighlightMesh(false);
    }

    public void SetStealth(bool on)
    {
        stealthActive = on;
        if (on && !IsPlayer && meshes.Length > 0) stealthMaterial = true;
        StopRoutine(nameof(DelayedAttackStealth));
        StartRoutine(nameof(DelayedAttackStealth), stealthTime);
    }

    IEnumerator DelayedAttackStealth(float time)
    {
        bool on = stealthActive;
        float from = on ? 0f : 0.75f, to = on ? 1f : 0f, t = 0f;
        Dissolve = from;
        ApplyBodyLook();
        while (t < time)
        {
            t += Time.DeltaTime;
            Dissolve = MathX.Lerp(from, to, t / time);
            ApplyBodyLook();
            yield return null;
        }
        Dissolve = to;
        if (!on) stealthMaterial = false;
        ApplyBodyLook();
    }

    /// <summary>Body colour (and alpha) of a mesh under the stealth material at a dissolve amount: a cold shimmer that thins to nothing.</summary>
    public static Color StealthColour(Color body, float dissolve)
    {
        float keep = 1f - MathX.Clamp01(dissolve);
        return new Color((byte)((body.R + StealthTint.R) / 2), (byte)((body.G + StealthTint.G) / 2), (byte)((body.B + StealthTint.B) / 2),
            (byte)MathF.Round(body.A * keep * keep));
    }

    static readonly Color StealthTint = new(150, 190, 230);

    // The body meshes follow the material they wear: the stealth look with no rim, or their own colour and the rim.
    void ApplyBodyLook()
    {
        if (stealthMaterial)
        {
            for (int i = 0; i < meshes.Length; i++)
            {
                meshes[i].Color = StealthColour(bodyColours[i], Dissolve);
                meshes[i].RimColor = Color.Clear;
            }
            return;
        }
        var rim = RimMax > 0f ? FromVector(RimColor) : Color.Clear;
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i].Color = bodyColours[i];
            meshes[i].RimColor = rim;
        }
    }

    /// <summary>Whether the body draws with the stealth look: from the start of a fade-in to the end of a fade-out.</summary>
    public bool StealthLook => stealthActive || Dissolve > 0f;

    public void OnAnimDarkChi(int value)
    {
        StopRoutine(nameof(DelayedDarkChi));
        StartRoutine(nameof(DelayedDarkChi), value == 1);
    }

    IEnumerator DelayedDarkChi(bool on)
    {
        if (on) DarkChiOn = true;
        float from = on ? -1f : 0f, to = on ? 0f : -1f, t = 0f;
        while (t < 0.5f)
        {
            t += Time.DeltaTime;
            DarkChi = MathX.Lerp(from, to, t / 0.5f);
            yield return null;
        }
        DarkChi = to;
        if (!on) DarkChiOn = false;
    }

    public void ShowMesh(bool show)
    {
        MeshShown = show;
        foreach (var m in meshes) m.Visible = show;
        ShowWeapon(show);
        ShowWeaponAlt(show);
        ShowBlobShadow(show);
        if (!show && !IsPlayer) ShowCircle(false);
    }

    public void ShowWeapon(bool show)
    {
        WeaponShown = show;
        ShowRenderers(weaponRenderers, show);
        PlayEffects(weaponVFX, show);
    }

    public void ShowWeaponAlt(bool show)
    {
        WeaponAltShown = show;
        ShowRenderers(weaponAltRenderers, show);
        PlayEffects(weaponAltVFX, show);
    }

    // A shown weapon's effects play; a hidden one's stop, their particles cleared with it.
    static void PlayEffects(ParticleEffect[] effects, bool play)
    {
        foreach (var fx in effects)
        {
            if (play) { if (!fx.IsPlaying) fx.Play(); }
            else fx.Stop(true);
        }
    }
    public void ShowWeaponSpecial(bool show) { WeaponSpecialShown = show; ShowRenderers(weaponSpecialRenderers, show); }

    // The weapons' renderers are found once when the weapons are set: showing and hiding them in combat allocates nothing.
    static void ShowRenderers(ShapeRenderer[] renderers, bool show)
    {
        foreach (var r in renderers) r.Visible = show;
    }

    static ShapeRenderer[] RenderersOf(GameObject? o) => o is null ? [] : [.. o.GetComponentsInChildren<ShapeRenderer>(true)];

    /// <summary>The blob under the unit, on the devices that use it (the stronger ones cast planar shadows of the meshes).</summary>
    public void ShowBlobShadow(bool show)
    {
        if (!useBlobShadow) return;
        BlobShown = show;
        if (blobShadow?.GetComponent<ShapeRenderer>() is { } r) r.Visible = show;
    }

    public void ShowCircle(bool show) => circleMesh?.SetActive(show);

    /// <summary>Both trails start drawing from the blade (a trail switched off at set-up, an enemy's, stays off).</summary>
    public void ShowWeaponTrails()
    {
        TrailMain = TrailAlt = true;
        ActivateTrail(_weaponTrail);
        ActivateTrail(_weaponTrailAlt);
    }

    /// <summary>Both trails stop and fade what they drew over <see cref="TrailFadeSeconds"/>.</summary>
    public void HideWeaponTrails()
    {
        TrailMain = TrailAlt = false;
        _weaponTrail?.StopSmoothly(TrailFadeSeconds);
        _weaponTrailAlt?.StopSmoothly(TrailFadeSeconds);
    }

    public const float TrailFadeSeconds = 0.25f;

    /// <summary>One trail on, or off: faded over the time when it is above 0, else at once.</summary>
    public void ShowWeaponTrail(bool main, bool show, float time)
    {
        if (main) TrailMain = show; else TrailAlt = show;
        var trail = main ? _weaponTrail : _weaponTrailAlt;
        if (show) ActivateTrail(trail);
        else trail?.StopSmoothly(time);
    }

    static void ActivateTrail(TrailRibbon? trail)
    {
        if (trail is { Enabled: true }) trail.Activate();
    }
}
