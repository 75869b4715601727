using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>The kind of one alliance chat row.</summary>
public enum eChatType { NONE = -1, MESSAGE = 0, DONATE = 1, INVITE = 2, ACTIVITY = 3 }

/// <summary>
/// What one alliance chat row shows: a member's message, a card request, a join request or an activity line. It
/// refers to the feed entry, the card request and the join request without owning them, holds no widget, and
/// answers the screen's donation questions.
/// </summary>
public sealed class UIChatMessage
{
    /// <summary>Members' lines are cut to this many characters, so one line cannot fill the feed.</summary>
    public const int MaxMessageLength = 200;

    public string userName = "";
    public string level = "";
    public string position = "";
    public string id = "";
    public string message = "";
    public string owningItem = "";
    public int receivedCard;
    public int maxCard = 1;
    public int donationCount;
    public eChatType type;
    public Color color = Color.White;
    public UIItem? squad;
    public Texture? pic;
    public int youDonatedcount;
    public string YouInfoText = "";
    public ClanRole thisClanRole;
    public KX_ClanActivity? thisActivity;
    public KX_ClanJoinRequest? thisJoinRequest;
    public KX_ClanActivityItemRequested? thisRequest;
    public bool canDonate = true;
    public bool IsMyMessage;
    public bool IsDisabled;

    /// <summary>An activity line; the screen composes its text.</summary>
    public UIChatMessage(string message, eChatType type, KX_ClanActivity? a)
    {
        this.message = message ?? "";
        this.type = type;
        thisActivity = a;
    }

    /// <summary>A member's message; without a known sender the row reads "???" with no role.</summary>
    public UIChatMessage(string msg, eChatType t, KX_User? user, string? playerName, KX_ClanActivity? a)
    {
        if (user != null)
        {
            IsMyMessage = !string.IsNullOrEmpty(user.userName) && user.userName == playerName;
            var shown = Member(user);
            userName = ClanNames.Plain(AsyncGameManager.GetUserName(shown));
            thisClanRole = shown.clanRole;
        }
        else
        {
            userName = "???";
            thisClanRole = ClanRole.none;
        }
        message = MemberText(msg);
        thisActivity = a;
        type = t;
    }

    /// <summary>A join request: the applicant's name and picture, his level text as the screen gives it.</summary>
    public UIChatMessage(string userName, string level, eChatType type, KX_ClanJoinRequest? joinRequest, bool playerMessage, KX_ClanActivity? a)
    {
        message = LocalizedText.Get("k_AL_CHAT_JOIN");
        thisJoinRequest = joinRequest;
        IsMyMessage = playerMessage;
        this.userName = playerMessage ? LocalizedText.Get("k_AL_CHAT_YOU")
            : ClanNames.Plain(joinRequest?.user is { } u ? AsyncGameManager.GetUserName(u) : joinRequest?.name ?? "");
        this.level = level ?? "";
        thisActivity = a;
        this.type = type;
        pic = joinRequest?.user?.GetPic();
    }

    public UIChatMessage(KX_ClanActivity? activity) => thisActivity = activity;

    /// <summary>A card request.</summary>
    public UIChatMessage(KX_ClanActivityItemRequested requesteditem, KX_ClanActivity? activity, string? username)
    {
        IsMyMessage = !string.IsNullOrEmpty(username) && requesteditem.user?.userName == username;
        userName = IsMyMessage ? LocalizedText.Get("k_AL_CHAT_YOU") : ClanNames.Plain(requesteditem.user is { } u ? AsyncGameManager.GetUserName(Member(u)) : "");
        YouInfoText = LocalizedText.Get(IsMyMessage ? "k_AL_CHAT_RECEIVED_Y" : "k_AL_CHAT_DONATED_Y");
        thisActivity = activity;
        thisRequest = requesteditem;
        Compute(requesteditem);
        youDonatedcount = IsMyMessage ? receivedCard : Clamp(requesteditem.YouDonated());
        canDonate = requesteditem.CanDonate() && !IsMyMessage;
        message = LocalizedText.Get("k_AL_CHAT_REQUEST");
    }

    /// <summary>The clan's own record of the user once the members are listed: a line read before that names him by his account.</summary>
    static KX_User Member(KX_User user) => KX_AsyncMultiplayer.Instance?.CurrentClan?.GetMember(user.userName) ?? user;

    /// <summary>A member's text as drawn: colour markup taken out and cut to <see cref="MaxMessageLength"/>.</summary>
    public static string MemberText(string? text)
    {
        var plain = ClanNames.Plain(text);
        return plain.Length > MaxMessageLength ? plain[..MaxMessageLength] : plain;
    }

    /// <summary>The character id of a card's item name: "ch_A_B" gives "A_B", "ch_X" gives "X", a name without "_" none.</summary>
    public static string CharacterId(string? itemName)
    {
        var parts = (itemName ?? "").Split('_');
        return parts.Length >= 3 ? parts[1] + "_" + parts[2] : parts.Length == 2 ? parts[1] : "";
    }

