using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus.Screens;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>What the rival rows share: the rank, the whole score, the clan emblem and the shown name.</summary>
public static class RivalRowText
{
    public static string Rank(int index) => "#" + (index + 1).ToString(CultureInfo.InvariantCulture);

    public static string Score(double score) => ((long)Math.Floor(score)).ToString(CultureInfo.InvariantCulture);

    /// <summary>"ClanIcon_" and the emblem kept in the clan's custom data; "ClanIcon_0" without one.</summary>
    public static string Icon(string? customData) => PanelMenuAllianceBase.ICON_PREFIX + UIClan.IconName(AsyncAlliance.ClanIcon(customData));

    /// <summary>A board entry's name: its own, else the user (or clan) name it carries, without markup.</summary>
    public static string Name(KX_GameScore entry) => VersusShown.Name(entry.name is { Length: > 0 } n ? n : entry.userName);

    /// <summary>A member's role emblem when the entry is a member of the player's own clan; null otherwise.</summary>
    public static string? MemberRole(KX_GameScore entry)
    {
        if (KX_AsyncMultiplayer.Instance?.CurrentPlayer is not { HasJoinedClan: true } || PanelMenuAllianceBase.MyClan is not { } clan) return null;
        return clan.GetMember(entry.userName) is { } member ? PanelMenuAllianceBase.GetRoleSprite(member.clanRole) : null;
    }

    public static void Set(UILabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    public static void Sprite(UISprite? sprite, string? name)
    {
        if (sprite is not null && name is not null) sprite.SpriteName = name;
    }

    public static void Show(GameObject go, bool on)
    {
        if (go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>
/// One clan of the rival list: rank, emblem, name and crowns. The row of the clan being fought is marked (its
/// background shows) and ignores taps; any other clickable row reports its clan id.
/// </summary>
public sealed class PanelMenuAllianceRivalClanObject_Select : GameBehaviour
{
    public UISprite? spriteIcon, spriteBg;
    public UILabel? labelName, labelScore, labelRank;
    public string clanID = "";
    public bool isClickable;

    /// <summary>The row of the current opponent: its background marks it.</summary>
    public bool IsSelected => spriteBg is { } bg && bg.Enabled;

    public void EnableClanObj(KX_GameScore gameScore, int index, bool isAllowtoClick)
    {
        RivalRowText.Set(labelName, RivalRowText.Name(gameScore));
        RivalRowText.Set(labelScore, RivalRowText.Score(gameScore.score));
        RivalRowText.Set(labelRank, RivalRowText.Rank(index));
        if (gameScore.IsClanBased)
        {
            RivalRowText.Sprite(spriteIcon, RivalRowText.Icon(gameScore.customData));
            clanID = gameScore.clanId;
        }
        else RivalRowText.Sprite(spriteIcon, RivalRowText.MemberRole(gameScore));
        isClickable = isAllowtoClick;
        RivalRowText.Show(GameObject, true);
    }

    public void EnableClanObj(KX_Clan clan, int index, bool isAllowtoClick)
    {
        RivalRowText.Set(labelName, VersusShown.Name(clan.name));
        RivalRowText.Set(labelScore, "0");
        RivalRowText.Set(labelRank, RivalRowText.Rank(index));
        RivalRowText.Sprite(spriteIcon, PanelMenuAllianceBase.IconSprite(clan));
        clanID = clan.id;
        isClickable = isAllowtoClick;
        RivalRowText.Show(GameObject, true);
    }

    public void EnableEmptyYou()
    {
        if (spriteBg is not null)
        {
            spriteBg.SpriteName = RivalRowLooks.EmptyYouSprite;
            spriteBg.Color = Color.White;
        }
        RivalRowText.Set(labelName, "");
        RivalRowText.Set(labelScore, "--- ---");
        RivalRowText.Set(labelRank, "You \n --- ---");
        // No emblem: the sprite is emptied, as on the clan rows' own empty row.
        RivalRowText.Sprite(spriteIcon, "");
    }

    public void DisableClanObj() => RivalRowText.Show(GameObject, false);

    public void UpdateSelectIndicator(string? clanidSel)
    {
        if (spriteBg is not null) spriteBg.Enabled = !string.IsNullOrEmpty(clanID) && clanID == clanidSel;
    }

    public void OnButton_Select()
    {
        if (!isClickable || IsSelected) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuAllianceRivalsdd.RaiseClanSelect(clanID);
    }
}

/// <summary>The looks the rival rows share with the board rows.</summary>
public static class RivalRowLooks
{
    /// <summary>The own row's background while the player's entry is unknown (the fifth board look, highlighted).</summary>
    public const string EmptyYouSprite = "RoundedRect";
}

/// <summary>One defender of the rival clan on the enemy line; a tap asks for its fight.</summary>
public sealed class PanelMenuAllianceEnemyObject : PanelMenuVersusEnemyObject
{
    public override void SelectEnemy() => PanelMenuAllianceRivalsdd.RaiseScenarioSelect(Index);
}

/// <summary>One slot of the player's alliance defence squad, with the "x" badge of the defender's count.</summary>
public sealed class PanelMenuAllianceDefenseObject : PanelMenuVersusDefenseObject
{
    public UILabel? labelAmount;
    public GameObject? objAmount;

    public bool BadgeShown => objAmount is { } o && o.ActiveSelf;

    public void EnableDefense(ePlayerCharacter id, int rating, int amount, bool active)
    {
        base.EnableDefense(id, active);
        RivalRowText.Set(labelAmount, "x" + amount.ToString(CultureInfo.InvariantCulture));
        objAmount?.SetActive(true);
    }

    public override void EnableDefense(bool active)
    {
        base.EnableDefense(active);
        objAmount?.SetActive(false);
    }

    public override void SelectDefense() => PanelMenuAllianceRivalsdd.RaiseDefenseSelect(Index);
}

/// <summary>A member of a clan on a rival board: role emblem, name, trophies and score. No screen fills it yet.</summary>
public sealed class PanelMenuAllianceRivalObject : GameBehaviour
{
    public UISprite? spritePlayer, spriteIcon;
    public UILabel? labelName, labelTrophy, labelScore;

    public void EnableRival(KX_GameScore gameScore, KX_User? user, bool player)
    {
        spritePlayer?.GameObject.SetActive(player);
        RivalRowText.Set(labelName, RivalRowText.Name(gameScore));
        if (user is not null) RivalRowText.Sprite(spriteIcon, PanelMenuAllianceBase.GetRoleSprite(user.clanRole));
        RivalRowText.Set(labelTrophy, (gameScore.profileScores?.rank ?? 0).ToString(CultureInfo.InvariantCulture));
        RivalRowText.Set(labelScore, RivalRowText.Score(gameScore.score));
        RivalRowText.Show(GameObject, true);
    }

    public void DisableRival() => RivalRowText.Show(GameObject, false);
}
