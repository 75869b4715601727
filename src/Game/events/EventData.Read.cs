/*
 * Turns a league's configuration maps into the event's fields. CopyFrom takes the grouping facts,
 * then runs ReadCustom, ReadRewards and TieBoards in that order: reward entries are built with the
 * mode ReadCustom sets, and boards are looked up by the tags it reads, for the lists ReadRewards
 * fills. The same record may be read again, so an absent key generally leaves its field alone, and
 * several sub-objects are kept and reloaded. Bad values surface as FormatException, which CopyFrom
 * catches, leaving a partly read event.
 */
using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Events;

public sealed partial class EventData
{
    // A league whose configuration does not read is reported once, not at every refresh.
    static readonly HashSet<string> loggedLeagues = new(StringComparer.Ordinal);

    /// <summary>
    /// (Re)reads the league: its group, the first custom configuration, every reward configuration, then the board
    /// ties. A value that cannot be read ends this league's read, keeping what was read before it.
    /// </summary>
    public void CopyFrom(KX_League l)
    {
        league = l;
        if (l.bIsGroupingBased)
        {
            // GroupCount comes from the group itself once there is one; until then the first group
            // config's groupSize stands in, and GroupID stays as it was.
            if (l.groupInfo != null)
            {
                GroupInfo = l.groupInfo;
                GroupCount = l.groupInfo.Count;
                GroupID = l.groupInfo.id;
            }
            else if (l.groupConfigs is { Count: > 0 } groups) GroupCount = groups[0].groupSize;
        }
        // Other exception types still reach the caller. A throw in ReadCustom also skips the
        // rewards and the boards, so those keep their earlier values.
        try
        {
            ReadCustom(l.customConfigs is { Count: > 0 } custom ? custom[0].data : null);
            ReadRewards(l.rewardConfigs);
            TieBoards();
        }
        catch (FormatException e)
        {
            if (loggedLeagues.Add(l.id)) Platform.Diagnostics.Debug.Log("event league " + l.id + ": configuration read stopped: " + e.Message);
        }
    }

    /// <summary>
    /// The order matters: mode and modeData must be set before the variants are read, since
    /// ReadVariants hands mode to each variant and may write a price into modeData.
    /// </summary>
    void ReadCustom(Dictionary<string, object?>? d)
    {
        if (d == null || d.Count == 0) return;
        // An unknown mode name fails TryParse and keeps the current mode instead of ending the
        // read.
        if (EventConfig.Has(d, "mode", out var m) && EnumNames<eGameMode>.TryParse(m as string, out var gm)) mode = gm;
        if (EventConfig.Has(d, "subMode", out var sm) && EnumNames<eGameObjective>.TryParse(sm as string, out var obj)) objective = obj;
        if (EventConfig.Has(d, "priority", out var p)) priority = EventConfig.Whole(p, "priority");
        if (EventConfig.Has(d, "modeData", out var modeValue)) ReadModeData(modeValue);
        // Offers are built once and kept through later reads, because the object carries state
        // that is packed into the save; coopTargets below follows the same rule.
        if (offers == null && EventConfig.Has(d, "offers", out var o) && o is List<object?> { Count: > 0 } offerList) offers = new EventOffers(this, offerList);
        if (EventConfig.Has(d, "groups", out var g)) missionGroups = EventConfig.Text(g);
        // Unlike its neighbours this is assigned on every read of a non-empty map: a missing key,
        // or any value but the string "1", turns it off.
        IsSingleFight = EventConfig.Has(d, "singleFight", out var sf) && sf is "1";
        if (EventConfig.Has(d, "missionData", out var md)) missionData = md as string;
        if (EventConfig.Has(d, "minCR", out var cr)) minCR = cr is string ? EventConfig.Whole(cr, "minCR") : 0;
        // A value of another type gives 0, while a string that is no number throws and ends the
        // read here, before the variants and the board tags.
        if (EventConfig.Has(d, "maxDeltaScore", out var mds)) maxDeltaScore = mds is string s ? Number(s, "maxDeltaScore") : 0;
        if (EventConfig.Has(d, "extra", out var x)) extra = x as Dictionary<string, object?>;
        if (EventConfig.Has(d, "eventDataCollection", out var edc) && edc is List<object?> { Count: > 0 } variants) ReadVariants(variants);
        if (EventConfig.Has(d, "missionDataCollection", out var mdc) && mdc is List<object?> { Count: > 0 } sets)
        {
            if (missionDataCollection != null) missionDataCollection.Parse(sets);
            else missionDataCollection = new MissionDataCollection(sets);
        }
        if (coopTargets == null && EventConfig.Has(d, "cooperativeTargets", out var ct) && ct is List<object?> { Count: > 0 } targets)
            coopTargets = new CooperativeTargets(this, targets);
        if (EventConfig.Has(d, "allianceRivalData", out var ar) && ar is Dictionary<string, object?> { Count: > 0 } rival)
        {
            if (allianceRivalData != null) allianceRivalData.Load(rival);
            else allianceRivalData = new AllianceRivalData(this, rival);
        }
        // Two keys feed the same field; with both present, ranked_lb_tag is read last and wins.
        if (EventConfig.Has(d, "milestone_lb_tag", out var mt)) ranked_lb_tag = mt as string;
        if (EventConfig.Has(d, "ranked_lb_tag", out var rt)) ranked_lb_tag = rt as string;
        if (EventConfig.Has(d, "alliance_lb_tag", out var at)) alliance_lb_tag = at as string;
        if (EventConfig.Has(d, "progress_lb_tag", out var pt)) progress_lb_tag = pt as string;
        if (EventConfig.Has(d, "general_lb_tag", out var gt)) general_lb_tag = gt as string;
        if (EventConfig.Has(d, "fight_lb_tag", out var ft)) fight_lb_tag = ft as string;
    }

