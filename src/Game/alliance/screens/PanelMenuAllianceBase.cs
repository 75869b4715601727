using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The base of every alliance sub-panel and popup: show and hide (with a delayed hide), the player, his clan and
/// the alliance request queue, the role and title texts, and the OK and yes/no popups whose "yes" comes back
/// through <see cref="OnAlliancePopUpYes"/> with the popup's tag.
/// </summary>
public abstract class PanelMenuAllianceBase : GameBehaviour
{
    public const string ICON_PREFIX = "ClanIcon_";
    public const int ICON_COUNT = 57;
    public const string yesnoTag = "YESNO";

    protected bool _active;
    protected object? yesObject;

    public bool Active => _active;

    public static AsyncAlliance? alliance => TestAlliance ?? AsyncGameManager.GetInstance?.asyncAlliance;
    /// <summary>A request queue of its own (tests); otherwise the online game manager's.</summary>
    internal static AsyncAlliance? TestAlliance;

    public static KX_Player? player => KX_AsyncMultiplayer.Instance?.CurrentPlayer;
    public static string? UserName => KX_AsyncMultiplayer.UserName;
    public static KX_Clan? MyClan => KX_AsyncMultiplayer.Instance?.CurrentClan;
    public static KX_ClanActivities? ClanActivities => KX_AsyncMultiplayer.Instance?.ClanActivities;
    public static string MyName => player is { bIsGuest: true } ? LocalizedText.Get("k_POP_LOGIN_GUEST") : player?.name ?? "";
    public static bool IsOwnerColeader => player is { HasJoinedClan: true } p && (p.bIsClanOwner || MyClan?.you?.clanRole == ClanRole.co_leader);
    public static bool IsNotDissolvableClan => MyClan is { } c && c.memberMin < c.memberCount;
    public static Rules.Clans.ClanRulesData? clanRules => BalanceData.ClanRulelist?.dataList;

    public virtual void InitMenu() { }
    public virtual void DestroyMenu() { }

