using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Qorvanguard.StandIn;

/// <summary>
/// Answers NTP client requests (mode 3) on a UDP loopback port with a server reply (mode 4) whose transmit
/// timestamp is the stand-in's clock, so the time probes run their real decode path.
/// </summary>
public sealed class NtpResponder : IAsyncDisposable
{
    const long SecondsFrom1900To1970 = 2208988800L;
    const int PacketSize = 48;

    readonly TimeProvider time;
    readonly CancellationTokenSource stop = new();
    UdpClient? socket;
    Task? loop;

    public NtpResponder(TimeProvider time) { this.time = time; }

    public int Port { get; private set; }

    /// <summary>Requests seen, for tests.</summary>
    public int RequestCount => requestCount;
    int requestCount;

    public int Start(int port = 0)
    {
        socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
        Port = ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
        loop = Task.Run(() => RunAsync(socket, stop.Token));
        return Port;
    }

    async Task RunAsync(UdpClient udp, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            UdpReceiveResult request;
            try { request = await udp.ReceiveAsync(cancel).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            if (request.Buffer.Length < PacketSize || (request.Buffer[0] & 0x07) != 3) continue;
            Interlocked.Increment(ref requestCount);
            var reply = BuildReply(request.Buffer, time.GetUtcNow());
            try { await udp.SendAsync(reply, request.RemoteEndPoint, cancel).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { }
        }
    }

    /// <summary>A server reply to one request: same version, mode 4, stratum 1, all three timestamps now.</summary>
    public static byte[] BuildReply(byte[] request, DateTimeOffset now)
    {
        var reply = new byte[PacketSize];
        int version = (request[0] >> 3) & 0x07;
        reply[0] = (byte)((version << 3) | 4);
        reply[1] = 1;
        reply[2] = request[2];
        reply[3] = 0xEC; // precision about 2^-20 s
        Array.Copy(request, 40, reply, 24, 8); // originate = the client's transmit timestamp
        WriteTimestamp(reply, 32, now);
        WriteTimestamp(reply, 40, now);
        return reply;
    }

    public static void WriteTimestamp(byte[] packet, int offset, DateTimeOffset when)
    {
        long ms = when.ToUnixTimeMilliseconds() + SecondsFrom1900To1970 * 1000;
        uint seconds = (uint)(ms / 1000);
        // Rounded up so that a client's (fraction × 1000) >> 32 gives back the same millisecond.
        uint fraction = (uint)((((ms % 1000) << 32) + 999) / 1000);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(offset), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(offset + 4), fraction);
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        socket?.Dispose();
        if (loop != null) { try { await loop.ConfigureAwait(false); } catch (OperationCanceledException) { } }
        stop.Dispose();
    }
}
