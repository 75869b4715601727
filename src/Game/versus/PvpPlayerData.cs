/*
 * Keeps the fixed slots of a defence squad with its owner's details, turns them into packed text
 * and back, and works out ratings and coin income from them. A record made for the player also
 * owns a SquadIncome and subscribes to static events, so a collected tick restarts the coin
 * generator and a character upgrade refreshes its slot. UpdateDefenseSquad changes a slot, and
 * IntiateSquadIncome starts a claim period from the ratings then in the slots. Call ClearListeners
 * before dropping a player record, since the static events otherwise keep it reachable.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Versus;

/// <summary>
/// A defence squad of up to eight fighters with its owner's details: the player's versus squad (with its income), an
/// opponent, a revenge row or the alliance defence squad. Its packed text is what other players' clients read.
/// </summary>
public sealed class PvpPlayerData
{
    public const string Separator = SquadRecord.Separator;
    public const string SlotSeparator = SquadRecord.SlotSeparator;
    public const int MAXPVPDEFENSESQUAD = SquadRecord.MaxSlots;

    /// <summary>
    /// Filled once in the constructor and never resized: a slot's index is its place in the packed
    /// text, so slots are emptied, not removed.
    /// </summary>
    readonly List<CharData> _defenseSquad = [];
    readonly SquadIncome? _income;
    bool listening;

    public string Name = "";
    public int Level;
    public int Trophies;
    public int UnLockedSquadCount = 2;
    public bool IsPlayer;
    public KX_User? user;
    public string? Country;
    public string? DisplayName;

    public PvpPlayerData(bool isPlayer, string incomeTag = SquadIncome.VersusTag, IncomeClock? clock = null)
    {
        IsPlayer = isPlayer;
        Trophies = (int)(GameManager.PlayerData?.Trophies ?? 0);
        for (int i = 0; i < MAXPVPDEFENSESQUAD; i++) _defenseSquad.Add(new CharData());
        if (!isPlayer) return;
        _income = new SquadIncome(incomeTag, clock);
        CoinGeneration.OnCoinsGenerated += OnCoinsGenerated;
        SquadIncome.OnClaimReached += OnClaimReached;
        PlayerData.OnCharacterUpgradeEvent += OnCharacterUpgrade;
        listening = true;
    }

    ~PvpPlayerData() => ClearListeners();

    public IReadOnlyList<CharData> DefenseSquad => _defenseSquad;
    public SquadIncome? SquadIncomeObj => _income;

    public void ClearListeners()
    {
        if (!listening) return;
        listening = false;
        CoinGeneration.OnCoinsGenerated -= OnCoinsGenerated;
        SquadIncome.OnClaimReached -= OnClaimReached;
        PlayerData.OnCharacterUpgradeEvent -= OnCharacterUpgrade;
    }

    static VERSUS Settings => new(IncomeClock.Versus);

    /// <summary>The versus settings as the income uses them, with the unusable values made safe.</summary>
    readonly record struct VERSUS(Rules.Variables.VERSUS_SQUAD V)
    {
        // A claim period under an hour would divide by zero whole hours: it counts as one hour.
        public long Hours => Math.Max(1, V.ClaimCoinsTimeSec / 3600);
        public long ClaimSeconds => Math.Max(3600, V.ClaimCoinsTimeSec);
    }

    /// <summary>
    /// Fills a slot with the level and rating the player's own copy of the character has now. A
    /// slot out of range or a character the player doesn't own changes nothing. Marking the owned
    /// character busy or free is left to the caller, as VersusDefence.Select does.
    /// </summary>
    public void UpdateDefenseSquad(int slot, ePlayerCharacter id)
    {
        if (slot < 0 || slot >= _defenseSquad.Count) return;
        var s = _defenseSquad[slot];
        if (id == ePlayerCharacter.None) { s.Empty(keepStatus: true); return; }
        if (GameManager.PlayerData?.GetCharacter(id) is not { } owned) return;
        s.CharId = id;
        s.UpgradeLevel = owned.Level;
        s.CombatRating = owned.StatData?.GetCombatRating(owned.Level) ?? 0;
    }

    IEnumerable<CharData> Occupied => _defenseSquad.Where(s => !s.IsEmpty);

    public int GetDefenseCharCount() => Occupied.Count();

    public List<ePlayerCharacter> GetPlayerContribution() => Occupied.Select(s => s.CharId).ToList();

    public int GetSlotIndex(ePlayerCharacter id) => id == ePlayerCharacter.None ? -1 : _defenseSquad.FindIndex(s => s.CharId == id);

    /// <summary>
    /// Average of the stored ratings in whole numbers: 100 and 101 give 201 / 2 = 100. The divisor
    /// is at least 1, so an empty squad gives 0 instead of dividing by zero.
    /// </summary>
    public int GetPVPRating()
    {
        int count = GetDefenseCharCount();
        return Occupied.Sum(s => s.CombatRating) / (count < 2 ? 1 : count);
    }

    public int GetHighestCR() => Occupied.Select(s => s.CombatRating).DefaultIfEmpty(0).Max();

    /// <summary>
    /// An average despite its name, rounded down; summing as double avoids the OverflowException
    /// that LINQ's int Sum throws past int.MaxValue.
    /// </summary>
    public int GetPVPRatingTotal()
    {
        int count = GetDefenseCharCount();
        return count == 0 ? 0 : (int)Math.Floor(Occupied.Sum(s => (double)s.CombatRating) / count);
    }

    public void GetBestDefender(out ePlayerCharacter id, out int level, out int rating) => BestOf(_defenseSquad, out id, out level, out rating);

    /// <summary>The strongest slot by our roster's rating, skipping empty slots and the end marker; the earlier slot wins ties.</summary>
    public static void BestOf(IEnumerable<CharData> slots, out ePlayerCharacter id, out int level, out int rating)
    {
        id = ePlayerCharacter.None;
        level = 0;
        // Starting below zero lets a fighter rated 0 still win; with no fighter at all the caller
        // gets None, level 0 and -1.
        rating = -1;
        foreach (var s in slots)
        {
            if (s.CharId is ePlayerCharacter.None or ePlayerCharacter.Max) continue;
            // The rating is looked up again from id and level, so the slot's stored CombatRating
            // plays no part; a missing roster rating counts as 0.
            int r = CharData.RosterRating(s.CharId, s.UpgradeLevel) ?? 0;
            if (r <= rating) continue;
            id = s.CharId;
            level = s.UpgradeLevel;
            rating = r;
        }
    }

    /// <summary>
    /// Brings character status and slots back into agreement in both directions: characters marked
    /// as defending but in no slot are reset, then slots whose character is gone or no longer
    /// marked are emptied. True means something changed; storing the squad is left to the caller.
    /// </summary>
    public bool ReleasedUnusedChars()
    {
        if (GameManager.PlayerData is not { } player) return false;
        bool changed = false;
        var squadIds = GetPlayerContribution();
        foreach (var c in player.GetCharactersActive(eGameMode.VERSUS_DEFENSE))
        {
            if (squadIds.Count > 0 && squadIds.Contains(c.CharID)) continue;
            c.StatusData.Reset();
            changed = true;
        }
        for (int i = 0; i < _defenseSquad.Count; i++)
        {
            var s = _defenseSquad[i];
            if (s.IsEmpty) continue;
            if (player.GetCharacter(s.CharId) is { } owned && owned.StatusData.gameMode == eGameMode.VERSUS_DEFENSE) continue;
            UpdateDefenseSquad(i, ePlayerCharacter.None);
            changed = true;
        }
        return changed;
    }

    public string PackSquad() => string.Concat(_defenseSquad.Select(s => s.Pack() + SlotSeparator));

    public string Pack() => new SquadRecord(Name, Level, Trophies, UnLockedSquadCount, PackSquad(), _income?.Pack(), Country, DisplayName).Pack();

    public void LoadSquad(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var pieces = SquadRecord.SlotTexts(text);
        for (int i = 0; i < _defenseSquad.Count && i < pieces.Length; i++)
            if (pieces[i].Length > 0) _defenseSquad[i].Load(pieces[i]);
    }

    /// <summary>
    /// Fields are assigned one after another, so an exception from a slot or the income leaves the
    /// record part loaded; VersusOpponents.LoadOpponentSquad answers a FormatException by loading a
    /// default squad over it.
    /// </summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var r = SquadRecord.Read(text);
        Name = r.Name;
        Level = r.Level;
        Trophies = r.Trophies;
        UnLockedSquadCount = r.UnlockedSlots;
        LoadSquad(r.Squad);
        if (r.Income != null && _income != null) _income.Load(r.Income);
        if (r.Country != null) Country = r.Country;
        if (r.DisplayName != null) DisplayName = r.DisplayName;
    }

    public double GetSquadCoins() => CoinsPerTick(Occupied.Sum(s => (float)s.CombatRating), IncomeClock.Versus);

    /// <summary>Coins per tick for a squad whose ratings sum to the given value.</summary>
    public static double CoinsPerTick(float ratingSum, Rules.Variables.VERSUS_SQUAD v)
    {
        float max = v.CR_Rating_Value_Max;
        float r = ratingSum >= max ? max : ratingSum;
        // Share of the rating cap, from 0 to 1; a cap of zero or less counts as reached.
        float t = max > 0 ? Math.Clamp(r / max, 0f, 1f) : 1f;
        float e = v.CR_Rating_Earnings_Max * t;
        Debug.Log("Coins: " + e + " cr: " + r + " here: " + t);
        // An interval under a second would tick without end: such a setting earns nothing.
        if (v.CoinGenerationRateSec < 1) return 0;
        // With a cap of 1000, a rating sum of 500, top earnings of 100, a 5 second interval and a
        // 4 hour period: t = 0.5, e = 50, and a tick earns 50 / (5 * 4) = 2.5 coins.
        return e / (double)(v.CoinGenerationRateSec * new VERSUS(v).Hours);
    }

    /// <summary>
    /// Starts a new claim period, which drops the coins the old one collected, so credit those
    /// first. A squad worth 0 coins per tick clears the income and returns false.
    /// </summary>
    public bool IntiateSquadIncome()
    {
        if (_income is null) return false;
        double coins = GetSquadCoins();
        if (coins <= 0) { _income.Clear(); return false; }
        var v = IncomeClock.Versus;
        // The second argument only has to be positive so that SquadIncome.Update runs, which then
        // works out the real time left from the period's end.
        _income.Intiate(_income.Clock.Now() + Settings.ClaimSeconds, v.CoinGenerationRateSec, v.CoinGenerationRateSec, coins);
        return true;
    }

    KX_ProfileScores? Scores => IsPlayer ? KX_AsyncMultiplayer.Instance?.CurrentPlayer?.profileScores : user?.profileScores;
    public int GetSquadCoinsAll() => (int)(Scores?.x4 ?? 0);
    public int GetSquadDefenseWins() => (int)(Scores?.x8 ?? 0);
    public int GetActiveWins() => (int)(Scores?.x7 ?? 0);
    /// <summary>Whether the player's server scores are known (a search's user, an attack session's sender).</summary>
    public bool HasScores => Scores is not null;

    /// <summary>Stores this squad's text as the player's "pvpSquadData" saved-data value.</summary>
    public void Upload() => AsyncGameManager.GetInstance?.asyncSavedata?.UpdatePlayerGameData(SquadIncome.VersusTag, Pack(), false);

    void OnCoinsGenerated(string tag)
    {
        if (tag != SquadIncome.VersusTag || _income is not { Tag: SquadIncome.VersusTag } income) return;
        var gen = income.Generator;
        // The event is shared by every player record: only a generator that has just ticked is restarted.
        if (gen.expiryTimeStamp != 0 && gen.State != eCoinGenerationStates.Claim) return;
        long t = gen.CollectedTimeStamp;
        if (t < 1) t = income.Clock.Now();
        long rate = IncomeClock.Versus.CoinGenerationRateSec;
        // The due time counts from the last collection: collected at 1000 with an interval of 60,
        // the next tick falls at 1060. The coins are worked out afresh, so an upgrade made since
        // the last tick pays from here on.
        gen.Intiate(t + rate, GetSquadCoins(), rate, income.expiryTimeStamp);
        Upload();
    }

    void OnClaimReached(string tag) { }

    /// <summary>
    /// Copies the new level and rating into the character's slots, and raises the send only if the
    /// top rating moved: with 900 and 700, raising the second to 750 updates its slot but sends
    /// nothing.
    /// </summary>
    void OnCharacterUpgrade(PlayerCharacterData character, int _)
    {
        int before = GetHighestCR();
        foreach (var s in _defenseSquad.Where(s => s.CharId == character.CharID))
        {
            s.UpgradeLevel = character.Level;
            s.CombatRating = character.StatData?.GetCombatRating(character.Level) ?? 0;
        }
        if (GetHighestCR() != before) Screens.PanelMenuVersus.RaiseSendProfileScoreAndPlayerData();
    }
}
