using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using ServiceCard = Qorvanguard.Game.Liveops.News.NewsFeed;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// One card of the home screen's strips: a news card of the service, a built-in card or an offer. The fields from
/// <see cref="text"/> to <see cref="isTriggerOffer"/> are the keys of the service card's call-of-action text.
/// </summary>
public sealed class UIFeed : Liveops.Analytics.IAnalyticsFeedCard
{
    public string text = "";
    public string subtext = "";
    public string tag = "";
    public string eventname = "";
    public string packname = "";
    public string commandtext = "";
    public string url = "";
    public string leagueID = "";
    public bool showtimer;
    public bool onetime;
    public bool alwayspresents;
    public int position;
    public float stayDuration = 5f;
    public float elapsetime;
    public long startTime;
    public long endTime;
    public UIFeedNavigation navigate;
    public UIFeedZone zone;
    public int tillLevel;
    public int afterLevel;
    public string forLevels = "";
    public string levelRanges = "";
    public bool showUpcoming;
    public bool changeState;
    public string csText = "";
    public string csSubText = "";
    public bool isTriggerOffer;

    /// <summary>The call-of-action keys a service card may set; nothing else of the card is the server's to change.</summary>
    public static readonly string[] DataKeys =
    [
        nameof(text), nameof(subtext), nameof(tag), nameof(eventname), nameof(packname), nameof(commandtext), nameof(url), nameof(leagueID),
        nameof(showtimer), nameof(onetime), nameof(alwayspresents), nameof(position), nameof(stayDuration), nameof(elapsetime), nameof(startTime),
        nameof(endTime), nameof(navigate), nameof(zone), nameof(tillLevel), nameof(afterLevel), nameof(forLevels), nameof(levelRanges),
        nameof(showUpcoming), nameof(changeState), nameof(csText), nameof(csSubText), nameof(isTriggerOffer),
    ];

    ServiceCard? _newFeed;
    public Texture? banner, thumbnail, preview;
    public Color rarityColor = Color.White;
    public bool hasProduct;
    public string amountTxt = "";
    UIProductCategory _priceCategory;
    public Action? OnProductPurchase;
    KX_League? _league;
    UIProduct? _offerProduct;
    EventOffer? _eventOffer;

    public UIFeed() { }

    /// <summary>A card from the service: its pictures start downloading, its position and action text are read.</summary>
    public UIFeed(ServiceCard card)
    {
        _newFeed = card;
        card.DownloadImages();
        thumbnail = card.GetThumbnailImage(false, true);
        position = card.position;
        ReadCallOfAction(card.callOfAction);
    }

    public ServiceCard? newFeed => _newFeed;

    /// <summary>The card as the analytics reports name it: the service card's id and name; a built-in card has none.</summary>
    Liveops.NewsFeed? Liveops.Analytics.IAnalyticsFeedCard.newFeed =>
        _newFeed is { } card ? new Liveops.NewsFeed { id = card.feedId, name = card.feedName ?? "" } : null;
    public UIProductCategory priceCategory { get => _priceCategory; set => _priceCategory = value; }
    public KX_League? league { get => _league; set => _league = value; }
    public UIProduct? offerProduct { get => _offerProduct; set => _offerProduct = value; }
    public EventOffer? eventOffer { get => _eventOffer; set => _eventOffer = value; }
    public UIFeed thisItem => this;
    public bool hasTag => tag.Length > 0;
    public bool hasTime => elapsetime > 0f && showtimer;
    public bool hasDetails => text.Length > 0 || subtext.Length > 0 || hasTime;

