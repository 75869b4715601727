using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// A card of the event character picker: a character to fight with (the combat face, with its stat bars) or a
/// bounty (the bounty face: its reward card and its fight cost). It slides in from the right and fades in when
/// the picker lays the cards out one after another; taps wait until it has landed.
/// </summary>
public sealed class PanelMenuEventsCharacterObject : PanelMenuCharacterObject
{
    public enum eStatus { NONE = -1, LOCKED = 0, UNLOCKED = 1, ACTIVE = 2, COMPLETED = 3 }

    public const float TweenSeconds = 0.5f, CharY = -173f, DimAlpha = 0.25f;
    public static readonly Vector3 SelectedAt = Vector3.Zero, RestAt = new(0f, -70f, 0f), EntryAt = new(128f, -70f, 0f);

    public GameObject? objCharacter;
    public UILabel? labelLevel;
    public UISprite? spriteSelect;
    public GameObject? objSelect;
    public UIWidget? frameBg;
    public GameObject? widgetCombat, widgetBounty, widgetCompleted;
    public UIWidget? widgetChar;
    int _index = -1;
    bool _transition;
    public eStatus _status = eStatus.NONE;
    public bool bCompleted;
    float pendingDelay = -1f;

    public int Index => _index;
    /// <summary>The entry animation runs; taps wait for it.</summary>
    public bool InTransition => _transition;
    public bool Selected => objSelect is { ActiveSelf: true };
    UIWidget? Card => GetComponent<UIWidget>();

    public void InitCharacter(int index)
    {
        _index = index;
        SelectCharacter(false, true);
    }

    public override void SetCharacter(ePlayerCharacter id, int level)
    {
        base.SetCharacter(id, level);
        if (id == ePlayerCharacter.None) return;
        string lvl = level.ToString(CultureInfo.InvariantCulture);
        if (labelLevel is not null) labelLevel.Text = "LVL " + lvl;
        if (labelRarity is not null) labelRarity.Text += "[FFFFFF]  LVL " + lvl + "[-]";
    }

    public void SelectCharacter(bool select, bool instant)
    {
        float d = instant ? 0f : TweenSeconds;
        if (spriteSelect is not null) Fade(spriteSelect.GameObject, select ? 1f : 0f, d);
        if (objCharacter is not null) Move(objCharacter, select ? SelectedAt : RestAt, d);
        objSelect?.SetActive(select);
    }

    /// <summary>A combat card; with a delay it lands after that many real seconds, else it shows at once.</summary>
    public void EnableCharacter(ePlayerCharacter id, int level, float delay)
    {
        CombatFace();
        bCompleted = false;
        Show(delay, () => SetCharacter(id, level));
    }

    /// <summary>A bounty card: the character of the variant, its reward and its fight cost, dimmed when completed.</summary>
    public void EnableBountyCharacter(ePlayerCharacter id, int level, float delay, Rwd? reward, eCurrency costType, int cost, bool completed)
    {
        int qty = QuantityOf(reward);
        Show(delay, () =>
        {
            SetCharacter(id, level);
            SetBounty(eChestType.BRONZE, qty, costType, cost, completed);
            // Without a reward there is nothing to picture: the card keeps its character and its cost.
            if (reward is null) widgetBounty?.Transform.Find("reward")?.GameObject.SetActive(false);
        });
    }

    /// <summary>The count a bounty's reward shows: its quantity, or the count of its chest's first fixed content.</summary>
    public static int QuantityOf(Rwd? reward)
    {
        if (reward is null) return 0;
        var forced = new List<RewardData>();
        reward.chest.GetForcedRewards(forced);
        return forced.Count > 0 ? forced[0].Count : reward.qty;
    }