    public virtual void EnableMenu()
    {
        _active = true;
        // A hide still pending from a quick leave would otherwise take the panel away after it came back.
        StopRoutine(nameof(DelayedDisable));
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public virtual void DisableMenu(float time)
    {
        _active = false;
        StopRoutine(nameof(DelayedDisable));
        if (time > 0f && GameObject.ActiveInHierarchy) StartRoutine(nameof(DelayedDisable), time);
        else if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    IEnumerator DelayedDisable(float time)
    {
        yield return WaitSeconds.For(time);
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public virtual void RefreshMenu() { }

    public virtual void OnAlliancePopUpYes(string tag, object? obj) => yesObject = null;

    protected static void Sound(string name) => AudioManager.Instance?.PlayAudio(eAudioSource.UI, name, false);
    protected static void StateSound(string name) => AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, name, false);

    public static bool IsMyClan(KX_Clan? clan) => clan != null && player?.IsJoinedToClan(clan.id) == true;
    public static bool IsMe(KX_User? user) => user != null && !string.IsNullOrEmpty(player?.name) && player.name == user.name;
    public static bool IsOwner(KX_Clan? clan) => IsMyClan(clan) && player?.clanRole == ClanRole.owner;

    /// <summary>"You" for the player; else the member's shown name, markup taken out.</summary>
    public static string GetName(KX_User? user, bool capital = false)
    {
        if (user == null) return "";
        if (!string.IsNullOrEmpty(user.userName) && user.userName == UserName) return LocalizedText.Get("k_AL_CHAT_YOU");
        var shown = MyClan?.GetMember(user.userName) ?? user;
        return ClanNames.Plain(AsyncGameManager.GetUserName(shown));
    }

    /// <summary>A member named after a verb ("raised by …", "handed to …"): the player himself is "you" there, not "You".</summary>
    public static string ObjectName(KX_User? user) =>
        user is { userName.Length: > 0 } u && u.userName == UserName ? LocalizedText.Get("k_AL_CHAT_YOU_OBJECT") : GetName(user);

    /// <summary>A clan's emblem sprite; a stored icon that is not a plain number or name shows the default.</summary>
    public static string IconSprite(KX_Clan? clan) => ICON_PREFIX + UIClan.IconName(AsyncAlliance.ClanIcon(clan));

    public static string GetRoleText(ClanRole role) => ClanRoleTexts.Of(role);

    public static string GetRoleSprite(ClanRole role) => role switch
    {
        ClanRole.owner => "owner",
        ClanRole.co_leader => "co_leader",
        ClanRole.member => "member",
        _ => "rookie",
    };

    public static Color GetRoleColor(ClanRole role) => role switch
    {
        ClanRole.owner => new Color(216, 179, 82),
        ClanRole.co_leader => new Color(157, 157, 157),
        _ => new Color(6, 16, 17),
    };

    public static string GetPopUpTitleText(AsyncAlliance.AllianceAPIs api) => api switch
    {
        AsyncAlliance.AllianceAPIs.Search => "k_POP_AL_SEARCH_TITLE",
        AsyncAlliance.AllianceAPIs.JoinRequest or AsyncAlliance.AllianceAPIs.RespondJoins => "k_POP_AL_JOIN_TITLE",
        AsyncAlliance.AllianceAPIs.LeaveClan => "k_POP_AL_LEAVE_TITLE",
        AsyncAlliance.AllianceAPIs.Create => "k_POP_AL_CREATE_TITLE",
        AsyncAlliance.AllianceAPIs.RemoveMember => "k_POP_AL_REMOVE_TITLE",
        AsyncAlliance.AllianceAPIs.DeleteClan => "k_POP_AL_DELETE_TITLE",
        AsyncAlliance.AllianceAPIs.TransferOwnership => "k_POP_AL_TRANSFER_TITLE",
        AsyncAlliance.AllianceAPIs.PromoteMember => "k_POP_AL_PROMOTE_TITLE",
        AsyncAlliance.AllianceAPIs.DemoteMember => "k_POP_AL_DEMOTE_TITLE",
        AsyncAlliance.AllianceAPIs.SendItem => "k_POP_AL_ITEM_TITLE",
        AsyncAlliance.AllianceAPIs.ReplyItem => "k_POP_AL_DONATE_TITLE",
        _ => "k_NAV_ALLIANCE",
    };

    /// <summary>The caller's part of a popup tag: what follows the first "_"; empty without one.</summary>
    public static string GetTag(string? tag)
    {
        var parts = (tag ?? "").Split('_');
        return parts.Length < 2 ? "" : parts[1];
    }

    /// <summary>A localised text with its arguments; a pattern the table lacks falls back to the key itself.</summary>
    public static string Format(string key, params object?[] args)
    {
        var pattern = LocalizedText.Get(key);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException) { return pattern; }
    }

    public void OnAllianceOkPopup(string title, string body)
    {
        PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", "ok", OnPopupButtonPressed).ShowPopup(title, body, "ok", null);
    }

    public void OnAllianceOkPopup(AsyncAlliance.AllianceAPIs api, string body) => OnAllianceOkPopup(LocalizedText.Get(GetPopUpTitleText(api)), body);

    public void OnAllianceYesNoPopup(string title, string body, object? callbackobj, string tag)
    {
        yesObject = callbackobj;
        PopupManager.GetInstance.ActivatePopUp<PanelPopupYesNo>("PanelYesNo", yesnoTag + "_" + tag, OnPopupButtonPressed).ShowPopup(title, body, yesnoTag + "_" + tag, null);
    }

    public void OnAllianceYesNoPopup(AsyncAlliance.AllianceAPIs api, string body, object? callbackobj, string tag) =>
        OnAllianceYesNoPopup(LocalizedText.Get(GetPopUpTitleText(api)), body, callbackobj, tag);

    public void OnPopupButtonPressed(string tag, PopupButtonClick click, PopUpBase popup)
    {
        if (click == PopupButtonClick.LeftButtonClick && tag.Contains(yesnoTag, StringComparison.Ordinal)) OnAlliancePopUpYes(GetTag(tag), yesObject);
        popup.ClosePopup(true);
    }
}
