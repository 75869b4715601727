using System.Net.Sockets;
using System.Text;

namespace Qorvanguard.Game.Tests.Clans.Chat;

/// <summary>A bare socket to the stand-in's chat server: sends lines as given and reads what comes back.</summary>
public sealed class RawIrc : IDisposable
{
    readonly TcpClient tcp = new();
    readonly NetworkStream stream;
    readonly StreamReader reader;
    readonly List<string> heard = [];

    /// <param name="receiveBuffer">The socket's receive buffer in bytes (0: the system's), for a client that reads slowly or not at all.</param>
    public RawIrc(int port, int receiveBuffer = 0)
    {
        if (receiveBuffer > 0) tcp.ReceiveBufferSize = receiveBuffer;
        tcp.Connect("127.0.0.1", port);
        stream = tcp.GetStream();
        reader = new StreamReader(stream, Encoding.UTF8);
    }

    public IReadOnlyList<string> Heard => heard;

    public void Send(string line) => SendBytes(Encoding.UTF8.GetBytes(line + "\r\n"));

    public void SendBytes(byte[] bytes)
    {
        try { stream.Write(bytes); }
        catch (IOException) { }
    }

    public RawIrc Register(string password, string nick)
    {
        Send("PASS " + password);
        Send("NICK " + nick);
        Send("USER " + nick + " 0 * :" + nick);
        return this;
    }

    /// <summary>Reads until a line holds the text; the line, or null when the time runs out or the server closes.</summary>
    public string? Until(string text, double seconds = 5)
    {
        foreach (var h in heard) if (h.Contains(text, StringComparison.Ordinal)) { heard.Remove(h); return h; }
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            var line = ReadLine(end);
            if (line == null) return null;
            if (line.Contains(text, StringComparison.Ordinal)) return line;
            heard.Add(line);
        }
        return null;
    }

    /// <summary>
    /// Reads until a line holds the text for as long as the server gets the processor for it (a stand-in starting
    /// on a loaded machine may take far longer than a few seconds of wall clock); fails naming what never came.
    /// </summary>
    public string Await(string text, string what, double seconds = 30)
    {
        var patience = new Qorvanguard.Tests.Support.Patience(seconds);
        while (true)
        {
            if (Until(text, 1) is { } line) return line;
            patience.Check(what);
        }
    }

    /// <summary>Every line that arrives within the time.</summary>
    public List<string> Drain(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        var got = new List<string>(heard);
        heard.Clear();
        while (DateTime.UtcNow < end && ReadLine(end) is { } l) got.Add(l);
        return got;
    }

    /// <summary>Whether the server closed the socket within the time.</summary>
    public bool Closed(double seconds = 5)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            try
            {
                tcp.ReceiveTimeout = Math.Max(1, (int)(end - DateTime.UtcNow).TotalMilliseconds);
                if (reader.ReadLine() == null) return true;
            }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut }) { return false; }
            catch (IOException) { return true; }
        }
        return false;
    }

    string? ReadLine(DateTime end)
    {
        try
        {
            tcp.ReceiveTimeout = Math.Max(1, (int)(end - DateTime.UtcNow).TotalMilliseconds);
            return reader.ReadLine();
        }
        catch (IOException) { return null; }
    }

    public void Dispose() => tcp.Dispose();
}
