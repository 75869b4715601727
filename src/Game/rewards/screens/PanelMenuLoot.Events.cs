using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// The loot screen's conversation with the rest of the menu: the drag events the menu scene follows, the store
/// tile's open and info buttons, the back key, the stash refresh; the key-chest list and the claimed row's scroll.
/// </summary>
public sealed partial class PanelMenuLoot
{
    /// <summary>The row being dragged out, or none when a drag ends without an opening and whenever the screen opens.</summary>
    public static event Action<PanelMenuLootSelectObject?>? OnLootDragEvent;
    /// <summary>A row is pressed (true) or released (false).</summary>
    public static event Action<PanelMenuLootSelectObject, bool>? OnAttemptLootDragEvent;
    public static void RaiseAttemptLootDrag(PanelMenuLootSelectObject row, bool active) => OnAttemptLootDragEvent?.Invoke(row, active);
    /// <summary>The dragged chest type, shown in the world (true) or taken back (false).</summary>
    public static event Action<eChestType, bool>? OnLootDragWorldEvent;
    /// <summary>A store chest tile: its open button (false) or its info button (true).</summary>
    public static event Action<eChestType, bool>? OnLootOpenBtnEvent;
    /// <summary>The quests screen after its mega reward: the held chests changed.</summary>
    public static event Action? OnStashRefreshEvent;

    /// <summary>The menu scene's opening starts (true) or has shown every reward (false).</summary>
    public static event Action<bool, bool>? OnLootToggleOpenEvent;
    /// <summary>The menu scene shows a character reward of the opened chest; duplicate for one the player had.</summary>
    public static event Action<RewardData, bool>? OnLootOpenedEvent;
    /// <summary>The player skipped the reveal of that reward: its end state at once.</summary>
    public static event Action<RewardData, bool>? OnLootOpenedResetEvent;
    /// <summary>The end of one character reward: the reveal goes.</summary>
    public static event Action<bool>? OnLootResetEvent;

    /// <summary>Show (true) or hide the continue prompt after a revealed character.</summary>
    public static event Action<bool>? OnLootContinueEvent;
    public static void RaiseLootContinue(bool show) => OnLootContinueEvent?.Invoke(show);

    public static void RaiseLootToggleOpen(bool toggle, bool instant) => OnLootToggleOpenEvent?.Invoke(toggle, instant);
    public static void RaiseLootOpened(RewardData reward, bool duplicate) => OnLootOpenedEvent?.Invoke(reward, duplicate);
    public static void RaiseLootOpenedReset(RewardData reward, bool duplicate) => OnLootOpenedResetEvent?.Invoke(reward, duplicate);
    public static void RaiseLootReset(bool fade) => OnLootResetEvent?.Invoke(fade);

    /// <summary>Whether an opening can reach the server; a failed check cancels the drag and shows the offline error.</summary>
    public static Func<bool> NetworkCheck { get; set; } = Online.AsyncGameManager.CheckNetworkAvailable;

    public static void RaiseLootOpenBtn(eChestType type, bool isShowInfo) => OnLootOpenBtnEvent?.Invoke(type, isShowInfo);
    public static void RaiseStashRefresh() => OnStashRefreshEvent?.Invoke();

    void SubscribeEvents()
    {
        OnLootOpenBtnEvent += OnLootOpenBtn;
        OnStashRefreshEvent += OnStashRefresh;
        MenuScreenBack.OnLootBackEvent += OnButton_Back;
        OnLootToggleOpenEvent += OnLootToggleOpen;
        OnLootOpenedEvent += OnLootOpened;
        OnLootOpenedResetEvent += OnLootOpenedReset;
        OnLootResetEvent += OnLootReset;
        OnLootContinueEvent += OnLootContinue;
        OnAttemptLootDragEvent += OnAttemptLootDrag;
    }

