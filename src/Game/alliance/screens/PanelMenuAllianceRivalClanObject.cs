using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// One row of the rival war's boards and of the board popup: rank, emblem (a clan's icon, or a member's role on the
/// member board), name, defence wins and score. The boards draw it not clickable.
/// </summary>
public sealed class PanelMenuAllianceRivalClanObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuAllianceRivalClanObject";
    public const string EmptyScore = "--- ---", EmptyRank = "You \n --- ---";

    public UISprite? spritePlayer, spriteIcon, spriteBg;
    public UILabel? labelName, labelDefense, labelScore, labelRank;
    public string clanID = "";
    public bool isClickable;
    Color? _bgShown;
    string? _bgSprite;

    public static string Rank(int index) => "#" + (index + 1).ToString(CultureInfo.InvariantCulture);
    public static string Whole(double v) => Math.Truncate(v).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>An emblem sprite from a clan's custom data; a missing or odd icon name reads as the default one.</summary>
    public static string IconOf(string? customData)
    {
        var icon = AsyncAlliance.ClanIcon(customData);
        return PanelMenuAllianceBase.ICON_PREFIX + (string.IsNullOrEmpty(icon) ? "0" : UIClan.IconName(icon));
    }

    public void EnableClan(KX_GameScore gameScore, bool player, int index, bool isAllowtoClick)
    {
        if (spritePlayer is not null) spritePlayer.Enabled = false;
        Restore();
        if (labelName is not null) labelName.Text = ClanNames.Plain(gameScore.name.Length > 0 ? gameScore.name : gameScore.userName);
        if (labelDefense is not null) labelDefense.Text = Whole(gameScore.profileScores?.x5 ?? 0);
        if (labelScore is not null) labelScore.Text = Whole(gameScore.score);
        if (labelRank is not null) labelRank.Text = Rank(index);
        if (gameScore.IsClanBased)
        {
            if (spriteIcon is not null) spriteIcon.SpriteName = IconOf(gameScore.customData);
            clanID = gameScore.clanId;
        }
        else if (spriteIcon is not null && PanelMenuAllianceBase.player is { HasJoinedClan: true }
            && PanelMenuAllianceBase.MyClan?.GetMember(gameScore.userName) is { } member)
            spriteIcon.SpriteName = PanelMenuAllianceBase.GetRoleSprite(member.clanRole);
        isClickable = isAllowtoClick;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void EnableClan(KX_Clan clan, bool player, int index, bool isAllowtoClick)
    {
        if (spritePlayer is not null) spritePlayer.Enabled = player;
        Restore();
        if (labelName is not null) labelName.Text = ClanNames.Plain(clan.name);
        if (labelDefense is not null) labelDefense.Text = Whole(clan.profileScores?.x5 ?? 0);
        if (labelScore is not null) labelScore.Text = "0";
        if (labelRank is not null) labelRank.Text = Rank(index);
        if (spriteIcon is not null) spriteIcon.SpriteName = PanelMenuAllianceBase.IconSprite(clan);
        clanID = clan.id;
        isClickable = isAllowtoClick;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>The own row before the own clan has a place: dashes on the player's underlay, no emblem.</summary>
    public void EnableEmptyYou()
    {
        if (spriteBg is not null)
        {
            _bgShown ??= spriteBg.Color;
            _bgSprite ??= spriteBg.SpriteName;
            spriteBg.SpriteName = Qorvanguard.Game.Versus.Screens.PanelMenuLeaderboardObject.GetLeaderboardSprite(4, true);
            spriteBg.Color = Color.White;
        }
        if (labelName is not null) labelName.Text = "";
        if (labelDefense is not null) labelDefense.Text = "";
        if (labelScore is not null) labelScore.Text = EmptyScore;
        if (labelRank is not null) labelRank.Text = EmptyRank;
        // No emblem: the sprite is emptied.
        if (spriteIcon is not null) spriteIcon.SpriteName = "";
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    // A row shown empty takes its layout's look back when it is filled again.
    void Restore()
    {
        if (spriteBg is null) return;
        if (_bgShown is { } c) spriteBg.Color = c;
        if (_bgSprite is { } name) spriteBg.SpriteName = name;
    }

    public void DisableClan()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void OnButton_Select()
    {
        if (!isClickable) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuAllianceRivalsdd.RaiseClanSelect(clanID);
    }
}