    /// <summary>
    /// Parses with the invariant culture, so the device's locale has no effect: "1.5" gives 1.5,
    /// while "1,5" is refused because this style allows no group separators.
    /// </summary>
    static double Number(string s, string what) =>
        double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException(what + ": \"" + s + "\" is not a number");

    /// <summary>
    /// A value that is not an object clears modeDataDict but leaves modeData and the eligibility
    /// rules of an earlier read in place.
    /// </summary>
    void ReadModeData(object value)
    {
        modeDataDict = value as Dictionary<string, object?>;
        if (modeDataDict == null) return;
        if (modeData != null) modeData.CopyFrom(modeDataDict);
        else modeData = new ModeData(this, modeDataDict);
        // The rules are taken from modeData, so it must have loaded the new map first. Without
        // rules, eligibilityData still ends up non-null, built from null.
        if (modeData.eligiblity is { Count: > 0 } rules)
        {
            if (eligibilityData != null) eligibilityData.CopyFrom(rules);
            else eligibilityData = new EligibilityData(rules);
        }
        else
        {
            eligibilityData?.Reset();
            eligibilityData = new EligibilityData(null);
        }
    }

    // The variants are rebuilt; a BOUNTY without its own entry cost takes the cheapest variant's.
    void ReadVariants(List<object?> variants)
    {
        eventDataList ??= [];
        eventDataList.Clear();
        EventDataCollection? cheapest = null;
        foreach (var element in variants)
        {
            var o = element as Dictionary<string, object?> ?? throw new FormatException("eventDataCollection: an element is not an object");
            var variant = new EventDataCollection(mode, o, this);
            eventDataList.Add(variant);
            // The search starts at the first variant with a currency, and equal costs keep the
            // earlier one. With costs 0 (no currency), 50 and 30, the first is passed over, 50
            // starts and 30 replaces it.
            if (cheapest == null) { if (variant.costType != Qorvanguard.Game.Rules.eCurrency.None) cheapest = variant; }
            else if (variant.cost < cheapest.cost) cheapest = variant;
        }
        // A cost below 1 counts as none. The three fields are copied together so that price and
        // currency come from one variant.
        if (modeData != null && cheapest != null && mode == eGameMode.BOUNTY && cheapest.costType != Qorvanguard.Game.Rules.eCurrency.None && modeData.cost < 1)
        {
            modeData.cost = cheapest.cost;
            modeData.disc_cost = cheapest.disc_cost;
            modeData.costType = cheapest.costType;
        }
    }

    /// <summary>
    /// The order is the precedence: an entry holding both "alliance" and "general" is read as
    /// "alliance". A key added here also needs a case in ReadRewards, or it falls to the default
    /// branch and fills fightRewards.
    /// </summary>
    static readonly string[] RewardKeys = ["milestone", "rankRewards", "alliance", "allianceRewards", "progress", "progressRewards", "general", "generalRewards", "fightRewards"];

    // Each entry fills one list, named by the first of the keys it holds; an entry whose list is empty fills nothing.
    void ReadRewards(List<KX_RewardConfig>? configs)
    {
        if (configs == null) return;
        foreach (KX_RewardConfig? config in configs)
        {
            if (config?.data is not { Count: > 0 } d) continue;
            string? key = null;
            foreach (var k in RewardKeys) if (EventConfig.Has(d, k, out _)) { key = k; break; }
            if (key == null || d[key] is not List<object?> { Count: > 0 } elements) continue;
            // The list is filled before it is assigned, so a bad element throws while the previous
            // list is still whole. If two entries fill the same list, the later one replaces the
            // earlier.
            var list = new List<RwdData>(elements.Count);
            foreach (var element in elements)
                list.Add(new RwdData(this, mode, element as Dictionary<string, object?> ?? throw new FormatException(key + ": an element is not an object")));
            switch (key)
            {
                case "milestone" or "rankRewards": rankRewards = list; break;
                case "alliance" or "allianceRewards": allianceRewards = list; break;
                case "progress" or "progressRewards": progressRewards = list; SetupProgress(); break;
                case "general" or "generalRewards": generalRewards = list; break;
                // Given RewardKeys, "fightRewards" is what arrives here. An existing fight
                // progression is kept, since its state goes into the save.
                default:
                    fightRewards = list;
                    FightProgressionData ??= new FightProgression(this, null, 1);
                    break;
            }
        }
    }

    void TieBoards()
    {
        if (league?.leaderboardConfigs is not { Count: > 0 }) return;
        Tie(progress_lb_tag, progressRewards, ref progress_lb_id);
        Tie(alliance_lb_tag, allianceRewards, ref alliance_lb_id);
        Tie(ranked_lb_tag, rankRewards, ref ranked_lb_id);
        Tie(general_lb_tag, generalRewards, ref general_lb_id);
        Tie(fight_lb_tag, fightRewards, ref fight_lb_id);
    }

    /// <summary>
    /// Matches the tag against board descriptions and stores the found id. With no tag, no rewards
    /// or no match, the id keeps its former value. A tag "season" and a board described "season"
    /// with id "b7" give "b7".
    /// </summary>
    void Tie(string? tag, List<RwdData>? rewards, ref string id)
    {
        if (string.IsNullOrEmpty(tag) || rewards is not { Count: > 0 }) return;
        if (GetLeaderboard_lb_tag(tag) is { } board) id = board.id;
    }
}
