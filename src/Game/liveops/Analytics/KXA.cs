/*
 * Turns game happenings into analytics records and hands them to the plug-in manager. A reporter
 * takes the shared slots from Fields, fills the ones its event uses and passes them to Send, which
 * has Build join and number them before the text goes out and is logged. Since there is one slot
 * array, a reporter must finish its record before another one starts. OnScreen keeps the screen
 * journey that Build and OnTransaction read, while the pause, quit and status methods drive the
 * session state, whose restart clears the journey and the counter.
 */
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Social;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>
/// The game's analytics catalogue. Every report is one event name and a record of 26 fields joined by ";": the
/// previous and current screen, "0", 22 event fields and a running counter. Static, main thread only; every call is
/// safe at any time and never fails its caller.
/// </summary>
public static partial class KXA
{
    /// <summary>
    /// Screens in one journey record. Each takes two fields from slot 3 on, so ten fill slots 3 to
    /// 22; a larger number would run into the slots behind them and past the array.
    /// </summary>
    public const int screensMax = 10;
    /// <summary>
    /// One above the limit, because OnScreen adds the new screen before it drops the oldest and the
    /// lists briefly hold eleven entries.
    /// </summary>
    public const int screensMax1 = 11;
    public const string delimeter = ";";
    public const string FREE_CURNCY_ID = "CURRENCY_AD";
    const int FieldCount = 26;
    const int DefaultSessionExpireSec = 900;
    const int MinSessionExpireSec = 60;
    const int TerritoryControlledStep = 18;

    public static bool bIsFirstLaunch;
    /// <summary>
    /// Number of the latest record. Build raises it even while sending is blocked, so the numbers
    /// that go out can have gaps.
    /// </summary>
    static int _count;
    public static float loadingStartTimestamp;
    public static float totalLoadingTimeSec;
    public static bool BlockAllKXA;
    public static readonly string kxaEventPrefix = string.Format("<color=yellow>{0}</color>", "KXA_EVENT - ");
    static StringBuilder? sb, sbLog;
    public static eGameMode gameMode = eGameMode.NONE;
    /// <summary>
    /// Parallel to screenTimeSpent: the same index means the same visit, so entries must be added
    /// and removed in both together. The newest screen is last.
    /// </summary>
    static readonly List<eScreenNames> screenJourney = new(screensMax1);
    static readonly List<long> screenTimeSpent = new(screensMax1);
    /// <summary>
    /// The unscaled time at which the current screen opened, not the one before it; OnScreen
    /// subtracts it when that screen is left.
    /// </summary>
    public static float PrevScreenTimestamp;
    /// <summary>
    /// Screens opened since the last journey record, counting the one that was current when that
    /// record went out.
    /// </summary>
    public static int NewScreenCount;
    public static float pauseTimestamp;
    public static float pauseDurationSec;
    public static bool bPaused;
    public static eSessionStatus sessionStatus = eSessionStatus.None;
    public static int sessionExpireSec = DefaultSessionExpireSec;
    public static bool OnLowCurrencyTransaction;
    public static IAnalyticsTrade? SelectedTradeConfig;
    public static string selectedEventLeagueId = "";
    public static int InboxBadgeCount;

    // The 26 formats of the debug copy, built once.
    static readonly string[] LogFormats = Enumerable.Range(0, FieldCount).Select(n => "param_" + n + " <color=yellow>{0}</color>").ToArray();
    // The reporters' field slots, reused by every record (fields 0 to 24; 25 is the counter).
    static readonly string?[] scratch = new string?[FieldCount - 1];

    public static int Count => _count;
    /// <summary>
    /// Hands out the live list, not a copy, so a caller that keeps it sees later additions,
    /// trimming and resets.
    /// </summary>
    public static IReadOnlyList<eScreenNames> ScreenJourney => screenJourney;
    public static IReadOnlyList<long> ScreenTimeSpent => screenTimeSpent;

    // ---- Records ----

