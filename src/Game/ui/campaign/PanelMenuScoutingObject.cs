/*
 * Drives one scouting card as a small state machine. InitializeNode comes first, because the node
 * id it stores sets the entrance delay and goes out with the tap events, and the cache it stores
 * supplies the reward. After that, the EnableNode overload that is called picks the state by its
 * argument types. The away overload also starts a per-frame countdown, which reprices the skip,
 * swaps the two buttons and moves the card to the claim state at zero. SetNodeCost and
 * OnButton_Select both branch on the current state, so the state has to be set before prices are
 * drawn.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.World;
using Currency = Qorvanguard.Game.Rewards.Currency;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The card of one scouting node over the map: free (price and duration), away (countdown, skip price, a skip
/// button that alternates with a watch-ad one), ready to claim, or not yet open. A tap raises the scouting
/// screen's event for the state; the screen does the sending, skipping and claiming.
/// </summary>
public sealed class PanelMenuScoutingObject : GameBehaviour, ITutorialScoutingNode
{
    /// <summary>
    /// The numbers are visible outside the class: ITutorialScoutingNode.NodeState returns the state
    /// cast to int, so renumbering changes what the tutorial reads.
    /// </summary>
    public enum NodeState { NONE = -1, IDLE = 0, ACTIVE = 1, COMPLETE = 2, INACTIVE = 3 }

    public const float SlideDistance = 25f;

    /// <summary>The alternation period the next countdown takes: 3, 4 … 8, then 3 again.</summary>
    public static float waitCurSec = 3f;

    public UIWidget? widgetBase;
    public UILabel? labelStatus, labelTime, labelAction, labelCost, labelReward;
    public UISprite? spriteCurrency, spriteReward;
    public UIWidget? widgetContents;
    public GameObject? widgetAd, widgetSkip;

    int unlockLevel;
    /// <summary>
    /// The gem price last computed by the countdown; OnButton_Select hands this same value to the
    /// skip event.
    /// </summary>
    Currency skipCost = new(eCurrency.Gems, 0);
    Transform? nodeTransform;
    eScoutNode _nodeID;
    ePlayerCharacter _charID = ePlayerCharacter.None;
    NodeState _state = NodeState.NONE;
    NodeCache? _nodeCache;
    /// <summary>
    /// End of the trip in seconds, on the same clock as GameManager.TimeInSeconds, before the
    /// character's own time offset is subtracted.
    /// </summary>
    long timeEnd;
    eChestType chestType = eChestType.NONE;
    double timeLeft;
    /// <summary>
    /// Seconds since the last button swap, and the seconds a swap has to wait; both are set when a
    /// countdown starts.
    /// </summary>
    float tick, period;
    bool flip, adOffered;

    public Currency SkipCost => skipCost;
    public eScoutNode NodeID => _nodeID;
    public ePlayerCharacter CharID => _charID;
    public int UnlockLevel => unlockLevel;
    public double TimeLeft => timeLeft;
    public float Period => period;
    public bool Flip => flip;
    public bool AdOffered => adOffered;
    public eChestType ChestType => chestType;
    public NodeCache? Cache => _nodeCache;
    public NodeState State { get => _state; set => ChangeState(value); }

    public static bool isVideoAvaliable => KXAdSupportManager.IsVideoAvailable(PanelMenuScouting.AdPlacement);

    /// <summary>The game variable "SCOUTING_AD" is "TRUE" in any case; absent is off.</summary>
    public static bool CanShowAd => string.Equals(AdVariable(), "TRUE", StringComparison.OrdinalIgnoreCase);

    /// <summary>The game variable's value; null when it is absent.</summary>
    public static Func<string?> AdVariable { get; set; } = static () => PluginsManager.GetVariableValue("SCOUTING_AD");

    GameObject ITutorialScoutingNode.GameObject => GameObject;
    GameObject? ITutorialScoutingNode.WidgetContents => widgetContents?.GameObject;
    /// <summary>
    /// The first UICollider found under the contents widget, or null when either the widget or the
    /// collider is missing.
    /// </summary>
    GameObject? ITutorialScoutingNode.TapTarget => widgetContents?.GameObject.GetComponentInChildren<UICollider>()?.GameObject;
    int ITutorialScoutingNode.NodeState => (int)_state;
    ePlayerCharacter ITutorialScoutingNode.Character => _charID;

    /// <summary>
    /// A null node keeps the id and chest type from the previous call, while the cache and
    /// character are always replaced. The state is left as it was, so an EnableNode call must
    /// follow to fill the card.
    /// </summary>
    public void InitializeNode(ScoutingNodeData? node, NodeCache? cache)
    {
        _nodeCache = cache;
        if (node is not null)
        {
            _nodeID = node.NodeID;
            chestType = node.RewardType;
        }
        _charID = ePlayerCharacter.None;
        nodeTransform = Transform;
        SetNormalState();
    }

    /// <summary>
    /// Changes only the state and the button positions. Texts, price and countdown belong to the
    /// EnableNode overloads, so assigning State by itself does not refresh them.
    /// </summary>
    public void ChangeState(NodeState next)
    {
        if (next == _state) return;
        _state = next;
        SetNormalState();
    }

    /// <summary>
    /// Hides the card through its alpha and leaves the GameObject active. Resetting to NONE makes
    /// the next EnableNode see a real state change, and Animate or the claim overload brings the
    /// alpha back.
    /// </summary>
    public void DisableNode()
    {
        StopAllRoutines();
        _state = NodeState.NONE;
        unlockLevel = 0;
        if (widgetBase is not null) widgetBase.Alpha = 0f;
    }

    // ---- IDLE ----

    public void EnableNode(ScoutingNodeData node)
    {
        // The state must be IDLE before SetNodeCost runs, since that method picks the label,
        // layout and price scaling from it.
        if (_state != NodeState.IDLE) ChangeState(NodeState.IDLE);
        _charID = ePlayerCharacter.None;
        SetNodeCost(node.CostEntry);
        if (labelTime is not null) labelTime.Text = DurationText(node.RouteSeconds);
        Animate();
        StopAllRoutines();
        SetNormalState();
        GameManager.ProgressionData?.PlayActivities.ClearScoutOffset(_nodeID);
        EnableReward();
    }

    /// <summary>The node's configured duration: instant, whole hours past a day, minutes under an hour, else hours and minutes.</summary>
    public static string DurationText(long seconds)
    {
        // Worked values: 5400 s gives 1 hour and 30 minutes and takes the last line. 90000 s is 25
        // hours, where the hours variable has wrapped to 1, so the day branch divides the seconds
        // again to print 25.
        if (seconds <= 0) return LocalizedText.Get("k_SC_TIME_INSTANT");
        long days = seconds / 86400, hours = seconds / 3600 % 24, minutes = seconds / 60 % 60;
        string I(long v) => v.ToString(CultureInfo.InvariantCulture);
        if (days >= 1) return I(seconds / 3600) + " " + LocalizedText.Get("k_SC_TIME_HOURS");
        if (hours < 1) return I(minutes) + " " + LocalizedText.Get("k_SC_TIME_MIN");
        if (minutes == 0) return I(hours) + " " + LocalizedText.Get(hours <= 1 ? "k_SC_TIME_HOUR" : "k_SC_TIME_HOURS");
        return I(hours) + "h    " + I(minutes) + " " + LocalizedText.Get("k_SC_TIME_MIN");
    }

    // ---- ACTIVE ----

    public void EnableNode(ePlayerCharacter character, long endTime, long totalTime)
    {
        GameObject.SetActive(true);
        if (_state != NodeState.ACTIVE) ChangeState(NodeState.ACTIVE);
        // Character and end time must be stored before the routine starts, because its first pass
        // reads both to work out the time left.
        _charID = character;
        Animate();
        timeEnd = endTime;
        _nodeCache?.SetCharacter(character);
        // Stops any earlier countdown so that a repeated call leaves one running per card.
        // SetNormalState then puts the skip button back in front, matching the flip value the new
        // countdown starts with.
        StopAllRoutines();
        SetNormalState();
        StartRoutine(nameof(DelayedUpdateNode));
        EnableReward();
    }

    /// <summary>The countdown text: with days "dd d hh h mm m", with hours "hh h mm m ss s", else "mm m ss s".</summary>
    public static string CountdownText(double left)
    {
        // Fractions are cut off and negatives become zero, so 59.9 shows as "00m 59s". For 90061 s
        // the parts are 1 day, 1 hour, 1 minute and 1 second, and the day form drops the seconds.
        long s = (long)Math.Max(0, left);
        long d = s / 86400, h = s / 3600 % 24, m = s / 60 % 60, sec = s % 60;
        if (d >= 1) return string.Format(CultureInfo.InvariantCulture, "{0:D2}d {1:D2}h {2:D2}m", d, h, m);
        if (s >= 3600) return string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m {2:D2}s", h, m, sec);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", m, sec);
    }

    /// <summary>
    /// One gem for each started ten minutes, with a minimum of one: 600 s costs 1 and 601 s costs
    /// 2. The tiny subtraction keeps floating-point error from pushing an exact multiple up to the
    /// next gem. Used only when the player record gives no price.
    /// </summary>
    static int SkipPrice(double left) => Math.Max(1, (int)Math.Ceiling(left / 60.0 / 10.0 - 1e-9));

    IEnumerator DelayedUpdateNode()
    {
        var record = GameManager.PlayerData?.GetCharacter(_charID);
        long offset = record?.StatusData.timeOffset ?? 0;
        // The clock is read once here; afterwards the loop subtracts unscaled frame time, so
        // changes to the game's time scale do not affect the countdown.
        timeLeft = timeEnd - offset - GameManager.TimeInSeconds;
        Debug.LogFormat("Node Update timeEnd={0} GameManager.TimeInSeconds={1} timeLeft{2} NodeID={3}", [timeEnd, GameManager.TimeInSeconds, timeLeft, _nodeID]);
        skipCost = new Currency(eCurrency.Gems, record?.GetScoutingSkipCost(timeLeft) ?? SkipPrice(timeLeft));
        SetNodeCost(skipCost);
        tick = 0f;
        // The static counter is shared by all cards, so countdowns started one after another get
        // different periods and do not swap their buttons in step. After a period of 8 the counter
        // reaches 9 and wraps to 3.
        period = waitCurSec;
        waitCurSec += 1f;
        if (waitCurSec > 8f) waitCurSec = 3f;
        flip = false;
        SetNormalState();
        // Sampled once per countdown: an ad that becomes available later is not offered until the
        // countdown is started again.
        adOffered = isVideoAvaliable && CanShowAd;
        bool first = true;
        while (true)
        {
            // The first pass draws the text at once without advancing the swap timer.
            if (!first)
            {
                tick += Time.UnscaledDeltaTime;
                if (tick > period && adOffered)
                {
                    tick = 0f;
                    flip = !flip;
                    TweenTransistion(flip);
                }
            }
            first = false;
            if (timeLeft <= 0)
            {
                SetNormalState();
                // The argument is an ePlayerCharacter, so this picks the claim overload, which
                // sets COMPLETE and redraws the labels. That overload also stops all routines,
                // this one included, and the break ends the loop in any case.
                EnableNode(_charID);
                yield break;
            }
            if (labelTime is not null) labelTime.Text = CountdownText(timeLeft);
            int price = record?.GetScoutingSkipCost(timeLeft) ?? SkipPrice(timeLeft);
            // The price falls as time runs down; the label and stored cost are touched only when
            // the whole-gem amount changes.
            if (price != skipCost.Amount)
            {
                skipCost = new Currency(eCurrency.Gems, price);
                if (labelCost is not null) labelCost.Text = price.ToString(CultureInfo.InvariantCulture);
            }
            // Clamped at zero so the next pass meets the finish test above.
            timeLeft = Math.Max(0, timeLeft - Time.UnscaledDeltaTime);
            yield return null;
        }
    }

    // ---- COMPLETE and INACTIVE ----

    public void EnableNode(ePlayerCharacter character)
    {
        if (_state != NodeState.COMPLETE) ChangeState(NodeState.COMPLETE);
        _charID = character;
        timeLeft = 0;
        SetNodeCost(new Currency((eCurrency)(-1), 0));
        StopAllRoutines();
        if (widgetBase is not null && widgetBase.Alpha < 1f) widgetBase.Alpha = 1f;
    }

    /// <summary>
    /// Not yet open. The overloads differ only by argument type, so a character id cast to int
    /// would land here and lock the card instead of making it claimable.
    /// </summary>
    public void EnableNode(int level)
    {
        if (_state != NodeState.INACTIVE) ChangeState(NodeState.INACTIVE);
        unlockLevel = level;
    }

    /// <summary>
    /// Calls the public overload, not itself: an explicit interface member cannot be reached
    /// through the class type.
    /// </summary>
    void ITutorialScoutingNode.EnableNode(ePlayerCharacter character) => EnableNode(character);

    // ---- the button and its price ----

    public void SetNodeCost(Currency? currency)
    {
        int amount = currency?.Amount ?? 0;
        if (_state == NodeState.COMPLETE)
        {
            SetText(labelStatus, "");
            SetText(labelCost, "");
            Place(labelAction, centred: true);
            SetText(labelTime, LocalizedText.Get("k_SC_NODE_READY"));
            SetText(labelAction, LocalizedText.Get("k_BUTTON_CLAIM"));
            spriteCurrency?.GameObject.SetActive(false);
            return;
        }
        if (_state == NodeState.ACTIVE)
        {
            SetText(labelStatus, LocalizedText.Get("k_SC_NODE_ACTIVE"));
            Place(labelAction, centred: false);
            SetText(labelAction, LocalizedText.Get("k_BUTTON_SKIP"));
        }
        else if (_state == NodeState.IDLE)
        {
            SetText(labelStatus, "");
            Place(labelAction, centred: amount < 1);
            SetText(labelAction, LocalizedText.Get("k_BUTTON_SEND"));
        }
        if (amount < 1)
        {
            SetText(labelCost, "");
            spriteCurrency?.GameObject.SetActive(false);
            return;
        }
        int price = amount;
        // The skip price is shown exactly as computed, while a send price is scaled by player
        // level and cut down to a multiple of ten: 125 at a scale of 1.5 is 187.5, shown as 180.
        // Nodes without a chest reward, or whose chest is forced, keep the configured amount.
        if (_state != NodeState.ACTIVE)
        {
            var reward = _nodeCache?.Reward;
            bool plain = reward is null || reward.chestType == eChestType.NONE || reward.GetRewardChest() is { IsForced: true };
            if (!plain) price = (int)(amount * ScoutingNodeData.PriceScale(GameManager.PlayerData?.Level ?? 1) / 10f) * 10;
        }
        SetText(labelCost, price.ToString(CultureInfo.InvariantCulture));
        if (spriteCurrency is not null)
        {
            spriteCurrency.GameObject.SetActive(true);
            // The currency cannot be null here, since an amount of at least one came from it.
            // Anything other than gold gets the gem look.
            RewardLooks.Show(spriteCurrency, currency!.Type == eCurrency.Gold ? "Gold" : "Gem");
        }
    }

    static void SetText(UILabel? l, string text)
    {
        if (l is not null) l.Text = text;
    }

    /// <summary>
    /// Centred, the label takes 144 units around the middle. Otherwise it is 64 wide and starts at
    /// -74, which leaves the right side for the price. Pivot and position have to change together,
    /// as the x value is measured from the pivot.
    /// </summary>
    static void Place(UILabel? l, bool centred)
    {
        if (l is null) return;
        l.Pivot = centred ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f);
        l.Alignment = centred ? UITextAlignment.Center : UITextAlignment.Left;
        l.Width = centred ? 144f : 64f;
        var p = l.Transform.LocalPosition;
        l.Transform.LocalPosition = new Vector3(centred ? 0f : -74f, p.Y, p.Z);
    }

    /// <summary>
    /// Moves the card to the given point but flattens z to 0. The transform cached by
    /// InitializeNode is used, or the card's own if that has not run.
    /// </summary>
    public void UpdateNode(Vector3 position)
    {
        var t = nodeTransform ?? Transform;
        t.Position = new Vector3(position.X, position.Y, 0f);
    }

    public void OnButton_Select()
    {
        if (!PanelMenuScouting.NetworkAvailable())
        {
            FloatingText.Show(LocalizedText.Get("k_POP_NETWORK_INACTIVE"), FloatingText.Red, 3f);
            return;
        }
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // INACTIVE and NONE have no case, so a tap there plays the click and raises no event.
        switch (_state)
        {
            case NodeState.IDLE: PanelMenuScouting.RaiseSelectScoutNode(_nodeID); break;
            case NodeState.ACTIVE: PanelMenuScouting.RaiseSkipScoutNode(_nodeID, _charID, skipCost); break;
            case NodeState.COMPLETE: PanelMenuScouting.RaiseClaimScoutNode(_nodeID, _charID); break;
        }
    }

    public void SetClaimState() { }

    // ---- looks ----

    /// <summary>The skip widget in place and shown, the ad widget below it and hidden.</summary>
    public void SetNormalState()
    {
        if (widgetSkip is not null)
        {
            widgetSkip.Transform.LocalPosition = Vector3.Zero;
            SetAlpha(widgetSkip, 1f);
        }
        if (widgetAd is not null)
        {
            widgetAd.Transform.LocalPosition = new Vector3(0f, -SlideDistance, 0f);
            SetAlpha(widgetAd, 0f);
        }
    }

    static void SetAlpha(GameObject go, float a)
    {
        // An object without a UIWidget is left unchanged.
        if (go.GetComponent<UIWidget>() is { } w) w.Alpha = a;
    }

    /// <summary>
    /// Both widgets travel upward: the incoming one rises from below to the centre while the
    /// outgoing one leaves above. The incoming one is first put back below, because its own last
    /// exit left it above. The fades are much shorter than the 0.5 s slide, so the two labels
    /// overlap only briefly.
    /// </summary>
    public void TweenTransistion(bool toAd)
    {
        var incoming = toAd ? widgetAd : widgetSkip;
        var outgoing = toAd ? widgetSkip : widgetAd;
        if (incoming is not null)
        {
            incoming.Transform.LocalPosition = new Vector3(0f, -SlideDistance, 0f);
            TweenPosition.Begin(incoming, 0.5f, Vector3.Zero);
            TweenAlpha.Begin(incoming, 0.1f, 1f);
        }
        if (outgoing is not null)
        {
            TweenPosition.Begin(outgoing, 0.5f, new Vector3(0f, SlideDistance, 0f));
            TweenAlpha.Begin(outgoing, 0.2f, 0f);
        }
    }

    void Animate()
    {
        if (widgetBase is null) return;
        widgetBase.Alpha = 1f;
        Transform.LocalScale = Vector3.Zero;
        var t = TweenScale.Begin(GameObject, 0.17f, Vector3.One);
        t.Ease = Ease.EaseOut;
        // Cards pop in one after another by node id: id 3 waits 0.3 s. The id must therefore be
        // set before this runs.
        t.Delay = 0.1f * (int)_nodeID;
    }

    /// <summary>The node's reward: a character only by its rarity and count, anything else as itself.</summary>
    public void EnableReward()
    {
        var reward = _nodeCache?.Reward;
        var list = reward?.GetRewards();
        bool show = list is { Count: > 0 };
        spriteReward?.GameObject.SetActive(show);
        labelReward?.GameObject.SetActive(show);
        if (!show) return;
        // Only the first entry of the list is shown, and a chest type on the reward takes
        // precedence over it.
        var first = list![0];
        string sprite, text;
        if (reward!.chestType != eChestType.NONE)
        {
            sprite = ChestData.GetChestSprite(reward.chestType);
            text = ChestData.GetChestName(reward.chestType);
        }
        else if (reward.rewardType == eRewardType.CHARACTER_RARITY || first.Type is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
        {
            // Subtype means different things by type: a rarity for CHARACTER_RARITY, otherwise a
            // character id whose rarity is looked up. COMMON stands in when the stats are not
            // loaded.
            var rarity = first.Type == eRewardType.CHARACTER_RARITY ? (CharacterStatData.RarityType)first.Subtype
                : BalanceData.PlayerStats?.GetCharacterRarity((ePlayerCharacter)first.Subtype) ?? CharacterStatData.RarityType.COMMON;
            sprite = RewardLooks.GetRarityCard(rarity);
            text = LocalizedText.Get(CharacterStatData.GetRarity(rarity)) + " x" + first.Count.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            sprite = RewardLooks.GetRewardSpriteName(first.Type);
            text = "x" + first.Count.ToString(CultureInfo.InvariantCulture);
        }
        RewardLooks.Show(spriteReward, sprite);
        SetText(labelReward, text);
    }

    /// <summary>
    /// Hiding the label leaves its old text in place, so the active check keeps a stale reward from
    /// being returned.
    /// </summary>
    public string RewardText => labelReward is { } l && l.GameObject.ActiveSelf ? l.Text : "";
}
