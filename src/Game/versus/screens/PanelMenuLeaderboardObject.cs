using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>One leaderboard row: "#" and the rank, the name and the amount; a missing rank shows dashes.</summary>
public sealed class PanelMenuLeaderboardObject : GameBehaviour
{
    public const string NoRank = "--  --  --";

    public UILabel? labelRank, labelName, labelScore;
    public UISprite? spriteBkg, spritePlayer;

    /// <summary>Fills the row and shows it; the index and the player flag are the caller's to colour the row by.</summary>
    public void EnableLeaderboard(int index, long rank, string? name, string? amt, bool player)
    {
        if (labelRank is not null) labelRank.Text = rank == -1 ? NoRank : "#" + rank.ToString(CultureInfo.InvariantCulture);
        if (labelName is not null) labelName.Text = name ?? "";
        // A row without a rank still shows an amount it was given (the pinned row's "YOU" placeholder does).
        if (labelScore is not null) labelScore.Text = rank == -1 && string.IsNullOrEmpty(amt) ? NoRank : amt ?? "";
        if (spritePlayer is not null) spritePlayer.GameObject.SetActive(false);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void DisableLeaderboard()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Colours by place: gold, silver and bronze for the first three, a dark slate for the rest.</summary>
    public static Color GetLeaderboardColor(int rank, bool player) => rank switch
    {
        0 => new Color(216, 179, 82),
        1 => new Color(157, 157, 157),
        2 => new Color(141, 101, 54),
        _ => new Color(6, 16, 17),
    };

    /// <summary>The row's plate: the player's own, else gold, silver and bronze for the first three and the common one for the rest.</summary>
    public static string GetLeaderboardSprite(int rank, bool player) => player ? "you_component_bg" : rank switch
    {
        0 => "gold_rank",
        1 => "silver_rank",
        2 => "bronz_rank",
        _ => "common_rank",
    };

    /// <summary>Gives the row's background its place's plate and colour, as the screens that build boards do.</summary>
    public void Colour(int place, bool player)
    {
        if (spriteBkg is null) return;
        spriteBkg.SpriteName = GetLeaderboardSprite(place, player);
        // The player's plate carries its own colours; the others are white plates the place's colour tints.
        spriteBkg.Color = player ? Color.White : GetLeaderboardColor(Math.Clamp(place, 0, 3), true);
    }
}
