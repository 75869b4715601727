using System.Globalization;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player;

public partial class PlayerData
{
    /// <summary>
    /// Fight outcomes per game mode, each mode's record the text "win streak,best win streak,loss streak,wins,losses".
    /// The same class reads the stats of other players, so every read of a text is guarded: a record field or saved
    /// text that does not read counts as zeros or as no record, never as an error.
    /// </summary>
    public class WinLossStreakData
    {
        public enum eType { NONE = -1, WIN_STREAK = 0, BEST_WIN_STREAK = 1, LOSS_STREAK = 2, WINS = 3, LOSS = 4, MAX = 5 }

        public readonly eGameMode[] validModes = [eGameMode.STORY, eGameMode.VERSUS_RIVAL, eGameMode.VERSUS_RIVAL_QUICKFIGHT];

        Dictionary<int, string>? data = [];

        /// <summary>A read-only view of mode value to record text.</summary>
        public IReadOnlyDictionary<int, string> Data => data ?? [];

        /// <summary>Records one outcome of a mode; the streaks are cut to the mode's MaxWinStreak.</summary>
        public void UpdateStreak(eGameMode mode, int byAmt, bool bWon)
        {
            if (Array.IndexOf(validModes, mode) < 0) return;
            data ??= [];
            GetStreakData(mode, out int winStreak, out int best, out int lossStreak, out int wins, out int loss);
            if (bWon)
            {
                wins += 1;
                lossStreak = 0;
                if (byAmt >= 1) winStreak += byAmt;
            }
            else
            {
                winStreak = 0;
                loss += 1;
                if (byAmt >= 1) lossStreak += byAmt;
            }
            best = Math.Max(best, winStreak);
            if (BalanceData.Calculations?.m_MatchMakingCalc?.GetParams(mode) is { } p)
            {
                winStreak = Math.Min(winStreak, p.MaxWinStreak);
                best = Math.Min(best, p.MaxWinStreak);
            }
            data[(int)mode] = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4}", winStreak, best, lossStreak, wins, loss);
        }

        /// <summary>The five values of a mode; all 0 without a record or with fewer than three fields.</summary>
        public void GetStreakData(eGameMode mode, out int winStreak, out int bestWinStreak, out int lossStreak, out int wins, out int loss)
        {
            winStreak = bestWinStreak = lossStreak = wins = loss = 0;
            if (data is null || !data.TryGetValue((int)mode, out var text) || text is null) return;
            var f = text.Split(',');
            if (f.Length < 3) return;
            winStreak = Field(f, 0);
            bestWinStreak = Field(f, 1);
            lossStreak = Field(f, 2);
            wins = Field(f, 3);
            loss = Field(f, 4);
        }

        /// <summary>One field of a mode's record; 0 without it.</summary>
        public int GetData(eGameMode mode, eType type)
        {
            if (data is null || type < eType.WIN_STREAK || type > eType.LOSS || data.Count == 0) return 0;
            if (!data.TryGetValue((int)mode, out var text) || text is null) return 0;
            return Field(text.Split(','), (int)type);
        }

        static int Field(string[] f, int i) =>
            i < f.Length && int.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

        public void Reset(eGameMode mode)
        {
            if (data != null && data.ContainsKey((int)mode)) data[(int)mode] = "0,0,0,0,0";
        }

        public void Clear() => data?.Clear();

        /// <summary>The map as one JSON object: {"5":"3,5,0,12,4"}; "{}" when empty.</summary>
        public string Pack()
        {
            if (data is null || data.Count == 0) return "{}";
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (mode, text) in data) map[mode.ToString(CultureInfo.InvariantCulture)] = text;
            return SaveJson.Write(map);
        }

        /// <summary>Replaces the records by a saved text; a text that does not read leaves no records (logged).</summary>
        public void Load(string? text)
        {
            data = [];
            if (string.IsNullOrEmpty(text)) return;
            if (TryRead(text, out var read)) data = read;
            else Debug.Log("streak text does not read: " + text);
        }

        /// <summary>Reads a saved text without touching this record; false when it is not an object of mode to text.</summary>
        public static bool TryRead(string? text, out Dictionary<int, string> read)
        {
            read = [];
            if (string.IsNullOrEmpty(text)) return true;
            try
            {
                if (SaveJson.Read(text) is not Dictionary<string, object?> map) return false;
                foreach (var (key, value) in map)
                {
                    if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) || value is not string record) return false;
                    read[mode] = record;
                }
                return true;
            }
            catch (System.Text.Json.JsonException)
            {
                return false;
            }
        }

        internal void Apply(Dictionary<int, string> read) => data = read;
    }
}
