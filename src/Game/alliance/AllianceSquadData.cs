using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Versus;
using eStatus = Qorvanguard.Game.Player.eStatus;

namespace Qorvanguard.Game.Alliance;

/// <summary>A character as an alliance squad slot holds it.</summary>
public sealed class AllianceCharData
{
    public const string _Sep = "^1;";
    const string What = "alliance squad character";

    public ePlayerCharacter _charId = ePlayerCharacter.None;
    public int _upgradeLevel;
    public int _combatrating;

    public ePlayerCharacter CharId { get => _charId; set => _charId = value; }
    public int UpgradeLevel { get => _upgradeLevel; set => _upgradeLevel = value; }
    public int CombatRating { get => _combatrating; set => _combatrating = value; }

    public void Reset()
    {
        _charId = ePlayerCharacter.None;
        _upgradeLevel = 0;
        _combatrating = 0;
    }

    public void Set(ePlayerCharacter id, int level, int rating)
    {
        _charId = id;
        _upgradeLevel = level;
        _combatrating = rating;
    }

    public string Pack() => VersusText.I((int)_charId) + _Sep + VersusText.I(_upgradeLevel) + _Sep + VersusText.I(_combatrating) + _Sep;

    /// <summary>A text short of its three fields changes nothing; an unreadable number is a format error.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = VersusText.Split(text, _Sep);
        if (p.Length < 3) return;
        int id = VersusText.Int(p, 0, What), level = VersusText.Int(p, 1, What), rating = VersusText.Int(p, 2, What);
        _charId = (ePlayerCharacter)id;
        _upgradeLevel = level;
        _combatrating = rating;
    }

    public AllianceCharData Copy() => new() { _charId = _charId, _upgradeLevel = _upgradeLevel, _combatrating = _combatrating };
}

/// <summary>One member's character put into a slot.</summary>
public sealed class MemberContribution
{
    public const string _Sep = "^2;";
    const string What = "alliance squad contribution";

    public ePlayerCharacter _charId = ePlayerCharacter.None;
    public string _username = "";
    public long _timestamp;

    public ePlayerCharacter CharId { get => _charId; set => _charId = value; }
    public string Name { get => _username; set => _username = value ?? ""; }
    public long TimeStamp { get => _timestamp; set => _timestamp = value; }

    public void Reset()
    {
        _charId = ePlayerCharacter.None;
        _username = "";
        _timestamp = 0;
    }

    public string Pack() => VersusText.I((int)_charId) + _Sep + VersusText.Clean(_username) + _Sep + VersusText.I(_timestamp) + _Sep;

    /// <summary>An empty text or one short of its three fields changes nothing; an unreadable number is a format error.</summary>
    public bool Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var p = VersusText.Split(text, _Sep);
        if (p.Length < 3) return false;
        var id = (ePlayerCharacter)VersusText.Int(p, 0, What);
        long stamp = VersusText.Long(p, 2, What);
        _charId = id;
        _username = p[1];
        _timestamp = stamp;
        return true;
    }

    /// <summary>One contribution's text; null for a text short of its three fields, which leaves no contribution.</summary>
    public static MemberContribution? Read(string text)
    {
        var m = new MemberContribution();
        return m.Load(text) ? m : null;
    }
}

/// <summary>One slot of an alliance squad: opened by its owner's character, strengthened by later members'.</summary>
public sealed class SlotData
{
    public readonly string _sdSep = "^33;";
    public readonly string _mlSep = "^3;";
    const string What = "alliance squad slot";

    public string _ownedby = "";
    public eStatus _status = eStatus.NONE;
    public AllianceCharData _baseCharacter = new();
    public AllianceCharData _resultantCharacter = new();
    public List<MemberContribution> _memberList = [];
    public int _basefactor = 1;

