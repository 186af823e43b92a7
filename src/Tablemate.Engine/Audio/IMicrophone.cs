namespace Tablemate.Engine.Audio;

/// <summary>
/// A capture device writing mono samples into a buffer of a fixed length. Readers follow
/// <see cref="Position"/> and copy what was written with <see cref="GetData"/>.
/// </summary>
public interface IMicrophone : IDisposable
{
    /// <summary>Names of the capture devices; empty when the machine offers none.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Lowest and highest capture rate of a device; both 0 when it takes any rate.</summary>
    (int Min, int Max) GetDeviceCaps(string? device);

    /// <summary>
    /// Ends any running capture and starts a new one into a buffer of <paramref name="lengthSec"/> seconds.
    /// Without <paramref name="loop"/> the capture ends by itself when the buffer is full.
    /// Returns false with a readable reason when the device cannot be opened.
    /// </summary>
    bool Start(string? device, bool loop, int lengthSec, int frequency, out string? error);

    bool IsRecording { get; }

    /// <summary>Samples written so far; wraps to 0 at the buffer's end when looping, stays at the end otherwise.</summary>
    int Position { get; }

    int Frequency { get; }
    int BufferSamples { get; }
    bool Looping { get; }

    /// <summary>Copies samples from <paramref name="offsetSamples"/>, following the buffer around its end.</summary>
    void GetData(Span<float> destination, int offsetSamples);

    void End();
}
