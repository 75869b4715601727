namespace Qorvanguard.Game.Ui.Fight;

/// <summary>One special's button: its fill toward the special-combo count at which it is ready.</summary>
public sealed class PanelGameSpecialObject
{
    public const float TIME_FILL = 0.25f;
    public const string SPRITE_VALID = "SpecialButtonActive", SPRITE_INVALD = "SpecialButtonBorder", FALLBACK_ICON = "IconSword";
    public const string FULL_VFX = "P_SpecialFull", PULSE_VFX = "P_SpecialPulse", STOP_VFX = "P_SpecialDeactivate";

    // The three effects every button plays, read from their templates with the first button (at the fight's load).
    static bool effectsLoaded;
    static FightEffectLook? fullVFX, pulseVFX, stopVFX;
    public static FightEffectLook? FullVfx => fullVFX;
    public static FightEffectLook? PulseVfx => pulseVFX;
    public static FightEffectLook? StopVfx => stopVFX;

    static void LoadEffects()
    {
        if (effectsLoaded) return;
        fullVFX ??= FightEffectLook.Load(FULL_VFX);
        pulseVFX ??= FightEffectLook.Load(PULSE_VFX);
        stopVFX ??= FightEffectLook.Load(STOP_VFX);
        // A look missed before the atlas or the templates were there is asked for again by the next button.
        effectsLoaded = fullVFX is not null && pulseVFX is not null && stopVFX is not null;
    }

    public readonly string Name;
    /// <summary>Draw-list paths, made once so drawing allocates nothing.</summary>
    public readonly string Path, PathBorder, PathFill, PathPulse, PathIcon, PathStop;
    public int Index { get; }
    /// <summary>The special-combo count at which the button is ready.</summary>
    public int Combo { get; }
    public string Icon { get; }
    public float Fill;
    float fillTarget, fillRate;
    bool _init, _valid;
    /// <summary>Unscaled time readiness was lost without a use, for the short stop flash.</summary>
    public float StopTime = -10f;
    /// <summary>Unscaled time the button became ready, for the full burst (and its sound, played by the panel).</summary>
    public float FullTime = -10f;
    public readonly string PathFull, PathBadge, PathPulseVfx;

    /// <summary>The icon's sprite in the UI atlas: the special's own, else the sword glyph.</summary>
    public readonly Qorvanguard.Engine.UISpriteData? IconSprite;

    public PanelGameSpecialObject(int index, int combo, string icon)
    {
        Index = index;
        Combo = Math.Max(1, combo);
        Icon = icon;
        var atlas = Qorvanguard.Engine.UIAtlas.Default;
        IconSprite = (icon.Length > 0 ? atlas.Get(icon) : null) ?? atlas.Get(FALLBACK_ICON);
        Name = index + "_ActionObject";
        Path = "fight/special/" + Name;
        (PathBorder, PathFill, PathPulse, PathIcon, PathStop) = (Path + "/border", Path + "/fill", Path + "/pulse", Path + "/icon", Path + "/stop");
        PathFull = Path + "/full";
        PathBadge = Path + "/badge";
        PathPulseVfx = Path + "/pulsevfx";
        LoadEffects();
        SetSpecialCombo(1, 0f, false, false, 0f);
    }

    public bool Valid => _valid;

    /// <summary>Sets the progress (a running count glides there over a quarter second) and returns whether the button is ready.</summary>
    public bool SetSpecialCombo(int count, float threshold, bool used, bool animate, float now)
    {
        float target = (count + threshold) / Combo;
        if (count > 1 && animate)
        {
            fillTarget = count / (float)Combo;
            fillRate = (fillTarget - Fill) / TIME_FILL;
        }
        else
        {
            Fill = target;
            fillRate = 0f;
        }
        return SetSpecialValid(count, used, now);
    }

    public bool SetSpecialValid(int count, bool used, float now)
    {
        bool valid = count >= Combo;
        if (_init && valid == _valid) return _valid;
        if (_init && !valid && !used) StopTime = now;
        if (valid) FullTime = now;
        _init = true;
        _valid = valid;
        return _valid;
    }

    public void Update(float unscaledDt)
    {
        if (fillRate == 0f) return;
        Fill += fillRate * unscaledDt;
        if ((fillRate > 0f && Fill >= fillTarget) || (fillRate < 0f && Fill <= fillTarget))
        {
            Fill = fillTarget;
            fillRate = 0f;
        }
    }

    public string Sprite => _valid ? SPRITE_VALID : SPRITE_INVALD;

    static Qorvanguard.Engine.UISpriteData? validSprite, invalidSprite;

    /// <summary>The border's picture in the UI atlas: the ready frame or the charging one (looked up once).</summary>
    public Qorvanguard.Engine.UISpriteData? BorderSprite =>
        _valid ? validSprite ??= Qorvanguard.Engine.UIAtlas.Default.Get(SPRITE_VALID) : invalidSprite ??= Qorvanguard.Engine.UIAtlas.Default.Get(SPRITE_INVALD);
}