    public string Ownedby { get => _ownedby; set => _ownedby = value ?? ""; }
    public eStatus Status { get => _status; set => _status = value; }
    public int BaseFactor { get => _basefactor; set => _basefactor = value; }
    public AllianceCharData BaseChar => _baseCharacter;
    public AllianceCharData ResultantChar => _resultantCharacter;
    public List<MemberContribution> MemberList => _memberList;

    public void Reset()
    {
        _ownedby = "";
        _status = eStatus.NONE;
        _baseCharacter.Reset();
        _resultantCharacter.Reset();
        _memberList.Clear();
        _basefactor = 1;
    }

    /// <summary>Frees the slot and drops what it held.</summary>
    public void Clear()
    {
        Reset();
        _memberList = [];
        _baseCharacter = new();
        _resultantCharacter = new();
    }

    /// <summary>A slot of its own holding the same: owner, status, both characters, the members and the factor.</summary>
    public SlotData Copy() => new()
    {
        _ownedby = _ownedby,
        _status = _status,
        _baseCharacter = _baseCharacter.Copy(),
        _resultantCharacter = _resultantCharacter.Copy(),
        _memberList = _memberList.Select(m => new MemberContribution { _charId = m._charId, _username = m._username, _timestamp = m._timestamp }).ToList(),
        _basefactor = _basefactor,
    };

    public string PackMembers() => string.Concat(_memberList.Select(m => m.Pack() + _mlSep));

    public string Pack() =>
        VersusText.Clean(_ownedby) + _sdSep + VersusText.I((int)_status) + _sdSep + _baseCharacter.Pack() + _sdSep + _resultantCharacter.Pack() + _sdSep +
        PackMembers() + _sdSep + VersusText.I(_basefactor) + _sdSep;

    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = text.Split(_sdSep);
        // A text short of the contributions is no slot text: it changes nothing.
        if (p.Length < 5) return;
        // Everything is read before anything changes, so a bad text leaves the slot as it was; a character text
        // short of its fields keeps the character the slot had.
        var status = (eStatus)VersusText.Int(p, 1, What);
        var b = _baseCharacter.Copy();
        b.Load(p[2]);
        var r = _resultantCharacter.Copy();
        r.Load(p[3]);
        var members = p[4].Split(_mlSep).Where(m => m.Length > 0).Select(MemberContribution.Read).OfType<MemberContribution>().ToList();
        int factor = p.Length > 5 && p[5].Length > 0 ? VersusText.Int(p, 5, What) : _basefactor;
        _ownedby = p[0];
        _status = status;
        _baseCharacter = b;
        _resultantCharacter = r;
        _memberList = members;
        _basefactor = factor;
    }
}

/// <summary>
/// An alliance's eight-slot defence squad with its rating, holder and clan; the player's own record also carries the
/// squad's coin income. It names a holder but takes no lock itself: the server decides who may write.
/// </summary>
public sealed class AllianceSquadData
{
    public const int SlotCount = 8;
    const string What = "alliance squad";

    public readonly string _asSep = "^44;";
    public readonly string _sSep = "^4;";
    string _lockedby = "";
    int _combatRating;
    long _lastUpdatedTimestamp;
    string _eventid = "";
    string _clanId = "";
    List<SlotData>? _slots;
    readonly SquadIncome? _squadIncome;
    readonly IncomeClock clock;
    bool listening;

    public readonly bool IsPlayer;
    public KX_Clan? clan;

    /// <summary>End time of the league of the alliance event the squad manager has selected; null while none is.</summary>
    public static Func<long?> SelectedLeagueEnd = () => null;

    public AllianceSquadData(bool isPlayer, IncomeClock? clock = null)
    {
        IsPlayer = isPlayer;
        this.clock = clock ?? new IncomeClock();
        _slots = Enumerable.Range(0, SlotCount).Select(_ => new SlotData()).ToList();
        if (!isPlayer) return;
        _squadIncome = new SquadIncome(SquadIncome.AllianceTag, this.clock);
        CoinGeneration.OnCoinsGenerated += OnCoinsGenerated;
        SquadIncome.OnClaimReached += OnClaimReached;
        listening = true;
    }

