/*
 * Draws, runs and stores one series of fights against a rival clan. The constructor takes league
 * and group from the event and loads the given data; SelectOpponent gathers defenders, picks some
 * near the player's rating, turns them into a mission seed and sets fight to 0. UpdateProgress
 * moves fight on after a win and ends the series after a loss or the last win. Save packs the
 * state into the text that Load reads back. LoadRival and RefreshBonus fill in the clan and the
 * bonus and rely on oppnID.
 */
using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events;

/// <summary>
/// The player's state in one alliance rival war: the entry, the defenders he entered, the tuning of the rival draw,
/// the chosen rival clan with its drawn defenders, the fight reached in the series, its price and the bonus by the
/// rival's rank. Saved in the player's existing-events data under the league id as "2~" and a JSON object.
/// </summary>
public sealed class AllianceRivalData
{
    /// <summary>
    /// Pack writes this character literally in its format and Packed strips it from names, so a
    /// change here must be made in those two as well.
    /// </summary>
    public const string DataSeparator = "^";
    public const string OpponentInfoTag = "Event_OpponentInfo_";
    public const string GroupInfoTag = "Event_GroupInfo";

    readonly EventData? _eventData;
    public string leagueID = "";
    public string? groupID = "";
    public int groupCount;
    public List<CharacterData>? characterDataList = [];
    public List<CharacterData>? botCharDataList;
    public List<CharacterData>? oppnCharDataList = [];
    public CharacterData? oppnBestDefender;
    public string oppnName = "", oppnID = "", oppnIconName = "", oppnPrivacy = "";
    public int quitCost;
    /// <summary>
    /// Zero-based position in the series, equal to the wins so far; -1 means that no series is
    /// running.
    /// </summary>
    public int fight = -1;
    public MissionSeedData missionSeedData;
    public KX_Clan? rival;
    public int charMin = 2, fightMin = 2, fightMax = 8;
    public float deltaPer = 0.05f, deltaMul = 2f;
    public int loopCnt = 2;
    public int bonus = 1;
    public List<int>? bonusList;
    public eCurrency costType = eCurrency.None;
    /// <summary>
    /// -1 marks a price that was not set; a discounted price of 0 counts as set, so FightCost can
    /// be 0.
    /// </summary>
    public int cost = -1, disc_cost = -1;
    public string iconName = "";
    public KX_GameScores? AllianceGameScores, AllianceGlobalGameScores, MembersGameScores;
    bool bPaid;
    public List<CharacterData>? tempAllDefenderList, tempFilteredDefenderList;

    /// <summary>The shuffles of one draw; a fresh generator per draw unless a test fixes it.</summary>
    internal static Func<Random> NewRandom = static () => new Random();

    /// <summary>The rating the draw centres on: the player's mean of his best fighters.</summary>
    internal static Func<int> ReferenceRating = static () => (int)(GameManager.PlayerData?.AvgHighestCombatRating ?? 0);

    public static event Action<AllianceRivalData>? OnAllianceRivalProgressionFinished;
    public static event Action<AllianceRivalData>? OnAllianceRivalRewarded;
    public static event Action<EventData, AllianceRivalData>? OnAllianceRivalEventCompleted;

    public static void RaiseEventCompleted(EventData record, AllianceRivalData data) => OnAllianceRivalEventCompleted?.Invoke(record, data);

    public AllianceRivalData(EventData? eventData, Dictionary<string, object?>? data)
    {
        _eventData = eventData;
        leagueID = eventData?.league?.id ?? "";
        if (eventData?.league?.groupInfo is { } g)
        {
            groupID = g.id ?? "";
            groupCount = g.clanList?.Count ?? 0;
        }
        // Comes last, so that a saved "data" text can replace the league and group ids taken from
        // the event.
        Load(data);
    }

