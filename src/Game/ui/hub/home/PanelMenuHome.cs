/*
 * Runs the home screen as groups of widgets that slide in when the panel opens and out when it
 * closes. InitializePanel works out the slide positions and subscribes the panel to its static
 * events, and DestroyPanel removes the same handlers. Other code calls the static Raise methods;
 * their handlers fill the character card and move the news strip. The button methods later act on
 * what those handlers stored, such as packName and charID. Static delegates supply the player, the
 * backend user, the country and the calendar, so each can be replaced.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The war camp, the menu's home screen: the news strip with its feed controller, the featured character's name
/// card, the reward strip and the status widgets, in three groups that slide in and out. Driven from outside only
/// through its static events; its back action is leaving the app, so it asks the quit question.
/// </summary>
public sealed class PanelMenuHome : PanelBase
{
    public const float WIDTH_SIDES = 844f;
    public const float NotchShift = 88f;

    /// <summary>
    /// Being static, these events outlive a panel: a handler left on them would keep a destroyed
    /// panel in memory and still call it. A new event therefore needs its subscription in
    /// InitializePanel, its removal in DestroyPanel and a line in ResetForTests.
    /// </summary>
    public static event Action? OnHomeBackEvent;
    public static event Action<ePlayerCharacter, string, UIFeed?, int>? OnCharacterFeatureEvent;
    public static event Action<UIFeed>? OnFeedSelectEvent;
    public static event Action<int, bool>? OnFeedNextEvent;
    public static event Action<List<UIFeed>>? OnFeedRefreshEvent;

    /// <summary>The daily calendar's presentation (the calendar calls back when it closes); the quests screen installs it.</summary>
    public static Action<Action>? ShowDailyRewards { get; set; }

    public UIFeedController? feedController;
    public PanelMenuHomeRewards? homeRewards;
    public Replay? replayController;
    public GameObject? widgetLeft;
    public GameObject? widgetCharacter;
    public PanelMenuHomeCharacterObject? featureCharacter;
    public PanelMenuHomeGameServices? widgetGameServices;
    public UIFeed? CharacterFeed;
    public int CharFeedIndex;
    public GameObject? widgetRight;
    public UISprite? spriteBkgRight;
    public PanelMenuHomeNewsFeed? featureNews;
    public GameObject? objGameServices;
    public UIGrid? gridExtra;
    public PanelMenuHomeWidget? rewardWidget, scoutWidget, questWidget;
    public UITable? tableCharacterName;
    public Vector3 posLeftOn, posLeftOff, posCharacterOn, posRightOn, posRightOff;
    /// <summary>
    /// The last featured character, kept across closing so that PrepareEnablePanel can announce it
    /// again; None means there is nothing to announce.
    /// </summary>
    public ePlayerCharacter queuedCharacter = ePlayerCharacter.None;
    public UILabel? labelSpecialOffer;
    public UILabel? m_ButtonContinueLabel;
    /// <summary>
    /// The product behind the featured character; when it is empty, OnButton_Character leads to the
    /// store's chests instead of a purchase.
    /// </summary>
    public string packName = "";
    /// <summary>
    /// The featured character's enum name as text; OnButton_Character parses it back for the
    /// analytics call.
    /// </summary>
    public string charID = "";


    public static void RaiseHomeBack() => OnHomeBackEvent?.Invoke();
    public static void RaiseCharacterFeature(ePlayerCharacter id, string pack, UIFeed? feed, int index) => OnCharacterFeatureEvent?.Invoke(id, pack, feed, index);
    public static void RaiseFeedSelect(UIFeed feed) => OnFeedSelectEvent?.Invoke(feed);
    public static void RaiseFeedNext(int dir, bool auto) => OnFeedNextEvent?.Invoke(dir, auto);
    public static void RaiseFeedRefresh(List<UIFeed> feeds) => OnFeedRefreshEvent?.Invoke(feeds);

    protected override void InitializePanel()
    {
        SetID((int)KXA.eScreenNames.Home);
        float w = UIManager.RelativeSize.X;
        // Positions are measured from the middle of the screen. At a width of 1920 the left group
        // rests at -960 + 422 + 169 = -369 and hides at -960 - 1688 = -2648, while the right group
        // rests at 480 - 64 = 416 and hides at 2648.
        posLeftOn = new Vector3(-w / 2f + WIDTH_SIDES / 2f + 169f, 0f, 0f);
        posLeftOff = new Vector3(-w / 2f - WIDTH_SIDES * 2f, 0f, 0f);
        posRightOn = new Vector3(w / 4f - 64f, 0f, 0f);
        posRightOff = new Vector3(w / 2f + WIDTH_SIDES * 2f, 0f, 0f);
        // The character group's resting place comes from the layout, so it has to be read before
        // the first slide moves the group.
        posCharacterOn = widgetCharacter?.Transform.LocalPosition ?? Vector3.Zero;
        if (spriteBkgRight is not null) spriteBkgRight.Transform.LocalPosition = new Vector3(posRightOn.X + 144f, 0f, 0f);
        if (UIManager.HasNotch)
        {
            // On a notched screen the left group rests 88 further in, clear of the notch, and
            // hides 88 further out. At a width of 1920 that gives -281 and -2736.
            posLeftOn.X += NotchShift;
            posLeftOff.X -= NotchShift;
        }
        // The handlers go on before the feed parts below are initialised, so an event raised
        // during their setup already reaches this panel.
        OnHomeBackEvent += OnHomeBack;
        OnCharacterFeatureEvent += OnCharacterFeature;
        OnFeedSelectEvent += OnFeedSelect;
        OnFeedNextEvent += OnFeedNext;
        OnFeedRefreshEvent += OnFeedRefresh;
        featureNews?.InitFeed();
        feedController?.Init();
        objGameServices?.SetActive(true);
        gridExtra?.Reposition();
        rewardWidget?.Init();
        scoutWidget?.Init();
        questWidget?.Init();
        // The component check keeps a second set of developer keys from being added if the object
        // already carries one.
        if (App.IsDebugBuild && GetComponent<HomeDeveloperKeys>() is null) GameObject.AddComponent<HomeDeveloperKeys>().home = this;
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        AudioManager.Instance?.SetMusicIntensity(0, 1f, true);
        UIManager.ToggleCamera(UIManager.CameraMain);
        feedController?.Enable();
        replayController?.GameObject.SetActive(false);
        widgetGameServices?.ResetServices();
        gridExtra?.Reposition();
        // Announces a character that was featured while the panel was closed, or the one that
        // PrepareDisablePanel withdrew.
        if (queuedCharacter != ePlayerCharacter.None) MenuManager.RaiseUnitFeature(queuedCharacter);
        UIManager.RaiseMenuSubstateChange(0, 0);
        SetStoryProgress();
        // A time of 0 makes Slide place the groups directly, without a tween.
        float time = instant ? 0f : delayOn;
        Slide(widgetLeft, posLeftOn, time);
        Slide(widgetCharacter, posCharacterOn, time);
        Slide(widgetRight, posRightOn, time);
        if (labelSpecialOffer is not null)
            labelSpecialOffer.Text = LocalizedText.Get("k_POP_OFFER_TITLE") + " " + LocalizedText.Get("k_VS_REVENGE_ACTIVE").ToUpperInvariant();
        // Tried at each opening, because the player, the login or the country may not have been
        // known the last time.
        CountryBackFill();
        rewardWidget?.Enable();
        scoutWidget?.Enable();
        questWidget?.Enable();
    }

    /// <summary>On HOME no fight mode runs: the analytics layer is told so.</summary>
    protected override void CompleteEnablePanel() => KXA.gameMode = eGameMode.NONE;

    protected override void PrepareDisablePanel(bool instant)
    {
        feedController?.Disable();
        // Withdraws the featured unit while the panel is away. queuedCharacter is left alone, so
        // the next opening brings the same character back.
        MenuManager.RaiseUnitFeature(ePlayerCharacter.None);
        float time = instant ? 0f : delayOff;
        Slide(widgetLeft, posLeftOff, time);
        // The character group has no hidden position of its own and leaves to the left together
        // with the left group.
        Slide(widgetCharacter, posLeftOff, time);
        Slide(widgetRight, posRightOff, time);
    }

    protected override void DestroyPanel()
    {
        OnHomeBackEvent -= OnHomeBack;
        OnCharacterFeatureEvent -= OnCharacterFeature;
        OnFeedSelectEvent -= OnFeedSelect;
        OnFeedNextEvent -= OnFeedNext;
        OnFeedRefreshEvent -= OnFeedRefresh;
    }

    /// <summary>
    /// Moves a group to its target, at once for a time of 0 or less and with an eased tween
    /// otherwise. An unset group is skipped, so a layout may leave one out.
    /// </summary>
    static void Slide(GameObject? group, Vector3 to, float time)
    {
        if (group is null) return;
        if (time <= 0f)
        {
            group.Transform.LocalPosition = to;
            return;
        }
        TweenPosition.Begin(group, time, to).Ease = Ease.EaseInOut;
    }

    /// <summary>The online player gets the device's country once, when it has none yet; it travels with the next profile update.</summary>
    public static Func<KX_Player?> OnlinePlayer { get; set; } = DefaultOnlinePlayer;

    /// <summary>
    /// Looks the player up at each call, so one who logs in after start-up is found too.
    /// </summary>
    static KX_Player? DefaultOnlinePlayer() => KX_AsyncMultiplayer.Instance?.CurrentPlayer;

    /// <summary>The backend user the country goes to as its "country" attribute; none while nobody is logged in.</summary>
    public static Func<Backend.NBUser?> BackendUser { get; set; } = static () => Backend.NBManager.User;

    /// <summary>The device's country code (the locale service's; empty while unknown).</summary>
    public static Func<string> DeviceCountry { get; set; } = KXCountryUtil.GetCountryCode;

    public static void CountryBackFill()
    {
        // Stops unless the online services are up, both the player and the backend user exist, and
        // the player has no country yet.
        if (!OnlineServices.IsInitialized || OnlinePlayer() is not { } player || BackendUser() is not { } user || !string.IsNullOrEmpty(player.country)) return;
        var code = DeviceCountry();
        // An unknown country writes nothing, which leaves the field empty and lets a later opening
        // try again.
        if (code.Length == 0) return;
        // Filling the field is also what ends the retries: the next call sees a country and
        // returns before sending the attribute again.
        player.country = code;
        user.SetAttribute("country", code);
    }

    public void SetStoryProgress()
    {
        if (m_ButtonContinueLabel is null) return;
        // Missing progress data or no active run counts as not in progress, so the button then
        // shows the campaign text.
        m_ButtonContinueLabel.Text = LocalizedText.Get(StoryRun?.InProgress == true ? "k_BUTTON_CONTINUE" : "k_menu_story_campaign");
    }

    /// <summary>
    /// Read afresh at each use, so the label and the continue button follow the current progress
    /// data; null when there is no data or no active run.
    /// </summary>
    static Player.Progression.ActiveStoryModeProgress? StoryRun => GameManager.ProgressionData?.StoryModeData.ActiveStoryProgress;

    // ---- events ----

    static void OnHomeBack() => UIManager.RaiseMenuQuitPopup();

    /// <summary>
    /// Stores the feature for the later button press and updates the name card, which hides itself
    /// for None. Both happen even while the panel is closed, so the card is ready when it opens.
    /// </summary>
    void OnCharacterFeature(ePlayerCharacter id, string pack, UIFeed? feed, int index)
    {
        packName = pack ?? "";
        charID = id.ToString();
        featureCharacter?.EnableCharacter(id);
        CharacterFeed = feed;
        CharFeedIndex = index;
        // Only an open panel at rest announces the character now. One that arrives while the panel
        // is closed or sliding is just stored below and goes out at the next opening.
        if (Active && !InTransition) MenuManager.RaiseUnitFeature(id);
        queuedCharacter = id;
        tableCharacterName?.Reposition();
    }

    void OnFeedSelect(UIFeed feed)
    {
        // Taps during a slide are dropped; the button methods that make this check do it for the
        // same reason, so that nothing is triggered from a half-moved screen.
        if (InTransition) return;
        feedController?.OnFeedClick(feed);
        KXA.OnScreen(KXA.eScreenNames.News_Feed);
        // The analytics call carries the strip's current index, or 0 when there is no strip.
        KXA.OnNewsFeed(feed, featureNews?.Index ?? 0);
    }

    /// <summary>
    /// Moves the news strip by dir from its current item. auto tells the strip's own timed step
    /// from one made by the player.
    /// </summary>
    void OnFeedNext(int dir, bool auto)
    {
        if (featureNews is null) return;
        int index = PanelMenuHomeNewsFeed.Wrap(featureNews.Index, dir, featureNews.Count);
        featureNews.SetNews(index, false);
        // A step by the player also resets the controller's scroll, using the index the strip
        // holds after SetNews; an automatic step leaves the scroll as it is.
        if (!auto) feedController?.ResetScroll(featureNews.Index);
    }

    void OnFeedRefresh(List<UIFeed> feeds) => featureNews?.LoadFeed(feeds);

    // ---- buttons ----

    static void Tap(string clip = "Button") => AudioManager.Instance?.PlayAudio(eAudioSource.UI, clip, false);

    public void OnButton_ContinueCampaign()
    {
        KXA.OnConquest();
        // The territory is chosen before the navigation is raised, so it is already set when the
        // story screen opens. Without a run in progress the selection is left alone and the label
        // goes back to the campaign text.
        if (StoryRun is { InProgress: true } run) Nav.SelectedTerritory = run.AdventureIndex;
        else if (m_ButtonContinueLabel is not null) m_ButtonContinueLabel.Text = LocalizedText.Get("k_menu_story_campaign");
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_CAMPAIGN);
    }

    public void OnButton_Character()
    {
        if (InTransition) return;
        Tap();
        // packName is put back after the purchase or the navigation, so a change made to it during
        // those calls does not last.
        string before = packName;
        // Only a product the feed controller can find is bought; an empty or unknown name takes
        // the store branch.
        if (packName.Length > 0 && UIFeedController.FindProduct(packName) is not null)
        {
            string pack = packName;
            string suffix = LocalizedText.Get("k_FEATUREDHERO_GR");
            // A text equal to its own key counts as not translated and is left out. With a name of
            // "pack_a" and a text of "Hero" the product string becomes "pack_a|Hero"; otherwise it
            // stays "pack_a".
            if (suffix.Length > 0 && suffix != "k_FEATUREDHERO_GR") pack = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}|{1}", packName, suffix);
            feedController?.BuyProduct(pack);
        }
        else
        {
            Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
            MenuScreenLinks.RaiseStoreSubNavigationWithText("k_LT_CHESTS");
        }
        packName = before;
        // A charID that does not parse, such as the empty one before any feature arrived, is
        // reported as None.
        KXA.OnFeaturedHero(CharacterFeed, CharFeedIndex, (int)(Enum.TryParse<ePlayerCharacter>(charID, out var c) ? c : ePlayerCharacter.None));
    }

    public void OnOfferButtonClick()
    {
        if (InTransition) return;
        Tap();
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORE, Nav.NavigationSubState.STORE_MAIN);
        // The store is opened first and then told which section to show; this button asks for the
        // offers, whereas the fallback in OnButton_Character asks for the chests.
        MenuScreenLinks.RaiseStoreSubNavigationWithText("k_LT_OFFERS");
    }

    public void OnButton_GameServices()
    {
        if (InTransition) return;
        Tap();
        // A signed-in player opens or closes the services list; anyone else is sent through the
        // sign-in, whose failure is answered with a popup.
        if (QORGameServices.Instance.IsUserLoggedIn()) widgetGameServices?.ToggleServices();
        else SignInAnswered(QORGameServices.Instance.GoogleSignIn);
    }

    public void OnButton_Achievements()
    {
        if (InTransition) return;
        Tap();
        if (QORGameServices.Instance.IsUserLoggedIn()) QORGameServices.Instance.ShowAchievements();
        else SignInAnswered(QORGameServices.Instance.ShowAchievements);
    }

    public const string GamesSignInTag = "GamesSignIn";

    /// <summary>Runs a call that signs in to the games service first; a sign-in that fails is told to the player in words.</summary>
    static void SignInAnswered(Action signIn)
    {
        var services = QORGameServices.Instance.m_gooleServicer;
        // Removing the handler before adding it leaves a single subscription however often the
        // button is tapped before an answer comes, so one failure shows one popup. It must be in
        // place before signIn runs, in case the answer comes at once.
        services.OnAuthenticat -= OnSignInAnswer;
        services.OnAuthenticat += OnSignInAnswer;
        signIn();
    }

    static void OnSignInAnswer(bool signedIn)
    {
        // The handler serves one answer and then detaches itself, so later sign-ins started
        // elsewhere do not raise this popup.
        QORGameServices.Instance.m_gooleServicer.OnAuthenticat -= OnSignInAnswer;
        if (signedIn) return;
        PopupManager.GetInstance.ActivatePopUp<PanelPopupOk>("PanelOk", GamesSignInTag, static (_, _, popup) => popup.ClosePopup(true))
            .ShowPopup("k_GAMES_TITLE", "k_GAMES_SIGNIN_FAILED", GamesSignInTag, null);
    }

    public void OnButton_LogOut() { }

    /// <summary>Once the day's reward is due, opens the daily calendar with the bar hidden; its closing brings the bar back.</summary>
    public void OnButton_DailyRewards()
    {
        if (InTransition) return;
        // Before the day's reward is due the button only says no; the calendar's own screen shows the countdown.
        if (GameManager.DailyRewardManager?.CurrentRewardUnlocked != true)
        {
            // A missing reward manager ends here too, since its null result is not true.
            Tap("Failed");
            return;
        }
        Tap();
        if (UIManager.Instance is { } ui)
        {
            // The flag and the hidden bar belong together; OnDailyRewards undoes both, so whatever
            // shows the calendar has to call it on closing.
            ui._rewardActive = true;
            ui.ToggleNavigation(false, false);
        }
        // With no calendar installed the closing step runs straight away, otherwise the bar hidden
        // above would stay hidden.
        if (ShowDailyRewards is { } show) show(OnDailyRewards);
        else OnDailyRewards();
    }

    public void OnDailyRewards()
    {
        if (UIManager.Instance is not { } ui) return;
        ui._rewardActive = false;
        ui.ToggleNavigation(true, false);
    }

    /// <summary>The scouting map; below its unlock level the button says at which level, and HOME stays.</summary>
    public void OnButton_Scouting()
    {
        if (InTransition) return;
        // The unlock level itself is enough: with an unlock at 8, level 7 is refused and level 8
        // goes through. A missing unlock table counts as level 0.
        if (GameManager.PlayerData is { } player && player.Level < (Rules.BalanceData.Unlocks?.ScoutingUnlockLevel ?? 0))
        {
            Tap("Failed");
            PanelTooltip.RaiseShowTooltip(Transform.Find("Left/Buttons/Scouting"), PanelLocked.LockedText(Nav.NavigationState.SCOUTING), 64f);
            return;
        }
        Tap();
        Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_QUESTS);
    }

    /// <summary>
    /// Static state would carry over from one test to the next. Clearing the events drops their
    /// subscribers, so a panel made earlier no longer hears them, and the delegates return to the
    /// same defaults as their initialisers, which must be kept in step.
    /// </summary>
    internal static void ResetForTests()
    {
        OnHomeBackEvent = null;
        OnCharacterFeatureEvent = null;
        OnFeedSelectEvent = null;
        OnFeedNextEvent = null;
        OnFeedRefreshEvent = null;
        ShowDailyRewards = null;
        OnlinePlayer = DefaultOnlinePlayer;
        BackendUser = static () => Backend.NBManager.User;
        DeviceCountry = KXCountryUtil.GetCountryCode;
    }
}
