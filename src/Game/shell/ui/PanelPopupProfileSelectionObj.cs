/*
 * Setting PlayerStats redraws the whole column at once from the given statistics. Values changed
 * inside the same object later are not shown until the property is set again.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>One column of the profile choice: the profile's statistics shown on its bound labels, empty until loaded.</summary>
public class PanelPopupProfileSelectionObj : GameBehaviour
{
    public UILabel? labelName, labelLevel, labelCommon, labelRare, labelEpic, labelLegendary, labelGold, labelGems;
    public UISprite? spriteClan;
    ProfileColumnStats? stats;

    public ProfileColumnStats? PlayerStats
    {
        get => stats;
        set { stats = value; Show(); }
    }

    void Show()
    {
        // Null becomes an empty text, so setting PlayerStats to null clears the labels instead of
        // leaving the previous profile's values.
        static void Set(UILabel? l, string? t) { if (l is not null) l.Text = t ?? ""; }
        Set(labelName, stats?.UserName);
        Set(labelLevel, stats?.Level);
        Set(labelCommon, stats?.CommonCount);
        Set(labelRare, stats?.RareCount);
        Set(labelEpic, stats?.EpicCount);
        Set(labelLegendary, stats?.LegendaryCount);
        Set(labelGold, stats?.GoldCount);
        Set(labelGems, stats?.GemsCount);
        // The clan sprite is shown only when the default atlas has the icon; otherwise its object
        // is switched off and its old sprite name stays, unseen.
        if (spriteClan is not null) spriteClan.GameObject.SetActive(stats is not null && UIAtlas.Default.Contains(stats.ClanIcon));
        if (spriteClan is not null && stats is not null && UIAtlas.Default.Contains(stats.ClanIcon)) spriteClan.SpriteName = stats.ClanIcon;
    }
}
