/*
 * Runs a real loopback round trip with a clock whose answer depends on the calling thread's name,
 * so the measured time reveals which threads took the two stamps. The test thread pumps
 * TickClient, which delivers the callbacks, and reads 9 s.
 */
namespace Tablemate.Client.Tests.Tcp;

public sealed class NetRttThreadStampTests
{
    /// <summary>Each thread reads its own time: the send thread 1 s, the receive thread 1.35 s, any other 9 s.</summary>
    sealed class ThreadClock : TimeProvider
    {
        public override long GetTimestamp() => Thread.CurrentThread.Name switch
        {
            "tcp send" => 10_000_000,
            "tcp receive" => 13_500_000,
            _ => 90_000_000,
        };

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }

    [Fact]
    public void A_round_trip_runs_from_the_send_threads_write_to_the_receive_threads_read_not_from_frame_to_frame()
    {
        using var peer = new LoopbackPeer();
        var tcp = new TcpClient { Clock = new ThreadClock() };
        var rtt = new NetRTT(tcp);
        rtt.Enable();
        tcp.connectWithIP("127.0.0.1", peer.Port);
        using var server = peer.Accept();
        var connected = false;
        tcp.TcpConnectHandler += _ => connected = true;
        Wait.Until(() => connected, tcp.TickClient);
        // Comes after the connect callback, since a connect clears the registrations.
        rtt.Register(1001, 100);
        var received = 0;
        tcp.ReceiveTcpHanler += _ => received++;

        tcp.Enqueue(new OutputPacket(1001, 0, [1, 2, 3], 16));
        tcp.TickClient();
        var request = LoopbackPeer.ReadFrame(server);
        server.Send(LoopbackPeer.Frame(request.CommandID, request.IndexID, []));
        Wait.Until(() => received == 1, tcp.TickClient);

        // 13,500,000 - 10,000,000 ticks is 350 ms. Two stamps taken on the pumping thread would
        // both read 9 s and give 0.
        Assert.Equal([1001, 350, 1], rtt.GetRttList());
        tcp.disConnect();
    }
}
