/*
 * Queues messages and plays each through a chain of callbacks on one tween: Show starts the slide
 * down, OnSlideDown schedules SlideUp, and OnSlideUp removes the entry and frees the banner. Play
 * only queues, so the queue drains only as long as ShowPendingNotifications keeps being called.
 * IsInProgress marks the banner as taken for the whole chain, and currentData holds the entry on
 * screen. Disabling the panel in mid-message breaks the chain and drops that entry, while the
 * others stay queued.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The menu's toast: a banner that slides down from the top edge, stays and slides back up. Messages queue from
/// anywhere with one static call and show one at a time in order of arrival (a high-priority one moves to the
/// front); a tag finds and withdraws a message before it shows. One banner lives for the whole run.
/// </summary>
public sealed partial class DropDownNotification : PanelBase
{
    public const string Template = "Prefabs/UI/DropDownNotification";
    public const string FallbackIcon = "checkmark";
    public const char delimiter = '|';
    public const float RearrangeDelay = 1f;
    public const float IconSide = 60f;

    /// <summary>
    /// These three sets pick the scale in SetIcon. They are matched against the message's icon
    /// name, not the atlas sprite it maps to, and matching is case-sensitive.
    /// </summary>
    static readonly HashSet<string> Chests = ["ChestMilestone", "ChestWood", "ChestEvent", "ChestConclave", "ChestConClave", "ChestBronze", "ChestSilver",
        "ChestGold", "ChestPlatinum", "ChestSuper", "ChestLegendary", "ChestEpic", "ChestPromo", "ChestSpecial1", "ChestSpecial2", "ChestSpecial3"];
    static readonly HashSet<string> Cards = ["CardCommonReward", "CardRareReward", "CardEpicReward", "CardLegendaryReward"];
    static readonly HashSet<string> Currencies = ["Gold", "Trophy", "Gem"];

    static DropDownNotification? _instance;

    public GameObject? parentObj;
    public TweenPosition? m_PanelTween;
    public GameObject? widget;
    public GameObject? GoNormal;
    public UILabel? label;
    public UISprite? icon;
    public List<UISprite> icons = [];
    public UISprite? bg;
    public GameObject? GoIncome;
    public UILabel? labelIncome;
    public UILabel? labelgoldVal;
    public UILabel? labelGemsVal;
    public UIGrid? gridIncome;
    public UISprite? bgIncome;
    public float default_duration = 0.5f;
    public float down_duration = 0.5f;
    /// <summary>
    /// Show overwrites this with each message's own value, and OnSlideDown reads it for the wait.
    /// </summary>
    public float stay_duration = 1f;
    /// <summary>The message names the callers use, and the atlas sprite drawn for each (the template holds the pairs).</summary>
    public List<string> iconAliases = [];
    /// <summary>
    /// Paired with iconAliases by index, so both lists must keep the same order.
    /// </summary>
    public List<string> iconSprites = [];

    /// <summary>
    /// Null before the first Initialize or Play and again after ClearAll, so readers must allow for
    /// null; Play creates it anew.
    /// </summary>
    List<notificationData>? msgQueue;
    /// <summary>
    /// Set when a high-priority message arrives during a showing; OnSlideUp then does the move.
    /// </summary>
    bool bShouldRearrange;
    bool firstInit = true;
    Vector3 startPos, endPos;
    notificationData? currentData;

    /// <summary>
    /// Gives null for a destroyed banner even while _instance still refers to it, which lets Init
    /// create a new one.
    /// </summary>
    public static DropDownNotification? Instance => _instance is { } i && i && !i.IsDestroyed ? i : null;
    public bool IsReady { get; private set; }
    public bool IsInProgress { get; private set; }
    public notificationData? Current => currentData;
    public IReadOnlyList<notificationData> Queue => msgQueue ?? (IReadOnlyList<notificationData>)[];

    /// <summary>
    /// Includes the message on screen, because an entry stays in the queue until its slide up ends.
    /// </summary>
    public static int PendingCount => Instance?.msgQueue?.Count ?? 0;

    public string Text { set { if (label is not null) label.Text = value; } }

    public static void ShowMessage(string? msg, string? icon, string? tag, eNotificationType nType, string? extra, float down_duration, float stay_duration, bool bHigherPriority)
    {
        // If Init can't load the template, Instance stays null and the message is dropped with
        // only the logged error.
        if (Instance is null) Init(null);
        Instance?.Play(msg, icon, null, tag, nType, extra, down_duration, stay_duration, bHigherPriority);
    }

    /// <summary>
    /// A non-null list selects the row of icons in Show; a null one falls back to the single icon,
    /// which then gets the check mark.
    /// </summary>
    public static void ShowMessage(string? msg, List<string>? icons, string? tag, eNotificationType nType, string? extra, float down_duration, float stay_duration, bool bHigherPriority)
    {
        if (Instance is null) Init(null);
        Instance?.Play(msg, null, icons, tag, nType, extra, down_duration, stay_duration, bHigherPriority);
    }

    /// <summary>Creates the banner under the parent (the UI manager's camera when none is given); nothing when one exists.</summary>
    public static new void Init(GameObject? parent)
    {
        if (Instance is not null) return;
        var template = Resources.Load<GameObject>(Template);
        if (template is null)
        {
            EngineLog.Error("DropDownNotification >> no template " + Template);
            return;
        }
        parent ??= GameObject.Find("UIManager")?.Transform.Find(UIManager.CameraName)?.GameObject ?? OwnRoot();
        var go = Instantiate(template, parent.Transform);
        go.Tag = UIManager.PersistentTag;
        go.GetComponent<DropDownNotification>()?.Initialize(false);
    }

    // Without the UI manager (a bare scene) the banner gets a root of its own, above every screen.
    static GameObject OwnRoot()
    {
        var root = UIRoot.Create("DropDownRoot", 60);
        KeepAcrossScenes(root.GameObject);
        return root.GameObject;
    }

    protected override void Awake()
    {
        // A second banner destroys itself, so the first keeps its place as the instance together
        // with its queue.
        if (Instance is { } live && live != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        if (Transform.Parent is null) KeepAcrossScenes(GameObject);
    }

    protected override void InitializePanel() => Initialize();

    void Initialize()
    {
        // Initialize runs again at every enable, but the tween is looked up or added only once.
        if (firstInit && widget is not null)
        {
            firstInit = false;
            m_PanelTween = widget.GetComponent<TweenPosition>() ?? widget.AddComponent<TweenPosition>();
            m_PanelTween.Duration = default_duration;
            SetSlidePositions(bgIncome);
            // The later call overwrites the earlier one, so the normal background decides the
            // first positions when it is set. Show computes them again for each message.
            SetSlidePositions(bg);
            default_duration = m_PanelTween.Duration;
        }
        widget?.SetActive(false);
        if (m_PanelTween is not null) m_PanelTween.Enabled = false;
        msgQueue ??= [];
    }

    protected override void CompleteEnablePanel()
    {
        Initialize();
        // Set after Initialize, so the queue exists before ShowPendingNotifications may start a
        // message.
        IsReady = true;
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        // An idle banner has no slide or timer to stop. Otherwise the pending SlideUp and the
        // tween's handler are both removed, so neither can act on the entry dropped below.
        if (!IsInProgress) return;
        IsReady = false;
        IsInProgress = false;
        CancelCall(nameof(SlideUp));
        if (m_PanelTween is not null) m_PanelTween.OnFinished = null;
        if (currentData is { } d) RemoveNotification(d);
        currentData = null;
        ResetBanner();
    }

    protected override void DestroyPanel()
    {
        ClearAll();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    void SetSlidePositions(UISprite? background)
    {
        background ??= bg;
        if (background is null) return;
        // Half the background's height plus its own offset, used as the shown and hidden distance
        // from zero. With Height 100 and a local Y of 10, s is 60 and the banner slides from 60 to
        // -60.
        float s = background.Height / 2f + background.Transform.LocalPosition.Y;
        startPos = new Vector3(0f, s, 0f);
        endPos = new Vector3(0f, -s, 0f);
        if (m_PanelTween is not null)
        {
            m_PanelTween.From = startPos;
            m_PanelTween.To = endPos;
        }
    }

    void Play(string? msg, string? iconName, List<string>? iconNames, string? tag, eNotificationType type, string? extra, float down, float stay, bool high)
    {
        // A null text is ignored altogether. An empty one adds no entry, but with high priority it
        // still asks for a rearrange.
        if (msg is null) return;
        msgQueue ??= [];
        if (msg.Length > 0)
            msgQueue.Add(new notificationData
            {
                type = type, tag = tag, msg = msg, iconName = iconName, iconNames = iconNames, down_duration = down, stay_duration = stay,
                bIsHighPriority = high, extraData = extra ?? "",
            });
        if (!high) return;
        // During a showing the front entry is on screen, so the move is left to OnSlideUp.
        if (!IsInProgress) CallLater(nameof(RearrangeMsg), RearrangeDelay);
        else bShouldRearrange = true;
    }

    void RearrangeMsg()
    {
        if (msgQueue is null || IsInProgress || msgQueue.Count < 2) return;
        // Starts at 1 because the entry at 0 is already in front. One entry moves per call and the
        // rest keep their order: with C and D high, [a, b, C, D] becomes [C, a, b, D].
        for (int i = 1; i < msgQueue.Count; i++)
        {
            if (!msgQueue[i].bIsHighPriority) continue;
            var first = msgQueue[i];
            msgQueue.RemoveAt(i);
            msgQueue.Insert(0, first);
            break;
        }
        bShouldRearrange = false;
    }

    /// <summary>Shows the next message when the banner is ready and idle (the UI manager calls it late each menu frame).</summary>
    public static void ShowPendingNotifications()
    {
        if (Instance is { IsReady: true, IsInProgress: false } i && i.msgQueue is { Count: > 0 }) i.Show();
    }

    void Show()
    {
        if (IsInProgress || msgQueue is null) return;
        currentData = msgQueue.Find(d => d.IsPending);
        if (currentData is null)
        {
            // Nothing is left to show, so the remaining entries are cleared and the queue goes
            // back to null.
            if (!msgQueue.Exists(d => d.IsPending)) ClearAll();
            return;
        }
        var data = currentData;
        // Both layouts go off first, since the previous message may have used the other one.
        GoNormal?.SetActive(false);
        GoIncome?.SetActive(false);
        data.bShowing = true;
        IsInProgress = true;
        UISprite? background;
        if (data.type == eNotificationType.Income)
        {
            GoIncome?.SetActive(true);
            if (labelIncome is not null) labelIncome.Text = data.msg;
            var (gold, gems) = ParseIncome(data.extraData);
            ShowAmount(labelgoldVal, gold);
            ShowAmount(labelGemsVal, gems);
            gridIncome?.Reposition();
            background = bgIncome;
        }
        else
        {
            GoNormal?.SetActive(true);
            Text = data.msg;
            // Even an empty list counts as a row. The choice is made through alpha, so the row and
            // the single icon are never visible together.
            bool row = data.iconNames is not null;
            foreach (var s in icons) s.Alpha = row ? 1f : 0f;
            if (icon is not null) icon.Alpha = row ? 0f : 1f;
            if (row) SetIcons(data.iconNames!);
            else if (icon is not null) SetIcon(data.iconName, icon);
            background = bg;
        }
        // Must come before the banner is placed: it sets startPos and the tween's ends from this
        // message's background, and the two backgrounds can differ in height.
        SetSlidePositions(background);
        stay_duration = data.stay_duration;
        if (m_PanelTween is null || widget is null) return;
        m_PanelTween.Duration = data.down_duration;
        widget.Transform.LocalPosition = startPos;
        widget.SetActive(true);
        m_PanelTween.OnFinished = OnSlideDown;
        m_PanelTween.Play(true);
        m_PanelTween.Sample(0f);
    }

    /// <summary>
    /// An amount of zero or less hides its label's object. Others are written without group
    /// separators, so 1500 shows as "1500".
    /// </summary>
    static void ShowAmount(UILabel? amount, long value)
    {
        if (amount is null) return;
        amount.GameObject.SetActive(value > 0);
        if (value > 0) amount.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The gold and gem amounts of an income message; a missing or unreadable amount is 0.</summary>
    public static (long Gold, long Gems) ParseIncome(string? extra)
    {
        // "500|20" gives (500, 20), "500" gives (500, 0) and "x|20" gives (0, 20). Parts after the
        // second are ignored.
        var parts = (extra ?? "").Split(delimiter);
        static long Read(string[] p, int i) => i < p.Length && long.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return (Read(parts, 0), Read(parts, 1));
    }

    void OnSlideDown(Tweener t)
    {
        // The same tween also plays the way back, so each handler is taken off once it has run.
        t.OnFinished = null;
        CallLater(nameof(SlideUp), stay_duration);
    }

    void SlideUp()
    {
        if (m_PanelTween is null) return;
        // Assigned before the reverse starts, so the end of that slide reaches OnSlideUp.
        m_PanelTween.OnFinished = OnSlideUp;
        m_PanelTween.PlayReverse();
    }

    void OnSlideUp(Tweener t)
    {
        if (currentData is { } d)
        {
            // Marked as well as removed, so a caller still holding the entry can tell that it was
            // shown.
            d.bShown = true;
            d.bShowing = false;
            msgQueue?.Remove(d);
        }
        currentData = null;
        t.OnFinished = null;
        // Must be cleared before the rearrange below, because RearrangeMsg returns at once while a
        // message is in progress.
        IsInProgress = false;
        ResetBanner();
        if (bShouldRearrange) RearrangeMsg();
    }

    void ResetBanner()
    {
        // Back to the start position and hidden, whether the slide finished or was cut short.
        if (widget is not null) widget.Transform.LocalPosition = startPos;
        if (m_PanelTween is not null)
        {
            m_PanelTween.From = startPos;
            m_PanelTween.To = endPos;
            m_PanelTween.Enabled = false;
        }
        widget?.SetActive(false);
    }

    /// <summary>The pending entries with exactly this tag; none without a banner, a tag or a queue.</summary>
    public static List<notificationData>? GetNotificationsWithTag(string? tag)
    {
        // Callers get null here but an empty list when the queue has entries and none match, so
        // they need to handle both.
        if (Instance?.msgQueue is not { Count: > 0 } q || string.IsNullOrEmpty(tag)) return null;
        return q.FindAll(d => d.IsPending && d.tag == tag);
    }

    /// <summary>
    /// Marks the entry even when no banner exists. Removing the one on screen doesn't stop its
    /// slide; OnSlideUp then finds it already out of the queue.
    /// </summary>
    public static void RemoveNotification(notificationData? data)
    {
        if (data is null) return;
        data.bShown = true;
        Instance?.msgQueue?.Remove(data);
    }

    public void ClearAll()
    {
        if (msgQueue is not null)
            foreach (var d in msgQueue) d.Clear();
        msgQueue = null;
        IsInProgress = false;
        bShouldRearrange = false;
    }

    void SetIcons(List<string> names)
    {
        // Names and sprites pair by index until the shorter list ends; any surplus on either side
        // is left alone.
        for (int i = 0; i < icons.Count && i < names.Count; i++) SetIcon(names[i], icons[i]);
    }

    /// <summary>Sets a sprite from a message's icon name: unknown names show the check mark; the name decides the size.</summary>
    public void SetIcon(string? name, UISprite sprite)
    {
        // Returns before the sizing below, so the sprite keeps the size it had.
        if (string.IsNullOrEmpty(name))
        {
            sprite.SpriteName = AtlasName(FallbackIcon);
            return;
        }
        var atlasName = AtlasName(name);
        if (!(sprite.Atlas ?? UIAtlas.Default).Contains(atlasName))
        {
            // The name is replaced too, not only the sprite, so the check mark gets the IconSide
            // square and not the scale of the name it stands in for.
            name = FallbackIcon;
            atlasName = AtlasName(FallbackIcon);
        }
        sprite.SpriteName = atlasName;
        sprite.MakePixelPerfect();
        // Read after MakePixelPerfect, as the percentages apply to the size it leaves. They
        // multiply before dividing because this is integer arithmetic: a width of 101 at 70 gives
        // 7070 / 100 = 70, while 70 / 100 alone would be 0.
        int w = (int)sprite.Width, h = (int)sprite.Height;
        if (Chests.Contains(name)) sprite.Size = new Vector2(w * 70 / 100, h * 70 / 100);
        else if (Cards.Contains(name)) sprite.Size = new Vector2(w * 35 / 100, h * 35 / 100);
        else if (Currencies.Contains(name)) sprite.Size = new Vector2(w * 40 / 100, h * 40 / 100);
        else sprite.Size = new Vector2(IconSide, IconSide);
    }

    string AtlasName(string name)
    {
        // The first matching alias wins. A name without an alias, or whose alias has no sprite at
        // that index, is used as the sprite name itself.
        int i = iconAliases.IndexOf(name);
        return i >= 0 && i < iconSprites.Count ? iconSprites[i] : name;
    }

    // A text without its colour codes ([RRGGBB], [RRGGBBAA], [-]), for a name read into a message of another's colours.
    [GeneratedRegex(@"\[(?:[0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?|-)\]")]
    private static partial Regex ColourCodes();

    /// <summary>
    /// "[FF0000]Ann[-]" becomes "Ann", while other bracketed text such as "[b]" or "[FF00]" stays.
    /// </summary>
    public static string PlainText(string text) => ColourCodes().Replace(text, "");

    internal static void ResetForTests()
    {
        // Destroyed before the reference is cleared, since Instance finds the banner through it.
        if (Instance is { } i) DestroyNow(i.GameObject);
        _instance = null;
    }
}
