/*
 * Captures from an OpenAL device through one background thread per capture. Start opens the
 * device, creates a new CaptureBuffer and launches Drain, which moves samples from the device into
 * that buffer until End sets the stopping flag or a buffer without looping is full. Readers reach
 * the samples through Position and GetData, which go to the buffer and not to the device. The
 * device stays open until End, even when the thread has finished by itself.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Audio;

/// <summary>
/// Microphone over OpenAL capture. A background thread drains the device every few
/// milliseconds into the capture buffer, so slow frames never overrun the device.
/// </summary>
public sealed class OpenAlMicrophone : IMicrophone
{
    static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Guards the changes Start and End make to the device, thread and flags. The capture thread
    /// does not take it and relies on the volatile flags and on End joining it.
    /// </summary>
    readonly object gate = new();
    CaptureBuffer? buffer;
    IntPtr device;
    Thread? pump;
    volatile bool stopping;
    volatile bool recording;

    public IReadOnlyList<string> Devices
    {
        get
        {
            // Without the library the list is empty, as on a machine without capture devices, and
            // only the log tells the two apart.
            try { return OpenAlCapture.DeviceNames(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                EngineLog.Error($"[Microphone] OpenAL is not available: {e.Message}");
                return [];
            }
        }
    }

    /// <summary>OpenAL resamples to whatever rate is asked for.</summary>
    public (int Min, int Max) GetDeviceCaps(string? device) => (0, 0);

    public bool IsRecording => recording;
    public int Position => buffer?.Position ?? 0;
    public int Frequency { get; private set; }
    public int BufferSamples => buffer?.Length ?? 0;
    public bool Looping => buffer?.Loop ?? false;

    public bool Start(string? deviceName, bool loop, int lengthSec, int frequency, out string? error)
    {
        // The old thread must be gone and its device closed before the fields are replaced. A
        // Start that then fails leaves no capture running.
        End();
        if (lengthSec <= 0 || frequency <= 0)
        {
            error = $"invalid capture of {lengthSec} s at {frequency} Hz";
            return false;
        }
        IntPtr opened;
        try
        {
            // A device queue of half a second is plenty at a 10 ms drain.
            opened = OpenAlCapture.alcCaptureOpenDevice(deviceName, (uint)frequency, OpenAlCapture.FormatMono16, Math.Max(frequency / 2, 1024));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = $"OpenAL is not available: {e.Message}";
            return false;
        }
        if (opened == IntPtr.Zero)
        {
            // No device was opened, so the error is asked for with a null handle.
            var code = OpenAlCapture.alcGetError(IntPtr.Zero);
            error = $"cannot open capture device '{deviceName ?? "default"}' at {frequency} Hz (OpenAL error 0x{code:X})";
            return false;
        }
        lock (gate)
        {
            device = opened;
            Frequency = frequency;
            // Must be set before the thread starts, because DrainUntilStopped reads this field
            // once and keeps that buffer for its whole run.
            buffer = new CaptureBuffer(checked(lengthSec * frequency), frequency, loop);
            stopping = false;
            recording = true;
            OpenAlCapture.alcCaptureStart(device);
            pump = new Thread(Drain) { IsBackground = true, Name = "microphone capture" };
            pump.Start();
        }
        error = null;
        return true;
    }

    public void GetData(Span<float> destination, int offsetSamples)
    {
        if (buffer is { } b) b.Read(destination, offsetSamples);
        else destination.Clear();
    }

    public void End()
    {
        Thread? thread;
        lock (gate)
        {
            // Taking the thread out of the field lets a repeated End find null and skip the join.
            thread = pump;
            pump = null;
            stopping = true;
        }
        // Waits for the drain loop to leave before the device it reads is closed. A thread joining
        // itself would wait forever, hence the second test.
        if (thread != null && thread != Thread.CurrentThread) thread.Join();
        lock (gate)
        {
            // Nothing was opened or an earlier End has closed it, so calling End or Dispose again
            // does no harm.
            if (device == IntPtr.Zero) return;
            OpenAlCapture.alcCaptureStop(device);
            OpenAlCapture.alcCaptureCloseDevice(device);
            device = IntPtr.Zero;
            recording = false;
        }
    }

    public void Dispose() => End();

    void Drain()
    {
        try { DrainUntilStopped(); }
        catch (Exception e)
        {
            // An escaped exception would end the process from this thread.
            EngineLog.Error($"[Microphone] capture failed: {e.Message}");
            // Readers see the capture as ended, while the device waits for End to close it.
            recording = false;
        }
    }

    unsafe void DrainUntilStopped()
    {
        var pcm = new short[4096];
        var samples = new float[pcm.Length];
        var target = buffer!;
        while (!stopping)
        {
            var available = OpenAlCapture.AvailableSamples(device);
            while (available > 0 && !target.Full)
            {
                // Splits a backlog to fit the scratch arrays: 10000 available samples are read as
                // 4096, 4096 and 1808.
                var n = Math.Min(available, pcm.Length);
                fixed (short* p = pcm) OpenAlCapture.alcCaptureSamples(device, p, n);
                Pcm16.ToFloats(pcm.AsSpan(0, n), samples);
                // Near the end of a buffer without looping, Write takes only what fits and the
                // rest of this block is dropped. Full then ends both loops.
                target.Write(samples.AsSpan(0, n));
                available -= n;
            }
            if (target.Full)
            {
                // A capture without looping ends by itself once its buffer is full.
                recording = false;
                return;
            }
            // Keeps the thread from spinning on an empty device. End may have to wait out this
            // pause before its join returns.
            Thread.Sleep(PollInterval);
        }
    }
}
