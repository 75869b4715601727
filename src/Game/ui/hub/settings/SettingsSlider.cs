using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// A debug slider: a bar that takes a press or drag along its width as a value from 0 to 1 and tells the settings
/// screen, which may set it back (a clamp).
/// </summary>
public sealed class SettingsSlider : GameBehaviour
{
    public UIProgressBar? bar;
    public PanelMenuSettings? settings;
    /// <summary>Which value the bar sets: "xp", "trophies" or "territory".</summary>
    public string role = "";

    public float value
    {
        get => bar?.Value ?? 0f;
        set => bar?.SetInstant(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Moves the bar as a player would and lets the screen answer.</summary>
    public void Slide(float to)
    {
        value = to;
        switch (role)
        {
            case "xp": settings?.OnExperienceChanged(); break;
            case "trophies": settings?.OnTrophiesChanged(); break;
            case "territory": settings?.OnTerrLvlChanged(); break;
        }
    }

    public void OnPress(bool pressed)
    {
        if (pressed) FromPointer();
    }

    public void OnDrag(System.Numerics.Vector2 _) => FromPointer();

    void FromPointer()
    {
        if (bar is null) return;
        var ui = UIRoot.ScreenToUI(Input.PointerPosition);
        float left = bar.Transform.Position.X - bar.Width / 2f;
        Slide(bar.Width > 0 ? (ui.X - left) / bar.Width : 0f);
    }
}
