/*
 * Carries a character upgrade from the tap to the end of its presentation, and holds the info
 * view's entry points and the switcher between neighbouring characters. OnButton_AttemptUpgrade
 * caches character, currency and price; OnAttemptUpgrade records an outbox entry and raises the
 * level; a card debit answer, good or bad, then reaches TakeCachedGold, which settles from the
 * cache and clears it. Separately, the player data's upgrade event starts one of two timed
 * routines that drive the panels. A cachedCharID of None means no upgrade is pending, so the cache
 * must outlive a successful attempt until the card answer arrives.
 */
using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The information view, its character switcher and the upgrade: the level is bought with the character's cards
/// first; the gold follows when the card debit is answered, and is taken also when that debit fails, so an
/// upgrade is never free.
/// </summary>
public sealed partial class PanelMenuSquad
{
    /// <summary>
    /// Seconds the switcher stays locked after a step, so that quick taps cannot stack several
    /// character changes.
    /// </summary>
    public const float SWITCH_TIME = 0.4f;
    public const string SinkRarityFirst = "rarity_character_level", SinkCharacterFirst = "character_rarity_level";

    /// <summary>The currency conversion's cached transaction (converted gems and the gold with them); the header's conversion sets it.</summary>
    public static Func<bool>? AttemptCacheTransaction { get; set; }

    /// <summary>
    /// Doubles as the pending flag: the card debit handlers and OnLowCurrency do nothing while it
    /// is None.
    /// </summary>
    ePlayerCharacter cachedCharID = ePlayerCharacter.None;
    eCurrency cachedCurrencyType = (eCurrency)(-1);
    /// <summary>
    /// Read before the level is raised and used after it, so the gold taken is the price of the
    /// level bought and not of the next one.
    /// </summary>
    int cachedUpgradeCost;

    public ePlayerCharacter CachedCharID => cachedCharID;
    public int CachedUpgradeCost => cachedUpgradeCost;
    public bool SkipUpgrade => skipUpgrade;
    public bool SwitchActive => isCharacterSwitchActive;
    public int SwitchedCharCount => switchedCharCount;
    bool upgrading;
    /// <summary>An upgrade's presentation runs; the screen's own block layer is up meanwhile.</summary>
    public bool Upgrading
    {
        get => upgrading;
        // The flag and the block layer change together, so a presentation that sets this to false
        // at its end also frees the screen's controls.
        private set { upgrading = value; ShowBlockPanel(value); }
    }

    static PlayerWallet? Wallet => GameManager.PlayerData?.Wallet;

    /// <summary>(sink, amount) of every debit the screen asks the wallet for: the analytics sink the wallet is given.</summary>
    public static event Action<string, int>? OnSquadDebit;

    /// <summary>
    /// The event is raised before the wallet is asked, so its listeners hear of requests, including
    /// those the wallet then refuses. Without a wallet the result is false.
    /// </summary>
    static bool Debit(eCurrency currency, int amount, string sink, WalletUpdateCallback? callback, bool waitForServer, ePlayerCharacter character)
    {
        OnSquadDebit?.Invoke(sink, amount);
        return Wallet?.AttemptDebit(currency, amount, sink, 1, callback, waitForServer, null, null, character) ?? false;
    }

    public void OnButton_Info()
    {
        if (InTransition) return;
        ButtonSound();
        // The same button leads back out: to the state the view was entered from, or to the roster
        // when that was NONE. The strip's return is requested first because OnSquadBack can stop
        // early, for example while the blocker is up.
        if (_state == SquadState.INFO)
        {
            CheckForEnablingCharSelection();
            OnSquadBack(prevState == SquadState.NONE ? SquadState.ALL : prevState);
            return;
        }
        if (squadID is ePlayerCharacter.None or ePlayerCharacter.Max) return;
        if (_state == SquadState.STORY)
        {
            // Remembers that the story strip was faded out, so CheckForEnablingCharSelection knows
            // to fade it in again on the way back.
            enableStoryCharSelection = true;
            storyPanel?.FadeStrip(0f, 0.1f);
        }
        ChangeState(SquadState.INFO, TIME_TRANSITION);
        UpdateInfo(squadID);
    }

    public void OnButtonShowInfo() => OnButton_Info();
    public void OnButton_SquadInfo() => ChangeState(SquadState.INFO, TIME_TRANSITION);

