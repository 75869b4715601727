using System.Globalization;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One player's profile card: a clan member's name, clan and role, scores and stats, with captioned texts.</summary>
public sealed class UIPlayerProfile
{
    public string name = "", tag = "", clanName = "", role = "", clanRole = "", heroesFound = "", favHero = "";
    public int winCount, matchesPlayed, donationCount, highestTrophy, trophyCount;

    /// <summary>Fills the card from a member's row and the member's clan; a member without stats is given empty ones to keep.</summary>
    public UIPlayerProfile Copy(UIUser user, UIClan clan)
    {
        name = user.name ?? "";
        tag = "---";
        clanName = clan.name ?? "";
        role = user.position ?? "";
        clanRole = user.positionState.ToString();
        var scores = user.kxUser?.profileScores;
        winCount = scores?.aWins ?? 0;
        matchesPlayed = scores?.played ?? 0;
        trophyCount = scores?.rank ?? 0;
        var stats = user.stats ??= new QORPlayerStats();
        donationCount = stats.donationCount;
        heroesFound = stats.HerosFound;
        favHero = stats.FavoriteHero;
        highestTrophy = stats.HighestTrophies;
        return this;
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public string nameTxt => "PLAYER NAME: " + name;
    public string tagTxt => "PLAYER TAG: " + tag;
    public string allianceNameTxt => "ALLIANCE NAME: " + clanName;
    public string allianceRoleTxt => "ALLIANCE ROLE: " + role;
    public string winsTxt => "WINS: " + N(winCount);
    public string matchesTxt => "MATCHES PLAYED: " + N(matchesPlayed);
    public string heroesTxt => "HEROS FOUND: " + heroesFound;
    public string favHeroTxt => "FAVORITE HERO: " + favHero;
    public string donationTxt => "DONATIONS: " + N(donationCount);
    public string highestTxt => "HIGHEST TROPHY: " + N(highestTrophy);
}