    /// <summary>
    /// Fills the data keys from the first bracketed group ("key=value" entries joined by ","). A link that is not
    /// http or https is dropped: the text comes from the server and a tap hands it to the system.
    /// </summary>
    public void ReadCallOfAction(string? action)
    {
        if (string.IsNullOrWhiteSpace(action)) return;
        var groups = action.GetSimplifiedGroups(stringExtension.MetaPattern(","));
        if (groups.Count == 0) return;
        foreach (var entry in groups[0])
        {
            // Only the first "=" splits: a link's query keeps its own.
            int eq = entry.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) continue;
            var key = entry[..eq].Trim();
            if (Array.IndexOf(DataKeys, key) < 0) continue;
            try { this.TrySetFieldValue(key, entry[(eq + 1)..].Trim()); }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or System.Reflection.TargetException)
            {
                EngineLog.Warning("UIFeed >> " + key + ": " + e.Message);
            }
        }
        if (url.Length > 0 && !IsWebAddress(url))
        {
            EngineLog.Warning("UIFeed >> refused the link " + url);
            url = "";
        }
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Whether the player's level lets the card show: listed levels, ranges, or the after/till bounds.</summary>
    public bool isVisible(int level)
    {
        try
        {
            bool listed = forLevels.Length > 0 || levelRanges.Length > 0;
            bool a = forLevels.Length > 0 && forLevels.Split('.').Any(s => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n == level);
            bool b = levelRanges.Length > 0 && InRange(level);
            bool c;
            if (tillLevel >= 1 && afterLevel >= 1) c = afterLevel < level && level <= tillLevel;
            else if (afterLevel >= 1) c = level > afterLevel;
            else if (tillLevel >= 1) c = level <= tillLevel;
            else c = !listed;
            return a || b || c;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            return true;
        }
    }

    public bool InRange(int level)
    {
        foreach (var range in levelRanges.Split('.'))
        {
            var parts = range.Split('-');
            if (parts.Length < 2) continue;
            if (Whole(parts[0]) <= level && level <= Whole(parts[1])) return true;
        }
        return false;
    }

    static int Whole(string s) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>The window check at the server time: a window not yet open counts as expired too.</summary>
    public bool isExpired()
    {
        long now = GameManager.TimeInSeconds;
        if (startTime > 0 && endTime > 0)
        {
            elapsetime = endTime - now;
            return now >= endTime || startTime >= now;
        }
        elapsetime = 0f;
        return false;
    }

    /// <summary>The running league's texts take the card's place where they are set.</summary>
    public void ChangeState()
    {
        if (csText.Length > 0) text = csText;
        if (csSubText.Length > 0) subtext = csSubText;
        elapsetime = endTime - GameManager.TimeInSeconds;
    }

    /// <summary>
    /// Binds the card to the live event of its league: an upcoming league keeps the card (until the league starts)
    /// only when it asks to be shown early; a running one gives the card its window and, when asked, its texts.
    /// </summary>
    public bool InitFromLeague(out bool leagueFound)
    {
        var found = GameManager.EventManager?.GetEventWRTLeagueID(leagueID);
        leagueFound = found is not null;
        if (found is null) return false;
        _league = found.league;
        long now = GameManager.TimeInSeconds;
        switch (found.Status)
        {
            case KX_AsyncMultiplayer.KX_LeagueStatus.UpComing:
                if (!showUpcoming) return false;
                startTime = now;
                endTime = _league?.startTimeStamp ?? 0;
                return true;
            case KX_AsyncMultiplayer.KX_LeagueStatus.Started:
                if (_league is { } l)
                {
                    startTime = l.startTimeStamp;
                    endTime = l.endTimeStamp;
                }
                if (changeState) ChangeState();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The time left as the online clock writes it, refreshed from the running league, the trigger offer and the
    /// event offer the card shows, in that order; empty once it has run out.
    /// </summary>
    public string timeLeftTxt
    {
        get
        {
            // The card's window counts between the once-a-second checks, so the shown seconds do not stall.
            if (startTime > 0 && endTime > 0) elapsetime = endTime - GameManager.TimeInSeconds;
            if (_league is { IsRunning: true } l)
            {
                // An upcoming league's time to its start is taken from the clock, with the league's offset: one fetched
                // for the card alone is counted down by no one, so its remaining time would stand still.
                elapsetime = l.Status == KX_AsyncMultiplayer.KX_LeagueStatus.UpComing
                    ? (float)KX_League.WithOffset(l.startTimeStamp - GameManager.TimeInSeconds)
                    : (float)l.timeRemaining;
            }
            if (_offerProduct is { } product)
            {
                product.UpdateOffer(GameManager.TimeInSeconds);
                elapsetime = product.GetElapseTime();
            }
            if (_eventOffer is { } offer) elapsetime = offer.TimeRemainingSec;
            return elapsetime > 0f ? KX_AsyncMultiplayer.FormattedTime((long)elapsetime) : "";
        }
    }

    /// <summary>What a tap on the banner needs of another card; the pack name is copied too, so a banner tap buys.</summary>
    public void Copy(UIFeed other)
    {
        text = other.text;
        subtext = other.subtext;
        eventname = other.eventname;
        url = other.url;
        packname = other.packname;
        showtimer = other.showtimer;
        onetime = other.onetime;
        stayDuration = other.stayDuration;
        elapsetime = other.elapsetime;
        startTime = other.startTime;
        endTime = other.endTime;
        navigate = other.navigate;
        zone = other.zone;
        _newFeed = other._newFeed;
        banner = other.banner;
        thumbnail = other.thumbnail;
        preview = other.preview;
    }
}
