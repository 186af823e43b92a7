using System.Text;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Net.Tcp;

public struct RTTStruct
{
    public short cmd;
    /// <summary>Average round trip in milliseconds.</summary>
    public int time;
    public int count;
}

/// <summary>
/// Round-trip times per command id, measured by matching sampled requests with replies that carry
/// their index id. Requests overtaken by a later reply wait aside and count as 5000 ms after 5 s.
/// </summary>
[LuaClass("Corvane.TCP.NetRTT")]
public class NetRTT
{
    public const int List_Size = 5000;
    const int MaxMilliseconds = 5000;
    const long DiscardAfterTicks = 50_000_000;


    readonly TcpClient tcp;
    readonly TimeProvider clock;
    bool isEnable;
    readonly Random random = new();
    readonly Dictionary<short, int> listenID = new();
    readonly List<OutputPacket> list = new(List_Size);
    int index;
    int count;
    List<OutputPacket> discardList = new();
    readonly Dictionary<short, RTTStruct> rttList = new();

    public NetRTT() : this(ClientServices.Current.Tcp)
    {
    }

    internal NetRTT(TcpClient tcp) : this(tcp, tcp.Clock)
    {
    }

    internal NetRTT(TcpClient tcp, TimeProvider clock)
    {
        this.tcp = tcp;
        this.clock = clock;
    }

    /// <summary>The running client's monitor.</summary>
    public static NetRTT Instance => ClientServices.Current.Rtt;

    public void Enable()
    {
        if (isEnable) return;
        isEnable = true;
        tcp.TcpConnectHandler += OnTcpConnect;
        tcp.SendTcpHanler += OnTcpSend;
        tcp.ReceiveTcpHanler += OnTcpReceived;
    }

    public void Disable()
    {
        if (!isEnable) return;
        isEnable = false;
        tcp.TcpConnectHandler -= OnTcpConnect;
        tcp.SendTcpHanler -= OnTcpSend;
        tcp.ReceiveTcpHanler -= OnTcpReceived;
        Reset();
    }

    /// <summary>Samples <paramref name="rate"/> percent of the requests with command id <paramref name="cmd"/>.</summary>
    [Tablemate.Lua.LuaName("_Register")]
    public void Register(short cmd, int rate)
    {
        if (!listenID.TryAdd(cmd, rate))
            Logger.Error("[NetRTT]Register: command " + cmd + " is already registered; keeping rate " + listenID[cmd]);
    }

    public void Unregister(short cmd) => listenID.Remove(cmd);

    /// <summary>Command id, average milliseconds and sample count for each measured command.</summary>
    public int[] GetRttList()
    {
        var result = new int[rttList.Count * 3];
        var i = 0;
        foreach (var rtt in rttList.Values)
        {
            result[i++] = rtt.cmd;
            result[i++] = rtt.time;
            result[i++] = rtt.count;
        }
        return result;
    }

    /// <summary>"cmd:ms," for each measured command, e.g. "1001:35,1002:120,".</summary>
    public string GetRTTListString()
    {
        var text = new StringBuilder();
        foreach (var rtt in rttList.Values) text.Append(rtt.cmd).Append(':').Append(rtt.time).Append(',');
        return text.ToString();
    }

    public void ClearRTTList() => rttList.Clear();

    /// <summary>Counts overtaken requests waiting 5 seconds or more as 5000 ms and forgets them.</summary>
    public void CheckDiscardList()
    {
        var now = Now();
        var kept = new List<OutputPacket>(discardList.Count);
        foreach (var pack in discardList)
        {
            if (now - pack.time < DiscardAfterTicks) kept.Add(pack);
            else RecordRTT(pack.CommandID, MaxMilliseconds);
        }
        discardList = kept;
    }

    public void Reset()
    {
        listenID.Clear();
        list.Clear();
        discardList.Clear();
        rttList.Clear();
        index = 0;
        count = 0;
    }

    public void OnDestroy()
    {
    }

    /// <summary>A new connection forgets everything, registrations included.</summary>
    void OnTcpConnect(string err) => Reset();

    void OnTcpSend(OutputPacket pack)
    {
        if (!isEnable) return;
        if (count > List_Size - 1)
        {
            EngineLog.Error("NetRTT循环队列满了");
            return;
        }
        if (!listenID.TryGetValue(pack.CommandID, out var rate) || random.Next(100) >= rate) return;
        pack.time = Now();
        if (list.Count < List_Size) list.Add(pack);
        else list[(index + count) % List_Size] = pack;
        count++;
    }

    void OnTcpReceived(InputPacket pack)
    {
        if (!isEnable || pack.IndexID <= 0) return;
        var received = pack.ReceivedAt != 0 ? pack.ReceivedAt : Now();
        if (count == 0 && discardList.Count == 0) return;
        for (var walked = 0; walked < count; walked++)
        {
            var p = (index + walked) % List_Size;
            var sample = list[p];
            // Index ids grow in send order: nothing further on can match.
            if (sample.IndexID > pack.IndexID) break;
            if (sample.IndexID != pack.IndexID) continue;
            for (var older = 0; older < walked; older++) discardList.Add(list[(index + older) % List_Size]);
            index = (p + 1) % List_Size;
            count -= walked + 1;
            Record(sample, received);
            return;
        }
        var waiting = discardList.FindIndex(d => d.IndexID == pack.IndexID);
        if (waiting < 0) return;
        Record(discardList[waiting], received);
        discardList.RemoveAt(waiting);
    }

    // From the moment the send thread wrote the request to the moment the receive thread had the reply, so the
    // frames the main thread takes to hand them over are not counted.
    void Record(OutputPacket sample, long received)
    {
        var sent = sample.WrittenAt != 0 ? sample.WrittenAt : sample.time;
        // Both sides truncated to 32 bits: right for round trips under about 214 seconds.
        var elapsed = unchecked((int)received - (int)sent) / 10_000;
        RecordRTT(sample.CommandID, elapsed);
    }

    void RecordRTT(short cmd, int time)
    {
        var t = Math.Min(MaxMilliseconds, time);
        rttList[cmd] = rttList.TryGetValue(cmd, out var rtt)
            ? new RTTStruct { cmd = cmd, time = (int)((t + (long)rtt.time * rtt.count) / (rtt.count + 1)), count = rtt.count + 1 }
            : new RTTStruct { cmd = cmd, time = t, count = 1 };
    }

    long Now() => Common.Ticks(clock);
}
