using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Versus;

/// <summary>The open revenges of the player's history, as the versus list and the navigation badge count them.</summary>
public static class VersusRevenge
{
    public const int MaxRevengeCount = 10;

    static List<KX_Session>? History => KX_AsyncMultiplayer.IsInitialized ? KX_AsyncMultiplayer.Instance?.CurrentPlayer?.sessions?.sessionList : null;

    /// <summary>The sessions the player may still avenge, in history order, at most ten.</summary>
    public static List<KX_Session> OpenSessions(IEnumerable<KX_Session>? sessions) =>
        sessions?.Where(s => s.CanTakeRevenge).Take(MaxRevengeCount).ToList() ?? [];

    public static int GetRevengeCount() => History is { } h ? Math.Min(MaxRevengeCount, h.Count(s => s.CanTakeRevenge)) : 0;
}

/// <summary>The search rule of a rival or quick match, and the squad an opponent is fought with.</summary>
public static class VersusOpponents
{
    /// <summary>The squad of an opponent whose stored squad is missing, empty or broken: one defender at level 1.</summary>
    public const string DefaultOppSquadData =
        "^11;0^11;200^11;2^11;4^0;0^0;1^0;14^0;^1;-1^0;0^0;0^0;0^0;^1;-1^0;0^0;0^0;0^0;^1;-1^0;0^0;0^0;0^0;^1;-1^0;0^0;0^0;0^0;^1;-1^0;0^0;0^0;0^0;^1;-1^0;0^0;0^0;0^0;^1;-1^0;0^0;0^0;0^0;^1;^11;1539107016^9;19463^9;1539078216^9;0^9;pvpSquadData^9;1539087756^8;0.111979166666667^8;6.63281249999999^8;1539087718^8;1539087696^8;0^8;pvpSquadData^8;^9;^11";

    /// <summary>Opponents whose best defender's rating ("x2") lies within a tenth of the player's rating ("x3"), bounds rounded up.</summary>
    public static Dictionary<string, string> SearchRule(float rating)
    {
        var c = CultureInfo.InvariantCulture;
        double r = rating;
        string lo = Math.Ceiling(r - 0.1 * r).ToString(c), hi = Math.Ceiling(r + 0.1 * r).ToString(c);
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["rule_set"] = "versus_rival", ["override_rule_id"] = "10", ["src_field"] = "x3", ["target_field"] = "x2",
            ["src_val"] = r.ToString(c), ["target_range"] = "[\"" + lo + "\",\"" + hi + "\"]",
        };
    }

    /// <summary>
    /// Loads another player's stored squad into the record; a broken text, an empty one or one without a defender
    /// gives the default squad instead. True when the stored squad was used.
    /// </summary>
    public static bool LoadOpponentSquad(PvpPlayerData opponent, string? packed)
    {
        if (!string.IsNullOrEmpty(packed))
        {
            try
            {
                opponent.Load(packed);
                if (opponent.GetDefenseCharCount() > 0) return true;
            }
            catch (FormatException e) { Debug.Log("Opponent squad unreadable (" + e.Message + "): the default squad stands in"); }
        }
        // The default text fills every slot, so nothing of a broken text stays behind.
        opponent.Load(DefaultOppSquadData);
        return false;
    }
}

/// <summary>What quitting a match costs: the validated trophy loss, at the floor a free quit while one is left, then currency.</summary>
public readonly record struct VersusQuitCost(int Trophies, int FreeQuitsLeft, Qorvanguard.Game.Rules.eCurrency Currency, int CurrencyCost)
{
    /// <summary>The quit takes trophies (else a free quit or the currency).</summary>
    public bool TakesTrophies => Trophies != 0;
    public bool IsFree => Trophies == 0 && FreeQuitsLeft > 0;

    /// <summary>The header's cost text: the trophy change, "-" and the currency cost, or empty for a free quit.</summary>
    public string Text => TakesTrophies ? Trophies.ToString(CultureInfo.InvariantCulture) : IsFree ? "" : "-" + CurrencyCost.ToString(CultureInfo.InvariantCulture);

    public string Sprite => TakesTrophies ? "Trophy" : Currency == Qorvanguard.Game.Rules.eCurrency.Gold ? "Gold" : "Gem";

    public static VersusQuitCost Of(Player.PlayerData player, PVPSession session, FreeQuitCount quits)
    {
        var v = Rules.BalanceData.GameVariables?.VersusSquad ?? new Rules.Variables.VERSUS_SQUAD();
        int trophies = player.ValidateTrophies(session.QuitMatchCost);
        var mode = session.VersusType == eVersusType.QUICKMATCH ? Qorvanguard.Game.Rules.eGameMode.VERSUS_RIVAL_QUICKFIGHT : Qorvanguard.Game.Rules.eGameMode.VERSUS_RIVAL;
        int left = trophies == 0 ? Math.Max(0, v.FREEQUITCOUNT - quits.GetCount(mode)) : 0;
        return new VersusQuitCost(trophies, left, v.QuitCurrencyType, Math.Abs(v.QuitMatchCost));
    }
}

