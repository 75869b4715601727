using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The server clock: the backend's time (once the maker's time service as a fallback), advanced between answers by
/// the engine's unscaled real time and asked again every period, after a jump or drift, and on resume.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    static bool bIsTimerInitialized;
    static DateTime currentDateTime = DateTime.MinValue;
    static readonly DateTime originDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    static double currentTimeInSeconds, prevSyncTimeInSeconds;

    // The step limits are single-precision values widened, as the step rule was tuned with them.
    const double minDelta = 0.3f, maxDelta = 3, minDeltaBump = 0.1f;

    double prevDeltaTime = -1, avgAccum, avgDelta = minDelta, prevDelta = minDelta, pauseTime;
    int deltaAvgCount;
    bool bApplicationPaused, bIsBusySync, bRetryOnFailure = true;
    public readonly string syncTag = "sync";
    string? kx_current_time_tag;

    /// <summary>The engine's unscaled real time in seconds; tests give a fake source.</summary>
    internal static Func<double> RealTime = () => Time.RealtimeSinceStartupAsDouble;
    /// <summary>Sends the backend's time request; tests replace it to see what the clock asks.</summary>
    internal Action<string?> SendTimeRequest = Backend.Nimbrel.Timer.GetCurrentTime;
    /// <summary>Asks the maker's time service; tests replace it.</summary>
    internal Action<string?>? SendTimeServiceRequest;

    public static long TimeInSeconds => (long)Math.Floor(currentTimeInSeconds);
    public static DateTime CurrentDateTime => currentDateTime;

    bool IsSync(string? tag) => KX_ServerLayer.bAutoSyncTime && tag == syncTag;

    public void GetCurrentTime(string? tag)
    {
        if (!KX_ServerLayer.bEnabled) return;
        if (IsSync(tag))
        {
            if (bIsBusySync) return;
            bIsBusySync = true;
        }
        else
        {
            bIsBusySync = false;
            if (!InitialCheck(tag, false)) return;
        }
        if (currentTimeInSeconds == 0) ExpectFirstTime(tag);
        SendTimeRequest(tag);
    }

    public void GetCurrentTime_KX(string? tag)
    {
        if (!InitialCheck(tag, false)) return;
        kx_current_time_tag = tag;
        if (SendTimeServiceRequest != null) SendTimeServiceRequest(tag);
        else StartRoutine(WWWGetCurrentTime(KX_ServerLayer.CurrentTimeUrl_KX));
    }

    IEnumerator WWWGetCurrentTime(string url)
    {
        using var www = WebRequest.Get(url);
        www.SetHeader("Content-Type", "text/json");
        www.Send();
        yield return www;
        if (www.Error == null)
        {
            // Whatever came is logged as the service's output; only a transport error is logged as a failure.
            var text = www.Text;
            Log("GetCurrentTime_KX output := " + text);
            if (long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
            {
                OnCurrentTimeRequestSuccessEvent(seconds, ConvertFromUnixTimestamp(seconds), kx_current_time_tag);
                yield break;
            }
            // An empty or unreadable body is a failure too, or the start-up would wait for ever on an answer.
        }
        else Log("GetCurrentTime_KX Failure := " + www.Error, KX_ExternDeclarations.LogType.Error);
        // The time service's failure carries "Invalid JSON in output" as its text and the code name as its message.
        OnCurrentTimeRequestFailedEvent(new NBException(NBException.SERVER_ERROR, "Invalid JSON in output", "E_SERVER_ERROR", null, null), kx_current_time_tag);
    }

    public void OnCurrentTimeRequestSuccessEvent(long timeStamp, DateTime dateTime, string? tag)
    {
        Log("OnCurrentTimeRequestSuccessEvent " + timeStamp.ToString(CultureInfo.InvariantCulture) + " " + dateTime.ToString(CultureInfo.InvariantCulture) + " tag " + tag);
        bool sync = IsSync(tag);
        if (sync) bIsBusySync = false;
        double old = currentTimeInSeconds;
        currentDateTime = dateTime;
        currentTimeInSeconds = timeStamp;
        prevDeltaTime = prevSyncTimeInSeconds = RealTime();
        // An online session keeps the screen awake, as a fight or a countdown is watched without touching it.
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (currentTimeInSeconds == 0) currentTimeInSeconds = ConvertToUnixTimestamp(currentDateTime);
        Log("currentDateTime " + currentDateTime.ToString(CultureInfo.InvariantCulture));
        Log("currentTimeInSeconds " + currentTimeInSeconds.ToString(CultureInfo.InvariantCulture));
        firstTimeDeadline = 0;
        // The clock's own resynchronisation was never counted, so its answer does not count down.
        OnSuccess(currentDateTime, tag, sync);
        bIsTimerInitialized = true;
        bRetryOnFailure = false;
        OnCurrentTimeSuccessEvent?.Invoke(currentDateTime, tag);
        if (old == 0)
        {
            OnAsyncSuccessEvent?.Invoke(currentTimeInSeconds, tag);
            return;
        }
        // A later answer may move the clock: the leagues' countdowns are read again from it.
        if (!string.IsNullOrEmpty(player?.userName) && player.leagues is { count: > 0, leagueList: { } list })
            foreach (var league in list) league.RefreshTimeRemaining();
    }

    public void OnCurrentTimeRequestFailedEvent(NBException exception, string? tag)
    {
        bool sync = IsSync(tag);
        if (sync) bIsBusySync = false;
        if (!bIsTimerInitialized && bRetryOnFailure)
        {
            bRetryOnFailure = false;
            // The failed request is answered by the fallback's own count, so it leaves the counter balanced.
            if (!sync) RequestCount--;
            GetCurrentTime_KX(tag);
            return;
        }
        Log("OnCurrentTimeRequestFailedEvent " + exception.Message + " tag " + tag);
        firstTimeDeadline = 0;
        double old = currentTimeInSeconds;
        OnFaliure(exception, exception.err_code, exception.err_str, tag, sync);
        OnCurrentTimeFailureEvent?.Invoke(exception.err_code, exception.err_str, tag);
        if (old == 0) OnAsyncFailedEvent?.Invoke(exception.err_code, exception.err_str, tag);
    }

    /// <summary>
    /// One step of the clock on unscaled real time; runs every frame, also at time scale 0. A gap longer than a
    /// step may be (a suspend, a hitch) or a run of slow steps counts as 0.4 s only: the device's word is not taken
    /// for the time that passed, the resynchronisation asked at once brings the rest.
    /// </summary>
    internal void PhysicsStep()
    {
        if (!KX_ServerLayer.bEnabled) return;
        double t = RealTime();
        if (prevDeltaTime >= 0)
        {
            double delta = t - prevDeltaTime;
            if (KX_ServerLayer.bAutoSyncTime)
            {
                if (delta > maxDelta)
                {
                    delta = minDelta + minDeltaBump;
                    if (Math.Abs(t - prevSyncTimeInSeconds) > 2.0 && IsNetworkAvailable) Resync(t);
                }
                deltaAvgCount++;
                avgAccum += delta;
                if (deltaAvgCount >= 9)
                {
                    double mean = avgAccum / deltaAvgCount;
                    deltaAvgCount = 0;
                    avgAccum = 0;
                    prevDelta = avgDelta;
                    avgDelta = mean;
                    if (Math.Abs(mean - prevDelta) > 0.5 || mean > 0.5)
                    {
                        EngineLog.Error("### Changed avgDelta " + mean.ToString(CultureInfo.InvariantCulture) + " prevDelta " + prevDelta.ToString(CultureInfo.InvariantCulture));
                        delta = minDelta + minDeltaBump;
                        if (IsNetworkAvailable && Math.Abs(t - prevSyncTimeInSeconds) > 2.0) Resync(t);
                    }
                }
            }
            if (delta > minDelta)
            {
                currentTimeInSeconds += delta;
                currentDateTime = currentDateTime.AddSeconds(delta);
                prevDeltaTime = t;
                StepTimedState(delta);
            }
            if (KX_ServerLayer.bAutoSyncTime && Math.Abs(t - prevSyncTimeInSeconds) > KX_ServerLayer.syncDurationSec && IsNetworkAvailable) Resync(t);
        }
        NetworkCheckStep(t);
    }

    /// <summary>What runs on the clock: only when it advanced, as the lock's and the chat's times are read from it.</summary>
    void StepTimedState(double delta)
    {
        if (player == null) return;
        player.Update(delta);
        if (player is { HasJoinedClan: true, clan: { } c })
        {
            c.activities?.Update();
            c.lockData?.Update();
        }
        if (KX_ServerLayer.bEnableChat) chatHandler?.Update();
    }

    void Resync(double t)
    {
        prevSyncTimeInSeconds = t;
        GetCurrentTime(syncTag);
    }

    public void HandleApplicationPause(bool bPause, bool bFromFocus)
    {
        if (!KX_ServerLayer.bEnabled || instance == null || !bIsLoggedIn || bPause == bApplicationPaused) return;
        bApplicationPaused = bPause;
        // Clan mates see the player go offline while the game is paused, not while its window merely lost focus.
        if (!bFromFocus && KX_ServerLayer.bEnableChat) instance.chatHandler?.SendStatus(!bPause);
        double t = RealTime();
        if (bPause) pauseTime = t;
        else if (t - pauseTime >= 5.0) instance.GetCurrentTime("pause");
    }

    internal static void SetTimeForTests(double seconds) => currentTimeInSeconds = seconds;

    /// <summary>Logout's return to the no-time state; the date keeps its value.</summary>
    void ResetClock()
    {
        deltaAvgCount = 0;
        avgAccum = 0;
        avgDelta = prevDelta = minDelta;
        bIsTimerInitialized = false;
        prevDeltaTime = -1;
        currentTimeInSeconds = prevSyncTimeInSeconds = 0;
        bRetryOnFailure = true;
        bIsBusySync = false;
        pauseTime = 0;
        bApplicationPaused = false;
    }

    public static string FormattedTime(long timeStampSec)
    {
        Span<char> text = stackalloc char[TimeTextMax];
        return new string(text[..FormatTime(timeStampSec, text)]);
    }

    /// <summary>The most characters <see cref="FormatTime"/> writes.</summary>
    public const int TimeTextMax = 48;

    /// <summary>
    /// Writes the countdown text of <see cref="FormattedTime"/> into <paramref name="into"/> (at least
    /// <see cref="TimeTextMax"/> long) without making a string; answers the characters written.
    /// </summary>
    public static int FormatTime(long timeStampSec, Span<char> into)
    {
        if (timeStampSec < 1) return Put(into, 0, "00m 00s");
        long days = timeStampSec / 86400, hours = timeStampSec / 3600 % 24, minutes = timeStampSec / 60 % 60, seconds = timeStampSec % 60;
        int n = 0;
        if (days > 0) return Put(into, Unit(into, Unit(into, n, days, "d "), hours, "h"), "");
        if (hours > 0) n = Unit(into, n, hours, "h ");
        if (hours > 0 || minutes > 0) n = Unit(into, n, minutes, "m ");
        else n = Put(into, n, "00m ");
        return Unit(into, n, seconds, "s");
    }

    /// <summary>
    /// What the countdown text of these seconds depends on: equal keys give equal texts, so a countdown redraws
    /// only when its key changes (once an hour while days are shown).
    /// </summary>
    public static long TimeTextKey(long timeStampSec) =>
        timeStampSec < 1 ? 0 : timeStampSec >= 86400 ? -(timeStampSec / 3600) : timeStampSec;

    /// <summary>Shows a countdown on a label; a text that did not change costs nothing, a changed one no new string.</summary>
    public static void ShowTime(UILabel? label, long timeStampSec)
    {
        if (label is null) return;
        Span<char> text = stackalloc char[TimeTextMax];
        label.SetText(text[..FormatTime(timeStampSec, text)]);
    }

    static int Unit(Span<char> into, int at, long value, string unit)
    {
        value.TryFormat(into[at..], out int written, default, CultureInfo.InvariantCulture);
        return Put(into, at + written, unit);
    }

    static int Put(Span<char> into, int at, string text)
    {
        text.AsSpan().CopyTo(into[at..]);
        return at + text.Length;
    }

    public static DateTime ConvertFromUnixTimestamp(double timestamp) => originDateTime.AddMilliseconds(Math.Round(timestamp * 1000.0));

    public static long ConvertToUnixTimestamp(DateTime date) => (long)Math.Floor((date - originDateTime).TotalSeconds);
}