    public EventData? Event => _eventData;
    public bool IsDiscounted => _eventData?.modeData?.IsDiscounted ?? false;
    public int FightCost => IsDiscounted && disc_cost >= 0 ? disc_cost : cost;
    public int FightDiscountedCost => disc_cost;
    public eCurrency FightCostType => costType;
    public int FightMin => fightMin;
    public int FightMax => fightMax;
    public int CharMin => charMin;
    public int Fight => fight;
    public int FightBonus => bonus;
    public string OppnName => oppnName;
    public string OppnID => oppnID;
    public string IconName => iconName;
    public MissionSeedData MissionSeeded => missionSeedData;
    public KX_Clan? Rival => rival;
    public string? GroupID => groupID;
    public int GroupCount => groupCount;
    public bool IsCharacterListAvailable => characterDataList is { Count: > 0 };
    public bool IsOppnCharacterListAvailable => oppnCharDataList is { Count: > 0 };
    /// <summary>
    /// The test for a running series: saving the seed, loading the rival and progress depend on it.
    /// The opponent list must be filled first, which fixes the order of steps in Load.
    /// </summary>
    public bool IsProgressionAvailable => fight >= 0 && oppnName.Length > 0 && IsOppnCharacterListAvailable;
    public bool IsParticipated => bPaid && IsCharacterListAvailable;

    public bool IsPaid
    {
        get => bPaid;
        set
        {
            // Setting the same value again does nothing, which avoids repeated saves. A change to
            // true is saved at once; a change to false waits for the next Save.
            if (bPaid == value) return;
            bPaid = value;
            if (_eventData != null && !_eventData.IsPaidOnce) _eventData.IsPaidOnce = value;
            if (value) Save(false, false);
        }
    }

    // ---- loading ----

    static bool TryInt(object? v, out int n) => EventConfig.TryInteger(v, out n) || EventConfig.TryWhole(EventConfig.Text(v), out n);

    /// <summary>Reads the configuration entry or the saved object; a malformed value is skipped, never fatal.</summary>
    public void Load(Dictionary<string, object?>? data)
    {
        // A key that is absent leaves its field alone, so a second dictionary can be laid over the
        // first.
        if (data is not { Count: > 0 }) return;
        if (EventConfig.Has(data, "charMin", out var v) && TryInt(v, out var n)) charMin = n;
        if (EventConfig.Has(data, "fightMin", out v) && TryInt(v, out n)) fightMin = n;
        if (EventConfig.Has(data, "fightMax", out v) && TryInt(v, out n)) fightMax = n;
        if (EventConfig.Has(data, "loopCnt", out v) && TryInt(v, out n)) loopCnt = n;
        if (EventConfig.Has(data, "deltaPer", out v) && EventConfig.TrySingle(EventConfig.Text(v), out var f)) deltaPer = (float)f;
        if (EventConfig.Has(data, "deltaMul", out v) && EventConfig.TrySingle(EventConfig.Text(v), out f)) deltaMul = (float)f;
        if (EventConfig.Has(data, "bonus", out v))
        {
            // Each read starts from an empty list: "5,3,2," gives [5, 3, 2], as empty parts are
            // passed over.
            bonusList ??= [];
            bonusList.Clear();
            var text = EventConfig.Text(v) ?? "";
            if (text.Contains(','))
                foreach (var part in text.Split(','))
                    if (part.Length > 0 && EventConfig.TryWhole(part, out var b)) bonusList.Add(b);
        }
        if (EventConfig.Has(data, "fightCost", out v) && v is Dictionary<string, object?> price)
        {
            // TryParse also accepts numbers and lists of names; comparing with the parsed value's
            // own name lets just the exact name through.
            if (EventConfig.Has(price, "curr", out var c) && Enum.TryParse<eCurrency>(EventConfig.Text(c), false, out var curr)
                && Enum.IsDefined(curr) && EventConfig.Text(c) == curr.ToString()) costType = curr;
            if (EventConfig.Has(price, "qty", out var q) && TryInt(q, out n)) cost = n;
            if (EventConfig.Has(price, "disc_qty", out q) && TryInt(q, out n)) disc_cost = n;
        }
        // Read before the seed below, because LoadRival needs the fight, name and id that this
        // text sets.
        if (EventConfig.Has(data, "data", out v)) Load(EventConfig.Text(v));
        if (EventConfig.Has(data, "charList", out v))
        {
            var parts = (EventConfig.Text(v) ?? "").Split(',');
            // Each stored entry ends in a comma, so one entry splits into two parts and is
            // accepted, while an empty text gives one part and leaves the list as it was.
            if (parts.Length >= 2)
            {
                characterDataList ??= [];
                characterDataList.Clear();
                foreach (var part in parts)
                    if (ReadEntry(part, true) is { } entry) characterDataList.Add(entry);
            }
        }
        if (EventConfig.Has(data, "botCharList", out v))
        {
            var parts = (EventConfig.Text(v) ?? "").Split(',');
            if (parts.Length >= 2)
            {
                botCharDataList ??= [];
                botCharDataList.Clear();
                foreach (var part in parts)
                {
                    var f2 = part.Split('|');
                    if (part.Length == 0 || f2.Length < 2) continue;
                    if (Roster(f2[0], f2[1]) is not { } r) continue;
                    botCharDataList.Add(new CharacterData(r.id, r.level, botCharDataList.Count));
                }
            }
        }
        if (EventConfig.Has(data, "missionSeedData", out v))
        {
            var seed = new MissionSeedData(0);
            seed.Load(EventConfig.Text(v));
            missionSeedData = seed;
            // The loaded seed is the whole series: read over an earlier one, its defenders replace the earlier ones.
            oppnCharDataList?.Clear();
            PopulateOppnCharList(seed);
            FindOppnBestDefender();
            if (_eventData != null && oppnID.Length > 0) LoadRival(_eventData.league?.groupInfo);
        }
        if (_eventData != null)
        {
            iconName = _eventData.modeData?.iconName ?? iconName;
            var mode = _eventData.modeData;
            // An event without a currency or with a cost below 1 has nothing to pay and counts as
            // paid.
            if (!bPaid && (mode == null || mode.costType == eCurrency.None || mode.cost < 1)) bPaid = true;
            if (!_eventData.IsPaidOnce) _eventData.IsPaidOnce = bPaid;
        }
    }

