using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// One grant: its kind, a subtype whose meaning depends on the kind (character, chest type or rarity; -1 for none),
/// a count, where it comes from and the flags the reward screen and the cache of unconfirmed grants need.
/// Stored as eight "|"-separated fields (<see cref="Pack"/>).
/// </summary>
public class RewardData
{
    public bool bIsNew;
    public bool bFromCached;
    public bool bAvoidCaching;
    public bool bIsAd;
    public int promptSec = 1;
    public string Origin = "";
    public eRewardType Type = eRewardType.NONE;
    public int Subtype = -1;
    public int Count;
    /// <summary>A queued gold or gems grant's own id: its wallet credit names it, so a replay knows it was paid.</summary>
    public string? Id;

    // Memory only: never packed.
    public string? placement;
    public bool incScreen;
    public int clanRank;
    public string? clanIcon;
    public string? clanName;

    public RewardData() { }

    public RewardData(eRewardType type, int subtype, int count)
    {
        Type = type;
        Subtype = subtype;
        Count = count;
    }

    public RewardData(string? origin, eRewardType type, int subtype, int count) : this(type, subtype, count) => Origin = origin ?? "";

    /// <summary>A copy of the other's kind, amount and cache flags under a new origin.</summary>
    public RewardData(string? origin, RewardData other) : this(origin, other.Type, other.Subtype, other.Count)
    {
        bFromCached = other.bFromCached;
        bAvoidCaching = other.bAvoidCaching;
        bIsAd = other.bIsAd;
    }

    /// <summary>A record read from its packed text; an unreadable text leaves the defaults.</summary>
    public RewardData(string? text) => Load(text);

    public bool forAd => bIsAd;

    public bool IsValid => Count > 0;

    /// <summary>
    /// "origin|type|subtype|count|fromCached|avoidCaching|isAd|promptSec". Origins come partly from downloaded
    /// texts and are not escaped, so the separators of this and the list and cache forms are dropped from them.
    /// </summary>
    public string Pack() => string.Join('|', StripSeparators(Origin), PackedNumber.Text((int)Type), PackedNumber.Text(Subtype),
        PackedNumber.Text(Count), Flag(bFromCached), Flag(bAvoidCaching), Flag(bIsAd), PackedNumber.Text(promptSec))
        + (IsId(Id) ? "|" + Id : "");

    /// <summary>An id as <see cref="Pack"/> writes it: 32 hexadecimal digits.</summary>
    static bool IsId(string? id) => id is { Length: 32 } && id.All(Uri.IsHexDigit);

    static string Flag(bool b) => b ? "1" : "0";

    internal static string StripSeparators(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.AsSpan().IndexOfAny("|!#") < 0) return text;
        return string.Concat(text.Where(c => c is not ('|' or '!' or '#')));
    }

    /// <summary>
    /// Reads a packed text. Four or more fields begin with the origin; the flags are taken greedily, then the prompt
    /// seconds (1 when a short text has no field left for them). False, with the record unchanged, for a text of
    /// fewer than two fields, one without type, subtype and count, or one whose number fields are not decimal.
    /// </summary>
    public bool Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var f = text.Split('|');
        if (f.Length < 2) return false;
        int i = f.Length >= 4 ? 1 : 0;
        if (f.Length < i + 3) return false;
        if (!PackedNumber.TryInt(f[i], out int type) || !PackedNumber.TryInt(f[i + 1], out int subtype) || !PackedNumber.TryInt(f[i + 2], out int count))
            return false;
        int next = i + 3;
        bool[] flags = new bool[3];
        for (int k = 0; k < 3 && next < f.Length; k++, next++) flags[k] = f[next] == "1";
        int prompt = 1;
        if (next < f.Length && !PackedNumber.TryInt(f[next], out prompt)) return false;
        string? id = next + 1 < f.Length && IsId(f[next + 1]) ? f[next + 1] : null;
        Origin = i == 1 ? f[0] : "";
        Type = (eRewardType)type;
        Subtype = subtype;
        Count = count;
        bFromCached = flags[0];
        bAvoidCaching = flags[1];
        bIsAd = flags[2];
        promptSec = prompt;
        Id = id;
        return true;
    }

    /// <summary>A copy for a caller that may flag it: the catalogue keeps its own record untouched.</summary>
    public RewardData Clone() => (RewardData)MemberwiseClone();

    /// <summary>Turns the record into an advertisement reward; a localised origin replaces its key.</summary>
    public RewardData MakeAdReward(int promptSecs, string? adPlacement)
    {
        promptSec = promptSecs;
        bIsAd = true;
        placement = adPlacement;
        if (!string.IsNullOrEmpty(Origin))
        {
            var text = LocalizedText.Get(Origin);
            if (!string.IsNullOrEmpty(text)) Origin = text;
        }
        return this;
    }

    public static RewardData MakeCrownReward(string? clanName, string? clanIcon, int rank, int count) =>
        new(eRewardType.CROWN, -1, count) { clanName = clanName, clanIcon = clanIcon, clanRank = rank };

    /// <summary>A key type is one whose name begins with "KEY_".</summary>
    public static bool IsKeyType(eRewardType type) => type is eRewardType.KEY_TERRITORY or eRewardType.KEY_TROPHY or eRewardType.KEY_KELVARO
        or eRewardType.KEY_EPIC or eRewardType.KEY_LEGENDARY or eRewardType.KEY_EVENT or (>= eRewardType.KEY_COMMON and <= eRewardType.KEY_WEAPONSWORD);

    /// <summary>The counted kinds of chest contents: gold, gems, experience, and energy to the last key kind.</summary>
    internal static bool IsCountedContent(eRewardType type) =>
        type is eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD or eRewardType.EXPERIENCE or (>= eRewardType.ENERGY and <= eRewardType.KEY_WEAPONSWORD);

    public override string ToString() => Pack();
}
