/*
 * Shows how long a territory stays protected and what the protection offer would add. SetContent
 * first decides whether the tutorial step is done, which sets the dimming and the video flag
 * passed to the base class. It then writes the status, time, bar and offer texts itself from the
 * territory's remaining time in BuffManager.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The territory popup's protection section: time protected and the protection offer. Until the tutorial has shown
/// a computer attack the section is dimmed and its video button grey.
/// </summary>
public class TerritoryProtectionContent : BuffDisplayContent
{
    public const float Dimmed = 0.3f;

    public UIWidget? widgetContainer;

    public override void SetContent(AdventureData adventureData, bool isVideoAvailable, Buff? buff)
    {
        // Missing progression data compares as not true, so it counts as not taught.
        bool taught = GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.AI_ATTACK) == true;
        float alpha = taught ? 1f : Dimmed;
        SetAlpha(m_desc, alpha);
        SetAlpha(m_duration, alpha);
        SetAlpha(m_status, alpha);
        // This widget runs opposite to the labels: 0 once taught, 0.3 before.
        SetAlpha(widgetContainer, taught ? 0f : Dimmed);
        // The base runs first, so the texts and bar value written below are the ones that stay.
        base.SetContent(adventureData, taught && isVideoAvailable, buff);

        var territory = adventureData.Territory.m_Territory;
        float duration = BuffManager.Instance.GetDuration(territory, Buff.Type.Territory_Protection);
        if (m_status is not null) m_status.Text = LocalizedText.Get(duration <= 0f ? "k_TerritoryUnprotected_Desc" : "k_ProtectionStatus_Desc");
        if (m_duration is not null) m_duration.Text = KX_AsyncMultiplayer.FormattedTime((long)duration);
        if (m_boostDurationBar is not null) m_boostDurationBar.Value = Fraction(duration, BuffManager.Instance.RawData?.ProtectionBoostTimeLimit ?? 0);
        // The offer quotes the buff's full length, not the remaining time; no buff gives zero.
        if (m_desc is not null)
            m_desc.Text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_TerritoryProtection_Desc"),
                LocalizedText.Get(BalanceData.Adventures?.GetAdventureName((int)territory) ?? ""),
                KX_AsyncMultiplayer.FormattedTime((long)(buff?.Duration ?? 0f)));
    }
}