    ~AllianceSquadData() => ClearListeners();

    public string LockedBy { get => _lockedby; set => _lockedby = value ?? ""; }
    public int CombatRating => _combatRating;
    public long LastUpdatedTimeStamp { get => _lastUpdatedTimestamp; set => _lastUpdatedTimestamp = value; }
    public string EventId { get => _eventid; set => _eventid = value ?? ""; }
    public string ClanId { get => _clanId; set => _clanId = value ?? ""; }
    public IReadOnlyList<SlotData> Slots => (IReadOnlyList<SlotData>?)_slots ?? [];
    public SquadIncome? SquadIncomeObj => _squadIncome;
    public bool IsEmpty => _combatRating < 1;

    /// <summary>Drops the income subscriptions; the record is cleared as well, as when it is destroyed.</summary>
    public void Destroy()
    {
        Clear();
        ClearListeners();
    }

    void ClearListeners()
    {
        if (!listening) return;
        listening = false;
        CoinGeneration.OnCoinsGenerated -= OnCoinsGenerated;
        SquadIncome.OnClaimReached -= OnClaimReached;
    }

    public string PackSlots() => _slots == null ? "" : string.Concat(_slots.Select(s => s.Pack() + _sSep));

    public string Pack() =>
        VersusText.Clean(_lockedby) + _asSep + VersusText.I(_combatRating) + _asSep + VersusText.I(_lastUpdatedTimestamp) + _asSep + PackSlots() + _asSep +
        VersusText.Clean(_eventid) + _asSep + VersusText.Clean(_clanId) + _asSep + (_squadIncome?.Pack() ?? "") + _asSep;

    public void Load(string? data)
    {
        if (string.IsNullOrEmpty(data) || _slots == null) return;
        VersusText.Cap(data, What);
        var p = VersusText.Split(data, _asSep);
        // A text short of the event id is no squad text: it changes nothing.
        if (p.Length < 5) return;
        int rating = VersusText.Int(p, 1, What);
        long stamp = VersusText.Long(p, 2, What);
        var texts = p[3].Split(_sSep);
        var loaded = new SlotData?[SlotCount];
        for (int i = 0; i < SlotCount && i < texts.Length; i++)
        {
            if (texts[i].Length == 0) continue;
            // Each text loads into a copy of the slot it names, so a short slot text, or a part of one, keeps what the
            // slot held (an older text without a base factor keeps the factor) and a bad one later changes none.
            var s = _slots[i].Copy();
            s.Load(texts[i]);
            loaded[i] = s;
        }
        _lockedby = p[0];
        _combatRating = rating;
        _lastUpdatedTimestamp = stamp;
        for (int i = 0; i < SlotCount; i++)
            if (loaded[i] is { } s) _slots[i] = s;
        _eventid = p[4];
        if (p.Length < 6) return;
        _clanId = p[5];
        if (p.Length > 6 && _squadIncome != null) _squadIncome.Load(p[6]);
    }

    public void Clear()
    {
        if (_slots == null) return;
        foreach (var s in _slots) s.Clear();
        _slots.Clear();
        _slots = null;
    }

    SlotData? Slot(int index) => _slots != null && index >= 0 && index < _slots.Count ? _slots[index] : null;

    public void AddCharacter(int slotindex, string username, ePlayerCharacter chr, int uplevel, int cR)
    {
        if (Slot(slotindex) is not { } s || string.IsNullOrEmpty(username)) return;
        if (s._ownedby.Length == 0)
        {
            s._ownedby = username;
            s._baseCharacter.Set(chr, uplevel, cR);
            s._basefactor = Math.Max(1, (int)MathF.Round(20f * cR * 0.01f, MidpointRounding.ToEven));
        }
        if (!s._memberList.Any(m => m._username == username))
            s._memberList.Add(new MemberContribution { _charId = chr, _username = username, _timestamp = clock.Now() });
        CalculateResultantChar(s);
        CalculateAllianceThreatRating();
    }