    /// <summary>
    /// A character from another player's text: an id outside the roster is skipped and the level is kept inside
    /// the roster's range, since a peer's saved data is not ours to trust.
    /// </summary>
    static (ePlayerCharacter id, int level)? Roster(string idText, string levelText)
    {
        if (!EventConfig.TryWhole(idText, out var id) || !EventConfig.TryWhole(levelText, out var level)) return null;
        var c = (ePlayerCharacter)id;
        if (c is ePlayerCharacter.None or ePlayerCharacter.Max || !Enum.IsDefined(c)) return null;
        var stat = BalanceData.PlayerStats?.GetCharacterData(c);
        if (stat == null) return null;
        int max = stat.MaxLevel();
        // With a maximum of 50, level 0 becomes 1 and 70 becomes 50; a maximum below 1 leaves only
        // the lower bound.
        level = Math.Max(1, max >= 1 ? Math.Min(level, max) : level);
        return (c, level);
    }

    /// <summary>
    /// Splits "7|12|3" into id 7, level 12 and index 3. Too few fields, a bad number or an unknown
    /// character give null, and the caller skips the entry.
    /// </summary>
    static CharacterData? ReadEntry(string part, bool keepIndex)
    {
        if (part.Length == 0) return null;
        var f = part.Split('|');
        if (f.Length < 3 || !EventConfig.TryWhole(f[2], out var index)) return null;
        if (Roster(f[0], f[1]) is not { } r) return null;
        return new CharacterData(r.id, r.level, keepIndex ? index : 0);
    }

