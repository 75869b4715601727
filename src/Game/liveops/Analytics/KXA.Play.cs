/*
 * Turns play happenings into positional analytics records. Each reporter takes an array from
 * Fields(), writes its values by slot number from 3 upwards, and hands it to Send or SendLevelled,
 * so a value's slot is its only label. Helpers fill the slots that related records share, which
 * keeps a fight's start and end aligned. Ratings, weapon edge, energy and retry counts come from
 * static fields that must be set before a reporter runs. Versus fight ends go through Build
 * instead, because their text may be made before it is sent.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Liveops.Analytics;

// Reporters of play itself: tutorial inputs and fights, story fights and nodes, territories, scouting, live events
// and versus.
public static partial class KXA
{
    /// <summary>
    /// Goes in slot 20 of the tutorial input and tutorial fight end records; the tutorial fight
    /// start and node select records leave that slot alone.
    /// </summary>
    const string TutorialMarker = "-33";
    // Event locations name members of the balance rules' territory enumeration; read its names so the two never drift.
    static readonly string[] TerritoryNames = Enum.GetNames<eTerritories>();

    /// <summary>
    /// Values the fight reporters read at the moment they run, so set them first or the record
    /// carries the previous fight's numbers. SendPlayerDeath overwrites both ratings itself, and
    /// later records then report what it stored.
    /// </summary>
    public static int Playerchar, CombatRating, PlayerCombatRating, WeaponAdvantage, Energyused, RetryCount;
    public static int ExpectedTapCount, ExpectedSwipeCount, ExpectedDoubleTapCount;
    /// <summary>
    /// SendTutorialFightEnd takes its counts as arguments and does not read these fields.
    /// </summary>
    public static int UserTapCount, UserSwipeCount, UserDoubleTapCount;
    public static int WrongTapCount, WrongSwipeCount, WrongDoubleTapCount;
    public static int EventFightIndex;
    /// <summary>
    /// Read when the versus fight end record is built, not when it is sent, so it must hold its
    /// final value before CreateVersusFindEndParam runs.
    /// </summary>
    public static int TrophyCnt;
    /// <summary>
    /// Finished text for the OnVersusFightEnd overload without parameters, which sends whatever is
    /// here at that moment. It is null after a reset.
    /// </summary>
    public static string? QuickFightEndString;

    // ---- Tutorial ----

    public static void SendTutorialGameInput(eEventNames eventName, int sequence1, int sequence2, eInputType inputExpected, eInputType inputRecieved)
    {
        var game = AnalyticsWorld.Game;
        var f = Fields();
        f[3] = Int(game.CurrentAdventure);
        f[4] = Int(game.CurrentMission);
        f[5] = Int(game.CurrentScenario);
        f[6] = Int(sequence1);
        f[7] = Int(sequence2);
        // With NONE on either side there is nothing to compare, so slots 8 to 10 stay unfilled and
        // a missing input is not reported as a mismatch.
        if (inputExpected != eInputType.NONE && inputRecieved != eInputType.NONE)
        {
            f[8] = inputExpected.ToString();
            f[9] = inputRecieved.ToString();
            f[10] = Flag(inputExpected == inputRecieved);
        }
        f[20] = TutorialMarker;
        Send(eventName, f);
    }

    public static void SendTutorialFightStart(eEventNames eventName)
    {
        var f = Fields();
        f[3] = "1";
        Send(eventName, f);
    }

    public static void SendTutorialFightEnd(int territoryID, int missionID, int fightID, int expectedTapCount, int userTapCount, int wrongTapCount,
        int expectedSwipeCount, int userSwipeCount, int wrongSwipeCount, int expectedDoubleTapCount, int userDoubleTapCount, int wrongDoubleTap,
        bool win, float score, int loseCount, float achievedTimeBonus, float achievedFlawlessBonus)
    {
        var f = Fields();
        f[3] = Int(territoryID); f[4] = Int(missionID); f[5] = Int(fightID);
        // Counts travel in threes of expected, made and wrong: taps in 6 to 8, swipes in 9 to 11,
        // double taps in 12 to 14.
        f[6] = Int(expectedTapCount); f[7] = Int(userTapCount); f[8] = Int(wrongTapCount);
        f[9] = Int(expectedSwipeCount); f[10] = Int(userSwipeCount); f[11] = Int(wrongSwipeCount);
        f[12] = Int(expectedDoubleTapCount); f[13] = Int(userDoubleTapCount); f[14] = Int(wrongDoubleTap);
        f[15] = Flag(win);
        f[16] = Float(score);
        f[17] = Int(loseCount);
        f[18] = Float(achievedTimeBonus);
        f[19] = Float(achievedFlawlessBonus);
        f[20] = TutorialMarker;
        Send(eEventNames.Tutorial_Fight_End, f);
    }

    public static void SendTutorialNodeSelect(eEventNames eventName, int nodeID, int territoryID, int difficulty)
    {
        var f = Fields();
        f[3] = Int(nodeID);
        f[4] = Int(territoryID);
        f[5] = Int(difficulty);
        Send(eventName, f);
    }

    // ---- Story fights and nodes ----

    public static void SendStoryFightStart(int territoryID, int missionID, int fightID, IAnalyticsCharacter selectedCharacter)
    {
        var f = Fields();
        // Both ratings and the weapon edge come from the static fields, not from
        // selectedCharacter, which supplies only the id and health.
        StoryFightFields(f, territoryID, missionID, fightID, selectedCharacter);
        SendLevelled(eEventNames.Fight_Start, f);
    }

    public static void SendStoryFightEnd(int territoryID, int missionID, int fightID, IAnalyticsCharacter selectedCharacter, eResultButton buttonClicked,
        bool win, float percentageTimeBonus, float percentageFlawlessBonus, float percentageTotalScore)
    {
        var f = Fields();
        StoryFightFields(f, territoryID, missionID, fightID, selectedCharacter);
        f[12] = Int((int)buttonClicked);
        f[13] = Flag(win);
        // A lost fight leaves slots 14 to 16 unfilled instead of reporting zeros, so a loss can be
        // told from a win that earned no bonus.
        if (win)
        {
            f[14] = Float(percentageTimeBonus);
            f[15] = Float(percentageFlawlessBonus);
            f[16] = Float(percentageTotalScore);
        }
        SendLevelled(eEventNames.Fight_End, f);
    }

    /// <summary>
    /// Fills slots 3 to 11 for both story fight records; moving a slot here moves it in the start
    /// and the end alike. The player's rating comes before the opposing one, the reverse of the
    /// event and versus fight records.
    /// </summary>
    static void StoryFightFields(string?[] f, int territoryID, int missionID, int fightID, IAnalyticsCharacter c)
    {
        f[3] = Int(territoryID);
        f[4] = Int(missionID);
        f[5] = Int(fightID);
        f[6] = Int(c.CharID);
        f[7] = Int(PlayerCombatRating);
        f[8] = Int(CombatRating);
        f[9] = Int(WeaponAdvantage);
        f[10] = Float(c.Health);
        f[11] = Float(c.HealthMax);
    }

    public static void SendPlayerDeath(int territoryID, int missionID, int fightID, int selectedCharacter)
    {
        // The ratings are worked out afresh from the current scenario and stored in the shared
        // fields before being reported. WeaponAdvantage is not recalculated and keeps its last set
        // value.
        var summary = GetScenarioInfoData();
        PlayerCombatRating = AdjustedFighterRating(summary);
        CombatRating = summary.CombatRating;
        var f = Fields();
        f[3] = Int(territoryID);
        f[4] = Int(missionID);
        f[5] = Int(fightID);
        f[6] = Int(selectedCharacter);
        f[7] = Int(PlayerCombatRating);
        f[8] = Int(CombatRating);
        f[9] = Int(WeaponAdvantage);
        SendLevelled(eEventNames.Character_Death, f);
    }

    // Pit runs and allegiance events fight with a level of their own, not the owned character's.
    static int AdjustedFighterRating(AnalyticsScenarioSummary summary)
    {
        var game = AnalyticsWorld.Game;
        var mode = game.CurrentGameMode;
        int charId = game.CurrentCharacter;
        var owned = AnalyticsWorld.Player.GetCharacter(charId);
        // The owned record is used only when the mode allows it and the record has stat data. A
        // character that is not owned falls through to the general stat below, rated at level 0 in
        // ordinary modes.
        if (mode is not (eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT) && owned?.StatData is { } ownedStat)
            return ownedStat.GetCombatRatingAdjusted(owned.CombatRating, summary.Info);
        int level = 0;
        var running = game.CurrentEvent;
        if (mode == eGameMode.ALLEGIANCE_EVENT && running is not null)
        {
            // The level is the second comma-separated part of the selected group: "3, 25" gives
            // 25. A null group, a single part or text that is not a number leaves the level at 0.
            var parts = (running.SelectedGroup ?? "").Split(',');
            if (parts.Length > 1) int.TryParse(parts[1].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out level);
        }
        else if (mode == eGameMode.PITRUN && running is not null)
        {
            var selected = running.PitRunSelected;
            // A CharId of -1 means nothing is selected now, so the previous selection's level is
            // used if there is one; otherwise the current selection's own level stands.
            level = selected.CharId == -1 && running.PitRunPrevSelected is { } prev ? prev.Level : selected.Level;
        }
        var stat = game.GetCharacterStat(charId);
        // A character without a stat rates 0. Otherwise the base rating for the level found above
        // is adjusted by the scenario's info, just as an owned character's rating is.
        return stat is null ? 0 : stat.GetCombatRatingAdjusted(stat.GetCombatRating(level), summary.Info);
    }

    /// <summary>The current scenario's summary by game mode; empty for modes without a scenario.</summary>
    public static AnalyticsScenarioSummary GetScenarioInfoData() => AnalyticsWorld.Game.CurrentGameMode switch
    {
        eGameMode.STORY => AnalyticsWorld.Game.StoryScenarioSummary(),
        eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.VERSUS_RIVAL or eGameMode.PITRUN or eGameMode.BOUNTY
            or eGameMode.ALLEGIANCE_EVENT or eGameMode.VERSUS_RIVAL_QUICKFIGHT => AnalyticsWorld.Game.SeededScenarioSummary(),
        _ => default,
    };

    public static void SendNodeStart(int territoryID, int missionID, int fightID, IReadOnlyList<IAnalyticsCharacter>? characters)
    {
        var f = Fields();
        f[3] = Int(territoryID);
        f[4] = Int(missionID);
        f[5] = Int(fightID);
        // Up to three characters, each an id and rating pair: slots 6 and 7, then 8 and 9, then 10
        // and 11. A null list leaves all of them unfilled.
        for (int i = 0; i < 3 && characters is not null && i < characters.Count; i++)
        {
            var c = characters[i];
            // Skipping keeps the position: if the second character has no stat, slots 8 and 9 stay
            // unfilled and the third still lands in 10 and 11.
            if (c.StatData is not { } stat) continue;
            f[6 + 2 * i] = Int(stat.CharID);
            f[7 + 2 * i] = Int(stat.GetCombatRating(c.LevelFactor));
        }
        SendLevelled(eEventNames.Node_Start, f);
    }

    public static void SendNodeEnd(int nodeID, float playerPercentage)
    {
        var f = Fields();
        f[3] = Int(nodeID);
        // Slots 4 and 5 are left unfilled, so the percentage sits in 6 and not directly after the
        // node id.
        f[6] = Float(playerPercentage);
        SendLevelled(eEventNames.Node_End, f);
    }

    // ---- World map territories ----

    public static void SendEnterTerritory(int territoryID)
    {
        var f = Fields();
        f[3] = Int(territoryID);
        var rulers = AnalyticsWorld.Game.GetTerritory(territoryID)?.Rulers;
        // Up to eight rulers, each a faction and its captured share, from slots 4 and 5 to slots
        // 18 and 19. An unknown territory has no rulers to list, but the record is still sent.
        for (int i = 0; i < 8 && rulers is not null && i < rulers.Count; i++)
        {
            f[4 + 2 * i] = Int(rulers[i].FactionID);
            f[5 + 2 * i] = Float(rulers[i].PercentageCaptured);
        }
        SendLevelled(eEventNames.Enter_Territory, f);
    }

    public static void SendOnAttack(IAnalyticsAttack attackData, eAttackStatus status, int AttackedOn)
    {
        var territory = AnalyticsWorld.Game.GetTerritory(attackData.Territory);
        var f = Fields();
        f[3] = Int(attackData.Territory);
        f[4] = Int(attackData.NodeCaptured);
        f[5] = Int(attackData.Attacker);
        f[6] = Int(AttackedOn);
        // Slot 7 holds the control figure for ruler 0 and slot 8 the one for AttackedOn; if the
        // territory is not found, both go out as 0.
        f[7] = Float(territory?.RulerControl(0) ?? 0f);
        f[8] = Float(territory?.RulerControl(AttackedOn) ?? 0f);
        f[9] = Int((int)status);
        f[10] = Float(attackData.AttackTime);
        SendLevelled(eEventNames.Attack, f);
    }

    public static void SendTerritoryCaptured(IAnalyticsTerritory data)
    {
        var f = Fields();
        f[3] = Int(data.Territory);
        // The cast drops any fraction, so a rate of 12.9 is reported as 12. Slot 4 is left
        // unfilled.
        f[5] = Int((long)AnalyticsWorld.Game.GetCoinsRate(data.Territory));
        f[6] = Int((long)AnalyticsWorld.Game.GetGemsRate(data.Territory));
        SendLevelled(eEventNames.Territory_Captured, f);
    }

    public static void SendTerritoryUnlocked(int territoryID)
    {
        var f = Fields();
        f[3] = Int(territoryID);
        SendLevelled(eEventNames.Territory_Unlock, f);
    }

    public static void SendTerritoryKeyLevel(int boroughLord, int currentKeys, int totalKeys)
    {
        var f = Fields();
        f[3] = Int(boroughLord);
        f[4] = Int(currentKeys);
        f[5] = Int(totalKeys);
        SendLevelled(eEventNames.Territory_Keys_Level, f);
    }

    // ---- Scouting ----

    public static void SendScout(eScoutNodeState nodeState, int scoutID, int? playerID = null, int? playerRating = null,
        long? actualTime = null, long? reducedTime = null, int? actualCost = null, int? reducedCost = null)
    {
        var f = Fields();
        f[3] = Int((int)nodeState);
        f[4] = Int(scoutID);
        f[5] = playerID is { } a ? Int(a) : null;
        // An argument that was not passed leaves its slot null, while a real zero is sent as a
        // number. Keep the two apart: a cost of 0 and no cost at all are different reports.
        f[6] = playerRating is { } b ? Int(b) : null;
        f[7] = actualTime is { } c ? Int(c) : null;
        f[8] = reducedTime is { } d ? Int(d) : null;
        f[9] = actualCost is { } e ? Int(e) : null;
        f[10] = reducedCost is { } g ? Int(g) : null;
        SendLevelled(eEventNames.Scout, f);
    }

    // ---- Live events ----

    public static int GetEventIndexForKXA(eGameMode mode) => mode switch
    {
        eGameMode.EVENT => 2,
        eGameMode.PITRUN => 3,
        eGameMode.ALLEGIANCE_EVENT => 4,
        eGameMode.BOUNTY => 5,
        _ => -1,
    };

    // The head every event record starts with: the mode and the league.
    static string?[] EventFields(IAnalyticsEvent eventData)
    {
        var f = Fields();
        // The mode goes out as its enum number, not as the index from GetEventIndexForKXA, so
        // changing the values of eGameMode changes what is reported.
        f[3] = Int((int)eventData.Mode);
        f[4] = eventData.LeagueId;
        return f;
    }

    public static void OnEvents(IAnalyticsEvent eventData)
    {
        var f = EventFields(eventData);
        // The match is exact and case-sensitive. A null location or one that is no territory name
        // is reported as "None".
        f[5] = Array.IndexOf(TerritoryNames, eventData.Location) >= 0 ? eventData.Location : "None";
        f[6] = Flag(eventData.CanPersistHealth);
        f[7] = Flag(eventData.CanReviveChar);
        f[8] = Flag(eventData.CanRetryFight);
        // Pit runs and allegiance events report a team of one, whatever MaxTeamSize says.
        f[9] = eventData.Mode is eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT ? "1" : Int(eventData.MaxTeamSize);
        SendLevelled(eEventNames.Events, f);
    }

    public static void OnEventEntry(IAnalyticsEvent eventData, bool isRankTabVisit, bool isLeadearboardTabVisit, bool isContinue)
    {
        var f = EventFields(eventData);
        // The currency is translated to the matching eReward number; currencies other than gold
        // and gems leave the slot null.
        f[6] = eventData.CostType switch
        {
            eCurrency.Gold => Int((int)eReward.CURRENCY_SOFT),
            eCurrency.Gems => Int((int)eReward.CURRENCY_HARD),
            _ => null,
        };
        // Anything below 1 is reported as "0", negative costs included.
        f[7] = eventData.Cost >= 1 ? Int(eventData.Cost) : "0";
        f[8] = Flag(isRankTabVisit);
        f[9] = Flag(isLeadearboardTabVisit);
        f[10] = Flag(isContinue);
        SendLevelled(eEventNames.Event_Entry, f);
    }

    public static void OnEventCharSelect(IAnalyticsEvent eventData, int charselected, int charrating, int oppChar, int opprating)
    {
        var f = EventFields(eventData);
        f[5] = Int(charselected);
        f[6] = Int(charrating);
        f[7] = Int(oppChar);
        f[8] = Int(opprating);
        SendLevelled(eEventNames.Event_Char_Select, f);
    }

    public static void OnEventSelectTeam(IAnalyticsEvent eventData)
    {
        var f = EventFields(eventData);
        // TeamFields starts at slot 5, directly after the mode and league that EventFields wrote.
        TeamFields(f);
        SendLevelled(eEventNames.Event_Select_Team, f);
    }

    // The first six of the current team: id, then the rating of the player's own record of it.
    static void TeamFields(string?[] f)
    {
        var team = AnalyticsWorld.Game.CurrentTeam;
        // The first member fills slots 5 and 6, the sixth fills 15 and 16. A shorter team leaves
        // the remaining slots unfilled.
        for (int i = 0; i < 6 && i < team.Count; i++)
        {
            f[5 + 2 * i] = Int(team[i]);
            // A member the player has no record of keeps its id in the slot before, with a null
            // rating beside it.
            f[6 + 2 * i] = AnalyticsWorld.Player.GetCharacter(team[i]) is { } c ? Int(c.CombatRating) : null;
        }
    }

    // The head of an event fight's start and end: the fight, both ratings, the fighter and the weapon edge.
    static string?[] EventFightFields(int character)
    {
        var f = Fields();
        f[3] = Int(EventFightIndex);
        f[4] = Int(CombatRating);
        f[5] = Int(PlayerCombatRating);
        f[6] = Int(character);
        f[7] = Int(WeaponAdvantage);
        return f;
    }

    public static void OnEventFightStart(IAnalyticsEvent eventData)
    {
        var game = AnalyticsWorld.Game;
        var p = AnalyticsWorld.Player;
        // The start reads the game's current character, while OnEventFightEnd reads Playerchar.
        // Slots 8 and 9 stay unfilled here because the end record uses them for the result and the
        // button.
        var f = EventFightFields(game.CurrentCharacter);
        f[10] = Float(game.PlayerUnitHealth);
        f[11] = Float(game.PlayerUnitHealthMax);
        f[12] = Int(p.Energy);
        f[13] = Int(game.GetMaxEnergy(p.Level));
        f[14] = Int(Energyused);
        f[15] = Int(RetryCount);
        // Pit runs skip the reward progress. The index counts from 0 and is reported from 1, so
        // the first reward goes out as 1.
        if (eventData.Mode != eGameMode.PITRUN)
        {
            f[16] = Int(eventData.CurrentRewardIndex + 1);
            f[17] = Int(eventData.ProgressRewardsCount);
        }
        // Both flags, the group id and the size must all be present. Slots 18 and 19 are thus
        // filled together or not at all.
        if (eventData.IsGroupingBased && eventData.IsUserGroupingBased && eventData.GroupId is { } group && eventData.FirstGroupSize is { } size)
        {
            f[18] = group;
            f[19] = Int(size);
        }
        SendLevelled(eEventNames.Event_Fight_Start, f);
    }

    public static void OnEventFightEnd(eResultButton buttonClicked, float percentageTimeBonus, float percentageFlawlessBonus, float TotalScore, double EventScore, bool isWin)
    {
        // Playerchar must have been set for this fight before the call. From slot 10 on, the
        // layout differs from the start record's.
        var f = EventFightFields(Playerchar);
        f[8] = Flag(isWin);
        f[9] = Int((int)buttonClicked);
        f[10] = Float(percentageTimeBonus);
        f[11] = Float(percentageFlawlessBonus);
        f[12] = Float(TotalScore);
        f[13] = Int(unchecked((int)EventScore));
        // The fraction is dropped, so 1234.9 goes out as 1234. A score outside the int range does
        // not throw, but the number reported is then not meaningful.
        SendLevelled(eEventNames.Event_Fight_End, f);
    }

    // ---- Versus ----

    const int VersusNormal = 0, VersusQuickMatch = 1;

    /// <summary>
    /// No session counts as a normal match, and any type other than VersusNormal counts as a quick
    /// fight. The result is the eGameMode number as text.
    /// </summary>
    static string VersusKind(IAnalyticsVersusSession? s) =>
        Int((int)(s is null || s.VersusType == VersusNormal ? eGameMode.VERSUS_RIVAL : eGameMode.VERSUS_RIVAL_QUICKFIGHT));

    static string Revenge() => Flag(AnalyticsWorld.Player.HasRevengeSession);

    /// <summary>The opponent's defence slot for the current fight, or null when the list or the slot is missing or empty.</summary>
    static DefenceSlot? Defender(IAnalyticsVersusSession? s)
    {
        if (s is null) return null;
        var links = s.ScenarioLinkCharList;
        if (s.Scenario < 0 || s.Scenario >= links.Count) return null;
        // The scenario picks an entry in the link list, and that entry picks the squad slot. With
        // links 2, 0, 1 and Scenario 1, the defender is squad slot 0. Both indexes are checked
        // against their lists before use.
        int slot = links[s.Scenario];
        var squad = s.OpponentDefenseSquad;
        if (slot < 0 || slot >= squad.Count || squad[slot].CharId == -1) return null;
        return squad[slot];
    }

    static void DefenderFields(string?[] f, IAnalyticsVersusSession? s)
    {
        // Without a defender slots 19 and 20 stay unfilled, and the rest of the record is still
        // sent.
        if (Defender(s) is not { } d) return;
        f[19] = Int(d.CombatRating);
        // The character is reported by its enum name; an id with no member in ePlayerCharacter
        // goes out as its number.
        f[20] = Enum.GetName((ePlayerCharacter)d.CharId) ?? Int(d.CharId);
    }

    public static void OnDefenseCharUpdate(int index, int oldChar, int oldCharRating, int newChar, int newCharRating)
    {
        var f = Fields();
        f[3] = Int(index);
        // "3" is one character replaced by another, "2" is empty before and after, and "1" is a
        // slot filled or emptied. From -1 to 7 gives "1", from 7 to 9 gives "3".
        f[4] = oldChar != -1 && newChar != -1 ? "3" : oldChar == -1 && newChar == -1 ? "2" : "1";
        f[5] = Int(oldChar);
        // An empty side reports -1 as its rating, whatever rating the caller passed.
        f[6] = Int(oldChar == -1 ? -1 : oldCharRating);
        f[7] = Int(newChar);
        f[8] = Int(newChar == -1 ? -1 : newCharRating);
        Send(eEventNames.Defense_Char_Update, f);
    }

    public static void OnVersusEventBegin(eGameMode mode, int btnindex)
    {
        var p = AnalyticsWorld.Player;
        var s = p.VersusSession;
        var own = p.GetStreakData(mode);
        var f = Fields();
        // The kind follows the session, not the mode argument, which selects the streak data and
        // the filter level.
        f[3] = VersusKind(s);
        f[4] = Flag(s?.IsBot ?? false);
        f[5] = Int(btnindex);
        f[6] = Int(p.Trophies);
        // Slot 6 holds the trophies as they stand; slot 7 holds what ValidateTrophies returns for
        // the quit cost, taken as 0 without a session.
        f[7] = Int(p.ValidateTrophies(s?.QuitMatchCost ?? 0));
        // The key count is reported only if the trophy chest exists and is a valid key chest;
        // otherwise slot 8 stays unfilled.
        if (AnalyticsWorld.Game.GetGachaContainer(nameof(eChestType.TROPHY_CHEST)) is { IsValidKeyChest: true } chest)
            f[8] = Int(p.GetKeyCount(chest.KeyKind));
        // The average rating is cut to a whole number before the lookup, so 1500.8 is looked up as
        // 1500.
        f[9] = Int(AnalyticsWorld.Game.GetFilterLevel(mode, (int)p.AvgHighestCombatRating, own.WinStreak));
        f[10] = Int(own.BestWinStreak);
        f[11] = Int(own.Wins);
        f[12] = Int(own.Losses);
        if (s is not null)
        {
            f[13] = Int(s.OpponentRatingTotal);
            f[14] = Int(s.OpponentDefenseCharCount);
            // The session's own streak data for the same mode, set beside the player's in slots 10
            // to 12. Without a session slots 13 to 17 stay unfilled.
            var session = s.GetStreakData(mode);
            f[15] = Int(session.BestWinStreak);
            f[16] = Int(session.Wins);
            f[17] = Int(session.Losses);
        }
        f[21] = Revenge();
        Send(eEventNames.Versus_Event_Begin, f);
    }

    public static void OnVersusSelectTeam()
    {
        var f = Fields();
        f[3] = VersusKind(AnalyticsWorld.Player.VersusSession);
        // The team begins at slot 5 as in the event record, so slot 4 stays unfilled here.
        TeamFields(f);
        f[21] = Revenge();
        Send(eEventNames.Versus_Select_Team, f);
    }

    // The head of a versus fight's start and end: the kind, a bot or not, both ratings, the fighter and the weapon edge.
    static string?[] VersusFightFields(IAnalyticsVersusSession? s, int character)
    {
        // These slots sit one further along than in EventFightFields, since the bot flag takes
        // slot 4.
        var f = Fields();
        f[3] = VersusKind(s);
        f[4] = Flag(s?.IsBot ?? false);
        f[5] = Int(CombatRating);
        f[6] = Int(PlayerCombatRating);
        f[7] = Int(character);
        f[8] = Int(WeaponAdvantage);
        return f;
    }

    public static void OnVersusFightStart()
    {
        var game = AnalyticsWorld.Game;
        var p = AnalyticsWorld.Player;
        var s = p.VersusSession;
        var f = VersusFightFields(s, game.CurrentCharacter);
        f[11] = Float(game.PlayerUnitHealth);
        f[12] = Float(game.PlayerUnitHealthMax);
        f[13] = Int(p.Energy);
        f[14] = Int(game.GetMaxEnergy(p.Level));
        f[15] = Int(Energyused);
        f[16] = Int(RetryCount);
        if (s is not null)
        {
            // Scenario counts from 0, so the first fight is reported as 1, next to ScenarioMax,
            // which is sent unchanged.
            f[17] = Int(s.Scenario + 1);
            f[18] = Int(s.ScenarioMax);
        }
        DefenderFields(f, s);
        f[21] = Revenge();
        Send(eEventNames.Versus_Fight_Start, f);
    }

    /// <summary>The fight-end record, built (and counted) now; nothing is sent.</summary>
    public static string CreateVersusFindEndParam(eResultButton buttonClicked, float percentageTimeBonus, float percentageFlawlessBonus,
        float percentageTotalScore, bool isWin)
    {
        var game = AnalyticsWorld.Game;
        // The bot flag, reward and defender are read from the live session, so this must run
        // before the session is closed. With a null session the record is still built, without
        // reward or defender.
        var s = AnalyticsWorld.Player.VersusSession;
        var f = VersusFightFields(s, game.CurrentCharacter);
        f[9] = Flag(isWin);
        f[10] = Int((int)buttonClicked);
        f[11] = Float(percentageTimeBonus);
        f[12] = Float(percentageFlawlessBonus);
        f[13] = Float(percentageTotalScore);
        f[14] = Int(TrophyCnt);
        // Only a lost quick match reports "0". With a RewardOnWin of 30, a quick match won gives
        // 30, and so does a normal match whether won or lost.
        if (s is not null) f[15] = !isWin && s.VersusType == VersusQuickMatch ? "0" : Int(s.RewardOnWin);
        DefenderFields(f, s);
        f[21] = Revenge();
        return Build(f);
    }

    /// <summary>
    /// For fights whose session is still open: builds and sends in one step. The text is already
    /// complete, so it goes to SendAnalyticsEvent and not through Send, which takes the slot array.
    /// </summary>
    public static void OnVersusFightEnd(eResultButton buttonClicked, float percentageTimeBonus, float percentageFlawlessBonus,
        float percentageTotalScore, bool isWin) =>
        SendAnalyticsEvent(eEventNames.Versus_Fight_End,
            CreateVersusFindEndParam(buttonClicked, percentageTimeBonus, percentageFlawlessBonus, percentageTotalScore, isWin));

    /// <summary>Sends the record the defeat screen built before it closed the session.</summary>
    public static void OnVersusFightEnd() => SendAnalyticsEvent(eEventNames.Versus_Fight_End, QuickFightEndString);

    /// <summary>
    /// Puts the reporters' shared state back to its starting values. A new static field that
    /// carries state between reports needs a line here, or its old value survives the reset.
    /// </summary>
    static void ResetReporterFields()
    {
        // This is the text "Null", not a null reference, so a null check will not recognise the
        // reset state.
        prevSelectedItemID = "Null";
        storeItemOpenedPerTab = storeItemsOpened = 0;
        // The reset state is -1, unlike the counters around it, which return to 0.
        storeState = -1;
        isPurchaseFromMenu = false;
        totalCharcOpened = totalTradesOpened = 0;
        isHudGoldKXA = isHudGemKXA = false;
        isStashMenuSelected = isStashLoot = isStashInventory = false;
        iStashMenuLootinfoCount = iStashMenuInventoryinfoCount = iLootinfoCount = iInventoryinfoCount = 0;
        chestAvialable = inventoryItemAvailable = 0;
        Playerchar = CombatRating = PlayerCombatRating = WeaponAdvantage = Energyused = RetryCount = 0;
        ExpectedTapCount = ExpectedSwipeCount = ExpectedDoubleTapCount = 0;
        UserTapCount = UserSwipeCount = UserDoubleTapCount = 0;
        WrongTapCount = WrongSwipeCount = WrongDoubleTapCount = 0;
        EventFightIndex = 0;
        TrophyCnt = 0;
        QuickFightEndString = null;
    }
}
