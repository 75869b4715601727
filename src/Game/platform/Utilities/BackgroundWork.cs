using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// Worker threads that write files (the catalogue's parse and save), and one long-lived writer the stores' writes
/// are handed to. They are background threads, so the process does not wait for them by itself; the quit waits
/// for them, within a bound, so a file is not cut off mid-save.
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

    // The one long-lived writer: a frame hands it work without waiting for a thread to start, which a loaded
    // machine makes take milliseconds each time.
    static readonly Queue<(string Name, Action Work)> queued = new();
    static Thread? writer;

    /// <summary>Starts the long-lived writer ahead of its first work, so that first hand-over does not start it.</summary>
    public static void PrepareWriter()
    {
        Thread? start = null;
        lock (Gate)
        {
            if (writer is null) start = writer = new Thread(Write) { IsBackground = true, Name = "background writer" };
        }
        start?.Start();
    }

    /// <summary>
    /// Runs the work on the long-lived writer thread, after the work handed to it before; counted like a worker, so
    /// the quit waits for it too.
    /// </summary>
    public static void Queue(string name, Action work)
    {
        lock (Gate)
        {
            running++;
            queued.Enqueue((name, work));
            Monitor.PulseAll(Gate);
        }
        PrepareWriter();
    }

    static void Write()
    {
        while (true)
        {
            (string Name, Action Work) next;
            lock (Gate)
            {
                while (queued.Count == 0) Monitor.Wait(Gate);
                next = queued.Dequeue();
            }
            try { next.Work(); }
            catch (Exception e) { EngineLog.Error(next.Name + " failed: " + e.Message); }
            finally
            {
                lock (Gate)
                {
                    running--;
                    Monitor.PulseAll(Gate);
                }
            }
        }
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
