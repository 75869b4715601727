/*
 * Draws the menu header's player figures and keeps them in step with the player data. InitPlayer
 * writes the current values straight into the fields and labels; after that, change events arrive
 * through static events, and their handlers restart a named coroutine that walks a displayed value
 * toward its new total, frame by frame. InitializePanel makes the subscriptions and DestroyPanel
 * undoes them, so the two lists must stay matched. Other screens ask for a pulse or burst through
 * the static Raise methods and read the static positions, which InitPositions refreshes once the
 * widgets have been drawn.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Fight;
using Reward = Qorvanguard.Game.Rewards.Screens.PanelMenuReward;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// The header over every menu screen: name, level and experience, gold, gems and energy with the countdown, and the
/// inbox badge. Its counters never jump: each change is counted over half a second. It owns the energy refill offer
/// and the answers to a failed debit, and keeps the screen points other screens fly coins, gems and experience to.
/// </summary>
public sealed partial class PanelMenuPlayer : PanelBase
{
    /// <summary>
    /// Seconds for a whole experience tally, shared out over the levels it crosses. The gold and
    /// gem tally doesn't read this value: its rate factor of 2 gives the same half second, so a
    /// change here needs one in Tally too.
    /// </summary>
    public const float TIME_TALLY = 0.5f;
    /// <summary>
    /// The gold and gem counters are floats, which hold whole numbers exactly up to 16,777,216, so
    /// a total capped here can still be reached and compared without rounding.
    /// </summary>
    public const long MAX_DISPLAY = 999999;
    public const long CurrencyCap = MAX_DISPLAY;
    public const string EnergyOfferText = "WATCH AN AD TO REFILL 1 ENERGY\n OR \nREFILL INSTANTLY WITH {0} GEM";
    public const string PurchaseTemplate = "PanelPurchase";
    public const string ConvertTemplate = "PanelCurrencyConvertionPopUp";
    public const string AdPlacement = "ScoutingScreen";

    /// <summary>
    /// A widget reference left null is skipped wherever this code writes to it, so a header without
    /// some of these widgets still runs.
    /// </summary>
    public UILabel? labelName;
    public UILabel? labelLevel;
    public UILabel? labelExperience;
    public UIProgressBar? barExperience;
    public UILabel? labelEnergy;
    public UILabel? labelEnergyCaption;
    public UIProgressBar? barEnergy;
    public UILabel? labelCountdown;
    public GameObject? countdown;
    public GameObject? iconEnergy;
    public GameObject? iconEnergyBonus;
    public GameObject? iconGold;
    public UILabel? labelGold;
    public GameObject? iconGems;
    public UILabel? labelGems;
    public UILabel? labelInbox;
    public GameObject? objInbox;
    public GameObject? backButton;
    public GameObject? settingsButton;
    public GameObject? groupBack, groupInbox, groupExperience, groupEnergy, groupCurrency;
    /// <summary>The experience, gem and gold bursts, hidden under the header until played.</summary>
    public UIWidget? vfxXP, vfxGem, vfxGold;

    /// <summary>
    /// What the labels show at this moment, which lags behind the real values while a tally runs.
    /// displayedExperience counts from the start of the displayed level, while totalExperience is
    /// the whole sum at the last settled tally. With Xp 1500, XpStart 1200 and XpLimit 2000 the
    /// fields hold 300, 800 and 1500.
    /// </summary>
    public int displayedLevel;
    public float displayedExperience, displayedExperienceLimit, totalExperience;
    public float displayedCurrencySoft, displayedCurrencyHard;
    /// <summary>
    /// The capped amounts that the gold and gem tallies count toward. Handlers must set them before
    /// starting the routine, because Tally reads its target once, at its start.
    /// </summary>
    public long totalCurrencySoft, totalCurrencyHard;
    /// <summary>The gem price of the refill on offer.</summary>
    public int Amount = 20;
    /// <summary>The health popup a finished product purchase closes; the scene supplies it.</summary>
    public PanelBase? healthPopup;

    int inboxBadgeCount;

    /// <summary>
    /// Static so that other screens can read them without holding the panel. They stay at zero
    /// until InitPositions first runs, and keep their last reading after the panel is hidden.
    /// </summary>
    static Vector3 _posCurrencySoft, _posCurrencySoftWorld, _posCurrencySoftCenter;
    static Vector3 _posCurrencyHard, _posCurrencyHardWorld, _posCurrencyHardCenter;
    static Vector3 _posExperience, _posEnergy;

    /// <summary>
    /// Static events hold a reference to each subscriber, which is why the panel has to unsubscribe
    /// when it is destroyed.
    /// </summary>
    public static event Action<bool>? OnExperienceToggleEvent;
    public static event Action<Vector3>? OnExperienceEffectEvent;
    public static event Action<bool>? OnSoftCurrencyToggleEvent;
    public static event Action? OnSoftCurrencyEffectEvent;
    public static event Action<bool>? OnHardCurrencyToggleEvent;
    public static event Action? OnHardCurrencyEffectEvent;
    public static event Action<int>? OnInboxRefreshEvent;
    public static event Action? BuyEnergy;
    public static event Action? RefreshEnergy;
    public static event Action<UIProduct>? OnPurchase;

    /// <summary>The store's purchase of a product: (product, answer with an error text or none). None until the store exists.</summary>
    public static Action<UIProduct, Action<string?>>? BuyProduct { get; set; }

    /// <summary>The energy-generation bonus as a share (0.2 for 20 %) while it is active, else 0.</summary>
    public static Func<double> EnergyBonusShare { get; set; } = DefaultBonusShare;

    static double DefaultBonusShare()
    {
        // Comparing with true also covers a missing manager: null is not true, so the share is 0.
        // A missing bonus container gives 0 as well, and a percentage of 20 becomes 0.2.
        if (BalanceData.BonusManager?.bIsEnergyGenerationBonus != true) return 0;
        return (BalanceData.BonusCalculation?.GetBonusContainer(eBonusType.ENERGY_GENERATION)?.percentage ?? 0) / 100.0;
    }

    /// <summary>
    /// An event can be invoked only from inside its declaring class, so other screens go through
    /// these methods. With no subscriber the call does nothing.
    /// </summary>
    public static void RaiseExperienceToggle(bool label) => OnExperienceToggleEvent?.Invoke(label);
    public static void RaiseExperienceEffect(Vector3 at) => OnExperienceEffectEvent?.Invoke(at);
    public static void RaiseSoftCurrencyToggle(bool label) => OnSoftCurrencyToggleEvent?.Invoke(label);
    public static void RaiseSoftCurrencyEffect() => OnSoftCurrencyEffectEvent?.Invoke();
    public static void RaiseHardCurrencyToggle(bool label) => OnHardCurrencyToggleEvent?.Invoke(label);
    public static void RaiseHardCurrencyEffect() => OnHardCurrencyEffectEvent?.Invoke();
    public static void RaiseInboxRefresh(int count) => OnInboxRefreshEvent?.Invoke(count);
    public static void RaiseBuyEnergy() => BuyEnergy?.Invoke();
    public static void RaiseRefreshEnergy() => RefreshEnergy?.Invoke();
    public static void RaisePurchase(UIProduct product) => OnPurchase?.Invoke(product);

    /// <summary>"{0:n0}" of the amount, capped.</summary>
    public static string Currency(long amount) => Math.Min(amount, CurrencyCap).ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds down so that a running count never shows a number it hasn't reached: 1199.9 reads as
    /// 1,199.
    /// </summary>
    static string Whole(float value) => ((long)MathF.Floor(value)).ToString("n0", CultureInfo.InvariantCulture);

    // Experience reads as plain whole numbers ("1200 / 4500"); only gold and gems carry separators.
    static string WholeXp(float value) => ((long)MathF.Floor(value)).ToString(CultureInfo.InvariantCulture);

    static string Plain(long value) => value.ToString(CultureInfo.InvariantCulture);

    public int InboxBadgeCount { get => inboxBadgeCount; set => inboxBadgeCount = value; }

    public static bool isVideoAvaliable => true;

    // ---- positions other screens aim at ----

    public static Vector3 GetCurrencySoftPosition(bool center, bool world) => center ? _posCurrencySoftCenter : world ? _posCurrencySoftWorld : _posCurrencySoft;
    /// <summary>
    /// The center flag wins over the world flag, so asking for both returns the label's position in
    /// UI space, not a viewport point.
    /// </summary>
    public static Vector3 GetCurrencyHardPosition(bool center, bool world) => center ? _posCurrencyHardCenter : world ? _posCurrencyHardWorld : _posCurrencyHard;
    /// <summary>
    /// Energy has one stored point, so both flags are ignored and the result is in UI space.
    /// </summary>
    public static Vector3 GetEnergyPosition(bool center, bool world) => _posEnergy;
    public static Vector3 GetExperiencePosition() => _posExperience;

    /// <summary>The point in viewport terms (0..1 across the UI camera), at depth 6 so a 3D camera can place it in front of itself.</summary>
    public static Vector3 ToViewport(Vector3 ui)
    {
        // X and Z are the left and right edges, W and Y the bottom and top. With edges at -640,
        // 640, -360 and 360, the point (320, 180) gives 960/1280 and 540/720, so (0.75, 0.75, 6).
        // The floor of 1 on each side prevents a division by zero when the bounds are empty.
        var b = UIManager.RelativeBounds;
        float w = MathF.Max(1f, b.Z - b.X), h = MathF.Max(1f, b.Y - b.W);
        return new Vector3((ui.X - b.X) / w, (ui.Y - b.W) / h, 6f);
    }

    // ---- panel operations ----

    protected override void InitializePanel()
    {
        // The currency and energy groups move the opposite way to the rest. Shift adds to the
        // present position, so running this block twice on the same panel would move the groups
        // twice as far.
        if (UIManager.HasNotch)
        {
            Shift(settingsButton, UIManager.NotchOffsetX);
            Shift(groupBack, UIManager.NotchOffsetX);
            Shift(groupInbox, UIManager.NotchOffsetX);
            Shift(groupExperience, UIManager.NotchOffsetX);
            Shift(groupEnergy, -UIManager.NotchOffsetX);
            Shift(groupCurrency, -UIManager.NotchOffsetX);
        }
        // Each subscription from here on has its counterpart in DestroyPanel; add or remove them
        // in pairs.
        OnExperienceToggleEvent += OnExperienceToggle;
        OnExperienceEffectEvent += OnExperienceEffect;
        OnSoftCurrencyToggleEvent += OnSoftCurrencyToggle;
        OnSoftCurrencyEffectEvent += OnSoftCurrencyEffect;
        OnHardCurrencyToggleEvent += OnHardCurrencyToggle;
        OnHardCurrencyEffectEvent += OnHardCurrencyEffect;
        OnInboxRefreshEvent += OnInboxRefresh;
        BuyEnergy += OnButton_BuyEnergy;
        RefreshEnergy += InitEnergy;
        OnPurchase += Purchase;
        // The reward screen has one event for all currencies, so these two handlers pick the
        // counter by currency. Its experience events fit the header's own handlers and are
        // attached directly.
        Reward.OnCurrencyToggleEvent += OnRewardCurrencyToggle;
        Reward.OnCurrencyEffectEvent += OnRewardCurrencyEffect;
        Reward.OnExperienceToggleEvent += OnExperienceToggle;
        Reward.OnExperienceEffectEvent += OnExperienceEffect;
        UIManager.OnExperienceChangeEvent += OnExperienceChange;
        UIManager.OnSoftCurrencyChangeEvent += OnSoftCurrencyChange;
        UIManager.OnHardCurrencyChangeEvent += OnHardCurrencyChange;
        UIManager.OnMenuSubstateChangeEvent += OnMenuSubstateChange;
        UIManager.OnEnergyTick += InitEnergy;
        Online.KX_AsyncMultiplayer.OnUpdateUserNameSuccessEvent += OnUserName;
        PlayerWallet.OnLowCurrencyEvent += LowCurrencyConverter;
        Online.SquadOutbox.PriceRefused += OnSquadPriceRefused;
        EventManager.OnInboxRewardsAdded += RefreshInbox;
        EventManager.OnEnergyUpdate += InitEnergy;
        Bonuses.OnEnergyGenBonusChangeEvent += InitEnergy;
        InitPlayer();
        // The header may not have been drawn yet, so this first reading can come from the
        // transforms; PositionsOnceDrawn replaces it after the panel is shown.
        InitPositions();
        InitEffects();
        DeveloperKeys.Install<HeaderDeveloperKeys>(Transform);
        DeveloperKeys.Install<Tools.CheatOverlay>(Transform);
    }

    protected override void DestroyPanel()
    {
        // Undoes the subscriptions of InitializePanel one by one. One left behind would keep the
        // destroyed panel reachable from a static event and call into it at the next raise.
        OnExperienceToggleEvent -= OnExperienceToggle;
        OnExperienceEffectEvent -= OnExperienceEffect;
        OnSoftCurrencyToggleEvent -= OnSoftCurrencyToggle;
        OnSoftCurrencyEffectEvent -= OnSoftCurrencyEffect;
        OnHardCurrencyToggleEvent -= OnHardCurrencyToggle;
        OnHardCurrencyEffectEvent -= OnHardCurrencyEffect;
        OnInboxRefreshEvent -= OnInboxRefresh;
        BuyEnergy -= OnButton_BuyEnergy;
        RefreshEnergy -= InitEnergy;
        OnPurchase -= Purchase;
        Reward.OnCurrencyToggleEvent -= OnRewardCurrencyToggle;
        Reward.OnCurrencyEffectEvent -= OnRewardCurrencyEffect;
        Reward.OnExperienceToggleEvent -= OnExperienceToggle;
        Reward.OnExperienceEffectEvent -= OnExperienceEffect;
        UIManager.OnExperienceChangeEvent -= OnExperienceChange;
        UIManager.OnSoftCurrencyChangeEvent -= OnSoftCurrencyChange;
        UIManager.OnHardCurrencyChangeEvent -= OnHardCurrencyChange;
        UIManager.OnMenuSubstateChangeEvent -= OnMenuSubstateChange;
        UIManager.OnEnergyTick -= InitEnergy;
        Online.KX_AsyncMultiplayer.OnUpdateUserNameSuccessEvent -= OnUserName;
        PlayerWallet.OnLowCurrencyEvent -= LowCurrencyConverter;
        Online.SquadOutbox.PriceRefused -= OnSquadPriceRefused;
        EventManager.OnInboxRewardsAdded -= RefreshInbox;
        EventManager.OnEnergyUpdate -= InitEnergy;
        Bonuses.OnEnergyGenBonusChangeEvent -= InitEnergy;
        EnergyCountdown.Release(this);
    }

    protected override void PrepareEnablePanel(bool instant) => RefreshInbox();

    protected override void CompleteEnablePanel()
    {
        InitEnergy();
        TellSquadPriceRefused();
        // Stopping first leaves a single wait running when the panel is shown again before the
        // earlier one has finished.
        StopRoutine(nameof(PositionsOnceDrawn));
        StartRoutine(nameof(PositionsOnceDrawn));
    }

    IEnumerator PositionsOnceDrawn()
    {
        // One frame's wait lets the widgets be drawn, so that Drawn can use their screen
        // rectangles.
        yield return null;
        InitPositions();
    }

    protected override void CompleteDisablePanel() => EnergyCountdown.Release(this);

    static void Shift(GameObject? go, float dx)
    {
        if (go is null) return;
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = new Vector3(p.X + dx, p.Y, p.Z);
    }

    // ---- initial display ----

    public void InitPlayer()
    {
        // Without player data the fields and labels keep what they hold.
        if (GameManager.PlayerData is not { } player) return;
        displayedLevel = player.Level;
        // Player experience is a running sum over all levels; subtracting the level's start turns
        // both the value and the limit into figures within the level.
        displayedExperience = player.Xp - player.XpStart;
        displayedExperienceLimit = player.XpLimit - player.XpStart;
        totalExperience = player.Xp;
        totalCurrencySoft = Math.Min(player.Wallet.Gold, MAX_DISPLAY);
        totalCurrencyHard = Math.Min(player.Wallet.Gems, MAX_DISPLAY);
        displayedCurrencySoft = totalCurrencySoft;
        displayedCurrencyHard = totalCurrencyHard;
        // Without a multiplayer instance the localized guest name is shown; with one but no user
        // name yet, the label is empty.
        UpdatePlayerName(Online.KX_AsyncMultiplayer.Instance is not null ? Online.KX_AsyncMultiplayer.UserName ?? "" : LocalizedText.Get("k_POP_LOGIN_GUEST"));
        SetLevel(player.Level);
        // At the top level there is nothing left to count toward, so a localized text replaces the
        // two numbers.
        if (labelExperience is not null)
            labelExperience.Text = player.Level < LevelMax ? WholeXp(displayedExperience) + " / " + WholeXp(displayedExperienceLimit) : LocalizedText.Get("k_ENERGY_MAX");
        if (barExperience is not null) barExperience.Value = player.XpFactor;
        if (labelGold is not null) labelGold.Text = Currency(player.Wallet.Gold);
        if (labelGems is not null) labelGems.Text = Currency(player.Wallet.Gems);
    }

    /// <summary>
    /// Without the balance calculations no realistic level counts as the top one, so the header
    /// keeps showing numbers.
    /// </summary>
    static int LevelMax => BalanceData.Calculations?.playerLevelMax ?? int.MaxValue;

    static long XpLimitOf(int level) => BalanceData.Calculations?.GetXpLimit(level) ?? 0;

    void SetLevel(int level)
    {
        if (labelLevel is not null) labelLevel.Text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_PLAYER_LEVEL"), level);
    }

    void OnUserName(string? name, string? tag) => UpdatePlayerName(name);

    public void UpdatePlayerName(string? name)
    {
        if (labelName is not null) labelName.Text = name ?? "";
    }

    /// <summary>
    /// The header's counters where they are drawn, in the UI's world: the groups hang from the screen's top edge by their
    /// anchors, which a transform's position leaves out, so a widget drawn last frame is read from its drawn rectangle.
    /// Before the header is first drawn the transforms stand in, and the positions are taken again once it is shown.
    /// </summary>
    void InitPositions()
    {
        // A missing widget leaves its earlier position in place. The viewport points are computed
        // from the UI positions, so each has to follow the line that refreshes its source.
        if (iconGold is not null) _posCurrencySoft = Drawn(iconGold);
        _posCurrencySoftWorld = ToViewport(_posCurrencySoft);
        if (labelGold is not null) _posCurrencySoftCenter = Drawn(labelGold.GameObject);
        if (iconGems is not null) _posCurrencyHard = Drawn(iconGems);
        _posCurrencyHardWorld = ToViewport(_posCurrencyHard);
        if (labelGems is not null) _posCurrencyHardCenter = Drawn(labelGems.GameObject);
        if (barExperience is not null) _posExperience = Drawn(barExperience.GameObject);
        if (labelEnergy is not null) _posEnergy = Drawn(labelEnergy.GameObject);
    }

    static Vector3 Drawn(GameObject go) =>
        go.GetComponent<UIWidget>() is { WasPlaced: true } w ? new Vector3(UIRoot.ScreenToUI(w.ScreenRect.Center), 0f) : go.Transform.Position;

    public const string EffectExperience = "P_GenericExplosion", EffectGems = "P_GemExplosion", EffectGold = "P_CoinExplosion";

    /// <summary>Each burst from "Prefabs/VFX/Menu/", under the header at its local zero, hidden; none while its template is missing.</summary>
    void InitEffects()
    {
        vfxXP ??= UiBurst.Load(this, EffectExperience);
        vfxGem ??= UiBurst.Load(this, EffectGems);
        vfxGold ??= UiBurst.Load(this, EffectGold);
    }

    // ---- tallies ----

    void OnExperienceChange(long total, long add, bool levelUp, string? tag)
    {
        // Restarts the count with the new total. The displayed fields aren't reset, so a count cut
        // short goes on from the figure on screen.
        StopRoutine(nameof(DelayedTallyExperience));
        StartRoutine(nameof(DelayedTallyExperience), total);
    }

    /// <summary>
    /// Counts up through each level crossed, then to the final figure in the last one, all within
    /// one time budget. From 300 of 800 at total 1500 to total 2500, with the new level starting at
    /// 2000: 1000 is gained, the first 500 take 0.25 s, and the last 500 take the 0.25 s that
    /// remains.
    /// </summary>
    IEnumerator DelayedTallyExperience(long totalNew)
    {
        if (GameManager.PlayerData is not { } player) yield break;
        float gained = totalNew - totalExperience;
        // The player data must already hold the new level when the change event arrives: the
        // target level and the start subtracted for the end value are both read from it here.
        int target = player.Level, top = LevelMax;
        float end = MathF.Floor(totalNew - player.XpStart);
        float budget = TIME_TALLY;
        while (displayedLevel < target)
        {
            float left = displayedExperienceLimit - displayedExperience;
            // Each level gets the part of the half second that its missing experience is of the
            // whole gain. A gain of zero or less gives a step of 0, and the level is then crossed
            // without counting.
            float step = gained > 0 ? left / gained * TIME_TALLY : 0f;
            // A level that is already full has nothing left, so its rate is 0 and the loop below
            // is skipped.
            float rate = step > 0 ? left / step : 0f;
            while (displayedExperience < displayedExperienceLimit && rate > 0)
            {
                // Unscaled time keeps the count moving when the game's time scale is zero, and the
                // minimum stops a long frame from overshooting the limit.
                displayedExperience = MathF.Min(displayedExperience + rate * Time.UnscaledDeltaTime, displayedExperienceLimit);
                ShowExperience(displayedExperience, displayedExperienceLimit);
                yield return null;
            }
            displayedLevel++;
            // The span of the level just entered, taken as the difference between the limits of
            // two neighbouring levels. It must follow the level increment.
            displayedExperienceLimit = XpLimitOf(displayedLevel + 1) - XpLimitOf(displayedLevel);
            budget -= step;
            displayedExperience = 0;
            if (barExperience is not null) barExperience.Value = 0;
            if (labelExperience is not null) labelExperience.Text = displayedLevel >= top ? "MAX" : "0 / " + WholeXp(displayedExperienceLimit);
            BumpLevel(displayedLevel);
        }
        // If the crossed levels have used up the budget the rate is 0, and the code below the loop
        // sets the final value at once. A target below the displayed value gives a negative rate,
        // which is skipped the same way.
        float rest = budget > 0 ? (end - displayedExperience) / budget : 0f;
        if (rest > 0 && displayedLevel < top)
        {
            while (displayedExperience < end)
            {
                displayedExperience = MathF.Min(displayedExperience + rest * Time.UnscaledDeltaTime, end);
                ShowExperience(displayedExperience, displayedExperienceLimit);
                yield return null;
            }
        }
        // Settles on the player's real values whichever loops ran or were skipped. totalExperience
        // moves only here and in InitPlayer, so the next gain is measured from the last settled
        // total.
        displayedLevel = player.Level;
        displayedExperience = end;
        displayedExperienceLimit = XpLimitOf(player.Level + 1) - XpLimitOf(player.Level);
        totalExperience = player.Xp;
        bool atTop = player.Level >= top;
        if (barExperience is not null) barExperience.Value = atTop ? 1f : player.XpFactor;
        if (labelExperience is not null) labelExperience.Text = atTop ? "MAX" : WholeXp(end) + " / " + WholeXp(displayedExperienceLimit);
        SetLevel(player.Level);
    }

    void ShowExperience(float shown, float span)
    {
        if (labelExperience is not null) labelExperience.Text = WholeXp(shown) + " / " + WholeXp(span);
        // A level with no span shows an empty bar instead of dividing by zero.
        if (barExperience is not null) barExperience.Value = span > 0 ? shown / span : 0f;
    }

    void BumpLevel(int level)
    {
        SetLevel(level);
        if (labelLevel is not null) Pulse(labelLevel.GameObject, 1.125f);
    }

    static void Pulse(GameObject go, float scale)
    {
        // Jumps to the enlarged size and eases back to normal in an eighth of a second. Setting an
        // absolute scale means pulses in quick succession restart the effect and don't add up.
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        TweenScale.Begin(go, 0.125f, Vector3.One);
    }

    void OnSoftCurrencyChange(long total, int add, string? tag)
    {
        // The cap is applied before the routine starts, since Tally reads this field as its
        // target. The added amount isn't needed, because the distance comes from the value on
        // screen.
        totalCurrencySoft = (long)MathF.Min(total, MAX_DISPLAY);
        StopRoutine(nameof(DelayedTallyCurrencySoft));
        StartRoutine(nameof(DelayedTallyCurrencySoft));
    }

    void OnHardCurrencyChange(long total, int add, string? tag)
    {
        totalCurrencyHard = (long)MathF.Min(total, MAX_DISPLAY);
        StopRoutine(nameof(DelayedTallyCurrencyHard));
        StartRoutine(nameof(DelayedTallyCurrencyHard));
    }

    /// <summary>
    /// Gold and gems each have a routine name of their own, so restarting one count leaves the
    /// other running.
    /// </summary>
    IEnumerator DelayedTallyCurrencySoft() => Tally(true);

    IEnumerator DelayedTallyCurrencyHard() => Tally(false);

    IEnumerator Tally(bool soft)
    {
        float target = soft ? totalCurrencySoft : totalCurrencyHard;
        // Twice the distance per second covers it in half a second: from 100 to 300 the rate is
        // 400, and a frame of 0.016 s adds 6.4. A restarted count takes a fresh half second from
        // the value then shown.
        float rate = (target - Shown(soft)) * 2f;
        // The sign of the rate picks the direction, so spending counts down. A rate of 0 ends the
        // loop at once.
        while (rate > 0 ? Shown(soft) < target : rate < 0 && Shown(soft) > target)
        {
            float next = Shown(soft) + rate * Time.UnscaledDeltaTime;
            // Holds the value at the target whichever way it is counting, so the loop ends exactly
            // there.
            SetShown(soft, rate > 0 ? MathF.Min(next, target) : MathF.Max(next, target));
            yield return null;
        }
        // Also runs when nothing had to be counted, so the label is written again even for an
        // unchanged amount.
        SetShown(soft, target);
    }

    float Shown(bool soft) => soft ? displayedCurrencySoft : displayedCurrencyHard;

    void SetShown(bool soft, float value)
    {
        if (soft) displayedCurrencySoft = value;
        else displayedCurrencyHard = value;
        var label = soft ? labelGold : labelGems;
        if (label is not null) label.Text = Whole(value);
    }

    // ---- pulses and bursts ----

    void OnExperienceToggle(bool label)
    {
        // The bar pulses whatever the flag says; experience has no separate label pulse.
        if (barExperience is not null) Pulse(barExperience.GameObject, 1.1f);
    }

    void OnSoftCurrencyToggle(bool label)
    {
        // The flag adds the number to the pulse; the icon pulses either way.
        if (label && labelGold is not null) Pulse(labelGold.GameObject, 1.35f);
        if (iconGold is not null) Pulse(iconGold, 1.35f);
    }

    void OnHardCurrencyToggle(bool label)
    {
        if (label && labelGems is not null) Pulse(labelGems.GameObject, 1.35f);
        if (iconGems is not null) Pulse(iconGems, 1.35f);
    }

    /// <summary>
    /// The caller chooses where the experience burst plays, while gold and gem bursts play at their
    /// icons.
    /// </summary>
    void OnExperienceEffect(Vector3 at) => UiBurst.Play(vfxXP, at);

    void OnSoftCurrencyEffect()
    {
        // Takes the positions again first, so the burst lands where the icon is now and not where
        // it was last measured.
        InitPositions();
        UiBurst.Play(vfxGold, _posCurrencySoft);
    }

    void OnHardCurrencyEffect()
    {
        InitPositions();
        UiBurst.Play(vfxGem, _posCurrencyHard);
    }

    // The reward screen names the currency that landed.
    void OnRewardCurrencyToggle(eCurrency currency, bool label)
    {
        // Currencies other than gold and gems have no counter handled here and are ignored.
        if (currency == eCurrency.Gold) OnSoftCurrencyToggle(label);
        else if (currency == eCurrency.Gems) OnHardCurrencyToggle(label);
    }

    void OnRewardCurrencyEffect(eCurrency currency)
    {
        if (currency == eCurrency.Gold) OnSoftCurrencyEffect();
        else if (currency == eCurrency.Gems) OnHardCurrencyEffect();
    }

    void OnMenuSubstateChange(int state, int music)
    {
        // The back button stands in states above 0 and the settings button in 0, -2 and -3, so the
        // two are never switched on together, and state -1 shows neither.
        backButton?.SetActive(state > 0);
        settingsButton?.SetActive(state is 0 or -2 or -3);
    }
}
