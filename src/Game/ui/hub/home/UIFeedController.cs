using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.News;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;
using ServiceCard = Qorvanguard.Game.Liveops.News.NewsFeed;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The home screen's news feed: builds the main carousel, the feature cards and the carousel texts from the
/// news-feed service (or the built-in cards), keeps them current once a second, advances the carousel and the
/// feature card, and does what a tapped card asks: open its link, buy its pack or go to its screen.
/// </summary>
public sealed partial class UIFeedController : GameBehaviour
{
    public const string FallbackLanguage = "English";
    /// <summary>Extra seconds a card keeps after a swipe brought the carousel to it.</summary>
    public const float SwipeHold = 3f;

    /// <summary>Take the cards from the service; without it only the built-in cards show.</summary>
    public bool load = true;
    public List<UIFeed> inAppFeeds = [];
    public UIFeed? primary, secondary, current;

    GameObject? gObject;
    List<UIFeed>? feeds;
    readonly List<UIFeed> featurefeeds = [];
    readonly List<UIFeed> carouselfeeds = [];
    readonly List<UIFeed> offerfeeds = [];
    UIFeed? _temp;
    float elapseSec, featureElapseSec;
    int newsIndex, featureIndex;
    bool canScroll = true, canTransist = true;
    public UIProduct? pack;

    public IReadOnlyList<UIFeed> Feeds => feeds ?? [];
    public IReadOnlyList<UIFeed> OfferFeeds => offerfeeds;
    public IReadOnlyList<UIFeed> FeatureFeeds => featurefeeds;
    public IReadOnlyList<UIFeed> CarouselFeeds => carouselfeeds;
    public int NewsIndex => newsIndex;
    public int FeatureIndex => featureIndex;
    public bool hasCarouselText => carouselfeeds.Count > 0;
    public GameObject? SceneObject => gObject;

    /// <summary>The store's purchase flow for a pack bought from a card; without a store the controller pays itself.</summary>
    public static Action<UIProduct, UIFeedController>? OnNewsFeedBuy { get; set; }

    static int PlayerLevel => GameManager.PlayerData?.Level ?? 1;

    protected override void Awake()
    {
        Online.KX_AsyncMultiplayer.OnGetLeagueInfoSuccessEvent += OnLeagueInfo;
        Game.Events.EventOffer.OnEventOfferExpired += OnEventOfferExpired;
    }

    protected override void OnDestroy()
    {
        Online.KX_AsyncMultiplayer.OnGetLeagueInfoSuccessEvent -= OnLeagueInfo;
        Game.Events.EventOffer.OnEventOfferExpired -= OnEventOfferExpired;
    }

    // An offer that ran out leaves the carousel once the events have let it go.
    void OnEventOfferExpired(Game.Events.EventOffer offer, Game.Events.EventData? record)
    {
        if (IsDestroyed) return;
        CancelCall(nameof(FilterOut));
        CallLater(nameof(FilterOut), 0.1f);
    }

    /// <summary>
    /// An upcoming league the events did not hold yet: its card shows until the league starts, when it asks to. A card
    /// outside the player's level bounds stays out, as the main list takes none and the next second's check would drop it.
    /// </summary>
    internal void OnLeagueInfo(Online.KX_League? league, string? tag)
    {
        if (IsDestroyed || feeds is null || league is null || league.Status != Online.KX_AsyncMultiplayer.KX_LeagueStatus.UpComing) return;
        var card = feeds.Find(f => f.leagueID == league.id);
        if (card is not { showUpcoming: true } || !card.isVisible(PlayerLevel)) return;
        card.league = league;
        // The window opens a second back: the window check counts a start at the current second as not yet begun, so
        // a tick in the answer's own second dropped the card (its league is not among the events to revive it).
        card.startTime = GameManager.TimeInSeconds - 1;
        card.endTime = league.startTimeStamp;
        // Its time left is set before it shows, as the window check sets it: a card shown at 0 has no timer.
        card.isExpired();
        if (!offerfeeds.Contains(card)) offerfeeds.Add(card);
        SortByPosition(offerfeeds);
        PanelMenuHome.RaiseFeedRefresh(offerfeeds);
    }

