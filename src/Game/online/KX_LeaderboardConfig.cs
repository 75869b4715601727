/*
 * Turns the loosely typed objects of a league answer into typed sub-records for boards, groups,
 * platforms, locations and free settings. The static Create methods go through
 * ConfigValues.Create, which builds the record and calls its CopyFrom. KX_LeaderboardConfig does
 * the most work: it applies its keys one at a time, then settles after the loop what depends on
 * more than one key. Values of an unexpected kind are mostly reported through
 * ConfigValues.WrongKind and leave the field as it was. KX_League calls these factories and merges
 * several of their flags into its own.
 */
using System.Globalization;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Player.Save;

namespace Qorvanguard.Game.Online;

/// <summary>
/// One leaderboard of a league: what it ranks and whom, its saving rule, and the player's entry when the league
/// carried it. Keys are applied in the object's order, so "lb_id" before "user_rank" gives the entry its board id.
/// A value of the wrong kind is skipped with a warning: a league is never lost over one key.
/// </summary>
public sealed class KX_LeaderboardConfig : IConfigRecord
{
    public string id = "", name = "", description = "", field = "";
    public string? extra_param;
    public KX_GameScores? gameScores;
    public KX_GameScore? you;
    /// <summary>
    /// In both totals -1 means that none has arrived. CopyFrom then leaves the own entry's totals
    /// alone, while a real 0 is still copied.
    /// </summary>
    public long totalEntries = -1;
    public double totalScore = -1;
    public bool bIsExtraParamBased, bIsBasedOn_event_group_id, bIsUserAttribBased, bIsClanBased, bIsClanUserBased, bIsSessionBased,
        bIsProfileScoreBased, bIsLeagueBased, bIsLeagueGroupBased, bIsUserGroupBased, bIsClanGroupBased, bIsBottomClamp, bIsTopClamp, bIsExcludeClamped;
    public double bottomClamp = -1, topClamp = -1;
    public KX_AsyncMultiplayer.KX_Score_Save_Type scoreSaveType;
    public KX_AsyncMultiplayer.KX_Score_Order_Type scoreOredring;

    public static KX_LeaderboardConfig? Create(Dictionary<string, object?>? dict) => ConfigValues.Create<KX_LeaderboardConfig>(dict);

    public void CopyFrom(Dictionary<string, object?>? dict)
    {
        if (dict == null || dict.Count == 0) return;
        // Filled by "user_rank" through the ref parameter and used only after the loop, because
        // "lb_target", which marks the board as clan based, may come later in the object.
        Dictionary<string, object?>? clan = null;
        foreach (var (key, value) in dict)
        {
            if (!Apply(key, value, ref clan))
                ConfigValues.WrongKind("leaderboard", key, value);
        }
        if (you != null && clan != null && bIsClanBased)
            you.CopyFromClan(KX_Clan.Create(clan));
        // The totals wait for the end of the loop too: "total_entries" may stand before
        // "user_rank", when there is no own entry yet to take it.
        if (you != null)
        {
            if (totalEntries != -1) you.totalEntries = totalEntries;
            if (totalScore != -1) you.totalScore = totalScore;
        }
        if (field.Length > 0)
        {
            bIsSessionBased = field.Contains("session.data[", StringComparison.Ordinal);
            // Tested before the profile case because "league_scores[" contains "scores[" as a
            // substring. A field with "league_scores[" must not count as profile based; one with
            // plain "scores[" does.
            bIsLeagueBased = field.Contains("league_scores[", StringComparison.Ordinal);
            if (!bIsLeagueBased) bIsProfileScoreBased = field.Contains("scores[", StringComparison.Ordinal);
        }
    }

