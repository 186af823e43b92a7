using System.Text.Json;
using Tablemate.Engine;
using Tablemate.Engine.Audio;

namespace Tablemate.Client.Voice;

/// <summary>
/// Records voice messages from the local microphone, encodes them with Speex and decodes
/// received ones into a playable clip. It sits on a node after that node's
/// <see cref="MicrophoneInput"/> and <see cref="AudioSource"/>, and runs on the main thread.
/// </summary>
[LuaClass("MicrophoneManager")]
public sealed class MicrophoneManager : Behaviour
{
    public const string NodeName = "MicrophoneManager";
    public const int CaptureChunkSamples = 320;
    public const int DefaultMaxRecordingTime = 60;
    public const string RecordingStartEvent = "OnRecordingStart";
    public const string RecordingFinishEvent = "OnRecordingFinish";

    /// <summary>Used when the device reports no highest capture rate.</summary>
    const int FallbackDeviceMaxRate = 48000;

    static MicrophoneManager? instance;

    readonly VoiceCodecs codecs = new();
    readonly VoiceFrameEncoder frameEncoder;
    readonly CaptureChunkHandler onChunk;
    readonly EncodedFrameHandler onFrame;
    float[] resampled = [];
    readonly Random random;
    IMicrophone microphone = null!;
    CaptureChunkReader chunkReader = null!;
    IVoiceCallbacks? callbacks;
    VoiceRecordingMode mode = VoiceRecordingMode.Default;
    VoiceRecordingMode recordingMode = VoiceRecordingMode.Default;
    int maxRecordingTime = DefaultMaxRecordingTime;
    int captureRate;
    bool recording;
    ulong nextFrameIndex;
    float packetLoss;

    /// <summary>Frames kept from the current recording, in order.</summary>
    public List<VoicePacket> voiceArr = [];

    /// <summary>A finished recording is to be reported.</summary>
    public bool needFinishCallBack = true;

    public MicrophoneManager() : this(Random.Shared) { }

    internal MicrophoneManager(Random random, IVoiceCallbacks? callbacks = null)
    {
        this.random = random;
        this.callbacks = callbacks;
        frameEncoder = new VoiceFrameEncoder(codecs);
        onChunk = EncodeChunk;
        onFrame = KeepFrame;
    }

    /// <summary>The single manager, on its own node kept across scene loads, created on first use.</summary>
    public static MicrophoneManager Instance()
    {
        if (instance is { IsDestroyed: false }) return instance;
        var node = new Node(NodeName);
        node.DontDestroyOnLoad();
        node.AddComponent(new MicrophoneInput());
        node.AddComponent(new AudioSource());
        return instance = (MicrophoneManager)node.AddComponent(new MicrophoneManager());
    }

    protected override void Awake()
    {
        var input = GetComponent<MicrophoneInput>() ?? throw new InvalidOperationException($"{NodeName} needs a {nameof(MicrophoneInput)} before it");
        var source = GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{NodeName} needs an {nameof(AudioSource)} before it");
        microphone = input.Device;
        chunkReader = new CaptureChunkReader(microphone, CaptureChunkSamples);
        Player = new VoicePlayer(source);
    }