    /// <summary>
    /// Has no InTransition test, unlike the button handlers below, because ShowNextCharacter also
    /// calls it in the middle of a switch.
    /// </summary>
    public void OnButtonShowUpgrade()
    {
        enableStoryCharSelection = true;
        storyPanel?.FadeStrip(0f, 0.1f);
        ToggleUpgrade(true, false);
        Sound(eAudioSource.UI_STATE, "Transition");
    }

    public void OnButton_UpgradeOpen()
    {
        if (InTransition) return;
        ButtonSound();
        ToggleUpgrade(true, false);
    }

    public void OnButton_UpgradeClose()
    {
        if (InTransition) return;
        ButtonSound();
        ToggleUpgrade(false, false);
        // The state is read after the toggle on purpose: closing the view may have just returned
        // the screen from INFO to STORY, and only then does the strip come back.
        if (_state == SquadState.STORY) storyPanel?.FadeStrip(1f, 0.5f);
    }

    /// <summary>
    /// Clears the flag before fading, so the strip is brought back once for each time it was
    /// hidden, however many back paths call this.
    /// </summary>
    public void CheckForEnablingCharSelection()
    {
        if (!enableStoryCharSelection) return;
        enableStoryCharSelection = false;
        storyPanel?.FadeStrip(1f, 0.5f);
    }

    public void TutorialUpgrade()
    {
        // Without the test, a close with nothing open would still send the screen to the
        // toggleState remembered from an earlier opening.
        if (upgradeActive) ToggleUpgrade(false, false);
    }

    /// <summary>
    /// ChangeState calls this both on leaving INFO or LOOT and on entering them. The pulse and the
    /// analytics event need newState to be INFO, so leaving INFO for another state shows the
    /// elements without reporting a selection.
    /// </summary>
    void SetUpgradeElements(bool shown, SquadState newState)
    {
        basePanel?.ShowUpgradeButton(shown);
        infoPanel?.ShowCombat(shown);
        if (shown && newState == SquadState.INFO)
        {
            infoPanel?.PulseUpgradeBars();
            if (BalanceData.PlayerStats?.GetCharacterData(squadID) is IAnalyticsCharacterStat stat) KXA.OnSquadCharacterSelect(squadData, stat);
        }
    }

    /// <summary>
    /// Position of the selected character in the shown order, or -1 when no card there carries it;
    /// callers must cope with -1.
    /// </summary>
    int RosterIndex
    {
        get
        {
            var roster = RosterShown;
            for (int i = 0; i < roster.Count; i++)
                if (roster[i].CharID == squadID) return i;
            return -1;
        }
    }

    void SetUpgradeCharSelection(bool shown)
    {
        // The cards are filled before the fade in, so the switcher does not appear with the
        // previous character's neighbours. On a fade out they are left as they were.
        if (shown) UpdateUpgradeCharSelection(RosterIndex);
        basePanel?.FadeSwitcher(shown ? 1f : 0f, 0.1f);
    }

    /// <summary>The switcher's previous, current and next cards and its arrows, around roster card i.</summary>
    public void UpdateUpgradeCharSelection(int i)
    {
        if (basePanel is null || RosterShown.Count == 0) return;
        // At an end the missing neighbour is passed as null. With five cards, i = 4 gives card 3,
        // card 4 and null; i = -1 (selection not in the list) gives null, null and card 0; a
        // single card has no neighbour on either side.
        bool first = i <= 0, last = i >= RosterShown.Count - 1;
        basePanel.ShowSwitch(
            first ? null : RosterShown[i - 1],
            i >= 0 && i < RosterShown.Count ? RosterShown[i] : null,
            last ? null : RosterShown[Math.Min(i + 1, RosterShown.Count - 1)]);
    }

    public void OnButtonSwitchCharRight() => SwitchChar(+1);
    public void OnButtonSwitchCharLeft() => SwitchChar(-1);

    void SwitchChar(int step)
    {
        if (isCharacterSwitchActive) return;
        // A step past either end starts no routine and only redraws the switcher at the clamped
        // index. With five cards, a step right from 4 gives 5, which is out of range, and the
        // switcher is redrawn around 4. From an index of -1, a step right lands on the first card.
        int i = RosterIndex + step;
        if (i >= 0 && i < RosterShown.Count) StartRoutine(DelayedInfoPanelChange(RosterShown[i]));
        UpdateUpgradeCharSelection(Math.Clamp(i, 0, Math.Max(0, RosterShown.Count - 1)));
    }