    static int Clamp(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    void Compute(KX_ClanActivityItemRequested r)
    {
        id = CharacterId(r.item?.name ?? r.tempItemName);
        type = eChatType.DONATE;
        maxCard = Clamp(r.item?.quantity ?? 0);
        receivedCard = Clamp(r.itemsReceived);
    }

    KX_ClanActivityItemRequested? Request => thisActivity?.data as KX_ClanActivityItemRequested;

    /// <summary>Recomputed from the entry's request; done for the player once he can give no more and has given the quantity asked.</summary>
    public void Refresh()
    {
        if (Request is not { } r) return;
        thisRequest = r;
        Compute(r);
        youDonatedcount = IsMyMessage ? receivedCard : Clamp(r.YouDonated());
        canDonate = r.CanDonate() && !IsMyMessage;
        squad?.RefreshSquad();
        if (!canDonate && youDonatedcount >= maxCard) IsDisabled = true;
    }

    /// <summary>After one of the player's donations was accepted: done as soon as no further donation is possible.</summary>
    public void Refresh(KX_Item? modifiedItem)
    {
        if (Request is not { } r) return;
        thisRequest = r;
        Compute(r);
        youDonatedcount = Clamp(r.YouDonated());
        canDonate = r.CanDonate();
        squad?.RefreshSquad();
        if (!canDonate) IsDisabled = true;
    }

    public bool CanDonate() => canDonate;

    /// <summary>Whether <paramref name="sentCards"/> more would stay within the quantity asked.</summary>
    public bool CanDonate(int sentCards) => maxCard >= sentCards + receivedCard;

    public bool ItsMyRequest(string? userName) => thisActivity?.IsMine == true;

    public bool ItsMyRequestNotExpired(string? userName) => type == eChatType.DONATE && IsMyMessage && thisRequest is { IsExpired: false };

    public ClanRole GetUserRole() => type switch
    {
        eChatType.ACTIVITY => thisActivity?.GetActivityUser()?.clanRole ?? ClanRole.none,
        eChatType.DONATE => thisRequest?.user is { } u ? Member(u).clanRole : ClanRole.none,
        eChatType.MESSAGE => thisClanRole,
        _ => ClanRole.none,
    };

    public UIChatMessage thisItem => this;
    public string youDonated => youDonatedcount.ToString(CultureInfo.InvariantCulture);
    public string youHave => (squad?.quantity ?? 0).ToString(CultureInfo.InvariantCulture) + "/" + maxCard.ToString(CultureInfo.InvariantCulture);
    public string cardsReceived => receivedCard.ToString(CultureInfo.InvariantCulture) + "/" + maxCard.ToString(CultureInfo.InvariantCulture);
    public float cardReceivedPercent => maxCard == 0 ? 0f : receivedCard / (float)maxCard;
    public long timeRemaining => thisRequest?.timeRemaining ?? 0;

    /// <summary>Only the table's pattern is a format; the remaining time is its argument.</summary>
    public string timeLeftTxt
    {
        get
        {
            if (thisRequest == null) return "";
            long left = thisRequest.timeRemaining;
            // Rows ask once a second: the text is made again only when the shown time changes (hourly past a day).
            long shown = ShownTime(left);
            var pattern = LocalizedText.Get("k_AL_CHAT_EXPIRE");
            if (_leftTxt == null || shown != _leftShown || !ReferenceEquals(pattern, _leftPattern))
            {
                _leftTxt = PanelMenuAllianceBase.Format("k_AL_CHAT_EXPIRE", KX_AsyncMultiplayer.FormattedTime(left));
                (_leftShown, _leftPattern) = (shown, pattern);
            }
            return _leftTxt;
        }
    }

    public string timeAgoTxt
    {
        get
        {
            if (thisActivity == null) return "";
            var ago = thisActivity.TimeAgoStr();
            var word = LocalizedText.Get(ago.Length > 0 ? "k_AL_CHAT_AGO" : "k_AL_CHAT_NOW");
            if (_agoTxt == null || !ReferenceEquals(ago, _agoFrom) || !ReferenceEquals(word, _agoWord))
            {
                _agoTxt = ago.Length > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", ago, word) : word;
                (_agoFrom, _agoWord) = (ago, word);
            }
            return _agoTxt;
        }
    }

    /// <summary>What the countdown text shows of a remaining time: past a day only the hours change it.</summary>
    public static long ShownTime(long left) => left < 1 ? 0 : left >= 86400 ? -(left / 3600) : left;

    // The last texts made, with what they were made from: the same shown value gives the same string back.
    string? _agoTxt, _agoFrom, _agoWord, _leftTxt, _leftPattern;
    long _leftShown;

    public bool IsCanDonate => canDonate;
}
