using System.Diagnostics;
using Tablemate.Engine;
using Tablemate.Engine.Audio;

namespace Tablemate.Bench.Voice;

/// <summary>
/// 10 s of wide-band audio through the voice path (WAV in, message out, and back) against
/// Debian's speexenc/speexdec on the same WAV. Both sides include reading and writing files;
/// speexenc runs at libspeex's default complexity (2) so both encoders do the same work.
/// </summary>
public sealed class SpeexVoiceBenchmark : IBenchmark
{
    const int Seconds = 10;
    const int Rate = 16000;
    const int Runs = 15;

    public string Name => "voice speex";

    public IEnumerable<Measure> Run()
    {
        // The manager decodes on its node, so an engine has to exist on this thread.
        _ = new GameEngine();
        var dir = Directory.CreateTempSubdirectory("voice-bench");
        try
        {
            var wav = Path.Combine(dir.FullName, "speech.wav");
            WavFile.Write(wav, AudioClip.FromFloats("speech", Speech(), 1, Rate));
            var message = Path.Combine(dir.FullName, "speech.voice");
            var decoded = Path.Combine(dir.FullName, "decoded.wav");
            var spx = Path.Combine(dir.FullName, "speech.spx");
            var spxWav = Path.Combine(dir.FullName, "speexdec.wav");

            var (encodeMs, speexencMs) = InterleavedMedians(() => Encode(wav, message), () => Tool("speexenc", $"-w --quality 4 --comp 2 \"{wav}\" \"{spx}\""));
            var (decodeMs, speexdecMs) = InterleavedMedians(() => Decode(message, decoded), () => Tool("speexdec", $"\"{spx}\" \"{spxWav}\""));

            return
            [
                new("encode 10 s wide band, WAV to message", encodeMs, "ms", speexencMs, "speexenc", "no slower (ratio <= 1)"),
                new("decode 10 s wide band, message to WAV", decodeMs, "ms", speexdecMs, "speexdec", "no slower (ratio <= 1)"),
                new("encoded size, message vs Ogg Speex file", new FileInfo(message).Length / 1024.0, "KiB", new FileInfo(spx).Length / 1024.0, "speexenc"),
            ];
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Median times of both sides, run turn about after a warm-up, so a change in the
    /// machine's load during the run weighs on both alike.
    /// </summary>
    static (double Ours, double Baseline) InterleavedMedians(Action ours, Action baseline)
    {
        ours();
        baseline();
        var a = new double[Runs];
        var b = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var watch = Stopwatch.StartNew();
            ours();
            a[i] = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            baseline();
            b[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(a);
        Array.Sort(b);
        return (a[Runs / 2], b[Runs / 2]);
    }

    static void Encode(string wav, string message)
    {
        using var codecs = new VoiceCodecs();
        var encoder = new VoiceFrameEncoder(codecs);
        var mode = VoiceRecordingMode.Wide;
        encoder.Begin(mode);
        var packets = new List<VoicePacket>();
        encoder.Push(WavFile.Read(wav).Data, frame => packets.Add(new VoicePacket((ulong)packets.Count, mode.RateKHz, frame)));
        File.WriteAllBytes(message, VoiceMessage.Write(packets));
    }

    static void Decode(string message, string wav)
    {
        var clip = MicrophoneManager.Instance().Decode(Seconds, File.ReadAllBytes(message));
        WavFile.Write(wav, clip);
    }

    static void Tool(string name, string arguments)
    {
        var start = new ProcessStartInfo(name, arguments) { RedirectStandardError = true, RedirectStandardOutput = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{name} did not start");
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{name} exited with {process.ExitCode}");
    }

    /// <summary>A sweep with a syllable-like loudness envelope, so the encoder sees changing sound.</summary>
    static float[] Speech()
    {
        var samples = new float[Seconds * Rate];
        double phase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            var hz = 200 + 3000 * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 0.3 * t));
            phase += 2 * Math.PI * hz / Rate;
            var envelope = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 4 * t);
            samples[i] = (float)(0.6 * envelope * Math.Sin(phase));
        }
        return samples;
    }
}
