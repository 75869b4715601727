/*
 * Fills a popup about one territory, with Refresh doing the work in one pass. The chart gets the
 * rulers in their stored order, while the rows get a sorted copy. The income widgets follow what
 * the territory's generator can produce, and the table is laid out last, once the widgets have
 * been switched on or off. This class has no timer of its own, so the figures are those of the
 * latest Refresh call.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Shell;

/// <summary>How a territory is shared among its rulers (chart and rows, largest share first) and what its income produced and produces.</summary>
public class PanelPopupFactionInfo : PopUpBase
{
    public const string Template = "PanelPopupFactionInfo";

    public UILabel? labelTitle;
    public UILabel? labelGeneratedCoinAmount;
    public UILabel? labelGeneratedGemAmount;
    public UILabel? labelCoinGeneratingRate;
    public UILabel? labelGeneratingCoinAmount;
    public UILabel? labelGemGeneratingRate;
    public UILabel? labelGeneratingGemAmount;
    public GameObject? widgetGeneratedCoinParent;
    public GameObject? widgetGeneratedGemParent;
    public GameObject? widgetGeneratingCoinParent;
    public GameObject? widgetGeneratingGemParent;
    public UITable? uiTable;
    public FactionControlInfo? m_playerFactionInfo;
    public List<FactionControlInfo> m_FactionInfoList = [];
    public FactionControlInformation? m_factionInfo;

    /// <summary>Largest share first; equal shares by the larger faction id first.</summary>
    public static List<TerritoryCaptured> Sorted(IEnumerable<TerritoryCaptured> rulers)
    {
        // Sorting works on a copy, so the territory's own ruler list, which the chart reads, keeps
        // its order.
        var list = rulers.ToList();
        // List.Sort is not stable, so the id comparison is what fixes the order of equal shares:
        // 40, 25 (id 2) and 25 (id 5) come out as 40, id 5, id 2.
        list.Sort((a, b) => a.m_PercentageCaptured != b.m_PercentageCaptured
            ? b.m_PercentageCaptured.CompareTo(a.m_PercentageCaptured)
            : ((int)b.FactionID).CompareTo((int)a.FactionID));
        return list;
    }

    public void Refresh(AdventureData adventureData, string territoryName)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        if (labelTitle is not null) labelTitle.Text = LocalizedText.Get(territoryName);
        var rulers = adventureData.Territory.m_TerritoryRulers;
        m_factionInfo?.Refresh(rulers);
        var sorted = Sorted(rulers);
        for (int i = 0; i < m_FactionInfoList.Count; i++)
        {
            // Rows left over are hidden; rulers beyond the last row get no row.
            if (i < sorted.Count) m_FactionInfoList[i].SetFactionContent(sorted[i]);
            else m_FactionInfoList[i].Disable();
        }
        var generator = GameManager.EndlessIncomeManager?.GetGenerator((int)adventureData.Territory.m_Territory);
        // Comparing with true turns a missing generator into false, so all four income widgets are
        // then hidden and their labels stay unwritten.
        bool gems = generator?.CanGenerateGems == true, coins = generator?.CanGenerateCoins == true;
        widgetGeneratedGemParent?.SetActive(gems);
        widgetGeneratingGemParent?.SetActive(gems);
        widgetGeneratedCoinParent?.SetActive(coins);
        widgetGeneratingCoinParent?.SetActive(coins);
        if (generator is not null && gems)
        {
            Set(labelGeneratedGemAmount, generator.GemsCollected);
            // The cast drops the fraction: a rate of 12.9 shows as 12.
            Set(labelGeneratingGemAmount, (int)generator.GetGemsRate());
            if (labelGemGeneratingRate is not null) labelGemGeneratingRate.Text = LocalizedText.Get("k_PER_DAY");
        }
        if (generator is not null && coins)
        {
            Set(labelGeneratedCoinAmount, generator.CoinsCollected);
            Set(labelGeneratingCoinAmount, (int)generator.GetCoinsRate());
            if (labelCoinGeneratingRate is not null) labelCoinGeneratingRate.Text = LocalizedText.Get("k_INCOME_RATE");
        }
        uiTable?.Reposition();
    }

    static void Set(UILabel? l, int value)
    {
        if (l is not null) l.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnCloseClicked() => ClosePopup(true);
}