    public void Removecharacter(int slotindex, string username)
    {
        if (Slot(slotindex) is not { } s) return;
        s._memberList.RemoveAll(m => m._username == username);
        if (s._memberList.Count == 0)
        {
            s._baseCharacter.Reset();
            s._ownedby = "";
            s._basefactor = 1;
        }
        CalculateResultantChar(s);
        CalculateAllianceThreatRating();
    }

    public void CalculateResultantChar(SlotData sdata)
    {
        var b = sdata._baseCharacter;
        sdata._resultantCharacter.Set(b._charId, b._upgradeLevel, b._combatrating + sdata._basefactor * (sdata._memberList.Count - 1));
    }

    public void CalculateAllianceThreatRating()
    {
        if (_slots == null) return;
        int sum = 0, count = 0;
        foreach (var s in _slots)
        {
            int r = s._resultantCharacter._combatrating;
            sum += r;
            if (r > 0) count++;
        }
        _combatRating = count >= 1 ? sum / count : 0;
    }

    public int GetSlotInfo(int index, out ePlayerCharacter charid)
    {
        var s = Slot(index);
        charid = s?._resultantCharacter._charId ?? ePlayerCharacter.None;
        return charid == ePlayerCharacter.None || s == null ? 0 : s._memberList.Count;
    }

    IEnumerable<SlotData> Filled => Slots.Where(s => s._resultantCharacter._charId != ePlayerCharacter.None);

    public List<AllianceCharData> GetAllianceSquadData() => Filled.Select(s => s._resultantCharacter).ToList();

    public bool IsSlotOwner(string username) => Slots.Any(s => s._ownedby.Length > 0 && s._ownedby == username);

    public List<ePlayerCharacter>? GetPlayerContribution(string username)
    {
        var ids = Slots.Select(s => s._memberList.FirstOrDefault(m => m._username == username)).OfType<MemberContribution>().Select(m => m._charId).ToList();
        return ids.Count == 0 ? null : ids;
    }

    public int GetSquadDefenseWins()
    {
        var scores = IsPlayer ? KX_AsyncMultiplayer.Instance?.CurrentClan?.profileScores : clan?.profileScores;
        return (int)(scores?.x10 ?? 0);
    }

    public double GetSquadCoins()
    {
        float pct = IncomeClock.Alliance.PerSlotCRCoinPercentage;
        var calc = BalanceData.Calculations;
        return Filled.Sum(s => (double)(calc?.GetCoinsPerSlot(s._resultantCharacter._combatrating, pct) ?? 0f));
    }

    public bool IntiateSquadIncome()
    {
        if (_squadIncome is null) return false;
        double coins = GetSquadCoins();
        // Without a selected event there is no league end for the period to run to.
        if (coins <= 0 || SelectedLeagueEnd() is not { } end) { _squadIncome.Clear(); return false; }
        long rate = IncomeClock.Alliance.CoinGenerationRateSec;
        _squadIncome.Intiate(end, rate, rate, coins);
        return true;
    }

    void OnCoinsGenerated(string tag)
    {
        if (!IsPlayer || tag != SquadIncome.AllianceTag || _squadIncome is not { Tag: SquadIncome.AllianceTag } income) return;
        var gen = income.Generator;
        // The event is shared by every squad record: only a generator that has just ticked is restarted.
        if (gen.expiryTimeStamp != 0 && gen.State != eCoinGenerationStates.Claim) return;
        long t = gen.CollectedTimeStamp;
        if (t < 1) t = clock.Now();
        long rate = IncomeClock.Alliance.CoinGenerationRateSec;
        gen.Intiate(t + rate, GetSquadCoins(), rate, income.expiryTimeStamp);
    }

    void OnClaimReached(string tag)
    {
        if (IsPlayer && tag == SquadIncome.AllianceTag) EngineLog.Warning("To show claim btn");
    }
}
