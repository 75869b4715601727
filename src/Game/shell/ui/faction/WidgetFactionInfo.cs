/*
 * Shows one ruler's share as a bar whose horizontal scale is the share divided by 100. Init and
 * PrepareExit both set the target scale and then call Display, which starts the tween. The end of
 * each tween runs TransitionEnded, and shouldExit decides there whether the object is switched
 * off.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Shell;

/// <summary>One faction's share with an animated fill bar, for screens that show a single ruler.</summary>
public class WidgetFactionInfo : GameBehaviour
{
    public const float FillSeconds = 1f;

    public UILabel? FactionName;
    public eFactionNames FactionID;
    public UILabel? PercentageCaptured;
    public UIWidget? FillBar;
    public Vector3 scaleTo;
    public float displayedValue;
    public float displayPercentage;
    public TerritoryCaptured? currentData;
    public bool m_Instant;
    public bool shouldExit;

    public void Init(TerritoryCaptured? data, TerritoryCaptured? loadedTerritoryData, bool instant)
    {
        // Without data the bar is emptied at once and no tween starts; currentData and the exit
        // flag keep their earlier values.
        if (data is null)
        {
            FactionID = eFactionNames.Player;
            if (FactionName is not null) FactionName.Text = "Player";
            if (PercentageCaptured is not null) PercentageCaptured.Text = "0%";
            if (FillBar is not null) FillBar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            return;
        }
        currentData = data;
        if (loadedTerritoryData is null) loadedTerritoryData = data;
        else if (!loadedTerritoryData.EqualTo(data)) displayedValue = loadedTerritoryData.m_PercentageCaptured;
        // Clears the flag an earlier PrepareExit set; otherwise the end of the fill tween would
        // switch the widget off.
        shouldExit = false;
        m_Instant = instant;
        FactionID = loadedTerritoryData.FactionID;
        if (FactionName is not null) FactionName.Text = FactionID.ToString();
        displayPercentage = data.m_PercentageCaptured;
        // Only x carries the share: 45 percent gives a scale of (0.45, 1, 1).
        scaleTo = new Vector3(data.m_PercentageCaptured / 100f, 1f, 1f);
        Display();
    }

    void Display()
    {
        if (m_Instant) displayedValue = displayPercentage;
        if (FillBar is null) return;
        var tween = TweenScale.Begin(FillBar.GameObject, m_Instant ? 0f : FillSeconds, scaleTo);
        tween.Ease = Ease.EaseOut;
        tween.OnFinished = _ => TransitionEnded();
    }

    public void PrepareEnter() { }

    public void PrepareExit()
    {
        // Leaving is animated even after an instant Init, since Display takes its duration from
        // this flag.
        m_Instant = false;
        shouldExit = true;
        scaleTo = new Vector3(0f, 1f, 1f);
        displayPercentage = 0f;
        Display();
    }

    public void Count(float value, float time)
    {
        if (m_Instant) displayedValue = value;
    }

    public void ScaleUp() { }

    public void TransitionEnded()
    {
        if (shouldExit) GameObject.SetActive(false);
    }
}