    /// <summary>Builds a record; empty fields 0 to 2 take the previous screen, the current screen and "0". Counts it.</summary>
    public static string GetCompleteParamString(string? override_param_0, string? override_param_1, string? override_param_2,
        string? param_3, string? param_4, string? param_5, string? param_6, string? param_7, string? param_8, string? param_9,
        string? param_10, string? param_11, string? param_12, string? param_13, string? param_14, string? param_15,
        string? param_16, string? param_17, string? param_18, string? param_19, string? param_20, string? param_21,
        string? param_22, string? param_23, string? param_24)
    {
        var f = Fields();
        f[0] = override_param_0; f[1] = override_param_1; f[2] = override_param_2; f[3] = param_3; f[4] = param_4;
        f[5] = param_5; f[6] = param_6; f[7] = param_7; f[8] = param_8; f[9] = param_9; f[10] = param_10;
        f[11] = param_11; f[12] = param_12; f[13] = param_13; f[14] = param_14; f[15] = param_15; f[16] = param_16;
        f[17] = param_17; f[18] = param_18; f[19] = param_19; f[20] = param_20; f[21] = param_21; f[22] = param_22;
        f[23] = param_23; f[24] = param_24;
        // Only builds: the number is used up and the debug line written, but sending is left to
        // the caller.
        return Build(f);
    }

    /// <summary>The shared slots, emptied: reporters fill them and hand them to <see cref="Build"/>.</summary>
    static string?[] Fields()
    {
        // Slots a reporter leaves alone must come out empty; without the clearing they would carry
        // values of the previous record.
        Array.Clear(scratch);
        return scratch;
    }

    /// <summary>The record of the slots; the fields named in <paramref name="masked"/> are masked in the debug line.</summary>
    static string Build(string?[] f, ulong masked = 0)
    {
        sb ??= new StringBuilder(256);
        sb.Clear();
        // The defaults are written back into the slots, so the debug copy shows them too. A
        // reporter that needs its own value here must put in something non-empty, as OnTransaction
        // does with "0".
        if (string.IsNullOrEmpty(f[0])) f[0] = Int((int)PreviousScreen());
        if (string.IsNullOrEmpty(f[1])) f[1] = Int((int)CurrentScreen());
        if (string.IsNullOrEmpty(f[2])) f[2] = "0";
        var counter = Int(++_count);
        // Puts a separator behind each of the 25 slots, and the counter follows as the 26th field.
        // Values are not escaped, so a ";" inside one would shift the fields after it.
        for (int i = 0; i < FieldCount - 1; i++) sb.Append(f[i] ?? "").Append(';');
        sb.Append(counter);
        if (!BlockAllKXA) WriteDebugCopy(f, counter, masked);
        return sb.ToString();
    }

    static void WriteDebugCopy(string?[] f, string counter, ulong masked)
    {
        sbLog ??= new StringBuilder(512);
        sbLog.Clear();
        for (int i = 0; i < FieldCount; i++)
        {
            var value = i < FieldCount - 1 ? f[i] : counter;
            // An empty field loses its label but keeps its separator. Bit i of the mask stands for
            // field i: a mask of 1UL << 5 hides param_5 alone.
            if (!string.IsNullOrEmpty(value))
                sbLog.AppendFormat(CultureInfo.InvariantCulture, LogFormats[i], (masked & (1UL << i)) != 0 ? SocialMask.ForLog(value) : value);
            if (i < FieldCount - 1) sbLog.Append(';');
        }
        EngineLog.Info(string.Format("<color=cyan>KXA_EVENT -</color> {0}", sbLog));
    }

    /// <summary>The record with the masked fields masked, for the send line of events that carry a person's data.</summary>
    static string MaskedRecord(string record, ulong masked)
    {
        // Finds the fields by position again, so the mask bits mean the same here as in Build.
        var parts = record.Split(';');
        for (int i = 0; i < parts.Length; i++)
            if ((masked & (1UL << i)) != 0 && parts[i].Length > 0) parts[i] = SocialMask.ForLog(parts[i]);
        return string.Join(';', parts);
    }

    public static void SendAnalyticsEvent(eEventNames eventName, string? subEventName) => Send(eventName, subEventName, null);

    static void Send(eEventNames eventName, string? subEventName, string? logText)
    {
        // Text passed in directly is dropped before the counter moves, unlike a record from Build,
        // which has its number by now.
        if (BlockAllKXA) return;
        subEventName ??= "";
        // A trailing ";" marks an open last field, which gets the next number: "a;b;" after record
        // 6 becomes "a;b;7". Records from Build end in their number and pass unchanged.
        if (subEventName.EndsWith(';')) subEventName += Int(++_count);
        var name = eventName.ToString();
        KXPluginsManager.SendAnalyticsEvent(name, subEventName);
        PrintEventLogs(name, logText ?? subEventName);
    }

