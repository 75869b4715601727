using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Squad;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>The defence tab with the war's entry, the event timer and the trophy chest.</summary>
public sealed partial class PanelMenuAllianceRivalsdd
{
    AllianceRivalEntry? entry;

    /// <summary>The entry the DEFENSE tab pays; made for the manager of the moment (a restart makes a new one).</summary>
    AllianceRivalEntry? Entry
    {
        get
        {
            if (Squads is not { } squads) return null;
            if (entry is null || !ReferenceEquals(entryManager, squads))
            {
                entry?.Dispose();
                entry = new AllianceRivalEntry(squads);
                entry.Paid += OnWalletDebitSuccess;
                entryManager = squads;
            }
            return entry;
        }
    }

    AllianceSquadManager? entryManager;

    void DisposeEntry()
    {
        entry?.Dispose();
        entry = null;
        entryManager = null;
    }

    /// <summary>No rival war to enter: the defence tab says it is coming and offers no entry.</summary>
    public bool ComingSoon => Rival is null;

    public void LoadDefense()
    {
        var squad = Squads?.NewPlayerAllianceData;
        for (int i = 0; i < defenseObjects.Count; i++)
        {
            var slot = squad?.DefenseSquad.ElementAtOrDefault(i);
            if (slot is null || slot.CharId == ePlayerCharacter.None) defenseObjects[i].EnableDefense(false);
            else defenseObjects[i].EnableDefense(slot.CharId, false);
        }
        if (squad is not null) DefenseSquads.Alliance = squad.DefenseSquad.Select(s => s.CharId).ToList();
        UpdateState();
    }

    public void OnAllianceDefenseSelect(int slot)
    {
        if (slot < 0 || slot >= DEFENSE_TILES) return;
        defenseIndex = slot;
        ChangeState(eAllianceRivalState.DEFENSE_SQUAD);
    }

    /// <summary>The picker's answer for the slot being edited: the character goes in (the one it replaces freed first) or out.</summary>
    public void OnDefenseSquadSelect(ePlayerCharacter id, bool isdefender)
    {
        if (Squads is { } squads)
        {
            var squad = squads.NewPlayerAllianceData;
            var player = GameManager.PlayerData;
            if (isdefender)
            {
                var slot = squad.DefenseSquad.ElementAtOrDefault(defenseIndex);
                if (slot is not null && slot.CharId != ePlayerCharacter.None)
                {
                    player?.GetCharacter(slot.CharId)?.StatusData.Reset();
                    slot.CharId = ePlayerCharacter.None;
                    slot.UpgradeLevel = 0;
                    slot.CombatRating = 0;
                }
                squad.UpdateDefenseSquad(defenseIndex, id);
                player?.GetCharacter(id)?.StatusData.Set(eGameMode.ALLIANCE_DEFENSE, -1, 0, "");
            }
            else
            {
                int at = squad.DefenseSquad.ToList().FindIndex(s => s.CharId == id);
                if (at >= 0)
                {
                    player?.GetCharacter(id)?.StatusData.Reset();
                    squad.UpdateDefenseSquad(at, ePlayerCharacter.None);
                }
            }
            squads.RefreshDefenseCharacters();
        }
        ChangeState(eAllianceRivalState.DEFENSE);
    }

    int EnteredCount => Rival?.characterDataList?.Count ?? 0;

    /// <summary>The entry's price: the mode's (discounted) cost in its currency.</summary>
    (eCurrency Currency, int Amount) EntryPrice => _data?.modeData is { } m ? (m.costType, m.Cost) : (eCurrency.None, 0);

    public void UpdateDefenseBtns()
    {
        labelComingSoon?.GameObject.SetActive(ComingSoon);
        if (Rival is not { } rival)
        {
            buttonEntry?.SetActive(false);
            buttonContinue?.SetActive(false);
            return;
        }
        if (!rival.IsPaid)
        {
            var (currency, amount) = EntryPrice;
            SetLabel(labelEntryCost, N(amount));
            if (spriteEntryCurrency is not null) spriteEntryCurrency.SpriteName = currency == eCurrency.Gems ? "Gem" : "Gold";
            Alpha(buttonEntry, EnteredCount < rival.CharMin ? 0.5f : 1f);
            buttonEntry?.SetActive(true);
            buttonContinue?.SetActive(false);
        }
        else
        {
            buttonEntry?.SetActive(false);
            buttonContinue?.SetActive(true);
        }
    }

    public void OnButton_Entry()
    {
        if (!NetworkAvailable() || Rival is not { } rival) return;
        if (EnteredCount < rival.CharMin)
        {
            PanelTooltip.RaiseShowTooltip(buttonEntry?.Transform, Loc("k_enter tap"), 32f);
            return;
        }
        if (_data is { Status: KX_AsyncMultiplayer.KX_LeagueStatus.Started } e)
        {
            if (e.league is { bIsEligible: false }) KX_AsyncMultiplayer.Instance?.GetRunningLeagues_KX(null);
            GameManager.EventManager?.SelectEvent(e, null);
        }
        Sound("Button");
        Ui?.ShowBlocker();
        bool free = rival.IsPaid || EntryPrice.Currency == eCurrency.None || EntryPrice.Amount < 1;
        bool started = Entry?.Pay() ?? false;
        // A free entry is marked paid and sent at once: no wallet answer follows.
        if (started && free) OnWalletDebitSuccess(true);
        else if (!started) Ui?.HideBlocker();
    }

    public void OnWalletDebitSuccess(bool success)
    {
        Ui?.HideBlocker();
        if (success) PanelMenuAlliance.RaiseWait(true);
    }

