/*
 * Carries a pit run from the choice of a character to the payout of its chest. SelectCharacter
 * resets and saves the run, UpdateProgress and UpdateFightLost then record each fight, and
 * GiveReward pays the chest and resets again. The fight counter doubles as the index into the
 * general rewards, and fightRewarded marks the last level already put into the chest. AddTo and
 * Load are the two sides of the saved form, so a change to one needs the same change in the other.
 */
using System.Globalization;
using System.Text;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

/// <summary>
/// A pit run: a ladder of fights with one borrowed character. Each win raises the run's level and grows its chest
/// from the event's general rewards (entry n is what the n-th win adds); losses count against the run's limit; the
/// chest is paid once, then the run starts over. Saved as "9~" {"data","charList","chest"} with the event's state.
/// </summary>
public sealed class PitRunProgression : EventRunProgress
{
    public List<CharacterData>? characterDataList = [];
    public MissionSeedData missionSeedData;
    public CharacterData? selectedCharacterData = new() { level = 0 };
    /// <summary>
    /// Filled by GiveReward, so that the finished run's character and chest can still be read after
    /// the reset.
    /// </summary>
    public CharacterData? prevSelectedCharacterData;
    public ChestData? prevAccumulatedReward, accumulatedReward;

    /// <summary>
    /// The finished event is raised after every recorded win, not just the last one; the failed
    /// event is raised once, when the losses reach their limit.
    /// </summary>
    public static event Action<PitRunProgression, ChestData?>? OnPitRunProgressionFinished, OnPitRunProgressionFailed;

    /// <summary>
    /// With an empty leagueID the run is not valid, so Save writes nothing until a state has been
    /// loaded.
    /// </summary>
    public PitRunProgression() { }

    /// <summary>A new run over the drawn seed; its chest is worth level 0 of the event's general rewards.</summary>
    public PitRunProgression(EventData? eventData, MissionSeedData seed, int fightLossMax)
    {
        this.eventData = eventData;
        leagueID = eventData?.league?.id ?? "";
        missionSeedData = seed;
        // A limit of 0 or less would make the run count as failed before its first fight, so 1 is
        // the least.
        this.fightLossMax = fightLossMax < 2 ? 1 : fightLossMax;
        fightMax = seed.Scenarios?.Count ?? 0;
        SetInitialReward(eventData);
        // Applies only when the event has no usable entry 0; the cast selects the overload that
        // takes a text.
        accumulatedReward ??= new ChestData(eChestType.BRONZE, eGameMode.PITRUN, PlayerLevel, PlayerTrophies, (string?)null);
    }

    /// <summary>A run restored from the event's saved state.</summary>
    public PitRunProgression(EventData? eventData, Dictionary<string, object?>? saved)
    {
        this.eventData = eventData;
        leagueID = eventData?.league?.id ?? "";
        Load(saved);
    }

    static int PlayerLevel => GameManager.PlayerData?.Level ?? 1;
    static long PlayerTrophies => GameManager.PlayerData?.Trophies ?? 0;

    public List<CharacterData>? charList => characterDataList;
    public bool IsValid => leagueID.Length > 0 && missionSeedData.Scenarios is { Count: > 0 };
    public bool IsCharacterValid => selectedCharacterData is { charID: not ePlayerCharacter.None };
    public bool IsCharacterListAvailable => characterDataList is { Count: > 0 };

    public bool HasCharacter(ePlayerCharacter id) => characterDataList?.Exists(c => c.charID == id) == true;

    /// <summary>
    /// Starts the chest from entry 0 of the table. Without a table nothing changes; with an empty
    /// entry 0 the fight count goes to 0 but the present chest and fightRewarded stay.
    /// </summary>
    public void SetInitialReward(EventData? e)
    {
        if (e?.generalRewards is not { Count: > 0 } table) return;
        fight = 0;
        var first = table[0];
        if (first.RewardCount == 0) return;
        var contents = new List<RewardData>();
        first.GetForcedRewards(PlayerLevel, PlayerTrophies, contents);
        accumulatedReward = new ChestData(first.rewards[0].chest.ChestType, eGameMode.PITRUN, PlayerLevel, PlayerTrophies, ChestData.PackForcedData(contents));
        // Level 0 now counts as paid into the chest, so the first win, at fight 1, is the next to
        // add something.
        fightRewarded = 0;
    }

    public void SelectCharacter(CharacterData? character)
    {
        if (character == null) return;
        // Reset has to come before the assignment, because it replaces the selected character with
        // a blank one.
        Reset();
        selectedCharacterData = character;
        prevAccumulatedReward = null;
        Save(false);
    }

    public void Reset()
    {
        selectedCharacterData = new CharacterData { level = 0 };
        ResetProgress();
    }

    public void ResetProgress()
    {
        fight = 0;
        fightRewarded = -1;
        fightLoss = 0;
        if (missionSeedData.Scenarios != null) fightMax = missionSeedData.Scenarios.Count;
        // The event manager's record for the league is preferred, with the run's own event as the
        // fallback; the chest is rebuilt from whichever is found.
        if (leagueID.Length > 0) SetInitialReward(GameManager.EventManager?.GetEventWRTLeagueID(leagueID) ?? eventData);
    }

