/*
 * Shows and edits the player's defence squad and runs its coin income. RefreshPVPSquadData loads
 * the squad record and LoadDefense draws it into the slot rows and stat labels. A tap on a slot
 * records its index and opens the squad screen, whose answer returns through OnDefenseSquadSelect,
 * which stores the change and leads back to the defence state. DelayedUpdateIncome polls the
 * income state and redraws its widgets when that state changes. Code here that changes the squad
 * also repacks the local copy and publishes the squad's ids, because later refreshes and the squad
 * screen read those.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Versus.Screens;

/// <summary>The defence side: the eight slots, the squad stored three ways, and the squad income's widgets and collect.</summary>
public sealed partial class PanelMenuVersus
{
    /// <summary>
    /// The limit and the text Capped shows for it are written separately, so a change to one needs
    /// the same change in the other.
    /// </summary>
    public const long StatCap = 9_999_999;

    /// <summary>The squad screen's defence panel reads the versus squad from here; it follows every load and change.</summary>
    static void ListenOwnDefenceSquad() => PublishDefenceSquad();

    /// <summary>
    /// Publishes a new list of ids, so a later squad change stays unseen until this runs again.
    /// Empty slots are not filtered out, which keeps list positions equal to slot indexes. Without
    /// a squad the last published list stays.
    /// </summary>
    static void PublishDefenceSquad()
    {
        if (Squad is not { } squad) return;
        DefenseSquads.Versus = squad.DefenseSquad.Select(s => s.CharId).ToList();
    }

    /// <summary>
    /// The squad from its local copy, else from the backend's saved data; the income synchronised and unused defenders
    /// freed. Before the facade is up the record stays as the progression loaded it.
    /// </summary>
    public void RefreshPVPSquadData()
    {
        var rival = Rival;
        if (rival is null) return;
        if (OnlineServices.Facade is not { IsInitialized: true })
        {
            PublishDefenceSquad();
            return;
        }
        string? text = null;
        // The local copy wins whenever it has text; the backend's data is read only when it is
        // empty. What is read there becomes the local copy, so the next refresh takes the first
        // branch.
        if (!string.IsNullOrEmpty(rival.Playerlocaldata)) text = rival.Playerlocaldata;
        else if (KX_AsyncMultiplayer.SavedData is { } saved && saved.TryGetValue(key_pvpSquadData, out var stored) && !string.IsNullOrEmpty(stored))
        {
            text = stored;
            rival.Playerlocaldata = stored;
        }
        if (!string.IsNullOrEmpty(text))
        {
            try { rival.Player.Load(text); }
            catch (FormatException e) { Platform.Diagnostics.Debug.Log("Versus squad unreadable (" + e.Message + "): kept as it was"); }
        }
        if (rival.Player.IsPlayer)
        {
            // Only an income still running is synchronised; one waiting to be claimed is left as
            // it is.
            if (rival.Player.SquadIncomeObj is { State: eCoinGenerationStates.Active } income && KX_AsyncMultiplayer.Instance is not null) income.Synchronize();
            rival.Player.ReleasedUnusedChars();
        }
        PublishDefenceSquad();
    }

    /// <summary>
    /// The limit itself already shows the plus sign: 9,999,998 is printed as a plain number,
    /// 9,999,999 and above as "+9,999,999".
    /// </summary>
    internal static string Capped(long v) => v >= StatCap ? "+9,999,999" : v.ToString(CultureInfo.InvariantCulture);

    public void LoadDefense(bool bSendToServer)
    {
        var squad = Squad;
        int level = Player?.Level ?? 1;
        var unlocks = BalanceData.Unlocks;
        for (int i = 0; i < defenseObjects.Count; i++)
        {
            var row = defenseObjects[i];
            var slot = squad?.DefenseSquad.ElementAtOrDefault(i);
            // A row shows its defender, an open empty slot, or the level that unlocks it, tested
            // in that order, so a filled slot is shown even if the level would lock it. Without
            // balance data the first two slots count as open.
            if (slot is { IsEmpty: false }) row.EnableDefense(slot.CharId, false);
            else if (unlocks?.GetSlotUnlocked(i, level) ?? i < 2) row.EnableDefense(false);
            else row.EnableDefense(unlocks?.GetSlotLevelUnlocked(i) ?? Rules.Calculations.UnlockCalculation.MissingSlotLevel, false);
        }
        // The cast comes after the multiplication, so only the product loses its fraction: 5 coins
        // show as 300.
        SetLabel(labelStatIncome, N((long)((squad?.GetSquadCoins() ?? 0) * 60)));
        SetLabel(labelStatEarned, Capped(squad?.GetSquadCoinsAll() ?? 0));
        SetLabel(labelStatWins, Capped(squad?.GetSquadDefenseWins() ?? 0));
        PublishDefenceSquad();
        UpdateState();
    }

    public void OnVersusDefenseSelect(int index)
    {
        if (InTransition || stateTutorial || Squad is not { } squad) return;
        var slot = squad.DefenseSquad.ElementAtOrDefault(index);
        if (slot is null) return;
        // The lock is tested for empty slots only, by the same rule LoadDefense draws with, so a
        // slot holding a defender can be edited at any level.
        if (slot.IsEmpty && !(BalanceData.Unlocks?.GetSlotUnlocked(index, Player?.Level ?? 1) ?? index < 2)) return;
        // Must be set before the state changes: OnDefenseSquadSelect puts the chosen character
        // into this slot.
        m_defenseSquadIndex = index;
        ChangeState(eVersusState.DEFENSE_SQUAD);
    }

    public void DefenseSquadEditClick(int slot)
    {
        if (GameObject.ActiveInHierarchy) OnVersusDefenseSelect(slot);
    }

    /// <summary>
    /// Opens the squad screen without choosing a slot, so the index set last still applies.
    /// </summary>
    public void CallSquadToSetDefense() => ChangeState(eVersusState.DEFENSE_SQUAD);

    /// <summary>The squad screen's answer for the slot being edited: the character goes in (or out), the squad is stored.</summary>
    public void OnDefenseSquadSelect(ePlayerCharacter id, bool isdefender)
    {
        if (Squad is not { } squad) return;
        var change = VersusDefence.Select(squad, m_defenseSquadIndex, id, isdefender);
        // The store itself (scores, upload, save) ran in the selection; the local copy follows the record.
        if (Rival is { } rival) rival.Playerlocaldata = squad.Pack();
        PublishDefenceSquad();
        ChangeState(eVersusState.DEFENSE);
        KXA.OnDefenseCharUpdate(m_defenseSquadIndex, (int)change.OldId, change.OldRating, (int)change.NewId, change.NewRating);
    }

    /// <summary>
    /// Stores the squad as it stands, with no change of slot; the local copy is packed after the
    /// store so that it follows the stored record.
    /// </summary>
    public void SendProfileScoreAndPlayerData()
    {
        if (Squad is not { } squad) return;
        VersusDefence.Store(squad);
        if (Rival is { } rival) rival.Playerlocaldata = squad.Pack();
    }

    // ---- income ----

    eCoinGenerationStates incomeShown = eCoinGenerationStates.None;

    /// <summary>
    /// Draws the current state once as a change from None, then compares on each frame. The loop
    /// has no end of its own and runs until the routine is stopped. The income is read anew each
    /// time, so a replaced squad or income object is picked up.
    /// </summary>
    IEnumerator DelayedUpdateIncome()
    {
        incomeShown = Squad?.SquadIncomeObj?.State ?? eCoinGenerationStates.None;
        SetIncomeState(eCoinGenerationStates.None, incomeShown);
        while (true)
        {
            var income = Squad?.SquadIncomeObj;
            var now = income?.State ?? eCoinGenerationStates.None;
            if (now != incomeShown)
            {
                SetIncomeState(incomeShown, now);
                incomeShown = now;
            }
            if (income is not null && now != eCoinGenerationStates.None)
            {
                if (now == eCoinGenerationStates.Active) SetLabel(labelIncomeTime, income.TimeRemaining);
                SetLabel(labelIncome, N(income.TotalIncome));
            }
            yield return null;
        }
    }

    /// <summary>
    /// The income group is switched on only when coming from None; a change between Claim and
    /// Active only restyles the button. None hides the group and returns.
    /// </summary>
    public void SetIncomeState(eCoinGenerationStates prevState, eCoinGenerationStates newState)
    {
        if (prevState == eCoinGenerationStates.None && newState != eCoinGenerationStates.None)
        {
            labelIncomeInactive?.GameObject.SetActive(false);
            widgetIncomeGen?.SetActive(true);
        }
        switch (newState)
        {
            case eCoinGenerationStates.None:
                labelIncomeInactive?.GameObject.SetActive(true);
                widgetIncomeGen?.SetActive(false);
                return;
            case eCoinGenerationStates.Claim:
                IncomeStatus("k_BUTTON_CLAIM", 0f, false, "ButtonGreen");
                break;
            case eCoinGenerationStates.Active:
                // The running state lifts its text by 22 and shows the remaining time; the claim
                // state centres the text and hides the time.
                IncomeStatus("k_BUTTON_COLLECT", 22f, true, "ButtonGray");
                break;
        }
    }

    void IncomeStatus(string key, float y, bool time, string sprite)
    {
        if (labelIncomeStatus is not null)
        {
            labelIncomeStatus.Text = Loc(key);
            labelIncomeStatus.GameObject.SetActive(true);
            labelIncomeStatus.Transform.LocalPosition = new Vector3(0f, y, 0f);
        }
        labelIncomeTime?.GameObject.SetActive(time);
        if (spriteIncome is not null)
        {
            spriteIncome.SpriteName = sprite;
            spriteIncome.ApplyGradient = false;
            // The button sprites are drawn white: the state's colour tints them.
            spriteIncome.Color = sprite == "ButtonGreen" ? new Color(62, 142, 78) : new Color(90, 98, 117);
        }
    }

    public void OnButton_CollectSquadIncome()
    {
        if (InTransition || Squad is not { } squad) return;
        // Only a finished income can be collected; a tap in another state just plays the button
        // sound.
        if (squad.SquadIncomeObj is not { State: eCoinGenerationStates.Claim } income)
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
            return;
        }
        // The restart changes the income's state, which DelayedUpdateIncome notices and redraws;
        // only the earned total has to be refreshed here, after the credit.
        VersusDefence.CreditAndRestart(squad, income.TotalIncome);
        SetLabel(labelStatEarned, Capped(squad.GetSquadCoinsAll()));
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Gold", false);
    }

    void OnUpdateUserSaveDataSucccess(string? userName, string? tag)
    {
        // Saves under another key or for another user leave the squad alone.
        if (tag != key_pvpSquadData || userName != KX_AsyncMultiplayer.UserName) return;
        RefreshPVPSquadData();
        LoadDefense(false);
    }

    void OnUpdateUserSaveDataFailure(string? msg, string? tag)
    {
        // The search overlay goes away on a failure under whatever tag, while the squad is
        // reloaded only when its own save failed.
        HideSearch();
        if (tag != key_pvpSquadData) return;
        RefreshPVPSquadData();
        LoadDefense(false);
    }

    void OnNetworkFailureEvent(int code, string? msg, string? tag)
    {
        HideSearch();
        if (tag != key_pvpSquadData) return;
        RefreshPVPSquadData();
        LoadDefense(false);
    }
}