    IEnumerator DelayedInfoPanelChange(SquadCard card)
    {
        isCharacterSwitchActive = true;
        ShowNextCharacter(card);
        // Every fifth switch unloads unused assets and restarts the count, since each shown
        // character can leave assets behind. Entering INFO also sets the count to 0.
        if (++switchedCharCount > 4)
        {
            StartRoutine(MemoryHandler.UnloadUnusedAssets(delayOn + 0.1f));
            switchedCharCount = 0;
        }
        yield return WaitSeconds.For(SWITCH_TIME);
        isCharacterSwitchActive = false;
    }

    public void ShowNextCharacter(SquadCard card)
    {
        // The selection goes first, so that the upgrade view opened next is filled for the new
        // character.
        RaiseSquadSelect(card.CharID, true);
        OnButtonShowUpgrade();
    }

    // ---- the upgrade ----

    void ResetCache()
    {
        cachedCharID = ePlayerCharacter.None;
        cachedCurrencyType = (eCurrency)(-1);
        cachedUpgradeCost = 0;
        squadChange = null;
    }

    /// <summary>
    /// Joins rarity, name and the level at the time of the call with underscores, the name leading
    /// when characterFirst is set. The invariant culture keeps the level's text the same on every
    /// device, so level 7 ends the sink in _7.
    /// </summary>
    static string Sink(PlayerCharacterData data, bool characterFirst)
    {
        string rarity = EnumNames<CharacterStatData.RarityType>.Name(data.Rarity), name = EnumNames<ePlayerCharacter>.Name(data.CharID);
        string level = data.Level.ToString(CultureInfo.InvariantCulture);
        return characterFirst ? name + "_" + rarity + "_" + level : rarity + "_" + name + "_" + level;
    }

    /// <summary>The upgrade button: the price is cached; with gold enough the level is bought at once, else the low-currency flow offers a conversion.</summary>
    public void OnButton_AttemptUpgrade()
    {
        ButtonSound();
        infoPanel?.ShowCombat(true);
        if (!NetworkAvailable()) return;
        var data = squadID is ePlayerCharacter.None or ePlayerCharacter.Max ? null : GameManager.PlayerData?.GetCharacter(squadID);
        // Everything that can refuse the tap is tested before the cache is written and the blocker
        // raised, so a refused tap needs no clean-up.
        if (data is null || !data.IsPlayerUpgradable || Wallet is not { } wallet) return;
        cachedCurrencyType = eCurrency.Gold;
        cachedCharID = data.CharID;
        cachedUpgradeCost = data.UpgradeCost;
        UI?.ShowBlocker();
        // This only asks whether the gold would suffice; none is taken here. Otherwise a real
        // debit is requested, whose callback leads into the same OnAttemptUpgrade with its
        // outcome.
        if (wallet.IsDebitPossible(eCurrency.Gold, cachedUpgradeCost, out _)) OnAttemptUpgrade(true);
        else Debit(eCurrency.Gold, cachedUpgradeCost, Sink(data, false), OnAttemptUpgrade, true, data.CharID);
    }

    public void OnAttemptUpgrade(bool success)
    {
        var player = GameManager.PlayerData;
        if (success && cachedCharID != ePlayerCharacter.None && player is not null && NetworkAvailable() && player.GetCharacter(cachedCharID) is { } data)
        {
            // The cards, the level and the gold taken after the card debit's answer are written down before the
            // debit leaves: a kill in between leaves a later start to finish the upgrade, not to lose it.
            // A held gems-for-gold exchange pays it with the gold and gems it will take.
            squadChange = PanelPopupCurrencyConvert.bCacheTransaction
                ? SquadOutbox.Upgrade(data, eCurrency.Gold, PanelPopupCurrencyConvert.cachedGoldReduce, PanelPopupCurrencyConvert.cachedGemsReduce)
                : SquadOutbox.Upgrade(data, cachedCurrencyType, cachedUpgradeCost);
            // The entry and the cache have to be in place before this call, because a card answer
            // that comes while it runs goes straight to TakeCachedGold and needs both.
            bool upgraded = player.UpgradeCharacter(cachedCharID);
            SquadOutbox.EndLive();
            // Returns with the blocker up and the cache full: the presentation lowers the one and
            // the card answer empties the other.
            if (upgraded) return;
            SquadOutbox.Drop(squadChange);
        }
        UI?.HideBlocker();
        ResetCache();
    }

