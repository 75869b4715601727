/*
 * Lists buff offers as cards and hands the chosen one to the callback given on opening. Show,
 * called through IBuffSelectionPopup, sets the title and goes to EnableSelect, which builds the
 * cards, sums the remaining time and starts the countdown. Cards report through two static events
 * that the popup listens to only between OnEnable and OnDisable: a highlight moves the selection,
 * a select invokes the callback. After a purchase or activation, Refresh brings the cards and
 * times up to date.
 */
using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The buff offers of one kind for one territory as cards, with the time the territory's buffs of that kind still
/// run (counting down each second) and the kind's longest time. A chosen card goes to the buff manager, which sells
/// one into the stock or activates one from it.
/// </summary>
public class PanelPopupBuffSelection : PopUpBase, IBuffSelectionPopup
{
    public delegate void OnBuffCallback(eTerritories territory, Buff buff);

    public const string Template = "PanelPopupBuffSelection", CardTemplate = "Prefabs/UI/Buffs/PanelMenuBuffObject";

    public List<PanelMenuBuffCard> cards = [];
    public static event Action<int>? OnBuffHighlightEvent;
    public static event Action<Buff>? OnBuffSelectEvent;
    public OnBuffCallback? _callback;
    public UIGrid? gridCharacters;
    public UILabel? Title, TimeLimit, TimeMax;
    public int charIndex = -1;
    public eTerritories SelectedTerritory = eTerritories.None;
    public Buff.Type SelectedBuffType;
    public long totalBuffTime;
    bool countingDown;

    public static void RaiseHighlight(int index) => OnBuffHighlightEvent?.Invoke(index);
    public static void RaiseSelect(Buff buff) => OnBuffSelectEvent?.Invoke(buff);

    /// <summary>The buff manager's factory: a new selection popup from the queue.</summary>
    public static IBuffSelectionPopup? Open() => PopupManager.GetInstance.ActivatePopUp<PanelPopupBuffSelection>(Template, null);

    protected override void OnEnable()
    {
        base.OnEnable();
        cards = [];
        // The events are static and would keep a closed popup reachable and reacting, so OnDisable
        // must remove the same two handlers.
        OnBuffSelectEvent += OnBuffSelect;
        OnBuffHighlightEvent += OnBuffHighlight;
    }

    protected override void OnDisable()
    {
        OnBuffSelectEvent -= OnBuffSelect;
        OnBuffHighlightEvent -= OnBuffHighlight;
        StopRoutine(nameof(DelayedUpdate));
        countingDown = false;
    }

    /// <summary>
    /// Fills the popup for one territory and buff kind; with null offers, no grid or no card
    /// template it builds no cards but still shows the times.
    /// </summary>
    public void EnableSelect(List<Buff>? offers, OnBuffCallback? callback, eTerritories selectedTerritory, Buff.Type selectedBuffType)
    {
        SetBuff(-1);
        SelectedTerritory = selectedTerritory;
        SelectedBuffType = selectedBuffType;
        _callback = callback;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (offers is not null && gridCharacters is not null && UILayout.Load(CardTemplate) is { } template)
        {
            // Starts at the number of cards already there: with 2 cards and 5 offers it builds
            // indices 2 to 4.
            for (int i = cards.Count; i < offers.Count; i++)
            {
                var go = Instantiate(template, gridCharacters.Transform);
                go.Name = "Char_" + i.ToString(CultureInfo.InvariantCulture);
                var card = go.GetComponent<PanelMenuBuffCard>()!;
                card.Init(i, offers[i]);
                // Puts the new card in its unselected place at once, without the half-second
                // slide.
                card.SelectBuffCard(false, true);
                cards.Add(card);
            }
            gridCharacters.Reposition();
        }
        ComputeTimes();
        // An earlier countdown is stopped first, since two at once would take off two seconds
        // every second. The stopped routine doesn't reach its own last line, so the flag is
        // cleared here.
        StopRoutine(nameof(DelayedUpdate));
        countingDown = false;
        StartRoutine(nameof(DelayedUpdate));
    }

    /// <summary>
    /// Adds up the remaining seconds of the territory's buffs of this kind, so 40 and 20 left show
    /// as 60; no list counts as 0.
    /// </summary>
    void ComputeTimes()
    {
        long now = GameManager.TimeInSeconds;
        totalBuffTime = 0;
        foreach (var b in BuffManager.Instance.GetBuffsInTerritory(SelectedTerritory, SelectedBuffType) ?? []) totalBuffTime += b.TimeRemaining(now);
        ShowTimeLeft();
        var config = BuffManager.Instance.RawData;
        // Without configuration the longest time is shown as 0.
        long max = config is null ? 0 : SelectedBuffType == Buff.Type.Income_Boost ? config.IncomeBoostTimeLimit : config.ProtectionBoostTimeLimit;
        if (TimeMax is not null) TimeMax.Text = KX_AsyncMultiplayer.FormattedTime(max);
    }

    void ShowTimeLeft()
    {
        if (TimeLimit is not null) TimeLimit.Text = KX_AsyncMultiplayer.FormattedTime(totalBuffTime);
    }

    /// <summary>
    /// Lowers the stored total without asking the buff manager again; ComputeTimes sets it right on
    /// the next refresh. A total of 0 ends the routine at once.
    /// </summary>
    public IEnumerator DelayedUpdate()
    {
        countingDown = true;
        while (totalBuffTime >= 1)
        {
            yield return WaitSeconds.For(1f);
            totalBuffTime--;
            ShowTimeLeft();
        }
        countingDown = false;
    }

    /// <summary>
    /// Lowers the old card, then raises the new one. The range tests let -1 mean no selection;
    /// choosing the same card again lowers and raises it, leaving it selected.
    /// </summary>
    public void SetBuff(int index)
    {
        if (charIndex >= 0 && charIndex < cards.Count) cards[charIndex].SelectBuffCard(false, false);
        if (index >= 0 && index < cards.Count) cards[index].SelectBuffCard(true, false);
        charIndex = index;
    }

    public void OnBuffHighlight(int index) => SetBuff(index);

    public void OnBuffSelect(Buff buffData) => _callback?.Invoke(SelectedTerritory, buffData);

    public void Refresh()
    {
        // A countdown still running needs no restart, as it reads totalBuffTime afresh on each
        // pass and goes on from the new sum.
        foreach (var c in cards) c.Refresh();
        ComputeTimes();
        // A countdown that had run out at zero would leave a buff activated here standing still on its first second.
        if (!countingDown) StartRoutine(nameof(DelayedUpdate));
    }

    public void Show() { }

    public void OnButton_Close()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        DisableSelect();
    }

    public void DisableSelect()
    {
        // Dropped before closing, so a select that still arrives does nothing.
        _callback = null;
        ClosePopup(true);
    }

    void IBuffSelectionPopup.Show(string titleKey, Buff.Type buffType, IReadOnlyList<Buff> buffs, eTerritories territory, Action<eTerritories, Buff> onSelect)
    {
        if (Title is not null) Title.Text = LocalizedText.Get(titleKey);
        callbackOnEscape = true;
        // A List is used as it is, other collections are copied into one, and the lambda fits
        // onSelect to this class's own delegate type.
        EnableSelect(buffs as List<Buff> ?? [.. buffs], (t, b) => onSelect(t, b), territory, buffType);
        Show();
    }

    void IBuffSelectionPopup.Close() => DisableSelect();

    internal static void ResetForTests()
    {
        OnBuffHighlightEvent = null;
        OnBuffSelectEvent = null;
    }
}