    void OnLowCurrency(eCurrency currency, int amount, long delta, WalletUpdateCallback? callback)
    {
        if (_active) Ui?.HideBlocker();
    }

    void OnGetLeagueGroupSuccessEvent(KX_LeagueGroup? groupInfo, KX_League? league, string? tag)
    {
        if (groupInfo is not { bIsClanBased: true }) return;
        if (tag is AllianceSquadManager.TagNewParticipation or AllianceSquadManager.TagAlreadyParticipated)
            Squads?.GetLeaderboards(tag);
        else if (tag == TagOpponentDefenders && tempClanID is { } id)
        {
            tempClanID = null;
            Squads?.GetLeaderboards(TagOpponentDefenders);
            if (Rival?.GetRival(id) is { } clan) GetOppnClanDefenders(clan);
            else PanelMenuAlliance.RaiseWait(false);
        }
    }

    void OnGetLeagueGroupFailureEvent(int errorCode, string? msg, string? tag)
    {
        PanelMenuAlliance.RaiseWait(false);
        // The refund of a failed new entry is the entry's own (one place, so it is credited once).
        if (tag == TagOpponentDefenders) tempClanID = null;
    }

    /// <summary>The boards that carry the participation tags end the entry: the screen moves on to the rival list.</summary>
    void OnParticipationBoards(string? tag)
    {
        if (tag is not (AllianceSquadManager.TagNewParticipation or AllianceSquadManager.TagAlreadyParticipated)) return;
        if (tag == AllianceSquadManager.TagNewParticipation && KX_AsyncMultiplayer.Instance?.CurrentPlayer is { HasJoinedClan: true } && UserName is { } me)
            KX_AsyncMultiplayer.Instance.UpdateProfileScores(me, new Dictionary<string, string> { ["hp"] = "0" }, null, null);
        ChangeState(eAllianceRivalState.RIVALLIST);
    }

    public void OnButton_Continue()
    {
        if (!NetworkAvailable() || Rival is not { } rival) return;
        if (EnteredCount < rival.CharMin)
        {
            PanelTooltip.RaiseShowTooltip(buttonContinue?.Transform, Loc("k_enter tap"), 32f);
            return;
        }
        Sound("Button");
        if (rival.IsProgressionAvailable) ChangeState(stateMatch ? eAllianceRivalState.RIVALLIST : eAllianceRivalState.VERSUS_ENEMY);
        else ChangeState(eAllianceRivalState.RIVALLIST);
    }

    // ---- timer ----

    /// <summary>The shown countdown's key; a new run of the timer redraws it.</summary>
    long timerShown = long.MinValue;

    /// <summary>
    /// The war's countdown once a second, its text made only when it changes (hourly while days remain, so the idle
    /// screen makes no garbage); "k_EV_ENDED" when it is over, and then it stops.
    /// </summary>
    IEnumerator DelayedSummaryTimer()
    {
        if (_data is null) yield break;
        timerShown = long.MinValue;
        while (true)
        {
            double left = _data?.league?.timeRemaining ?? 0;
            if (left > 0)
            {
                long key = KX_AsyncMultiplayer.TimeTextKey((long)left);
                if (key != timerShown)
                {
                    timerShown = key;
                    KX_AsyncMultiplayer.ShowTime(labelTimer, (long)left);
                }
            }
            else
            {
                SetLabel(labelTimer, Loc("k_EV_ENDED"));
                yield break;
            }
            yield return WaitSeconds.For(1f);
        }
    }

    // ---- trophy chest ----

    static KeyBasedChest? TrophyChest => GameManager.ProgressionData?.TrophyChest;

    public void RefreshTrophyChest()
    {
        var chest = TrophyChest;
        bool wanted = chest is not null && chest.ChestType != eChestType.NONE;
        if (wanted)
        {
            // The fight's trophies held back for the after-fight animation are not the chest's trophy keys: a win
            // of more trophies than the keys held showed the chest below zero ("-25 / 5").
            int shown = Math.Max(0, chest!.Count - trophyAdd);
            trophyMax = chest.CountMax;
            if (barTrophyChest is not null) barTrophyChest.Value = trophyMax > 0 ? Math.Clamp((float)shown / trophyMax, 0f, 1f) : 0f;
            if (spriteTrophyChest is not null)
            {
                spriteTrophyChest.SpriteName = ChestData.GetChestSprite(chest.ChestType);
                spriteTrophyChest.MakePixelPerfect();
            }
            SetLabel(labelTrophyChest, N(shown) + " / " + N(trophyMax));
            SetLabel(labelTrophyChestNext, "");
            bool full = shown >= trophyMax;
            ChestTrigger = full ? "Active" : "Idle";
            if (spriteTrophyChestGlow is not null) TweenAlpha.Begin(spriteTrophyChestGlow.GameObject, 0.5f, full ? 1f : 0f);
        }
        if (wanted != trophyChestEnabled)
        {
            trophyChestEnabled = wanted;
            widgetTrophyChest?.SetActive(wanted);
        }
        trophyChestInit = true;
    }

    public void OnButton_ClaimChest()
    {
        if (stateProgress || TrophyChest is not { } chest || chest.ChestType == eChestType.NONE) return;
        if (chest.IsToBeClaimed)
        {
            PanelMenuLoot.ChestToScroll = chest.ChestType;
            Nav.RaiseAttemptNavigation(Nav.NavigationState.STASH, Nav.NavigationSubState.STASH_LOOT);
        }
        else PanelTooltip.RaiseShowTooltip(barTrophyChest?.Transform, Loc("k_VS_TROPHY_EARN"), 32f);
    }
}