    public void Init()
    {
        gObject = GameObject;
        canScroll = true;
        FindFeeds();
    }

    public void Enable()
    {
        elapseSec = 0f;
        featureElapseSec = 0f;
        FilterOut();
        StopRoutine(nameof(TimeUpdate));
        StartRoutine(nameof(TimeUpdate));
    }

    public void Disable()
    {
        StopAllRoutines();
        CancelCall();
    }

    public void ResetScroll(int index)
    {
        newsIndex = index;
        elapseSec = -SwipeHold;
    }

    // ---- finding and filtering ----

    public void FindFeeds()
    {
        if (load)
        {
            NewsFeedManager.GetUpdatedNewsFeedList(OnServiceAnswer);
            return;
        }
        if (inAppFeeds.Count > 0)
        {
            feeds = [.. inAppFeeds];
            FilterOut();
        }
    }

    void OnServiceAnswer(List<ServiceCard>? cards)
    {
        if (cards is { Count: > 0 })
        {
            string language = App.SystemLanguage;
            if (!cards.Any(c => string.Equals(c.language, language, StringComparison.Ordinal)) &&
                !cards.Any(c => UIFeedExtension.SameLanguage(c.language, language))) language = FallbackLanguage;
            var valid = new List<UIFeed>();
            foreach (var card in cards)
            {
                var feed = new UIFeed(card);
                if (feed.IsValid(language)) valid.Add(feed);
            }
            feeds = valid;
        }
        if (feeds is null || feeds.Count == 0) feeds = [.. inAppFeeds];
        // The answer rebuilds the lists at once, so the first opening already shows the cards and the featured character.
        FilterOut();
    }

    public void FilterOut()
    {
        if (feeds is null) return;
        int level = PlayerLevel;
        carouselfeeds.Clear();
        offerfeeds.Clear();
        featurefeeds.Clear();
        foreach (var f in feeds)
        {
            switch (f.zone)
            {
                case UIFeedZone.carouseltext: carouselfeeds.Add(f); break;
                case UIFeedZone.main when f.isVisible(level) && !f.isTriggerOffer: offerfeeds.Add(f); break;
                case UIFeedZone.feature when f.isVisible(level): featurefeeds.Add(f); break;
            }
        }
        LoadOrAppendOffline(carouselfeeds, UIFeedZone.carouseltext);
        LoadOrAppendOffline(offerfeeds, UIFeedZone.main);
        LoadOrAppendOffline(featurefeeds, UIFeedZone.feature);
        SortByPosition(carouselfeeds);
        SortByPosition(featurefeeds);
        canTransist = featurefeeds.Count > 1;
        if (featurefeeds.Count > 0)
        {
            featureIndex = 0;
            featureElapseSec = 0f;
            RaiseFeature(0);
        }
        foreach (var f in offerfeeds)
        {
            if (f.packname.Length == 0) continue;
            var product = FindProduct(f.packname);
            if (product is null) continue;
            f.hasProduct = true;
            f.amountTxt = PriceLabel(product);
            f.priceCategory = product.priceCategory;
        }
        for (int i = offerfeeds.Count - 1; i >= 0; i--)
        {
            var f = offerfeeds[i];
            if (f.leagueID.Length == 0) continue;
            bool keep, found = true;
            try { keep = f.InitFromLeague(out found); }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { keep = false; }
            if (keep) continue;
            offerfeeds.RemoveAt(i);
            // A league the events do not hold may be an upcoming one: its answer can bring the card back.
            if (!found) Online.KX_AsyncMultiplayer.Instance?.GetLeagueInfo(f.leagueID, null);
        }
        AddTriggerOffers();
        CheckandRemoveInactive(offerfeeds, false);
        // An event offer's card joins after the inactive check: the offer's own window decides, not the card's levels.
        AddEventOffers();
        SortByPosition(offerfeeds);
        ClampIndex();
        PanelMenuHome.RaiseFeedRefresh(offerfeeds);
    }

