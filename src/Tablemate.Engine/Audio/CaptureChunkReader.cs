namespace Tablemate.Engine.Audio;

/// <summary>Receives one chunk; the samples are only valid during the call.</summary>
public delegate void CaptureChunkHandler(ReadOnlySpan<float> chunk);

/// <summary>Reads a microphone's new samples in whole chunks; samples short of a chunk wait for the next read.</summary>
public sealed class CaptureChunkReader
{
    readonly IMicrophone microphone;
    readonly float[] chunk;
    int readPosition;

    public CaptureChunkReader(IMicrophone microphone, int chunkSamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSamples, 1);
        this.microphone = microphone;
        ChunkSamples = chunkSamples;
        chunk = new float[chunkSamples];
    }

    public int ChunkSamples { get; }

    /// <summary>Starts reading at the buffer's beginning; call when a capture starts.</summary>
    public void Reset() => readPosition = 0;

    /// <summary>Hands every complete chunk written since the last read to <paramref name="onChunk"/>, in order.</summary>
    public void ReadChunks(CaptureChunkHandler onChunk)
    {
        var length = microphone.BufferSamples;
        if (length == 0) return;
        var position = microphone.Position;
        var unread = position >= readPosition ? position - readPosition : position + length - readPosition;
        while (unread >= ChunkSamples)
        {
            microphone.GetData(chunk, readPosition);
            readPosition += ChunkSamples;
            if (microphone.Looping) readPosition %= length;
            unread -= ChunkSamples;
            onChunk(chunk);
        }
    }
}