    protected override void OnDestroy()
    {
        if (recording) microphone.End();
        recording = false;
        codecs.Dispose();
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Share of encoded frames dropped while recording, 0..1. Dropping only loses speech the
    /// listener then never hears, so nothing is dropped unless a script asks for it.
    /// </summary>
    public float PacketLoss
    {
        get => packetLoss;
        set => packetLoss = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsLocal => true;

    /// <summary>The player received messages are decoded into; the scripts play the clip through it.</summary>
    public VoicePlayer Player { get; private set; } = null!;

    public bool IsRecording => recording;

    public void SetMicphoneRecordingMode(int level) => mode = VoiceRecordingMode.FromLevel(level);

    public void SetMaxRecordingTime(int recordingTime)
    {
        if (recordingTime <= 0)
        {
            Logger.Warning($"[SetMaxRecordingTime] {recordingTime} s is not a recording time; keeping {maxRecordingTime} s");
            return;
        }
        maxRecordingTime = recordingTime;
    }

    public void TryStartRecording()
    {
        if (microphone.Devices.Count == 0)
        {
            Logger.Warning("StartRecording():  no  devices can use!");
            RequestRecordPermission();
            return;
        }
        var (_, deviceMax) = microphone.GetDeviceCaps(null);
        var rate = Math.Min(mode.Rate, deviceMax > 0 ? deviceMax : FallbackDeviceMaxRate);
        if (recording) microphone.End();
        recording = false;
        if (!microphone.Start(null, false, maxRecordingTime, rate, out var error))
        {
            Logger.Error($"[StartRecording] the microphone did not start: {error}");
            RaiseRecordingStart(stateCode: "1", error);
            return;
        }
        captureRate = rate;
        recordingMode = mode;
        recording = true;
        OnRecordingStarted();
    }

    public void FinishRecording()
    {
        needFinishCallBack = true;
        StopRecording();
    }

    public void CancelRecording()
    {
        needFinishCallBack = false;
        StopRecording();
    }

    /// <summary>Encodes every whole capture chunk written since the last frame.</summary>
    protected override void Update()
    {
        if (recording) ReadCapturedChunks();
    }

    void OnRecordingStarted()
    {
        voiceArr = [];
        needFinishCallBack = true;
        chunkReader.Reset();
        frameEncoder.Begin(recordingMode);
        RaiseRecordingStart(stateCode: "0", error: null);
    }

    void ReadCapturedChunks() => chunkReader.ReadChunks(onChunk);

    void EncodeChunk(ReadOnlySpan<float> chunk)
    {
        if (captureRate == recordingMode.Rate)
        {
            frameEncoder.Push(chunk, onFrame);
            return;
        }
        var length = Resampler.OutputLength(chunk.Length, captureRate, recordingMode.Rate);
        if (resampled.Length < length) resampled = new float[length];
        Resampler.PickNearest(chunk, captureRate, recordingMode.Rate, resampled.AsSpan(0, length));
        frameEncoder.Push(resampled.AsSpan(0, length), onFrame);
    }

    void KeepFrame(ReadOnlySpan<byte> frame)
    {
        var index = nextFrameIndex++;
        if (packetLoss > 0 && random.NextDouble() <= packetLoss) return;
        voiceArr.Add(new VoicePacket(index, recordingMode.RateKHz, frame.ToArray()));
    }

    void StopRecording()
    {
        if (!recording)
        {
            Logger.Warning("[StopRecording] no recording!");
            return;
        }
        // Chunks that came in since the last frame are speech too.
        ReadCapturedChunks();
        var seconds = (int)Math.Round((double)microphone.Position / captureRate, MidpointRounding.ToEven);
        recording = false;
        OnRecordingEnded(seconds);
        microphone.End();
    }

    void OnRecordingEnded(int seconds)
    {
        var frames = voiceArr;
        voiceArr = [];
        if (!needFinishCallBack) return;
        var data = new VoiceData { length = seconds, byteData = VoiceMessage.Write(frames) };
        Notify(c => c.NotifyHandle(RecordingFinishEvent, data), RecordingFinishEvent);
    }

    void RaiseRecordingStart(string stateCode, string? error)
    {
        var json = error == null
            ? JsonSerializer.Serialize(new Dictionary<string, string> { ["stateCode"] = stateCode, ["Method"] = RecordingStartEvent })
            : JsonSerializer.Serialize(new Dictionary<string, string> { ["stateCode"] = stateCode, ["Method"] = RecordingStartEvent, ["error"] = error });
        Notify(c => c.NotifyHandle(json), RecordingStartEvent);
    }

    void RequestRecordPermission() => Notify(c => c.RequestRecordPermission(), "RequestRecordPermission");

    /// <summary>A failing listener must not stop the recording, so its error is only logged.</summary>
    void Notify(Action<IVoiceCallbacks> call, string what)
    {
        // The shell side the recorder reports to (the native module once the run state made it); tried on each event until there is one, then kept.
        callbacks ??= ClientServices.Current.Hooks.Voice;
        if (callbacks == null)
        {
            Logger.Trace($"[MicrophoneManager] {what}: no native module to report to");
            return;
        }
        try { call(callbacks); }
        catch (Exception e) { Logger.Warning($"[MicrophoneManager] {what} failed: {e.Message}"); }
    }

    /// <summary>
    /// Decodes a message into the player's clip. Repeated packets are skipped; decoding stops at the
    /// first damaged packet (layout, or a frame index that goes back or leaps ahead) and keeps what came
    /// before. The clip holds the frames the message carries, at most the recording limit: the declared
    /// length only draws a warning, so a message that lies about it cannot size an allocation.
    /// </summary>
    public AudioClip Decode(int seconds, byte[]? allData)
    {
        var message = allData ?? [];
        var packets = VoiceMessage.Locate(message, out var damage);
        if (message.Length == 0) Logger.Error("[Decode] the voice message is empty");
        var first = packets.Count > 0 ? packets[0].Mode : VoiceRecordingMode.Default;
        var limitSeconds = Math.Max(maxRecordingTime, DefaultMaxRecordingTime);
        var limitFrames = limitSeconds * first.Rate / first.FrameSamples;
        var fresh = InSequence(packets, limitFrames, ref damage);
        if (damage != null) Logger.Error($"[Decode] damaged voice message: {damage}; decoding the {fresh.Count} packets before it");
        if (fresh.Count > limitFrames)
        {
            Logger.Error($"[Decode] the voice message holds {fresh.Count} frames, more than the recording limit of {limitSeconds} s; the rest is left out");
            fresh.RemoveRange(limitFrames, fresh.Count - limitFrames);
        }
        var frameSamples = fresh.Count * first.FrameSamples;
        if (Math.Abs(frameSamples - Math.Max(seconds, 0) * (long)first.Rate) > first.Rate)
            Logger.Warning($"[Decode] the message says {seconds} s but its packets hold {(double)frameSamples / first.Rate:0.##} s");
        var clip = Player.Prepare(first.Rate, frameSamples);
        DecodeInto(clip.Data, first, message, fresh);
        return clip;
    }

    /// <summary>How far back a frame index may be and still count as a repeat or a late arrival.</summary>
    const int RepeatWindow = 16;

    /// <summary>
    /// The packets in frame order: repeats and late arrivals are left out; an index further back, or
    /// more frames ahead than a whole recording holds, is damage there (<paramref name="damage"/>).
    /// </summary>
    static List<VoicePacketLocation> InSequence(List<VoicePacketLocation> packets, int maxGap, ref string? damage)
    {
        var fresh = new List<VoicePacketLocation>(packets.Count);
        for (var i = 0; i < packets.Count; i++)
        {
            var index = packets[i].FrameIndex;
            if (fresh.Count > 0)
            {
                var last = fresh[^1].FrameIndex;
                if (index <= last && last - index <= RepeatWindow) continue;
                if (index <= last || index - last > (ulong)maxGap)
                {
                    damage = $"packet {i} {(index <= last ? "goes back" : "leaps ahead")} from frame {last} to {index}";
                    break;
                }
            }
            fresh.Add(packets[i]);
        }
        return fresh;
    }

    /// <summary>
    /// Decodes each frame into its 20 ms of the clip, back to back, up to the first frame that does not decode; frames
    /// at the clip's rate are decoded straight into it.
    /// </summary>
    // Runs once per message, too rarely for tiered compilation to optimize its loop.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void DecodeInto(Span<float> clip, VoiceRecordingMode clipMode, ReadOnlySpan<byte> message, List<VoicePacketLocation> packets)
    {
        float[] otherRate = [];
        for (var i = 0; i < packets.Count; i++)
        {
            var packet = packets[i];
            var slot = clip.Slice(i * clipMode.FrameSamples, clipMode.FrameSamples);
            var atClipRate = packet.Mode == clipMode;
            if (!atClipRate && otherRate.Length < packet.Mode.FrameSamples) otherRate = new float[packet.Mode.FrameSamples];
            var decoded = atClipRate ? slot : otherRate.AsSpan(0, packet.Mode.FrameSamples);
            if (!codecs.Decoder(packet.Mode).Decode(packet.FrameIn(message), decoded))
            {
                // The decoder left concealment there; the clip keeps silence from this frame on.
                slot.Clear();
                Logger.Error($"[Decode] frame {packet.FrameIndex} is not a valid Speex frame; decoding stops there");
                return;
            }
            // A frame of another rate still lasts 20 ms: bring it to the clip's rate rather than stretch it.
            if (!atClipRate) Resampler.PickNearest(decoded, packet.Mode.Rate, clipMode.Rate, slot);
        }
    }
}