    void Show(float delay, Action fill)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (delay <= 0f)
        {
            StopEntry();
            if (Card is { } c) c.Alpha = 1f;
            fill();
            return;
        }
        if (Card is { } w)
        {
            w.GetComponent<TweenAlpha>()?.Stop();
            w.Alpha = 0f;
        }
        if (objCharacter is not null)
        {
            objCharacter.GetComponent<TweenPosition>()?.Stop();
            objCharacter.Transform.LocalPosition = EntryAt;
        }
        fill();
        _transition = true;
        if (GameObject.ActiveInHierarchy) StartEntry(delay);
        else pendingDelay = delay;
    }

    protected override void OnEnable()
    {
        if (pendingDelay < 0f) return;
        float d = pendingDelay;
        pendingDelay = -1f;
        StartEntry(d);
    }

    void StartEntry(float delay)
    {
        StopRoutine(nameof(DelayedEntry));
        StartRoutine(nameof(DelayedEntry), delay);
    }

    void StopEntry()
    {
        StopRoutine(nameof(DelayedEntry));
        pendingDelay = -1f;
        _transition = false;
    }

    IEnumerator DelayedEntry(float delay)
    {
        _transition = true;
        yield return WaitRealSeconds.For(delay);
        Fade(GameObject, 1f, TweenSeconds);
        if (objCharacter is not null) Move(objCharacter, RestAt, TweenSeconds);
        yield return WaitRealSeconds.For(TweenSeconds);
        _transition = false;
    }

    void CombatFace()
    {
        PlaceChar();
        widgetCombat?.SetActive(true);
        widgetBounty?.SetActive(false);
        widgetCompleted?.SetActive(false);
        if (widgetChar is not null) widgetChar.Alpha = 1f;
        if (frameBg is not null) frameBg.Alpha = 1f;
    }

    void PlaceChar()
    {
        if (widgetChar is null) return;
        var p = widgetChar.Transform.LocalPosition;
        widgetChar.Transform.LocalPosition = new Vector3(p.X, CharY, p.Z);
    }

    /// <summary>The bounty face. The chest type is taken for the call's shape only: the face shows the reward card.</summary>
    public void SetBounty(eChestType chest, int qty, eCurrency costType, int cost, bool completed)
    {
        PlaceChar();
        widgetCombat?.SetActive(false);
        widgetBounty?.SetActive(true);
        bCompleted = completed;
        var rewardGo = widgetBounty?.Transform.Find("reward")?.GameObject;
        var costGo = widgetBounty?.Transform.Find("FightCost")?.GameObject;
        float a = completed ? DimAlpha : 1f;
        rewardGo?.SetActive(true);
        SetAlpha(rewardGo, a);
        SetAlpha(costGo, a);
        if (widgetChar is not null) widgetChar.Alpha = a;
        if (frameBg is not null) frameBg.Alpha = a;
        widgetCompleted?.SetActive(completed);
        if (!completed && rewardGo is not null)
        {
            if (rewardGo.Transform.Find("Cards")?.GameObject.GetComponent<UISprite>() is { } card)
            {
                string sprite = PanelMenuEventsRewardObject.GetRarityCard(statData?.Rarity ?? CharacterStatData.RarityType.COMMON);
                card.SpriteName = UIAtlas.Default.Contains(sprite) ? sprite : PanelMenuEventsRewardObject.GetRarityCard(CharacterStatData.RarityType.COMMON);
            }
            if (rewardGo.Transform.Find("Cards/Qty")?.GameObject.GetComponent<UILabel>() is { } q)
                q.Text = "x" + Math.Max(1, qty).ToString(CultureInfo.InvariantCulture);
        }
        if (costGo is null) return;
        bool showCost = costType != eCurrency.None && cost >= 1;
        costGo.SetActive(showCost);
        if (!showCost) return;
        if (costGo.Transform.Find("CostType")?.GameObject.GetComponent<UISprite>() is { } icon) icon.SpriteName = costType == eCurrency.Gems ? "Gem" : "Gold";
        if (costGo.Transform.Find("Cost")?.GameObject.GetComponent<UILabel>() is { } label) label.Text = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void DisableCharacter()
    {
        StopEntry();
        GameObject.SetActive(false);
    }

    /// <summary>A tap on the card highlights it, once it has landed; a completed bounty cannot be highlighted.</summary>
    public void OnButton_Highlight()
    {
        if (_index < 0 || _transition || bCompleted) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuEventsCharacterSelect.RaiseCharacterHighlight(_index);
    }

    /// <summary>The confirm control; it answers on a completed bounty as well.</summary>
    public void OnButton_Select()
    {
        if (_index < 0 || _transition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuEventsCharacterSelect.RaiseCharacterSelect(_index);
    }

    static void SetAlpha(GameObject? go, float a)
    {
        if (go?.GetComponent<UIWidget>() is { } w) w.Alpha = a;
    }

    static void Fade(GameObject go, float to, float seconds)
    {
        if (seconds <= 0f)
        {
            go.GetComponent<TweenAlpha>()?.Stop();
            SetAlpha(go, to);
            return;
        }
        TweenAlpha.Begin(go, seconds, to).Ease = Ease.EaseInOut;
    }

    static void Move(GameObject go, Vector3 to, float seconds)
    {
        if (seconds <= 0f)
        {
            go.GetComponent<TweenPosition>()?.Stop();
            go.Transform.LocalPosition = to;
            return;
        }
        TweenPosition.Begin(go, seconds, to).Ease = Ease.EaseInOut;
    }
}
