using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// Worker threads that write files (the catalogue's parse and save). They are background threads, so the process
/// does not wait for them by itself; the quit waits for them, within a bound, so a file is not cut off mid-save.
/// </summary>
public static class BackgroundWork
{
    static readonly object Gate = new();
    static int running;

    public static int Running
    {
        get { lock (Gate) return running; }
    }

    public static void Start(string name, Action work)
    {
        lock (Gate) running++;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { EngineLog.Error(name + " failed: " + e.Message); }
            finally
            {
                lock (Gate)
                {
                    running--;
                    Monitor.PulseAll(Gate);
                }
            }
        }) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Waits until no worker runs or the bound has passed; false when some still run.</summary>
    public static bool WaitForAll(TimeSpan bound)
    {
        var deadline = DateTime.UtcNow + bound;
        lock (Gate)
        {
            while (running > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }
}