    SquadOutbox.Entry? squadChange;

    void OnLowCurrency(eCurrency currency, int amount, long delta, WalletUpdateCallback? callback)
    {
        // The event also fires for debits made elsewhere; only with an upgrade pending is the
        // conversion held back until the cards are answered.
        if (cachedCharID != ePlayerCharacter.None) PanelPopupCurrencyConvert.bCacheTransaction = true;
    }

    /// <summary>
    /// The local and the backend answer meet in OnCardDebited. Whichever comes first pays and
    /// resets the cache, so the second finds None and takes nothing.
    /// </summary>
    void OnLocalCardDebited(InventoryItem item, int quantity, string? tag) => OnCardDebited(item.name, characterFirst: false);
    void OnBackendCardDebited(string item, string? tag) => OnCardDebited(item, characterFirst: true);

    /// <summary>The card debit was answered: now the gold (or the conversion's cached transaction) is taken.</summary>
    void OnCardDebited(string? item, bool characterFirst)
    {
        if (cachedCharID == ePlayerCharacter.None || item != Player.PlayerData.InventoryName(cachedCharID)) return;
        TakeCachedGold(characterFirst);
    }

    void TakeCachedGold(bool characterFirst)
    {
        // Chooses whose name, rarity and level go into the sink: the character on screen for the
        // backend form, else the cached one. The currency and the amount come from the cache in
        // both cases.
        var who = characterFirst ? squadID : cachedCharID;
        var data = GameManager.PlayerData?.GetCharacter(who) ?? GameManager.PlayerData?.GetCharacter(cachedCharID);
        if (PanelPopupCurrencyConvert.bCacheTransaction)
        {
            // The held conversion is settled now that the backend took the cards.
            if (AttemptCacheTransaction is { } settle)
            {
                // Lowered before settling, so whatever the settlement sets off no longer sees a
                // held conversion.
                PanelPopupCurrencyConvert.bCacheTransaction = false;
                settle();
            }
            else PanelPopupCurrencyConvert.AttemptCacheTransaction(squadChange);
        }
        else if (data is not null)
            using (SquadOutbox.Paying(squadChange))
                Debit(cachedCurrencyType, cachedUpgradeCost, Sink(data, characterFirst), null, false, data.CharID);
        SquadOutbox.Paid(squadChange);
        ResetCache();
    }

    /// <summary>A failed card debit: the level was already bought, so the cached gold is still taken (local sink form).</summary>
    void OnUserInventroyDebitFailureEvent(int code, string? message, string? tag)
    {
        if (cachedCharID == ePlayerCharacter.None) return;
        TakeCachedGold(characterFirst: false);
    }

    void OnCharacterUpgrade(PlayerCharacterData data, int cards)
    {
        // An upgraded character that is not on screen only gets its card redrawn; the presentation
        // works on the selected character's panels.
        if (data.CharID != squadID)
        {
            RefreshSquad(data);
            return;
        }
        if (!GameObject.ActiveInHierarchy)
        {
            UpdateInfo(squadID);
            return;
        }
        // Both routines are stopped first, so a second upgrade restarts the presentation and two
        // of them never drive the same panels at once.
        StopRoutine(nameof(DelayedCharacterUpgrade));
        StopRoutine(nameof(DelayedCharacterUpgradeMinimal));
        if (dontUpgrade) StartRoutine(nameof(DelayedCharacterUpgradeMinimal), data);
        else StartRoutine(nameof(DelayedCharacterUpgrade), data);
    }