    static void Send(eEventNames eventName, string?[] f, ulong masked = 0)
    {
        var record = Build(f, masked);
        // The plug-in receives the full record; the masked version replaces it in the log line
        // only. It is not made when nothing is masked or sending is blocked.
        Send(eventName, record, masked == 0 || BlockAllKXA ? null : MaskedRecord(record, masked));
    }

    public static void PrintEventLogs(string eventName, string? param) =>
        EngineLog.Info(kxaEventPrefix + string.Format("<color=lime>{0}</color> ", eventName) + param);

    // ---- Field texts ----

    static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
    static string Flag(bool value) => value ? "1" : "0";
    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device language.
    /// </summary>
    static string Float(float value) => value.ToString(CultureInfo.InvariantCulture);
    static string Double(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills slots 22 and 23, overwriting what the reporter put there.
    /// </summary>
    static void XpLevel(string?[] f)
    {
        var p = AnalyticsWorld.Player;
        f[22] = Int(p.Xp);
        f[23] = Int(p.Level);
    }

    static void SendLevelled(eEventNames eventName, string?[] f)
    {
        XpLevel(f);
        Send(eventName, f);
    }

    // ---- State ----

    public static void Reset()
    {
        // Clears the journey, counter, timing and session state. The expiry, the blocking flag,
        // the selected trade and the selected league survive. With the status back at None, pauses
        // are ignored until a new status is reported.
        NewScreenCount = 0;
        PrevScreenTimestamp = 0;
        loadingStartTimestamp = 0;
        totalLoadingTimeSec = 0;
        InboxBadgeCount = 0;
        _count = 0;
        pauseTimestamp = 0;
        pauseDurationSec = 0;
        screenJourney.Clear();
        screenTimeSpent.Clear();
        bIsFirstLaunch = false;
        bPaused = false;
        sessionStatus = eSessionStatus.None;
        gameMode = eGameMode.NONE;
    }

    public static eScreenNames PreviousScreen() => screenJourney.Count < 2 ? eScreenNames.None : screenJourney[^2];

    public static eScreenNames CurrentScreen() => screenJourney.Count == 0 ? eScreenNames.None : screenJourney[^1];

    public static eScreenNames PostScreen() => eScreenNames.None;

    public static void OnGameMode(eGameMode mode) => gameMode = mode;

    // ---- Screen journey ----

    public static void OnScreen(eScreenNames screen)
    {
        // The first bound is a valid screen, Max is not.
        if (screen < eScreenNames.Spalsh || screen >= eScreenNames.Max) return;
        // Reporting the current screen again neither adds a visit nor restarts its time.
        if (screenJourney.Count > 0 && screenJourney[^1] == screen) return;
        float now = Time.UnscaledTime;
        if (screenJourney.Count > 0)
        {
            var spent = SecondsSince(PrevScreenTimestamp, now);
            // A screen's time is known only when the next one opens; until then its entry stays 0.
            screenTimeSpent[^1] = spent;
            EngineLog.Info("##- screenTimeSpent " + screenJourney[^1] + " " + spent);
        }
        PrevScreenTimestamp = now;
        screenJourney.Add(screen);
        screenTimeSpent.Add(0);
        NewScreenCount++;
        EngineLog.Info("##- screenJourney " + screen + " TimeSpent 0");
        // The eleventh screen triggers a record of the ten already left. The count then restarts
        // at 1 because the eleventh is still unreported, so the next record comes at screen 21 and
        // covers 11 to 20, with no gap or overlap.
        if (NewScreenCount > screensMax && screenJourney.Count > screensMax)
        {
            screenTimeSpent[^1] = SecondsSince(PrevScreenTimestamp, now);
            NewScreenCount = 1;
            var f = Fields();
            for (int i = 0; i < screensMax; i++)
            {
                f[3 + 2 * i] = Int((int)screenJourney[i]);
                f[4 + 2 * i] = Int(screenTimeSpent[i]);
            }
            // Must run before the trimming below, which would remove the oldest of the ten
            // screens.
            Send(eEventNames.Screen_Journey, f);
        }
        if (screenJourney.Count > screensMax)
        {
            screenJourney.RemoveAt(0);
            screenTimeSpent.RemoveAt(0);
        }
    }

    /// <summary>
    /// Rounds up to whole seconds: 0.2 gives 1, 3.0 gives 3.
    /// </summary>
    static long SecondsSince(float from, float now) => (long)Math.Ceiling(now - from);

    // ---- Sessions ----

    public static void OnApplicationPause(bool pause)
    {
        // Ignores a repeated signal, and any signal before a session has a status.
        if (pause == bPaused || sessionStatus == eSessionStatus.None) return;
        bPaused = pause;
        float now = Time.UnscaledTime;
        if (pause) pauseTimestamp = now;
        else
        {
            pauseDurationSec = now - pauseTimestamp;
            pauseTimestamp = 0;
        }
        var status = pause ? eSessionStatus.Pause : eSessionStatus.Play;
        // Only a pause longer than the expiry restarts: with 900, exactly 900 seconds resumes as
        // Play. The game and tutorial state are asked last, once the pause is known to be long
        // enough.
        if (!pause && pauseDurationSec > sessionExpireSec && AnalyticsWorld.Game.InitializationComplete
            && AnalyticsWorld.Player.IsTutorialComplete(TerritoryControlledStep))
            status = eSessionStatus.Restart;
        OnSessionStatusChanged(status, status == eSessionStatus.Restart);
    }

    public static void OnApplicationQuit()
    {
        if (sessionStatus != eSessionStatus.None) OnSessionStatusChanged(eSessionStatus.Exit, false);
    }

    public static void OnSessionStatusChanged(eSessionStatus status, bool bForced)
    {
        // A repeated status sends nothing, so each record marks a change.
        if (status == eSessionStatus.None || status == sessionStatus) return;
        if (status == eSessionStatus.Start)
        {
            var text = PluginsManager.GetVariableValue("SESSION_EXPIRE_SEC");
            // A value that is not a whole number keeps the expiry in force.
            if (!string.IsNullOrEmpty(text) && int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sec))
                sessionExpireSec = sec;
            // Applies to values set elsewhere as well as to the variable just read: "30" ends up
            // as 60.
            if (sessionExpireSec < MinSessionExpireSec) sessionExpireSec = MinSessionExpireSec;
        }
        sessionStatus = status;
        var p = AnalyticsWorld.Player;
        var m = AnalyticsWorld.Menus;
        var f = Fields();
        f[3] = Flag(bForced);
        f[4] = Int(p.Level);
        f[5] = Int(p.Xp);
        f[6] = Int(p.Energy);
        f[7] = Int(p.Gold);
        f[8] = Int(p.Gems);
        f[9] = Int(p.KeyKindCount);
        f[10] = Int(AnalyticsWorld.Player.ChestCount);
        f[13] = Int(m.GetBadgeCount(AnalyticsMenu.HOME));
        f[14] = Int(m.GetBadgeCount(AnalyticsMenu.SQUAD));
        f[15] = Int(m.GetBadgeCount(AnalyticsMenu.STORY));
        f[16] = Int(m.GetBadgeCount(AnalyticsMenu.VERSUS));
        f[17] = Int(m.GetBadgeCount(AnalyticsMenu.ALLIANCE));
        f[18] = Int(m.GetBadgeCount(AnalyticsMenu.STASH));
        f[19] = Int(m.GetBadgeCount(AnalyticsMenu.STORE));
        // Two sources can report the inbox badge; the larger count wins.
        f[20] = Int(Math.Max(m.PlayerPanelInboxBadgeCount, InboxBadgeCount));
        f[23] = Float(totalLoadingTimeSec);
        // The event is found by arithmetic, so the session members of eEventNames must keep the
        // order of eSessionStatus, 15 places up. Inserting a member in either enum would send the
        // wrong event name.
        Send((eEventNames)((int)sessionStatus + 15), f);
        // Comes after the send, because the record still needs the old screens, loading time and
        // counter.
        if (status == eSessionStatus.Restart) Reset();
    }

