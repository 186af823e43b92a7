/*
 * Sends back whatever each client sends, so that both sides of a benchmark talk to the same peer.
 * The constructor starts the listener and an accept thread, which gives each connection its own
 * echo thread; Dispose ends them by closing the sockets they block on.
 */
using System.Net;
using System.Net.Sockets;

namespace Tablemate.Bench.Tcp;

/// <summary>A plain echo server on an ephemeral loopback port: one thread per connection copies bytes back.</summary>
sealed class LoopbackEcho : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<Socket> sockets = [];

    public LoopbackEcho()
    {
        listener.Start();
        new Thread(AcceptLoop) { IsBackground = true, Name = "echo accept" }.Start();
    }

    /// <summary>
    /// The system picks the port when the listener starts, so it is known only from then on.
    /// </summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    void AcceptLoop()
    {
        // Stopping the listener makes the blocked accept throw, which is the normal way out of
        // this loop.
        try
        {
            while (true)
            {
                var socket = listener.AcceptSocket();
                socket.NoDelay = true;
                // Dispose walks this list from another thread, hence the lock.
                lock (sockets) sockets.Add(socket);
                new Thread(() => Echo(socket)) { IsBackground = true, Name = "echo" }.Start();
            }
        }
        catch (SocketException)
        {
        }
    }

    static void Echo(Socket socket)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = socket.Receive(buffer)) > 0) socket.Send(buffer, 0, n, SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        listener.Stop();
        lock (sockets)
            foreach (var s in sockets) s.Dispose();
    }
}
