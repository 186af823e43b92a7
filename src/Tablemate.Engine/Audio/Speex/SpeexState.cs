/*
 * Owns the native memory behind one Speex encoder or decoder, from creation to release. The
 * constructor takes the subclass's init and ctl calls as delegates, so one sequence serves both:
 * look up the mode, create the state, set up the bit buffer, ask for the frame size. Dispose, or
 * the finalizer, releases it all, going through the subclass's DestroyState for the state itself.
 */
using System.Runtime.InteropServices;

namespace Tablemate.Engine.Audio.Speex;

/// <summary>What encoder and decoder share: the native state, its bit buffer and the frame size.</summary>
public abstract unsafe class SpeexState : IDisposable
{
    private protected IntPtr State;
    private protected readonly IntPtr Bits;
    bool disposed;

    private protected SpeexState(SpeexBandMode mode, Func<IntPtr, IntPtr> init, Func<IntPtr, int, IntPtr, int> ctl)
    {
        Mode = mode;
        var modeTable = SpeexNative.speex_lib_get_mode((int)mode);
        if (modeTable == IntPtr.Zero) throw new ArgumentOutOfRangeException(nameof(mode), mode, "libspeex has no such mode");
        State = init(modeTable);
        if (State == IntPtr.Zero) throw new InvalidOperationException($"libspeex could not create a {mode}-band state");
        Bits = (IntPtr)NativeMemory.AllocZeroed(SpeexNative.BitsSize);
        SpeexNative.speex_bits_init(Bits);
        int frameSize;
        ctl(State, SpeexNative.GetFrameSize, (IntPtr)(&frameSize));
        FrameSize = frameSize;
    }

    public SpeexBandMode Mode { get; }
    public int SampleRate => Mode.SampleRate();

    /// <summary>Samples in one 20 ms frame: 160, 320 or 640.</summary>
    public int FrameSize { get; }

    private protected void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private protected abstract void DestroyState();

    public void Dispose()
    {
        if (disposed) return;
        // Set before the native frees, so a second call returns at once instead of freeing the
        // same pointers twice.
        disposed = true;
        DestroyState();
        SpeexNative.speex_bits_destroy(Bits);
        NativeMemory.Free((void*)Bits);
        GC.SuppressFinalize(this);
    }

    ~SpeexState()
    {
        if (!disposed) Dispose();
    }
}