    // ---- Transactions ----

    public static void OnTransaction(eTransactionType trans, eReward trans_type, long trans_qty, long trans_balance, int charID,
        string? param_13, string? param_15, string? info_1, string? info_2)
    {
        var game = AnalyticsWorld.Game;
        if (!game.HasUIManager || (trans != eTransactionType.Source && trans != eTransactionType.Sink)) return;
        // Skips transactions before the game is ready, zero amounts and kinds outside the range,
        // which rests on the declaration order of eReward.
        if (!game.InitializationComplete || trans_qty == 0 || trans_type < eReward.CURRENCY_SOFT || trans_type > eReward.SEASON_3_CHEST) return;
        var p = AnalyticsWorld.Player;
        var f = Fields();
        for (int i = 0; i < 8; i++)
        {
            // Puts the last eight screens right-aligned into slots 0 to 7. With three screens the
            // index starts at -5, so slots 0 to 4 get "0" and 5 to 7 the screens, oldest first.
            int index = screenJourney.Count - 8 + i;
            f[i] = index >= 0 ? Int((int)screenJourney[index]) : "0";
        }
        f[8] = Int(charID);
        // A negative id, or one with no character, gives level -1.
        f[9] = Int(charID < 0 ? -1 : p.GetCharacter(charID)?.Level ?? -1);
        f[10] = Int(game.CurrentAdventure);
        f[11] = Int(game.CurrentMission);
        f[12] = Int(game.CurrentScenario);
        // The first source that yields text wins: the caller's value, the inbox text of a chest,
        // the trade being confirmed, then the event's league.
        string? context = param_13, extra = null;
        bool isChest = trans_type.ToString().EndsWith("_CHEST", StringComparison.Ordinal);
        if (string.IsNullOrEmpty(context) && isChest && !string.IsNullOrEmpty(info_1) && info_1.Contains("inbox_", StringComparison.Ordinal))
        {
            if (info_1.StartsWith("inbox_event_", StringComparison.Ordinal))
            {
                // "inbox_event_L7;x;y" gives context "L7" and extra "y".
                var parts = info_1.Replace("inbox_event_", "", StringComparison.Ordinal).Split(';');
                context = parts[0];
                extra = parts.Length > 2 ? parts[2] : "";
            }
            else if (info_1.StartsWith("inbox_reward_", StringComparison.Ordinal))
            {
                // "inbox_reward_a;b" gives "b"; without a second part the context stays null and
                // the later sources are tried.
                var parts = info_1.Replace("inbox_reward_", "", StringComparison.Ordinal).Split(';');
                context = parts.Length > 1 ? parts[1] : null;
            }
        }
        if (string.IsNullOrEmpty(context) && SelectedTradeConfig is not null
            && (CurrentScreen() == eScreenNames.Pop_Up_Trade_Cofirm || PreviousScreen() == eScreenNames.Pop_Up_Trade_Cofirm))
            context = SelectedTradeConfig.name;
        if (string.IsNullOrEmpty(context) && gameMode is eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.PITRUN
                or eGameMode.ALLIANCE_EVENT or eGameMode.ALLEGIANCE_EVENT)
        {
            var running = game.CurrentEvent;
            context = running is not null ? running.LeagueId : selectedEventLeagueId;
            // Cleared even when the running event supplied the id, so a selection serves one
            // transaction at most.
            selectedEventLeagueId = "";
        }
        f[13] = context;
        f[14] = Int(p.DailyRewardsClaimed);
        f[15] = !string.IsNullOrEmpty(param_15) ? param_15 : OnLowCurrencyTransaction ? "1" : null;
        f[16] = extra;
        f[18] = Int((int)gameMode);
        f[19] = Int((int)trans_type);
        // The sign is dropped; the event name tells a source from a sink.
        f[20] = Int((int)MathF.Abs((float)trans_qty));
        f[21] = Int(unchecked((int)trans_balance));
        SendLevelled(trans == eTransactionType.Source ? eEventNames.Transaction_Source : eEventNames.Transaction_Sink, f);
    }

    /// <summary>The reward kind whose member name is exactly the text; NONE otherwise.</summary>
    public static eReward GetReward(string? reward) => EnumNames<eReward>.TryParse(reward, out var r) ? r : eReward.NONE;

    internal static void ResetForTests()
    {
        // Static state outlives a test, so what Reset leaves in place is put back by hand below.
        Reset();
        // A game manager or navigation bar of an earlier test set the world's slots to its own statics.
        AnalyticsWorld.Reset();
        BlockAllKXA = false;
        sessionExpireSec = DefaultSessionExpireSec;
        OnLowCurrencyTransaction = false;
        SelectedTradeConfig = null;
        selectedEventLeagueId = "";
        ResetReporterFields();
    }
}
