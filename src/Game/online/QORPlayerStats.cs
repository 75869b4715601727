/*
 * Holds a player's statistics as plain public fields, with read-only properties that build display
 * texts from them. The texts are computed on each read, so a changed field shows at once and there
 * is no copy to refresh.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Online;

/// <summary>A player's published statistics, as written to and read from the profile attribute "customData".</summary>
public sealed class QORPlayerStats
{
    public string? UserName;
    public string clanName = "Not joined any alliance";
    public string clanIcon = "0";
    public int donationCount;
    public string HerosFound = "1";
    /// <summary>
    /// The name of the enum member whose value is 0, so renaming that member changes this default
    /// text.
    /// </summary>
    public string FavoriteHero = ((ePlayerCharacter)0).ToString();
    public int HighestTrophies;
    public int CurrentTrophies;
    public int level;
    public int countCommon, countRare, countEpic, countLegendary;
    public int countGold, countGems;
    public int xp;
    public bool skipGameUpdate;
    public bool isPaidUser;
    public PlayerData.WinLossStreakData? winLossStreak;
    public Texture? pic;

    /// <summary>
    /// Invariant digits keep the text the same under any system culture: 12 gives "x12".
    /// </summary>
    static string X(int n) => "x" + n.ToString(CultureInfo.InvariantCulture);

    public string ClanIcon => "ClanIcon_" + clanIcon;
    public string CommonCount => X(countCommon);
    public string RareCount => X(countRare);
    public string EpicCount => X(countEpic);
    public string LegendaryCount => X(countLegendary);
    public string GoldCount => X(countGold);
    public string GemsCount => X(countGems);
    public string Level => "Level " + level.ToString(CultureInfo.InvariantCulture);
}
