/*
 * Feeds a recorded clip into a CaptureBuffer without a thread of its own. Start picks the source
 * at the capture rate, stores the clock's time and resets the count of written samples. After
 * that, samples move only when a caller asks: IsRecording, Position, GetData and End run Pump
 * first, which writes what the clock says is due. BufferSamples, Looping and Frequency report the
 * last accepted Start without pumping.
 */
using System.Diagnostics;

namespace Tablemate.Engine.Audio;

/// <summary>
/// A microphone that "hears" a recorded sound: it writes the source into the capture buffer
/// as time passes, <paramref name="speed"/> times faster than real time, and silence after the
/// source ends. Time comes from a clock that tests may drive by hand.
/// </summary>
public sealed class FileMicrophone : IMicrophone
{
    /// <summary>
    /// Its length also caps each write in Pump, so one pass moves at most 4096 samples.
    /// </summary>
    static readonly float[] Silence = new float[4096];

    readonly float[] mono;
    readonly int sourceRate;
    readonly Func<TimeSpan> clock;
    readonly double speed;
    readonly string deviceName;
    CaptureBuffer? buffer;
    float[] source = [];
    TimeSpan startedAt;
    /// <summary>
    /// Counts samples since Start and does not wrap, unlike the buffer's position, so it can be
    /// compared with the time elapsed.
    /// </summary>
    long written;
    bool recording;

    public FileMicrophone(AudioClip source, double speed = 1, Func<TimeSpan>? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        this.speed = speed;
        sourceRate = source.Frequency;
        deviceName = "file:" + source.Name;
        mono = MixToMono(source);
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed;
        }
        this.clock = clock;
    }

    public static FileMicrophone FromWav(string path, double speed = 1, Func<TimeSpan>? clock = null) =>
        new(WavFile.Read(path), speed, clock);

    public IReadOnlyList<string> Devices => [deviceName];
    public (int Min, int Max) GetDeviceCaps(string? device) => (0, 0);

    public bool IsRecording { get { Pump(); return recording; } }
    public int Position { get { Pump(); return buffer?.Position ?? 0; } }
    public int Frequency { get; private set; }
    public int BufferSamples => buffer?.Length ?? 0;
    public bool Looping => buffer?.Loop ?? false;

    public bool Start(string? device, bool loop, int lengthSec, int frequency, out string? error)
    {
        // Runs before the arguments are checked, so a refused Start still ends the previous
        // capture, whose buffer stays readable.
        End();
        if (device != null && device != deviceName)
        {
            error = $"no capture device '{device}'";
            return false;
        }
        if (lengthSec <= 0 || frequency <= 0)
        {
            error = $"invalid capture of {lengthSec} s at {frequency} Hz";
            return false;
        }
        Frequency = frequency;
        source = frequency == sourceRate ? mono : Resampler.PickNearest(mono, sourceRate, frequency);
        buffer = new CaptureBuffer(checked(lengthSec * frequency), frequency, loop);
        startedAt = clock();
        written = 0;
        recording = true;
        error = null;
        return true;
    }

    public void GetData(Span<float> destination, int offsetSamples)
    {
        Pump();
        if (buffer is { } b) b.Read(destination, offsetSamples);
        else destination.Clear();
    }

    public void End()
    {
        // Pump does nothing once recording is false, so the samples due up to now must be written
        // first.
        Pump();
        recording = false;
    }

    public void Dispose() => End();

    void Pump()
    {
        if (!recording || buffer == null) return;
        // Computed from the start time on each call, so fractions cut off here do not add up to
        // drift. Half a second at speed 2 and 16000 Hz gives 16000.
        var due = (long)((clock() - startedAt).TotalSeconds * speed * Frequency);
        while (written < due && !buffer.Full)
        {
            var n = (int)Math.Min(due - written, Silence.Length);
            // A pass that reaches the source's end writes only its rest. With 10000 written, 12000
            // in the source and 16000 due, it writes 2000, and the next pass 4000 of silence.
            var fromSource = written < source.Length ? (int)Math.Min(n, source.Length - written) : 0;
            written += buffer.Write(fromSource > 0 ? source.AsSpan((int)written, fromSource) : Silence.AsSpan(0, n));
        }
        if (buffer.Full) recording = false;
    }

    static float[] MixToMono(AudioClip clip)
    {
        var data = clip.Data;
        if (clip.Channels == 1) return data.ToArray();
        var mono = new float[clip.Samples];
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0f;
            for (var c = 0; c < clip.Channels; c++) sum += data[i * clip.Channels + c];
            // Averaging keeps the mix within the range of its channels: 0.5 and 0.1 give 0.3.
            mono[i] = sum / clip.Channels;
        }
        return mono;
    }
}
