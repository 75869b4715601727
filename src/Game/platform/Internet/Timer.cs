using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Platform.Network;

namespace Qorvanguard.Game.Platform.Internet;

/// <summary>
/// A server clock: one server time (Unix-epoch milliseconds) plus a monotonic stopwatch started at that moment.
/// Set from worker threads and read on the main thread, so the pair lives under one lock.
/// </summary>
public class Timer
{
    const long DriftMillis = 10000;

    readonly object gate = new();
    long? stopwatchStarted; // monotonic timestamp of the clock's TimeProvider; present exactly while set
    long initialServerTime;

    /// <summary>The monotonic and wall clocks; tests put a scripted provider here.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public bool IsInitialized { get { lock (gate) return stopwatchStarted.HasValue; } }

    /// <summary>The server time now; the device's UTC time while the clock is not set.</summary>
    public long CurrentMilliSeconds
    {
        get { lock (gate) return CurrentUnlocked(); }
    }

    long CurrentUnlocked() => stopwatchStarted is { } started
        ? initialServerTime + (long)Clock.GetElapsedTime(started).TotalMilliseconds
        : Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public void StartStopwatch(long serverTimeInMillis)
    {
        if (Debug.DebugLogEnabled) Debug.Log("KXTimer->>StartStopwatch()->>Setting serverTime: " + serverTimeInMillis);
        lock (gate)
        {
            initialServerTime = serverTimeInMillis;
            stopwatchStarted = Clock.GetTimestamp();
        }
    }

    public void StopStopwatch()
    {
        lock (gate)
        {
            if (!stopwatchStarted.HasValue) return;
            if (Debug.DebugLogEnabled) Debug.Log("KXTimer->>StopStopwatch->> Called");
            stopwatchStarted = null;
        }
    }

    /// <summary>Whether a fetched time should reset the clock: never below 1; always when unset; else on a drift above 10 s.</summary>
    public bool ShouldUpdate(long currentMillisFromServer)
    {
        try
        {
            if (currentMillisFromServer < 1) return false;
            lock (gate)
            {
                if (!stopwatchStarted.HasValue) return true;
                long diff = currentMillisFromServer - CurrentUnlocked();
                return diff < -DriftMillis || diff > DriftMillis;
            }
        }
        catch (Exception e)
        {
            Debug.Log("KXTimer->>ShouldUpdate->>Exception->>" + e.Message);
            return false;
        }
    }

    public void SetServerTimeInMillis(long timeInMillis, bool shouldForceUpdate)
    {
        // Test and update under one lock so two workers cannot interleave between them.
        lock (gate)
        {
            if (shouldForceUpdate || ShouldUpdate(timeInMillis)) StartStopwatch(timeInMillis);
        }
    }

    /// <summary>Sets the clock from an HTTP response's "Date" header (no drift test).</summary>
    public void SetServerTimeFromServerResponse(ResponseHeader? responseHeaders)
    {
        try
        {
            var date = responseHeaders?.Date;
            if (string.IsNullOrEmpty(date)) return;
            long millis = Util.GetMillisFromServerTime(date);
            Debug.Log("KXTimer->>ServerTime: " + date + ", Millis: " + millis);
            if (millis > 0) StartStopwatch(millis);
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Runs <see cref="RefreshTimeFromServer"/> on the connectivity service's component.</summary>
    public void RefreshCurrentTimeFromServer(Action<long>? callback, int retryCount, float timeoutInSec) =>
        KXInternet.Instance.StartRoutine(RefreshTimeFromServer(callback, retryCount, timeoutInSec));

    /// <summary>
    /// Up to retryCount one-shot fetches, each waited for at most timeoutInSec of real time; the callback gets
    /// the time (below 1 when every attempt failed). Each attempt waits for its own fetch only.
    /// </summary>
    public IEnumerator RefreshTimeFromServer(Action<long>? callback, int retryCount, float timeoutInSec)
    {
        var holder = new RefreshResult();
        while (true)
        {
            int taken = retryCount--;
            if (taken <= 0 || holder.Time >= 1) break;
            int attempt = holder.BeginAttempt();
            float waited = 0f;
            KXInternet.Instance.GetCurrentTimeMillisFromServer(millis =>
            {
                Debug.Log("KXTimer->>RefreshTimeFromServer->>currentMillis->>" + millis);
                holder.Complete(attempt, millis);
                SetServerTimeInMillis(millis, false);
            });
            while (!holder.IsComplete(attempt) && waited < timeoutInSec)
            {
                yield return new WaitRealSeconds(0.5f);
                waited += 0.5f;
            }
            if (waited >= timeoutInSec && holder.Time < 1)
                Debug.Log("KXTimer->>RefreshTimeFromServer->>Timeout Occured, TotalTimeTaken: " + waited.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + ", TimeoutInSec: " + timeoutInSec.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (callback != null)
        {
            Debug.Log("KXTimer->>RefreshTimeFromServer->>Returning time to callback->>" + holder.Time);
            callback(holder.Time);
        }
    }

    /// <summary>
    /// The refresh's shared result, written from fetch workers: the best time seen and which attempt has
    /// completed. A late fetch still brings its time but never ends a later attempt's wait.
    /// </summary>
    sealed class RefreshResult
    {
        readonly object gate = new();
        long time;
        int attempt;
        bool complete;

        public long Time { get { lock (gate) return time; } }

        public int BeginAttempt()
        {
            lock (gate)
            {
                complete = false;
                return ++attempt;
            }
        }

        public void Complete(int ofAttempt, long millis)
        {
            lock (gate)
            {
                if (millis >= 1 || time < 1) time = millis;
                if (ofAttempt == attempt || millis >= 1) complete = true;
            }
        }

        public bool IsComplete(int ofAttempt)
        {
            lock (gate) return complete && ofAttempt == attempt;
        }
    }
}