    IEnumerator DelayedCharacterUpgrade(object? arg)
    {
        if (arg is not PlayerCharacterData data) yield break;
        Upgrading = true;
        UI?.ShowBlocker();
        // Cleared at the start so a tap from before does not shorten this run. Each later step
        // reads the flag as it begins, so a tap shortens the steps still to come. The waits
        // written here add up to 2.1 seconds, or 1.9 when skipped before the first of them.
        skipUpgrade = false;
        basePanel?.DisableUpgradeButton();
        if (basePanel is not null) yield return StartRoutine(basePanel.DelayedUpgradeCost(data));
        basePanel?.UpdateUpgrade(data);
        infoPanel?.Update(_state, false);
        basePanel?.ToggleUpgrade(false);
        basePanel?.Update(_state, false);
        yield return WaitSeconds.For(skipUpgrade ? 0.05f : 0.25f);
        MenuPreview.Pulse(data.Rarity, false);
        yield return WaitSeconds.For(0.35f);
        Sound(eAudioSource.UI_STATE, "Transition");
        // The camera goes 0.15 above and 3 units in front of the found point along negative Z: a
        // spine at height 1.2 puts it at height 1.35. With no figure on the pedestal the fixed
        // upgrade pose is used.
        if (UpgradeZoomTarget() is { } chest) World.MenuManager.RaiseCameraZoom(chest + new System.Numerics.Vector3(0f, 0.15f, -3f), System.Numerics.Quaternion.Identity, 0.35f);
        else UIManager.ToggleCamera(CameraSquadUpgrade);
        MenuPreview.Effect(World.PedestalController.PedestalEffect.UPGRADE, false);
        yield return WaitSeconds.For(0.5f);
        if (basePanel is not null) yield return StartRoutine(basePanel.DelayedUpgrade(data, skipUpgrade));
        if (infoPanel is not null)
        {
            yield return StartRoutine(infoPanel.DelayedUpgrade(data, skipUpgrade));
            yield return StartRoutine(infoPanel.DelayedUpgradeStats(data, skipUpgrade));
        }
        UIManager.ToggleCamera(CameraSquadInfo);
        yield return WaitSeconds.For(0.5f);
        SettleUpgradeViews(data, open: true);
        MenuPreview.Effect(World.PedestalController.PedestalEffect.UPGRADE, true);
        yield return WaitSeconds.For(0.5f);
        MenuPreview.AutoRotate = true;
        skipUpgrade = false;
        SetUpgradeCharSelection(true);
        UI?.HideBlocker();
        Upgrading = false;
    }

    IEnumerator DelayedCharacterUpgradeMinimal(object? arg)
    {
        if (arg is not PlayerCharacterData data) yield break;
        Upgrading = true;
        UI?.ShowBlocker();
        if (basePanel is not null) yield return StartRoutine(basePanel.DelayedUpgradeCost(data));
        basePanel?.UpdateUpgrade(data);
        infoPanel?.ToggleUpgrade(false);
        infoPanel?.SetUpgrade(data);
        infoPanel?.Update(_state, false);
        basePanel?.ToggleUpgrade(false);
        basePanel?.Update(_state, false);
        yield return WaitSeconds.For(0.25f);
        SettleUpgradeViews(data, open: false);
        UI?.HideBlocker();
        // Uses up the one-time choice, so the next upgrade gets the full presentation again.
        dontUpgrade = false;
        Upgrading = false;
    }

    /// <summary>The end of a presentation: both panels' upgrade views open (or closed) with their marks reset, the card and panels refreshed.</summary>
    void SettleUpgradeViews(PlayerCharacterData data, bool open)
    {
        infoPanel?.ToggleUpgrade(open);
        infoPanel?.ResetUpgrade();
        basePanel?.ToggleUpgrade(open);
        infoPanel?.Update(_state, false);
        basePanel?.Update(_state, false);
        RefreshSquad(data);
        UpdateInfo(squadID);
    }

    /// <summary>Where the upgrade's camera closes in: the pedestal figure's spine, else its body; none without a figure.</summary>
    static System.Numerics.Vector3? UpgradeZoomTarget()
    {
        if (World.MenuManager.Instance?.UnitCurrent is not { } unit) return null;
        var spine = FindDeep(unit.Transform, "Spine1") ?? FindDeep(unit.Transform, "Body");
        return (spine ?? unit.Transform).Position;
    }

    /// <summary>
    /// Depth-first search below t, not counting t itself, by exact name. The first hit in child
    /// order wins, and null means no descendant has the name.
    /// </summary>
    static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } hit) return hit;
        }
        return null;
    }

    public void OnButton_Skip() => skipUpgrade = true;

    public void DisableUpgradeButton() => basePanel?.DisableUpgradeButton();
}