    /// <summary>Applies one key; false when its value is of a kind the key does not take.</summary>
    bool Apply(string key, object? value, ref Dictionary<string, object?>? clan)
    {
        switch (key)
        {
            case "lb_name": return Text(value, ref name);
            case "lb_description": return Text(value, ref description);
            case "lb_field": return Text(value, ref field);
            case "lb_id": return Text(value, ref id);
            case "lb_save_order":
                if (value is not string so) return false;
                // Other texts pass without a warning and keep the present save type; only a value
                // that is not text counts as the wrong kind.
                if (so == "replace") scoreSaveType = KX_AsyncMultiplayer.KX_Score_Save_Type.Replace;
                else if (so == "add") scoreSaveType = KX_AsyncMultiplayer.KX_Score_Save_Type.Add;
                return true;
            case "lb_ordering":
                if (value is not string or) return false;
                if (or == "asc") scoreOredring = KX_AsyncMultiplayer.KX_Score_Order_Type.Ascending;
                else if (or == "desc") scoreOredring = KX_AsyncMultiplayer.KX_Score_Order_Type.Descending;
                return true;
            case "lb_bottom_clamp":
                // A null clamp is accepted quietly and sets neither flag nor limit. The flag, not
                // the number, tells whether a clamp exists, since -1 is also the starting value of
                // the limit.
                if (value == null) return true;
                if (value is not long b) return false;
                bIsBottomClamp = true; bottomClamp = b;
                return true;
            case "lb_top_clamp":
                if (value == null) return true;
                if (value is not long t) return false;
                bIsTopClamp = true; topClamp = t;
                return true;
            case "lb_exclude_clamped":
                if (value == null) return true;
                if (value is not long x) return false;
                // Only 1 turns the flag on; 0 and other whole numbers turn it off.
                bIsExcludeClamped = x == 1;
                return true;
            case "user_rank":
                if (value is not Dictionary<string, object?> rankObject) return false;
                ReadOwnEntry(rankObject, ref clan);
                return true;
            case "total_entries":
                if (value is not long te) return false;
                totalEntries = te;
                return true;
            case "total_score":
                if (value == null) return true;
                if (!ConfigValues.Real(value, out var ts)) return false;
                totalScore = ts;
                return true;
            case "lb_target":
                if (value is not string target) return false;
                // Other targets are accepted as well and simply leave the board not marked as clan
                // based.
                if (target == "groups:clan") bIsClanBased = true;
                return true;
            case "lb_params":
                if (value is not List<object?> list) return false;
                // Only the first parameter is looked at. An empty list, or a first element that is
                // empty or not text, leaves the board without a parameter and logs nothing.
                if (list.Count > 0 && list[0] is string p && p.Length > 0) SetParameter(p);
                return true;
            // An unknown key counts as applied, so keys this record does not use cause no
            // warnings.
            default: return true;
        }
    }

    static bool Text(object? value, ref string target)
    {
        if (value is not string s) return false;
        target = s;
        return true;
    }

    /// <summary>
    /// Derives the flags from one parameter path; several can be true together.
    /// "user.groups.clan.segment.segment_id" sets the clan-user, league-group and clan-group flags,
    /// "user.segment.segment_id" the league-group and user-group flags, and
    /// "user.attrib.event_group_id" both the event-group and the user-attribute flag.
    /// </summary>
    void SetParameter(string p)
    {
        extra_param = p;
        bIsExtraParamBased = true;
        bIsBasedOn_event_group_id = p == "user.attrib.event_group_id";
        bIsUserAttribBased = p.Contains("user.attrib.", StringComparison.Ordinal);
        bIsClanUserBased = p is "user.groups.clan.id" or "user.groups.clan.segment.segment_id";
        bIsLeagueGroupBased = p is "user.groups.clan.segment.segment_id" or "user.segment.segment_id";
        bIsUserGroupBased = p == "user.segment.segment_id";
        bIsClanGroupBased = p == "user.groups.clan.segment.segment_id";
    }