    /// <summary>A won fight: one level up, and the chest takes that level's contents on top of what it held.</summary>
    public void UpdateProgress(List<RwdData>? generalRewards)
    {
        if (!IsValid && !IsCharacterValid) return;
        // The table limits the climb as well as fightMax. With 4 entries and fightMax 10, the win
        // at fight 3 raises it to 4, where no entry exists, so the chest stays; later wins leave
        // fight at 4.
        if (generalRewards is { Count: > 0 } table && fight < table.Count)
        {
            if (fight < fightMax) fight++;
            // The index is checked again because fight has just moved. Comparing with
            // fightRewarded keeps a win at the top, where fight no longer rises, from adding the
            // same level twice.
            if (fightRewarded < fight && fight < table.Count && table[fight].RewardCount > 0)
            {
                var contents = new List<RewardData>();
                table[fight].GetForcedRewards(PlayerLevel, PlayerTrophies, contents);
                // The merge needs the old chest, so it runs before the replacement. The new chest
                // takes its type from the level just reached and its contents from both.
                var merged = ChestData.GetMergedForcedData(accumulatedReward, contents);
                var type = table[fight].rewards[0].chest.ChestType;
                accumulatedReward = new ChestData(type, eGameMode.PITRUN, PlayerLevel, PlayerTrophies, merged);
                fightRewarded = fight;
                Engine.EngineLog.Warning("accumulatedReward=" + type);
            }
        }
        // Saving and the event happen even when the win raised nothing, so listeners get the chest
        // as it stands.
        Save(false);
        OnPitRunProgressionFinished?.Invoke(this, accumulatedReward);
    }

    /// <summary>
    /// Counts a loss and returns true just for the one that ends the run. With a limit of 3, the
    /// first two calls return false, the third raises the event and returns true, and a fourth
    /// changes nothing. The method itself does not save.
    /// </summary>
    public bool UpdateFightLost()
    {
        if (fightLoss >= fightLossMax) return false;
        fightLoss++;
        if (fightLoss < fightLossMax) return false;
        OnPitRunProgressionFailed?.Invoke(this, accumulatedReward);
        return true;
    }

    /// <summary>
    /// Pays the run's chest once and starts over. The local save holds the chest before the league's entry is removed
    /// on the server, so a kill in between loses nothing.
    /// </summary>
    public bool GiveReward()
    {
        bool given = GameManager.ChestManager?.GiveChest(accumulatedReward, 1, false) == true;
        bPaid = false;
        if (eventData != null) EventFee.Spent(eventData);
        // Both values must be copied here, since Reset and the line after it replace them.
        prevSelectedCharacterData = selectedCharacterData;
        prevAccumulatedReward = accumulatedReward;
        Reset();
        // Reset may have just built a level 0 chest; the empty one takes its place until
        // SelectCharacter resets the run and builds it again.
        accumulatedReward = new ChestData();
        if (given) GameManager.RequestSave(true, false);
        Save(true);
        return given;
    }

    public List<RewardData> GetRewardsCurrent()
    {
        var list = new List<RewardData>();
        accumulatedReward?.GetForcedRewards(list);
        return list;
    }

    /// <summary>
    /// Shows what the next win would add, not the total; past the end of the table the list is
    /// empty.
    /// </summary>
    public List<RewardData> GetRewardsNext(List<RwdData>? generalRewards) => GetRewardsAtLevel(fight + 1, generalRewards);

    public List<RewardData> GetRewardsAtLevel(int index, List<RwdData>? generalRewards)
    {
        var list = new List<RewardData>();
        if (index < 0 || generalRewards == null || index >= generalRewards.Count) return list;
        foreach (var item in generalRewards[index].rewards) item.chest.GetForcedRewards(list);
        return list;
    }

    /// <summary>
    /// Taking the larger of the two counts makes the sum cover the whole table: with 8 entries, a
    /// fightMax of 5 gives index 8, and a fightMax of 10 gives 10, where the loop still stops after
    /// 8.
    /// </summary>
    public List<RewardData> GetRewardsMax(List<RwdData>? generalRewards) => GetRewardsMaxAtLevel(Math.Max(fightMax, generalRewards?.Count ?? 0), generalRewards);

