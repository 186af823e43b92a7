using System.Runtime.InteropServices;

namespace Tablemate.Engine.Audio.Speex;

/// <summary>The calls of Debian's libspeex1 (there is no unversioned library name without the dev package).</summary>
internal static unsafe partial class SpeexNative
{
    const string Library = "libspeex.so.1";

    /// <summary>sizeof(SpeexBits) is 48 on 64-bit Linux; allocate with room to spare.</summary>
    public const int BitsSize = 64;

    public const int SetEnhancement = 0;
    public const int GetFrameSize = 3;
    public const int SetQuality = 4;
    public const int SetVbr = 12;

    [LibraryImport(Library)] public static partial IntPtr speex_lib_get_mode(int mode);
    [LibraryImport(Library)] public static partial IntPtr speex_encoder_init(IntPtr mode);
    [LibraryImport(Library)] public static partial void speex_encoder_destroy(IntPtr state);
    [LibraryImport(Library)] public static partial int speex_encoder_ctl(IntPtr state, int request, void* value);
    /// <summary>Takes samples on the 16-bit scale; the input is scratch space the encoder may overwrite.</summary>
    [LibraryImport(Library)] public static partial int speex_encode(IntPtr state, float* input, IntPtr bits);
    [LibraryImport(Library)] public static partial IntPtr speex_decoder_init(IntPtr mode);
    [LibraryImport(Library)] public static partial void speex_decoder_destroy(IntPtr state);
    [LibraryImport(Library)] public static partial int speex_decoder_ctl(IntPtr state, int request, void* value);
    /// <summary>Gives samples on the 16-bit scale, unrounded; no bits means a lost frame to conceal.</summary>
    [LibraryImport(Library)] public static partial int speex_decode(IntPtr state, IntPtr bits, float* output);
    /// <summary>The 16-bit decode: what <see cref="speex_decode"/> gives, rounded halves up and clamped.</summary>
    [LibraryImport(Library)] public static partial int speex_decode_int(IntPtr state, IntPtr bits, short* output);
    [LibraryImport(Library)] public static partial void speex_bits_init(IntPtr bits);
    [LibraryImport(Library)] public static partial void speex_bits_destroy(IntPtr bits);
    [LibraryImport(Library)] public static partial void speex_bits_reset(IntPtr bits);
    [LibraryImport(Library)] public static partial int speex_bits_write(IntPtr bits, byte* output, int maxBytes);
    [LibraryImport(Library)] public static partial void speex_bits_read_from(IntPtr bits, byte* input, int length);
}