    /// <summary>
    /// Builds or updates the own entry. Names and picture come from the current player, if there is
    /// one; rank, score and delta come from the object. The clan object is only handed back to
    /// CopyFrom, which decides whether to use it.
    /// </summary>
    void ReadOwnEntry(Dictionary<string, object?> o, ref Dictionary<string, object?>? clan)
    {
        you ??= new KX_GameScore();
        // Still empty if "lb_id" has not been applied; the check keeps an empty id from
        // overwriting one the entry already has.
        if (id.Length > 0) you.id = id;
        if (KX_AsyncMultiplayer.Instance?.CurrentPlayer is { } player)
        {
            you.userName = player.userName ?? "";
            you.firstName = player.firstName ?? "";
            you.lastName = player.lastName ?? "";
            if (player.customData is string cd) you.customData = cd;
            // The first name wins as display name; the user name steps in when it is null or
            // empty.
            you.name = !string.IsNullOrEmpty(player.firstName) ? player.firstName : player.userName ?? "";
            you.picUrl = player.picUrl ?? "";
            you.SetPic(player.GetPic());
            you.LoadPicture(false);
        }
        // Here and for the keys below, a missing or null value is passed over quietly and the
        // entry keeps its number. Only a non-null value of another kind is reported.
        if (o.TryGetValue("rank_global", out var r) && r != null)
        {
            if (r is long rank) you.rank = rank; else ConfigValues.WrongKind("user_rank", "rank_global", r);
        }
        if (o.TryGetValue("score", out var s) && s != null)
        {
            if (ConfigValues.Real(s, out var score)) you.score = score; else ConfigValues.WrongKind("user_rank", "score", s);
        }
        if (o.TryGetValue("global_delta", out var d) && d != null)
        {
            if (d is long delta) you.delta = delta; else ConfigValues.WrongKind("user_rank", "global_delta", d);
        }
        if (o.TryGetValue("clan", out var c) && c != null)
        {
            if (c is Dictionary<string, object?> co) clan = co; else ConfigValues.WrongKind("user_rank", "clan", c);
        }
    }
}

/// <summary>How the league splits its players into groups; a size of 1 or more makes the league grouped.</summary>
public sealed class KX_GroupConfig : IConfigRecord
{
    public int groupSize = -1;
    public Dictionary<string, object?>? data;
    public bool IsUserBased, IsClanBased;

    public static KX_GroupConfig? Create(Dictionary<string, object?>? dict) => ConfigValues.Create<KX_GroupConfig>(dict);

    public void CopyFrom(Dictionary<string, object?>? dict)
    {
        if (dict == null || dict.Count == 0) return;
        data ??= ConfigValues.NewData();
        foreach (var (key, value) in dict)
        {
            // Stored before the key is examined, so ToJson also writes keys this record does not
            // interpret.
            data[key] = value;
            if (key is not ("groups:clan" or "user")) continue;
            // The key alone marks the kind; "segment_size" is optional. With both keys present
            // both flags are set, and the last size that parses stays.
            if (key == "groups:clan") IsClanBased = true; else IsUserBased = true;
            if (value is not Dictionary<string, object?> o || !o.TryGetValue("segment_size", out var size) || size == null) continue;
            if (int.TryParse(NBJson.TextForm(size), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) groupSize = n;
            else ConfigValues.WrongKind("segmentation", "segment_size", size);
        }
    }

    public string ToJson() => ConfigValues.Json(data);
}

/// <summary>A game id and device a league runs for, or a cross-platform mark.</summary>
public sealed class KX_PlatformConfig : IConfigRecord
{
    public string game_id = "", device = "";
    public Dictionary<string, object?>? data;
    public bool bIsCrossPlatform;
    public bool IsCrossPlatform => bIsCrossPlatform;

    public static KX_PlatformConfig? Create(Dictionary<string, object?>? dict) => ConfigValues.Create<KX_PlatformConfig>(dict);

    public void CopyFrom(Dictionary<string, object?>? dict)
    {
        if (dict == null || dict.Count == 0) return;
        data ??= ConfigValues.NewData();
        foreach (var (key, value) in dict)
        {
            data[key] = value;
            if (key is "game_id" or "device")
            {
                if (value is string s) { if (key == "game_id") game_id = s; else device = s; }
                else if (value != null) ConfigValues.WrongKind("platform", key, value);
            }
        }
        // Worked out after the loop because it needs both keys, in whichever order they came. A
        // game_id with no device, or with device "None", is cross-platform; a device without a
        // game_id is not.
        bIsCrossPlatform = game_id.Length > 0 && (device.Length == 0 || device.ToLowerInvariant() == "none");
    }

    public string ToJson() => ConfigValues.Json(data);
}

public sealed class KX_LocationInfo
{
    public double latitude, longitude, distance;

    public KX_LocationInfo(double lati, double longi, double dist)
    {
        latitude = lati; longitude = longi; distance = dist;
    }