    /// <summary>Reads the "data" text; one of fewer than six fields is ignored.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = text.Split(DataSeparator);
        if (p.Length < 6) return;
        // Parsed before any assignment, so a text with a bad fight number changes nothing. Fields
        // after the sixth are optional.
        if (!EventConfig.TryWhole(p[2], out var f)) return;
        leagueID = p[0];
        bPaid = p[1] == "1";
        fight = f;
        oppnName = p[3];
        oppnID = p[4];
        groupID = p[5];
        if (p.Length > 6) oppnIconName = p[6];
        if (p.Length > 7) oppnPrivacy = p[7];
        if (p.Length > 8 && EventConfig.TryWhole(p[8], out var q)) quitCost = q;
        if (p.Length > 9 && EventConfig.TryWhole(p[9], out var b)) bonus = b;
    }

    // ---- saving ----

    /// <summary>A name packed into the "data" text loses the separators that would shift its fields.</summary>
    static string Packed(string? s) => (s ?? "").Replace("^", "").Replace("~", "");

    public Dictionary<string, object?> Pack()
    {
        // A sample is "L1^1^2^Name^C9^G4^^open^12^3^": paid, fight 2, quit cost 12, bonus 3. The
        // last separator gives an extra empty field that Load does not read.
        var d = new Dictionary<string, object?>
        {
            ["data"] = string.Format(CultureInfo.InvariantCulture, "{0}^{1}^{2}^{3}^{4}^{5}^{6}^{7}^{8}^{9}^",
                Packed(leagueID), bPaid ? "1" : "0", fight, Packed(oppnName), Packed(oppnID), Packed(groupID), Packed(oppnIconName), Packed(oppnPrivacy), quitCost, bonus),
        };
        if (characterDataList != null)
            d["charList"] = string.Concat(characterDataList.Select(c => string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2},", (int)c.charID, c.level, c.index)));
        // The seed is stored just while a series runs; the list of entered defenders is stored
        // without that condition, because SelectOpponent reads it from the entries of a clan's
        // members.
        if (IsProgressionAvailable) d["missionSeedData"] = missionSeedData.Pack();
        return d;
    }

    /// <summary>The stored text: empty (the entry removed) after a reset or the rewards, else "2~" and the JSON.</summary>
    public string SaveText(bool bReset, bool bRewarded)
    {
        if (bRewarded)
        {
            // Raised before Reset so that listeners still see the defenders and the series. The
            // rewarded case wins when both flags are set.
            if (IsCharacterListAvailable || IsProgressionAvailable) OnAllianceRivalRewarded?.Invoke(this);
            Reset();
            return "";
        }
        if (bReset)
        {
            Reset();
            return "";
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}~{1}", (int)eGameMode.ALLIANCE_RIVAL, MiniJson.Serialize(Pack()));
    }

    public void Save(bool bReset, bool bRewarded)
    {
        // SaveText may reset the state and raise an event, and this happens even when neither a
        // league nor an id gives a place to write.
        var text = SaveText(bReset, bRewarded);
        if (_eventData?.league != null) _eventData.WriteEntry(text);
        else if (leagueID.Length > 0) KX_AsyncMultiplayer.Instance?.CurrentPlayer?.UpdateExistingEventsData(leagueID, text, null);
    }

    // ---- the series ----

    public void ResetProgression()
    {
        // The seed and bonus keep their old values; Pack leaves the seed out once fight is -1.
        rival = null;
        fight = -1;
        oppnName = oppnID = oppnIconName = oppnPrivacy = "";
        quitCost = 0;
        oppnCharDataList?.Clear();
        oppnBestDefender = null;
    }

    public void Reset()
    {
        characterDataList?.Clear();
        ResetProgression();
    }

    public void Clear()
    {
        rival = null;
        costType = eCurrency.None;
        cost = disc_cost = fight = -1;
        oppnName = oppnID = oppnIconName = oppnPrivacy = iconName = "";
        quitCost = 0;
        characterDataList?.Clear();
        oppnCharDataList?.Clear();
        botCharDataList?.Clear();
        // Null rather than empty, so Pack leaves out charList; code that fills the lists creates
        // them again.
        characterDataList = oppnCharDataList = botCharDataList = null;
        AllianceGameScores = AllianceGlobalGameScores = MembersGameScores = null;
    }

    public KX_Clan? GetRival(string? clanId)
    {
        if (string.IsNullOrEmpty(clanId) || _eventData?.league?.groupInfo?.clanList is not { } clans) return null;
        return clans.Find(c => c.id == clanId);
    }

    /// <summary>
    /// Appends, so callers empty the list first. Index is the scenario's position, which ties each
    /// defender to its fight.
    /// </summary>
    public void PopulateOppnCharList(MissionSeedData seed)
    {
        oppnCharDataList ??= [];
        if (seed.Scenarios is not { } list) return;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            var id = s.CharID == ePlayerCharacter.None ? (ePlayerCharacter)0 : s.CharID;
            oppnCharDataList.Add(new CharacterData { charID = id, level = s.CharLevel, index = i, CR = s.Rating });
        }
    }

    public void FindOppnBestDefender()
    {
        if (oppnCharDataList is not { Count: > 0 } list) return;
        var best = list[0];
        // Strictly greater, so the first of several equal ratings stays the best.
        foreach (var c in list) if (c.CR > best.CR) best = c;
        oppnBestDefender = best;
    }

    /// <summary>
    /// Keeps one entry per character at the highest level met. It changes the entry already in the
    /// list, so callers pass copies to protect the pool.
    /// </summary>
    static void Merge(List<CharacterData> into, CharacterData c)
    {
        var same = into.Find(e => e.charID == c.charID);
        if (same == null) into.Add(c);
        else if (c.level > same.level) same.level = c.level;
    }

    static void Shuffle<T>(List<T> list, Random rnd)
    {
        // Fisher-Yates: each position from the end swaps with a random one at or before it, giving
        // each order the same chance.
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rnd.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The rating window of each pass for a reference rating: [R - w, R + w].</summary>
    public IEnumerable<(int low, int high)> Windows(int reference)
    {
        // For reference 1000 and the default tuning, f 0.05 gives w 50 and (950, 1050), then f 0.1
        // gives w 100 and (900, 1100). SelectOpponent repeats this arithmetic, so change both
        // together.
        float f = deltaPer;
        for (int pass = 0; pass < loopCnt; pass++)
        {
            int w = (int)MathF.Floor(f * reference);
            yield return (reference - w, reference + w);
            f *= deltaMul;
        }
    }

    MissionSeedData EventMission()
    {
        var seed = _eventData?.GetMissionSeedData(-1, -1) ?? MissionSeedData.Generate(1);
        if (seed.Scenarios is { } list && list.Count > fightMax)
        {
            // Cut on a copy, so the list that came with the event's seed keeps its full length.
            var cut = new List<ScenarioSeedData>(list);
            cut.RemoveRange(fightMax, cut.Count - fightMax);
            seed.Scenarios = cut;
        }
        return seed;
    }

    /// <summary>Sets up a series against the clan from the defenders its members entered; see the draw's steps.</summary>
    public bool SelectOpponent(KX_Clan? clan, List<KX_User>? members, bool bSave)
    {
        var facade = KX_AsyncMultiplayer.Instance;
        // A running series is not drawn anew; its league is just selected again.
        if (IsProgressionAvailable)
        {
            if (bSave) Save(false, false);
            return facade?.SelectLeague(_eventData?.league) ?? false;
        }
        if (_eventData == null) return false;
        if (_eventData.Status != KX_AsyncMultiplayer.KX_LeagueStatus.Started || clan is not { IsValid: true } || !(clan.bIsBot || members is { Count: > 0 })) return false;
        oppnCharDataList ??= [];
        tempAllDefenderList ??= [];
        tempFilteredDefenderList ??= [];
        oppnCharDataList.Clear();
        tempAllDefenderList.Clear();
        tempFilteredDefenderList.Clear();
        var rnd = NewRandom();
        bool drawn = true;
        if (clan.bIsBot)
        {
            // With too few configured bots, EventMission sets the defenders and the rating draw is
            // skipped.
            if (botCharDataList == null || botCharDataList.Count < fightMin)
            {
                missionSeedData = EventMission();
                PopulateOppnCharList(missionSeedData);
                drawn = false;
            }
            else tempAllDefenderList.AddRange(botCharDataList.Select(c => new CharacterData { charID = c.charID, level = c.level, CR = c.CR, index = c.index }));
        }
        else
        {
            foreach (var m in members!)
            {
                if (m.existingEventsData == null || !m.existingEventsData.TryGetValue(leagueID, out var entry) || string.IsNullOrEmpty(entry)) continue;
                var parts = entry.Split('~');
                // An entry is a mode number, '~' and JSON; the split takes the JSON up to the next
                // '~', which is why Packed strips that character from names.
                if (parts.Length < 2 || !EventConfig.TryWhole(parts[0], out _) || parts[1].Trim().Length == 0) continue;
                if (EventManager.GetDictionary(parts[1].Trim()) is not { } map || !EventConfig.Has(map, "charList", out var cl)) continue;
                var list = (EventConfig.Text(cl) ?? "").Split(',');
                if (list.Length < 2) continue;
                // Of several members' entries for one character, the first one met is kept,
                // whatever its level.
                foreach (var part in list)
                    if (ReadEntry(part, true) is { } c && !tempAllDefenderList.Exists(e => e.charID == c.charID)) tempAllDefenderList.Add(c);
            }
        }
        if (drawn)
        {
            int reference = ReferenceRating();
            float f = deltaPer;
            // Each pass widens the window and adds to the same list. With reference 1000, ratings
            // 960, 1080 and 1300 and the default tuning, the first pass takes 960, the second
            // 1080, and 1300 stays out.
            for (int pass = 0; pass < loopCnt; pass++)
            {
                int w = (int)MathF.Floor(f * reference);
                foreach (var c in tempAllDefenderList)
                    if (c.CR >= reference - w && c.CR <= reference + w) Merge(tempFilteredDefenderList, Copy(c));
                if (tempFilteredDefenderList.Count >= fightMax) break;
                f *= deltaMul;
            }
            // Too few near the rating: random defenders from the whole pool join regardless of
            // rating. With fightMax 8 and a pool of 5 the limit is 5.
            if (tempFilteredDefenderList.Count < fightMin)
            {
                int limit = Math.Min(fightMax, tempAllDefenderList.Count);
                var order = new List<CharacterData>(tempAllDefenderList);
                Shuffle(order, rnd);
                foreach (var c in order)
                {
                    Merge(tempFilteredDefenderList, Copy(c));
                    if (tempFilteredDefenderList.Count >= limit) break;
                }
            }
            List<CharacterData> source;
            int take;
            // Still short after that, the draw uses the unmerged pool, where a bot list may repeat
            // a character. The second test matters only when fightMax is below fightMin.
            if (tempFilteredDefenderList.Count >= fightMin || tempFilteredDefenderList.Count >= fightMax)
            {
                source = new List<CharacterData>(tempFilteredDefenderList);
                take = fightMax;
            }
            else
            {
                source = new List<CharacterData>(tempAllDefenderList);
                take = Math.Min(fightMax, source.Count);
            }
            // Shuffled once more, so that both the choice among more than take defenders and the
            // order of fights are random.
            Shuffle(source, rnd);
            foreach (var c in source)
            {
                if (oppnCharDataList.Count >= take) break;
                var e = Copy(c);
                e.index = oppnCharDataList.Count;
                oppnCharDataList.Add(e);
            }
            // Scenarios are made in list order, so scenario i is the fight against defender i.
            if (oppnCharDataList.Count > 0)
                missionSeedData = MissionSeedData.Generate(oppnCharDataList.Select(c => ScenarioSeedData.Generate(c.charID, c.level, true)).ToList());
        }
        if (oppnCharDataList.Count == 0)
        {
            missionSeedData = EventMission();
            PopulateOppnCharList(missionSeedData);
        }
        if (oppnCharDataList.Count == 0) return false;
        fight = 0;
        oppnName = clan.name ?? "";
        oppnID = clan.id;
        oppnIconName = AsyncAlliance.ClanIcon(clan) ?? "";
        oppnPrivacy = clan.privacy.ToString();
        quitCost = -QuitTrophies(clan.profileScores?.rank ?? 0);
        FindOppnBestDefender();
        rival = clan;
        // Set to 1 first because RefreshBonus leaves it alone when the scores or the rank are
        // missing.
        bonus = 1;
        RefreshBonus();
        if (bSave) Save(false, false);
        if (_eventData.league is { bIsGroupingBased: true } league && string.IsNullOrEmpty(league.groupInfo?.id)) facade?.GetLeagueGroup(league, GroupInfoTag);
        // False here means that the league was not selected; the series is set up all the same.
        return facade?.SelectLeague(_eventData.league) ?? false;
    }

    /// <summary>
    /// A separate object, so that new indexes and merged levels do not reach the pool or the
    /// configured bots.
    /// </summary>
    static CharacterData Copy(CharacterData c) => new() { charID = c.charID, level = c.level, CR = c.CR, index = c.index };

    /// <summary>The trophies one lost rival fight takes, against a clan of those trophies.</summary>
    public static int QuitTrophies(int opponentTrophies)
    {
        var p = GameManager.PlayerData;
        RewardCalculation.GetTrophyRewards(eGameMode.ALLIANCE_RIVAL, 1, false, p?.Level ?? 1, (int)(p?.Trophies ?? 0), 1, opponentTrophies, out var t);
        return t;
    }

    public void UpdateProgress(bool bFightWon)
    {
        if (!IsProgressionAvailable) return;
        int n = missionSeedData.Scenarios?.Count ?? 0;
        // In a series of three, wins take fight from 0 to 1 and 2, saving each time; the third win
        // or any loss ends it.
        if (n >= 1 && fight < n)
        {
            if (bFightWon)
            {
                fight++;
                if (fight < n)
                {
                    Save(false, false);
                    return;
                }
            }
            // Raised before the reset, while listeners can still read the rival and the fight
            // reached.
            OnAllianceRivalProgressionFinished?.Invoke(this);
            ResetProgression();
        }
        Save(false, false);
    }

    public void LoadRival(KX_LeagueGroup? group)
    {
        if (group?.clanList is not { } clans) return;
        groupID = group.id ?? "";
        groupCount = clans.Count;
        // The group id and count above are taken even without a series; only the rival needs one.
        if (!IsProgressionAvailable || oppnID.Length == 0) return;
        rival = clans.Find(c => c.id == oppnID);
        if (rival != null) return;
        var privacy = oppnPrivacy.Length == 0 || !Enum.TryParse<ClanPrivacy>(oppnPrivacy, true, out var pv) ? ClanPrivacy.open : pv;
        // The rival is not in the group, so a clan built from the saved fields fills the place
        // until LoadRival receives one with the same id.
        rival = KX_Clan.Create(oppnID, oppnName, privacy);
        KX_AsyncMultiplayer.Instance?.GetClanInfo(oppnID, OpponentInfoTag + leagueID);
    }

    public void LoadRival(KX_Clan? clan)
    {
        if (clan != null && IsProgressionAvailable && clan.id == oppnID) rival = clan;
    }

    public void RefreshBonus()
    {
        if (bonusList is not { Count: > 0 } || oppnID.Length == 0 || AllianceGameScores?.global is not { Count: > 0 } list) return;
        var entry = list.Find(e => e.clanId == oppnID || e.id == oppnID);
        if (entry == null) return;
        // Ranks start at 1: with bonuses [5, 3, 2], rank 2 gives 3, while rank 4 leaves the bonus
        // as it was.
        long r = entry.rank;
        if (r >= 1 && r <= bonusList.Count) bonus = bonusList[(int)r - 1];
    }
}
