/*
 * Drives NetRTT without a socket: a TcpClient that is not connected only lends its delegates, and
 * Send and Reply invoke SendTcpHanler and ReceiveTcpHanler directly. Time moves only through
 * ManualClock.Advance, so expected round trips are exact milliseconds. The constructor enables
 * NetRTT and registers command 1001 at rate 100 before a test body runs. Results are read from
 * GetRttList as a flat run of command id, average milliseconds and sample count.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Tcp;

public class NetRttTests
{
    const short Cmd = 1001;
    const long TicksPerMs = 10_000;

    readonly TcpClient tcp = new();
    readonly ManualClock clock = new();
    readonly NetRTT rtt;

    public NetRttTests()
    {
        rtt = new NetRTT(tcp, clock);
        rtt.Enable();
        rtt.Register(Cmd, 100);
    }

    [Theory]
    [InlineData(100, 20)]
    [InlineData(0, 0)]
    public void The_rate_decides_which_requests_are_sampled(int rate, int expectedSamples)
    {
        // Uses its own command because a second registration of 1001 would keep the rate set in
        // the constructor.
        rtt.Register(2002, rate);
        for (var i = 0; i < 20; i++)
        {
            var pack = Send(2002);
            clock.Advance(10);
            Reply(pack);
        }
        // Twenty replies at 10 ms average to 10; with no samples the command has no entry, not one
        // with a zero count.
        Assert.Equal(expectedSamples == 0 ? [] : [2002, 10, expectedSamples], rtt.GetRttList());
    }

    [Fact]
    public void An_overtaking_reply_moves_older_samples_aside_where_their_late_replies_still_count()
    {
        // Sends happen at 0, 0 and 20 ms. The third is answered at 30 (10 ms) and the first at 50
        // (50 ms), which averages to 30 over two samples.
        var first = Send(Cmd);
        var second = Send(Cmd);
        clock.Advance(20);
        var third = Send(Cmd);
        clock.Advance(10);

        Reply(third);
        Assert.Equal([Cmd, 10, 1], rtt.GetRttList());

        clock.Advance(20);
        Reply(first);
        Assert.Equal([Cmd, (10 + 50) / 2, 2], rtt.GetRttList());

        // A repeated reply finds its sample already used, so the count stays at 2.
        Reply(third);
        Assert.Equal(2, rtt.GetRttList()[2]);

        // The second request is now 5050 ms old, so CheckDiscardList counts it as 5000: (5000 +
        // 60) / 3 gives 1686 in integer division. Its own late reply then adds nothing.
        clock.Advance(5000);
        rtt.CheckDiscardList();
        Assert.Equal([Cmd, (5000 + 30 * 2) / 3, 3], rtt.GetRttList());
        Reply(second);
        Assert.Equal(3, rtt.GetRttList()[2]);
    }

    [Fact]
    public void Overtaken_requests_stay_aside_for_less_than_5_seconds()
    {
        Send(Cmd);
        var later = Send(Cmd);
        Reply(later);
        clock.Advance(4999);
        rtt.CheckDiscardList();
        // The one sample is the later request; the overtaken one is 4999 ms old and still waits
        // for its reply.
        Assert.Equal(1, rtt.GetRttList()[2]);
    }

    [Fact]
    public void A_reply_slower_than_5_seconds_counts_as_5000()
    {
        var pack = Send(Cmd);
        clock.Advance(7000);
        Reply(pack);
        Assert.Equal("1001:5000,", rtt.GetRTTListString());
    }

    [Fact]
    public void After_a_reconnect_replies_to_old_requests_are_ignored_and_registrations_are_gone()
    {
        var old = Send(Cmd);
        // Raising the connect handler plays the reconnect. The fresh request goes unsampled too,
        // because its command is no longer registered.
        tcp.TcpConnectHandler!("");
        Reply(old);
        var fresh = Send(Cmd);
        Reply(fresh);
        Assert.Empty(rtt.GetRttList());
    }

    [Fact]
    public void Replies_with_index_id_zero_or_unknown_ids_change_nothing()
    {
        var pack = Send(Cmd);
        tcp.ReceiveTcpHanler!(Received(Cmd, 0));
        tcp.ReceiveTcpHanler!(Received(Cmd, pack.IndexID + 1000));
        clock.Advance(3);
        Reply(pack);
        Assert.Equal([Cmd, 3, 1], rtt.GetRttList());
    }

    [Fact]
    public void The_ring_wraps_and_refuses_a_5001st_outstanding_sample()
    {
        using var log = EngineLog.Capture();
        // Answering a full ring's worth first moves the positions on, so the next batch has to
        // wrap past the end.
        for (var i = 0; i < NetRTT.List_Size; i++) Reply(Send(Cmd));
        var outstanding = Enumerable.Range(0, NetRTT.List_Size).Select(_ => Send(Cmd)).ToList();
        var refused = Send(Cmd);
        Assert.True(log.Contains(LogSeverity.Error, "NetRTT循环队列满了"));

        Reply(refused);
        Assert.Equal(NetRTT.List_Size, rtt.GetRttList()[2]);
        // The newest stored request still matches after the refusal, even though its reply
        // overtakes the rest of the batch.
        Reply(outstanding[^1]);
        Assert.Equal(NetRTT.List_Size + 1, rtt.GetRttList()[2]);
    }

    [Fact]
    public void Disable_unsubscribes_and_forgets()
    {
        Reply(Send(Cmd));
        rtt.Disable();
        Assert.Null(tcp.SendTcpHanler);
        Assert.Empty(rtt.GetRttList());
    }

    [Fact]
    public void Registering_twice_keeps_the_first_rate_and_logs()
    {
        using var log = EngineLog.Capture();
        // Rate 0 would sample nothing, so the count of 1 below shows that rate 100 is still in
        // force.
        rtt.Register(Cmd, 0);
        Reply(Send(Cmd));
        Assert.Equal(1, rtt.GetRttList()[2]);
        Assert.True(log.Contains(LogSeverity.Error, "command 1001 is already registered"));
    }

    OutputPacket Send(short cmd)
    {
        var pack = new OutputPacket(cmd, 0, 0);
        tcp.SendTcpHanler!(pack);
        return pack;
    }

    void Reply(OutputPacket request) => tcp.ReceiveTcpHanler!(Received(request.CommandID, request.IndexID));

    static InputPacket Received(short cmd, int index)
    {
        // InputPacket expects the message from the command id on, so the 4-byte length field is
        // cut off.
        var frame = LoopbackPeer.Frame(cmd, index, []);
        return new InputPacket(frame[4..], frame.Length - 4);
    }

    sealed class ManualClock : TimeProvider
    {
        long ticks = 1_000_000 * TicksPerMs;

        public void Advance(long milliseconds) => ticks += milliseconds * TicksPerMs;

        public override long GetTimestamp() => ticks;

        /// <summary>
        /// Must agree with TicksPerMs: 10,000,000 ticks a second are 10,000 a millisecond.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }
}