    public void Clear() => latitude = longitude = distance = 0;
}

/// <summary>Geographic entries; a league only notes that it has some.</summary>
public sealed class KX_LocationConfig : IConfigRecord
{
    public List<KX_LocationInfo>? locations;

    public static KX_LocationConfig? Create(Dictionary<string, object?>? dict) => ConfigValues.Create<KX_LocationConfig>(dict);

    public void CopyFrom(Dictionary<string, object?>? dict)
    {
        if (dict == null || dict.Count == 0) return;
        // The list object is kept and emptied first, so after a copy the record holds just the one
        // location of that object.
        locations ??= [];
        locations.Clear();
        // Gives 0 for a missing key and for text, even text that spells a number. The cast rounds
        // to single precision before the value goes back into a double, so 0.1 is stored as about
        // 0.10000000149.
        double V(string k) => dict.TryGetValue(k, out var v) && NBJson.TryNumber(v, out var d) && v is not string ? (float)d : 0;
        locations.Add(new KX_LocationInfo(V("latitude"), V("longitude"), V("distance")));
    }
}

/// <summary>Free key/value settings read by key by the features that own them.</summary>
public abstract class KX_DataConfig : IConfigRecord
{
    public Dictionary<string, object?>? data;

    public void CopyFrom(Dictionary<string, object?>? dict)
    {
        if (dict == null || dict.Count == 0) return;
        data ??= ConfigValues.NewData();
        // Merges rather than replaces: a second copy overwrites the keys it repeats and leaves the
        // others. Nested maps and lists are shared with the source object, so changing them here
        // changes them there.
        foreach (var (key, value) in dict) data[key] = value;
    }

    public string ToJson() => ConfigValues.Json(data);

    /// <summary>
    /// The settings classes differ only by type, which lets KX_League keep eligibility, reward and
    /// custom settings in separate typed lists.
    /// </summary>
    protected static T? Make<T>(Dictionary<string, object?>? dict) where T : KX_DataConfig, new() => ConfigValues.Create<T>(dict);
}

public sealed class KX_CustomConfig : KX_DataConfig
{
    public static KX_CustomConfig? Create(Dictionary<string, object?>? dict) => Make<KX_CustomConfig>(dict);
}

public sealed class KX_EligiblityConfig : KX_DataConfig
{
    public static KX_EligiblityConfig? Create(Dictionary<string, object?>? dict) => Make<KX_EligiblityConfig>(dict);
}

public sealed class KX_RewardConfig : KX_DataConfig
{
    public static KX_RewardConfig? Create(Dictionary<string, object?>? dict) => Make<KX_RewardConfig>(dict);
}

/// <summary>A league's sub-record, filled from its object of the league answer.</summary>
internal interface IConfigRecord
{
    void CopyFrom(Dictionary<string, object?>? dict);
}

internal static class ConfigValues
{
    /// <summary>The record of an object; null for a missing or empty one.</summary>
    public static T? Create<T>(Dictionary<string, object?>? dict) where T : class, IConfigRecord, new()
    {
        if (dict == null || dict.Count == 0) return null;
        var c = new T();
        c.CopyFrom(dict);
        return c;
    }

    public static Dictionary<string, object?> NewData() => new(StringComparer.Ordinal);

    /// <summary>
    /// Accepts double and long, so a score of 5 and one of 5.5 both pass. Text, bool and null
    /// return false with 0 in the out value, which callers must not store.
    /// </summary>
    public static bool Real(object? v, out double value)
    {
        switch (v)
        {
            case double d: value = d; return true;
            case long l: value = l; return true;
            default: value = 0; return false;
        }
    }

    /// <summary>
    /// Names the key and the value's type but not the value. It only reports; leaving the field
    /// untouched is up to the caller.
    /// </summary>
    public static void WrongKind(string record, string key, object? value) =>
        KX_AsyncMultiplayer.Log("league " + record + " key \"" + key + "\" skipped: a value of another kind (" + (value?.GetType().Name ?? "null") + ")",
            KX_ExternDeclarations.LogType.Warning);

    /// <summary>
    /// A record that was never filled gives an empty text, not "{}".
    /// </summary>
    public static string Json(Dictionary<string, object?>? data) => data == null ? "" : MiniJson.Serialize(data);
}
