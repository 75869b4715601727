using System.Globalization;
using System.Text.Json;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// What a profile column shows: level, cards by rarity, gold, gems and the clan icon, as the texts the template binds.
/// Read from a backend profile's custom data (none when it has none) or from the player on this device.
/// </summary>
public sealed class ProfileColumnStats
{
    public string UserName = "";
    public int level, common, rare, epic, legendary, clanIcon;
    public long gold, gems;

    public string Level => "Level " + level.ToString(CultureInfo.InvariantCulture);
    public string CommonCount => Count(common);
    public string RareCount => Count(rare);
    public string EpicCount => Count(epic);
    public string LegendaryCount => Count(legendary);
    public string GoldCount => Count(gold);
    public string GemsCount => Count(gems);
    public string ClanIcon => "ClanIcon_" + clanIcon.ToString(CultureInfo.InvariantCulture);

    static string Count(long n) => "x" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The online layer's reading of a profile; this stand-in reads the counts from its custom data's JSON.</summary>
    public static Func<KX_User, ProfileColumnStats?> FromUser { get; set; } = ReadCustomData;

    /// <summary>The statistics of the player on this device.</summary>
    public static Func<ProfileColumnStats> Local { get; set; } = FromPlayer;

    internal static void ResetForTests()
    {
        FromUser = ReadCustomData;
        Local = FromPlayer;
    }

    static ProfileColumnStats? ReadCustomData(KX_User user)
    {
        if (string.IsNullOrEmpty(user.customData)) return null;
        try
        {
            using var doc = JsonDocument.Parse(user.customData);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var r = doc.RootElement;
            long N(string k) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : 0;
            return new ProfileColumnStats
            {
                UserName = user.userName ?? "",
                level = (int)N("level"), common = (int)N("common"), rare = (int)N("rare"), epic = (int)N("epic"),
                legendary = (int)N("legendary"), gold = N("gold"), gems = N("gems"), clanIcon = (int)N("clanIcon"),
            };
        }
        catch (JsonException) { return null; }
    }

    static ProfileColumnStats FromPlayer()
    {
        // A local profile has no account name yet: its column would show a blank name line.
        var name = KX_AsyncMultiplayer.UserName is { Length: > 0 } saved ? saved : Liveops.LocalizedText.Get("k_POP_LOGIN_GUEST");
        var s = new ProfileColumnStats { UserName = name };
        if (GameManager.PlayerData is not { } p) return s;
        s.level = p.Level;
        s.gold = p.Wallet.Gold;
        s.gems = p.Wallet.Gems;
        int Owned(CharacterStatData.RarityType r) => p.GetAllCharactersOwned(r, CharacterStatData.GroupType.NONE)?.Count ?? 0;
        s.common = Owned(CharacterStatData.RarityType.COMMON);
        s.rare = Owned(CharacterStatData.RarityType.RARE);
        s.epic = Owned(CharacterStatData.RarityType.EPIC);
        s.legendary = Owned(CharacterStatData.RarityType.LEGENDARY);
        return s;
    }
}
