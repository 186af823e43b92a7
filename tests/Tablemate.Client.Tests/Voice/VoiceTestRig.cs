/*
 * Provides what the voice tests share: a callback sink that keeps what the recorder reports, a
 * microphone whose start fails, and a rig that runs a MicrophoneManager on a node of its own
 * engine. The rig owns the clock: Run moves it and then steps the engine, while the file-backed
 * microphone reads the same clock. Record makes one whole recording and returns its data, which
 * Packets decodes.
 */
using Tablemate.Engine;
using Tablemate.Engine.Audio;
using Tablemate.Engine.Tests.Audio;

namespace Tablemate.Client.Tests.Voice;

/// <summary>What the recorder reported, in order.</summary>
sealed class RecordedCallbacks : IVoiceCallbacks
{
    public readonly List<string> Json = [];
    public readonly List<(string Id, VoiceData Data)> Voice = [];
    public int PermissionRequests;
    public bool ThrowOnJson;

    public void NotifyHandle(string jsonData)
    {
        Json.Add(jsonData);
        // The message is stored before the throw, so a test can still see the one whose handling
        // failed.
        if (ThrowOnJson) throw new InvalidOperationException("script error");
    }

    public void NotifyHandle(string csID, VoiceData data) => Voice.Add((csID, data));
    public void RequestRecordPermission() => PermissionRequests++;
}

/// <summary>A microphone that lists the given devices and never opens.</summary>
sealed class UnavailableMicrophone(params string[] devices) : IMicrophone
{
    public IReadOnlyList<string> Devices => devices;
    public (int Min, int Max) GetDeviceCaps(string? device) => (0, 0);

    public bool Start(string? device, bool loop, int lengthSec, int frequency, out string? error)
    {
        error = "device busy";
        return false;
    }

    public bool IsRecording => false;
    public int Position => 0;
    public int Frequency => 0;
    public int BufferSamples => 0;
    public bool Looping => false;
    public void GetData(Span<float> destination, int offsetSamples) => destination.Clear();
    public void End() { }
    public void Dispose() { }
}

/// <summary>
/// A recorder on its node in a headless engine, fed by a generated sweep through the
/// file-backed microphone on a clock that moves with the engine's frames.
/// </summary>
sealed class VoiceTestRig
{
    public const int SourceRate = 16000;
    public static readonly float[] Speech = TestSignals.Sweep(SourceRate, 8.0, 200, 3400);

    readonly GameEngine engine = new();
    TimeSpan now;
    public readonly RecordedCallbacks Callbacks = new();
    public readonly MicrophoneManager Manager;

    public VoiceTestRig(IMicrophone? microphone = null, int seed = 1)
    {
        // The lambda reads the field at each call, so this microphone follows Run without being
        // told. One passed in by a test takes its place.
        microphone ??= new FileMicrophone(AudioClip.FromFloats("speech", Speech, 1, SourceRate), 1, () => now);
        var node = new Node(MicrophoneManager.NodeName, null, engine);
        node.AddComponent(new MicrophoneInput(microphone));
        node.AddComponent(new AudioSource(new NullAudioBackend()));
        Manager = (MicrophoneManager)node.AddComponent(new MicrophoneManager(new Random(seed), Callbacks));
    }

    /// <summary>Lets time pass in frames of 1/30 s.</summary>
    public void Run(double seconds)
    {
        // At least one frame runs, even for zero seconds.
        var frames = Math.Max(1, (int)Math.Round(seconds * 30));
        var start = now.Ticks;
        var span = TimeSpan.FromSeconds(seconds).Ticks;
        for (var i = 1; i <= frames; i++)
        {
            // Times are taken from the start rather than summed, so rounding does not pile up and
            // the last frame lands exactly on start plus span. One second is 10,000,000 ticks in
            // 30 frames: the first ends at 333,333, the third at 1,000,000.
            var next = new TimeSpan(start + span * i / frames);
            var step = (float)(next - now).TotalSeconds;
            // The clock moves before the frame runs, so the engine's components find the new
            // samples already there.
            now = next;
            engine.RunFrame(step);
        }
    }

    public VoiceData Record(double seconds)
    {
        // Remembers where the next report will land, so that earlier recordings of the same rig
        // are skipped. If this one reports nothing, the index below throws.
        var reported = Callbacks.Voice.Count;
        Manager.TryStartRecording();
        Run(seconds);
        Manager.FinishRecording();
        return Callbacks.Voice[reported].Data;
    }

    public static List<VoicePacket> Packets(VoiceData data)
    {
        var packets = VoiceMessage.Read(data.byteData, out var error);
        Assert.Null(error);
        return packets;
    }
}
