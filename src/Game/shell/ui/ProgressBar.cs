using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A bar that shows a fill amount (0–1), or a percentage (0–100) as a scaled bar with its text.</summary>
public sealed class ProgressBar : GameBehaviour
{
    public bool FillType;
    public UILabel? PercentageText;
    public UISprite? FillBar;
    public UISprite? GhostFillBar;
    public float CurrentValue;

    public float value => CurrentValue;

    /// <summary>"{0:0.00}%" when the value has a positive fractional part, else "{0}%".</summary>
    public static string Percent(float v) => v - MathF.Floor(v) > 0f && v > 0f
        ? v.ToString("0.00", CultureInfo.InvariantCulture) + "%"
        : v.ToString(CultureInfo.InvariantCulture) + "%";

    public void Refresh(float v, bool updateGhost)
    {
        if (FillType)
        {
            CurrentValue = v;
            if (FillBar is not null) FillBar.FillAmount = v;
            if (updateGhost && GhostFillBar is not null) GhostFillBar.FillAmount = v;
            return;
        }
        if (PercentageText is not null) PercentageText.Text = Percent(v);
        if (FillBar is not null)
        {
            FillBar.Transform.LocalScale = new System.Numerics.Vector3(v / 100f, 1f, 1f);
            CurrentValue = v / 100f;
        }
    }
}