    /// <summary>
    /// Here index is a count of levels, unlike in GetRewardsAtLevel: 1 collects entry 0 alone, and
    /// 3 collects entries 0 to 2.
    /// </summary>
    public List<RewardData> GetRewardsMaxAtLevel(int index, List<RwdData>? generalRewards)
    {
        var list = new List<RewardData>();
        if (index < 1 || generalRewards == null) return list;
        for (int i = 0; i < index && i < generalRewards.Count; i++)
            foreach (var item in generalRewards[i].rewards) item.chest.GetForcedRewards(list);
        return list;
    }

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The run's own keys, added to the event's state by every writer.</summary>
    public void AddTo(Dictionary<string, object?> state)
    {
        var c = selectedCharacterData ?? new CharacterData();
        // Load reads these values by position, 0 for the league up to 8 for the loss limit, so
        // their order is fixed and none may contain "^" itself. The closing "^" yields an extra
        // empty part that Load ignores.
        state["data"] = string.Join('^', leagueID, N((int)c.charID), N(c.level), N(fight), N(fightRewarded), missionSeedData.Pack(), bPaid ? "1" : "0", N(fightLoss), N(fightLossMax)) + "^";
        if (characterDataList != null)
        {
            var sb = new StringBuilder();
            // The comma after every item matters: one character gives "3|10,", which splits into
            // the two pieces Load requires. An empty list gives one piece, and Load then keeps the
            // list it has.
            foreach (var ch in characterDataList) sb.Append((int)ch.charID).Append('|').Append(ch.level).Append(',');
            state["charList"] = sb.ToString();
        }
        if (accumulatedReward != null) state["chest"] = accumulatedReward.Pack();
    }

    public Dictionary<string, object?> Pack()
    {
        var state = eventData?.pitRunProgression == this ? eventData.GetSaveProgressData() : new Dictionary<string, object?>(StringComparer.Ordinal);
        // The keys are added here only for a run the event does not hold; for its own run, the
        // event's state is relied on to carry them already.
        if (eventData?.pitRunProgression != this) AddTo(state);
        return state;
    }

    /// <summary>Stores the run as "9~json"; a reset removes the league's entry. Nothing while the run is not valid or has no character.</summary>
    public override void Save(bool reset)
    {
        // A reset may go ahead without a character because it writes an empty entry, but it still
        // needs a valid run and an event.
        if (!IsValid || (selectedCharacterData == null && !reset) || eventData == null) return;
        eventData.WriteEntry(reset ? "" : ((int)eGameMode.PITRUN).ToString(CultureInfo.InvariantCulture) + "~" + MiniJson.Serialize(Pack()));
    }

    public void Load(Dictionary<string, object?>? saved)
    {
        if (saved == null || saved.Count == 0) return;
        if (saved.TryGetValue("data", out var d) && d is string data) Load(data);
        if (saved.TryGetValue("chest", out var chest))
        {
            Engine.EngineLog.Info("chest " + chest?.GetType().Name);
            LoadChest(chest as Dictionary<string, object?>);
        }
        if (saved.TryGetValue("charList", out var cl) && cl is string list)
        {
            var pieces = list.Split(',');
            if (pieces.Length < 2) return;
            (characterDataList ??= []).Clear();
            foreach (var piece in pieces)
            {
                var parts = piece.Split('|');
                // Skips the empty piece after the last comma and drops a malformed one without
                // losing the others.
                if (piece.Length == 0 || parts.Length < 2 || !int.TryParse(parts[0], out var id) || !int.TryParse(parts[1], out var level)) continue;
                characterDataList.Add(new CharacterData((ePlayerCharacter)id, level, -1));
            }
        }
    }

    public void Load(string? text)
    {
        var v = text?.Split('^');
        // Six values are enough. The paid flag, the losses and their limit are read only when
        // there are nine, and otherwise keep their current values.
        if (v == null || v.Length < 6) return;
        static bool Int(string s, out int n) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
        if (!Int(v[1], out var id) || !Int(v[2], out var level) || !Int(v[3], out var won) || !Int(v[4], out var rewarded)) return;
        // The numbers are parsed into locals before any field is set, so a damaged one leaves the
        // run as it was.
        int loss = fightLoss, lossMax = fightLossMax;
        bool paid = bPaid;
        if (v.Length >= 9 && (!Int(v[7], out loss) || !Int(v[8], out lossMax))) return;
        if (v.Length >= 9) paid = v[6] == "1";
        leagueID = v[0];
        selectedCharacterData ??= new CharacterData();
        selectedCharacterData.charID = (ePlayerCharacter)id;
        selectedCharacterData.level = level;
        fight = won;
        fightRewarded = rewarded;
        missionSeedData = MissionSeedData.Generate(v[5]);
        // The number of fights is not saved; it follows from the seed's scenarios.
        fightMax = missionSeedData.Scenarios?.Count ?? 0;
        fightLoss = loss;
        fightLossMax = lossMax;
        // Setting IsPaid instead could trigger a save in the middle of loading.
        RestorePaid(paid);
    }

    /// <summary>
    /// Replaces the chest only when there is something to load; null or an empty object keeps the
    /// present one.
    /// </summary>
    public void LoadChest(Dictionary<string, object?>? chest)
    {
        if (chest is not { Count: > 0 }) return;
        var c = new ChestData();
        c.Load(chest);
        accumulatedReward = c;
    }

    public void Clear()
    {
        // This may rebuild the level 0 chest, so accumulatedReward can still hold one after
        // clearing; the league and the seed stay as well.
        ResetProgress();
        characterDataList = null;
        selectedCharacterData = prevSelectedCharacterData = null;
        prevAccumulatedReward = null;
    }

    /// <summary>
    /// Static events outlive the runs, so handlers added by one test would otherwise still be
    /// called in the next.
    /// </summary>
    internal static void ResetForTests() => OnPitRunProgressionFinished = OnPitRunProgressionFailed = null;
}