    protected override void DestroyPanel()
    {
        OnLootOpenBtnEvent -= OnLootOpenBtn;
        OnStashRefreshEvent -= OnStashRefresh;
        MenuScreenBack.OnLootBackEvent -= OnButton_Back;
        OnLootToggleOpenEvent -= OnLootToggleOpen;
        OnLootOpenedEvent -= OnLootOpened;
        OnLootOpenedResetEvent -= OnLootOpenedReset;
        OnLootResetEvent -= OnLootReset;
        OnLootContinueEvent -= OnLootContinue;
        OnAttemptLootDragEvent -= OnAttemptLootDrag;
    }

    /// <summary>The open button picks the chest out in CLAIM; the info button shows the chest's information.</summary>
    void OnLootOpenBtn(eChestType type, bool isShowInfo)
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (RewardServices.NewGacha?.GetGachaContainer(type) is null) return;
        if (isShowInfo) { ShowChestInfo(type); return; }
        ChestToScroll = type;
        ChangeState(eLootState.CLAIM);
    }

    /// <summary>The quests screen after its mega reward: the list shows the chests now held.</summary>
    void OnStashRefresh()
    {
        if ((GameObject.ActiveInHierarchy && !InTransition) || _state == eLootState.LIST) LoadGachaList();
    }

    /// <summary>
    /// The key chests the list offers: the active valid ones, the tutorial's territory chest in place of the real
    /// one until the loot tutorial is done, then every held chest that is no key chest; by sort order, and among
    /// equals the type held most first.
    /// </summary>
    public static List<NewGachaContainer> GetGachaList()
    {
        var gacha = RewardServices.NewGacha;
        var chests = RewardServices.ChestManager;
        if (gacha is null) return [];
        var list = gacha.GetKeyBasedGachaContainers(eRewardType.NONE);
        var ftue = gacha.GetGachaContainer(eChestType.FTUE_TERRITORY_CHEST);
        if (chests?.IsLootTutorialComplete ?? true) list.RemoveAll(c => c.Chest == eChestType.FTUE_TERRITORY_CHEST);
        else
        {
            list.RemoveAll(c => c.Chest is eChestType.TERRITORY_CHEST or eChestType.FTUE_TERRITORY_CHEST);
            if (ftue is not null) list.Insert(0, ftue);
        }
        if (chests is { ChestCount: > 0 })
            for (int k = 0; k <= (int)eChestType.SEASON_3_CHEST; k++)
                if (chests.GetChestCount((eChestType)k) > 0 && gacha.GetGachaContainer((eChestType)k) is { IsValidKeyChest: false } held && !list.Contains(held))
                    list.Add(held);
        int Held(NewGachaContainer c) => chests?.GetChestCount(c.Chest) ?? 0;
        return [.. list.Select((c, i) => (c, i)).OrderBy(x => x.c.sortOrder).ThenByDescending(x => Held(x.c)).ThenBy(x => x.i).Select(x => x.c)];
    }

    /// <summary>
    /// Where the scroll bar stands for a claimed chest: its place among the shown rows by priority over their number
    /// (the last of n gives (n - 1)/n); 0 with no rows or when the type has none.
    /// </summary>
    public float GetScrollBarValue(eChestType chestID)
    {
        var active = lootObjects.Where(r => r.GameObject.ActiveSelf).OrderBy(r => r.Index).ToList();
        if (active.Count == 0) return 0f;
        int at = active.FindIndex(r => r.ChestType == chestID);
        return at < 0 ? 0f : at / (float)active.Count;
    }

    static void RaiseDrag(PanelMenuLootSelectObject? row) => OnLootDragEvent?.Invoke(row);
    static void RaiseDragWorld(eChestType type, bool world) => OnLootDragWorldEvent?.Invoke(type, world);

    static void ResetEventsForTests()
    {
        OnLootDragEvent = null;
        OnLootDragWorldEvent = null;
        OnLootOpenBtnEvent = null;
        OnStashRefreshEvent = null;
        OnLootToggleOpenEvent = null;
        OnLootOpenedEvent = null;
        OnLootOpenedResetEvent = null;
        OnLootResetEvent = null;
        OnLootContinueEvent = null;
        OnAttemptLootDragEvent = null;
        NetworkCheck = Online.AsyncGameManager.CheckNetworkAvailable;
    }
}
