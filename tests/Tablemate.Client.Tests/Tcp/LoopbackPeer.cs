using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Tests.Tcp;

/// <summary>A scripted server on an ephemeral loopback port: the test decides every byte it sends.</summary>
sealed class LoopbackPeer : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<Socket> accepted = [];

    public LoopbackPeer() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Socket Accept()
    {
        var accept = listener.AcceptSocketAsync();
        if (!accept.Wait(Patience)) throw new TimeoutException("no client connected");
        var socket = accept.Result;
        socket.NoDelay = true;
        socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        accepted.Add(socket);
        return socket;
    }

    /// <summary>True when a second client is waiting to be accepted.</summary>
    public bool HasPendingClient() => listener.Pending();

    public static byte[] Frame(short cmd, int index, byte[] body, short mark = 0, short err = 0) =>
        PacketFrame.Frame(cmd, index, mark, err, body);

    /// <summary>Reads one frame as the client sent it.</summary>
    public static InputPacket ReadFrame(Socket socket)
    {
        var length = new byte[4];
        ReadAll(socket, length);
        var message = new byte[BinaryPrimitives.ReadInt32LittleEndian(length)];
        ReadAll(socket, message);
        return new InputPacket(message, message.Length);
    }

    /// <summary>True when the client closed its side (a read returns 0).</summary>
    public static bool ClosedByClient(Socket socket)
    {
        try
        {
            return socket.Receive(new byte[1]) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    static void ReadAll(Socket socket, byte[] buffer)
    {
        for (var at = 0; at < buffer.Length;)
        {
            var n = socket.Receive(buffer, at, buffer.Length - at, SocketFlags.None);
            if (n == 0) throw new EndOfStreamException("client closed mid-frame");
            at += n;
        }
    }

    public void Dispose()
    {
        foreach (var s in accepted) s.Dispose();
        listener.Stop();
    }
}

static class Wait
{
    /// <summary>Runs <paramref name="step"/> until <paramref name="done"/> holds; fails the test after 10 s.</summary>
    public static void Until(Func<bool> done, Action? step = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            step?.Invoke();
            if (done()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached in 10 s");
            Thread.Sleep(1);
        }
    }
}
