using System.Buffers.Binary;
using System.Diagnostics;
using Tablemate.Engine;
using Tablemate.Engine.Audio;

namespace Tablemate.Bench.Voice;

/// <summary>
/// 10 s of wide-band audio through the voice path (WAV in, message out, and back) against libspeex called in this
/// process with the same frames, and, for reference, Debian's speexenc/speexdec as whole processes on the same WAV.
/// Every side includes reading and writing files; speexenc runs at libspeex's default complexity (2) as the others do.
/// </summary>
public sealed class SpeexVoiceBenchmark : IBenchmark
{
    const int Seconds = 10;
    const int Rate = 16000;
    const int Runs = 15;
    // The two decode sides differ by a few percent while each run's flush of its WAV to disk varies by more, so the
    // medians need more turns to settle than the other lines do.
    const int DecodeRuns = 200;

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

            var raw = Path.Combine(dir.FullName, "speech.raw");
            var rawWav = Path.Combine(dir.FullName, "raw.wav");
            var frames = Seconds * Rate / 320;
            using var rawDecoder = new RawSpeex.Decoder();
            Check.That(Encode(wav, message) == frames && RawSpeex.Encode(wav, raw) == frames, $"10 s of wide band must make {frames} frames");
            Check.That(SameFrames(message, raw), "the voice message's Speex frames differ from the ones libspeex makes");
            Check.That(Decode(message, decoded) == Seconds * Rate && rawDecoder.Decode(raw, rawWav, Rate) == Seconds * Rate, "decoding lost samples");
            // Both decoders start fresh here, so the same frames must come out as the same samples.
            Check.That(File.ReadAllBytes(decoded).AsSpan().SequenceEqual(File.ReadAllBytes(rawWav)), "the voice path decodes other samples than libspeex does");

            // Each side leaves a clip's worth of large objects behind; collected before every turn, the collection they
            // cause is not charged to whichever side happens to run next.
            var encode = Measuring.SideBySideMs(() => Encode(wav, message), () => RawSpeex.Encode(wav, raw), Runs, reset: () => GC.Collect());
            var decode = Measuring.SideBySideMs(() => Decode(message, decoded), () => rawDecoder.Decode(raw, rawWav, Rate), DecodeRuns, reset: () => GC.Collect());
            // The reference lines are timed in turns with the voice path too, so a change in the machine's load between
            // measures does not show up as a change in their ratios.
            var encodeBesideTool = Measuring.SideBySideMs(() => Encode(wav, message), () => Tool("speexenc", $"-w --quality 4 --comp 2 \"{wav}\" \"{spx}\""), Runs);
            var decodeBesideTool = Measuring.SideBySideMs(() => Decode(message, decoded), () => Tool("speexdec", $"\"{spx}\" \"{spxWav}\""), Runs);

            return
            [
                new Measure("encode 10 s wide band, WAV to message", encode.Value, "ms", encode.Baseline, "libspeex in process", "<= 1.00x").Timed(encode),
                new Measure("decode 10 s wide band, message to WAV", decode.Value, "ms", decode.Baseline, "libspeex in process", "<= 1.00x").Timed(decode),
                new Measure("encode 10 s wide band, WAV to message", encodeBesideTool.Value, "ms", encodeBesideTool.Baseline, "speexenc process (reference)").Timed(encodeBesideTool),
                new Measure("decode 10 s wide band, message to WAV", decodeBesideTool.Value, "ms", decodeBesideTool.Baseline, "speexdec process (reference)").Timed(decodeBesideTool),
                new("encoded size, message vs Ogg Speex file", new FileInfo(message).Length / 1024.0, "KiB", new FileInfo(spx).Length / 1024.0, "speexenc"),
            ];
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>Encodes through the voice path; returns the number of frames.</summary>
    static int Encode(string wav, string message)
    {
        using var codecs = new VoiceCodecs();
        var encoder = new VoiceFrameEncoder(codecs);
        var mode = VoiceRecordingMode.Wide;
        encoder.Begin(mode);
        var packets = new List<VoicePacket>();
        encoder.Push(WavFile.Read(wav).Data, frame => packets.Add(new VoicePacket((ulong)packets.Count, mode.RateKHz, frame.ToArray())));
        File.WriteAllBytes(message, VoiceMessage.Write(packets));
        return packets.Count;
    }

    /// <summary>Both sides must do the same codec work: frame for frame, the message carries the bytes libspeex wrote.</summary>
    static bool SameFrames(string message, string raw)
    {
        var packets = VoiceMessage.Read(File.ReadAllBytes(message), out var error);
        var frames = new List<byte[]>();
        var bytes = File.ReadAllBytes(raw).AsSpan();
        while (bytes.Length >= 2)
        {
            var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
            frames.Add(bytes.Slice(2, length).ToArray());
            bytes = bytes[(2 + length)..];
        }
        return error == null && packets.Count == frames.Count && packets.Zip(frames).All(p => p.First.Payload.AsSpan().SequenceEqual(p.Second));
    }

    /// <summary>Decodes through the voice path; returns the number of samples.</summary>
    static int Decode(string message, string wav)
    {
        var clip = MicrophoneManager.Instance().Decode(Seconds, File.ReadAllBytes(message));
        WavFile.Write(wav, clip);
        return clip.Data.Length;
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