    /// <summary>Each trigger offer the store holds takes the first card named after its product, with the offer's window.</summary>
    void AddTriggerOffers()
    {
        if (feeds is null) return;
        UIStoreController.SetUpTriggerOffers();
        long now = GameManager.TimeInSeconds;
        foreach (var product in UIStoreController.Products)
        {
            if (product is not { isTriggerOffer: true }) continue;
            var card = feeds.Find(f => f.newFeed != null && f.newFeed.feedName == product.name);
            if (card is null) continue;
            card.startTime = product.offerStarts;
            card.endTime = product.offerEnds;
            product.UpdateOffer(now);
            card.elapsetime = product.GetElapseTime();
            card.offerProduct = product;
            if (!offerfeeds.Contains(card)) offerfeeds.Add(card);
        }
    }

    /// <summary>An event offer on sale takes the card named after its product, with the offer's window and time left.</summary>
    void AddEventOffers()
    {
        if (feeds is null || GameManager.EventManager?.GetEventsWithOffers(Online.KX_AsyncMultiplayer.KX_LeagueStatus.Started, false) is not { } withOffers) return;
        foreach (var e in withOffers)
        {
            if (e.offers?.ActiveOffer is not { IsActive: true } offer) continue;
            var card = feeds.Find(f => f.newFeed != null && f.newFeed.feedName == offer.ProductName);
            if (card is null) continue;
            card.eventOffer = offer;
            card.startTime = offer.StartTimeStamp;
            card.endTime = offer.EndTimeStamp;
            card.elapsetime = offer.TimeRemainingSec;
            if (!offerfeeds.Contains(card)) offerfeeds.Add(card);
        }
    }

    /// <summary>
    /// The built-in cards of a zone join as they are: a main card out of its levels leaves with the inactive check
    /// that follows, a feature card shows whatever its levels.
    /// </summary>
    void LoadOrAppendOffline(List<UIFeed> list, UIFeedZone zone)
    {
        if (list.Count > 0)
        {
            foreach (var f in inAppFeeds)
                if (f.zone == zone && f.alwayspresents && !list.Contains(f)) list.Add(f);
            return;
        }
        foreach (var f in inAppFeeds)
            if (f.zone == zone) list.Add(f);
    }

    /// <summary>Highest position first; equal positions keep their order.</summary>
    static void SortByPosition(List<UIFeed> list)
    {
        var sorted = list.OrderByDescending(f => f.position).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// <summary>
    /// Drops expired and no longer visible cards. True when any left; then the carousel is published again, or the
    /// cards are found again once the main list is empty.
    /// </summary>
    public bool CheckandRemoveInactive(List<UIFeed> list, bool publish = true)
    {
        int level = PlayerLevel;
        bool refresh = false;
        int removed = 0;
        // Walked by index: this runs every second and allocates nothing.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var f = list[i];
            bool inactive = f.isExpired();
            if (inactive && f.leagueID.Length > 0 && f.InitFromLeague(out _))
            {
                refresh = true;
                inactive = false;
            }
            // A running event offer's card and a carousel text stay whatever their levels, as the rebuild lets them
            // in: their window decides when they go, so they do not show for a second after each rebuild.
            if (!inactive && (f.eventOffer is { IsActive: true } || ReferenceEquals(list, carouselfeeds) || f.isVisible(level))) continue;
            list.RemoveAt(i);
            removed++;
        }
        if ((removed > 0 || refresh) && publish)
        {
            ClampIndex();
            if (offerfeeds.Count == 0) FindFeeds();
            else PanelMenuHome.RaiseFeedRefresh(offerfeeds);
        }
        return removed > 0;
    }

    // The carousel's index follows the list when cards leave, so the next tick neither throws nor stops rotating.
    void ClampIndex()
    {
        if (newsIndex >= offerfeeds.Count) newsIndex = 0;
        if (featureIndex >= featurefeeds.Count) featureIndex = 0;
    }

    void RaiseFeature(int index)
    {
        var f = featurefeeds[index];
        // The card names its character by member name; Enum.TryParse also took a number ("0" featured the first fighter).
        PanelMenuHome.RaiseCharacterFeature(PlayerCharacterDataList.GetCharacterID(f.text), f.packname, f, index);
    }

    // ---- the per-second tick ----

    IEnumerator TimeUpdate()
    {
        while (true)
        {
            yield return WaitRealSeconds.For(1f);
            Tick();
        }
    }