/// <summary>What the versus header shows of the trophy chest, and where its button leads.</summary>
public readonly record struct VersusTrophyChestView(bool Visible, bool Full, float Bar, string CountText, string ChestCountText)
{
    public enum ButtonAction { None, LootPage, InfoPopup }

    public static VersusTrophyChestView Of(Rewards.KeyBasedChest? chest) =>
        chest is null ? Of(Qorvanguard.Game.Rules.eChestType.NONE, 0, 0, 0) : Of(chest.ChestType, chest.Count, chest.CountMax, chest.Quantity);

    public static VersusTrophyChestView Of(Qorvanguard.Game.Rules.eChestType type, int count, int countMax, int quantity)
    {
        if (type == Qorvanguard.Game.Rules.eChestType.NONE) return new VersusTrophyChestView(false, false, 0, "", "");
        var c = CultureInfo.InvariantCulture;
        bool full = count >= countMax;
        float bar = countMax > 0 ? Math.Clamp(count / (float)countMax, 0f, 1f) : 1f;
        return full
            ? new VersusTrophyChestView(true, true, bar, "", "x " + quantity.ToString(c))
            : new VersusTrophyChestView(true, false, bar, count.ToString(c) + " / " + countMax.ToString(c), "");
    }

    /// <summary>A waiting chest opens on the loot page; otherwise the chest's information; nothing without a chest.</summary>
    public static ButtonAction Button(Qorvanguard.Game.Rules.eChestType type, bool toBeClaimed) =>
        type == Qorvanguard.Game.Rules.eChestType.NONE ? ButtonAction.None : toBeClaimed ? ButtonAction.LootPage : ButtonAction.InfoPopup;
}

/// <summary>
/// The search overlay's watch: the overlay hides on an answer, and also once the search's retry window has passed
/// without one (a request the facade dropped silently), then with the "no opponent found" text.
/// </summary>
public sealed class VersusSearchWatch(Func<double> now, Action<string?> hide)
{
    public const string NotFoundKey = "k_M_OPP_N_FOUND";
    /// <summary>The lobby search's window: its one retry of 60 s each.</summary>
    public const double RetryWindowSec = 2 * 60;

    double deadline = -1;

    public bool Showing => deadline >= 0;

    public void Show() => deadline = now() + RetryWindowSec;

    /// <summary>An answer (or a failure) arrived: the overlay goes without a text of its own.</summary>
    public void Answered()
    {
        if (!Showing) return;
        deadline = -1;
        hide(null);
    }

    public void Step()
    {
        if (!Showing || now() < deadline) return;
        deadline = -1;
        hide(NotFoundKey);
    }
}

/// <summary>The rules the versus rows show: the weapon cycle, the board rows' texts and looks, a revenge row's reward.</summary>
public static class VersusRows
{
    public const string NoRank = "--  --  --";

    static readonly Rules.Characters.CharacterStatData.WeaponType[] Cycle =
    [
        Rules.Characters.CharacterStatData.WeaponType.SWORD, Rules.Characters.CharacterStatData.WeaponType.DAGGER,
        Rules.Characters.CharacterStatData.WeaponType.HAMMERAXE, Rules.Characters.CharacterStatData.WeaponType.POLEARM,
        Rules.Characters.CharacterStatData.WeaponType.HAND, Rules.Characters.CharacterStatData.WeaponType.SWORD_DUAL,
    ];

    /// <summary>The weapon a weapon beats and the one that beats it; none for a weapon outside the cycle.</summary>
    public static (Rules.Characters.CharacterStatData.WeaponType Beats, Rules.Characters.CharacterStatData.WeaponType BeatenBy)? Wheel(
        Rules.Characters.CharacterStatData.WeaponType weapon)
    {
        int i = Array.IndexOf(Cycle, weapon);
        if (i < 0) return null;
        return (Cycle[(i + 1) % Cycle.Length], Cycle[(i + Cycle.Length - 1) % Cycle.Length]);
    }

    public static string RankText(int rank) => rank == -1 ? NoRank : "#" + rank.ToString(CultureInfo.InvariantCulture);

    public static string ScoreText(int rank, string? amount) => rank == -1 ? NoRank : amount ?? "";

    public static string RankSprite(int rank, bool player) =>
        player ? "you_component_bg" : rank switch { 0 => "gold_rank", 1 => "silver_rank", 2 => "bronz_rank", _ => "common_rank" };

    public static (byte R, byte G, byte B) RankColor(int rank) => rank switch
    {
        0 => (216, 179, 82), 1 => (157, 157, 157), 2 => (141, 101, 54), _ => (6, 16, 17),
    };

    /// <summary>A win's trophies against a squad; a rival match pays once per defender, a quick match once.</summary>
    public static int TrophiesOnWin(float playerRating, float squadRating, int defenders, bool quickMatch)
    {
        Rules.Calculations.RewardCalculation.GetVersusTrophyRewards(playerRating, squadRating, true, out int reward);
        return quickMatch ? reward : reward * Math.Max(1, defenders);
    }
}