    /// <summary>One second of the carousel; a failure inside ends the second's work quietly.</summary>
    public void Tick()
    {
        CheckandRemoveInactive(offerfeeds);
        CheckandRemoveInactive(carouselfeeds);
        if (!canScroll) return;
        try
        {
            if (offerfeeds.Count > 0)
            {
                elapseSec += 1f;
                if (elapseSec > offerfeeds[newsIndex].stayDuration)
                {
                    elapseSec = 0f;
                    newsIndex = newsIndex + 1 >= offerfeeds.Count ? 0 : newsIndex + 1;
                    PanelMenuHome.RaiseFeedNext(1, true);
                }
            }
            if (pack is not null)
            {
                pack.OnTimerChange(null);
                pack.UpdateOffer(GameManager.TimeInSeconds);
            }
            featureElapseSec += 1f;
            if (canTransist && featurefeeds.Count > 0 && featureElapseSec > featurefeeds[featureIndex].stayDuration)
            {
                featureElapseSec = 0f;
                featureIndex = (featureIndex + 1) % featurefeeds.Count;
                RaiseFeature(featureIndex);
            }
            primary?.isExpired();
            secondary?.isExpired();
            current?.isExpired();
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or NullReferenceException or InvalidOperationException)
        {
            EngineLog.Info("UIFeedController >> tick ended early: " + e.Message);
        }
    }

    // ---- taps ----

    public void OnFeedClick(UIFeed? feed)
    {
        if (feed is null) return;
        _temp = feed;
        current ??= new UIFeed();
        current.Copy(feed);
        Process(feed);
        if (!feed.onetime) return;
        offerfeeds.Remove(feed);
        feeds?.Remove(feed);
        try { feed.newFeed?.SetCanShowFlag(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Info("UIFeedController >> " + e.Message); }
        ClampIndex();
        PanelMenuHome.RaiseFeedRefresh(offerfeeds);
    }

    public void OnTabBanner()
    {
        if (current is not null) Process(current);
    }

    void Process(UIFeed feed)
    {
        if (feed.url.Length > 0) App.OpenUrl(feed.url);
        else if (feed.packname.Length > 0) BuyProduct(feed.packname);
        else GotoScreen(feed.navigate);
    }

    public static void GotoScreen(UIFeedNavigation navigate)
    {
        switch (navigate)
        {
            case UIFeedNavigation.storechest: Store("k_LT_CHESTS"); break;
            case UIFeedNavigation.storecoin: Store("k_LT_GOLD"); break;
            case UIFeedNavigation.storegem: Store("k_LT_GEMS"); break;
            case UIFeedNavigation.storeoffer: Store("k_LT_OFFERS"); break;
            case UIFeedNavigation.storeitem: Store("k_LT_ITEM"); break;
            case UIFeedNavigation.eventlobby: Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_EVENTS); break;
            case UIFeedNavigation.allianceRivals: Nav.RaiseAttemptNavigation(Nav.NavigationState.ALLIANCE, Nav.NavigationSubState.ALLIANCE_RIVALS); break;
            case UIFeedNavigation.pvprival:
                Nav.RaiseAttemptNavigation(Nav.NavigationState.VERSUS, Nav.NavigationSubState.VERSUS_DEFENSE);
                Versus.Screens.PanelMenuVersus.RaiseSubNavigation(Versus.Screens.eVersusState.DEFENSE);
                break;
            case UIFeedNavigation.storymode: Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN); break;
            case UIFeedNavigation.facebookAsyncLink or UIFeedNavigation.facebookShare: break;
            case UIFeedNavigation.pvpversus:
                Nav.RaiseAttemptNavigation(Nav.NavigationState.VERSUS, Nav.NavigationSubState.VERSUS_DEFENSE);
                Versus.Screens.PanelMenuVersus.RaiseSubNavigation(Versus.Screens.eVersusState.VERSUS);
                break;
            default: EngineLog.Error("UIFeedNavigation-> " + navigate); break;
        }
    }

    static void Store(string tab)
    {
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
        MenuScreenLinks.RaiseStoreSubNavigationWithText(tab);
    }

    internal static void ResetForTests()
    {
        OnNewsFeedBuy = null;
    }
}
