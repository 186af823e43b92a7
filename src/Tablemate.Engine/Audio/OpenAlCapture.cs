/*
 * Binds the native capture functions that OpenAlMicrophone uses and wraps the two raw queries in
 * AvailableSamples and DeviceNames. A device handle comes from alcCaptureOpenDevice, goes to the
 * start, sample and stop calls, and must not be used after alcCaptureCloseDevice. The library is
 * loaded at the first call, so a missing one shows up there as an exception.
 */
using System.Runtime.InteropServices;

namespace Tablemate.Engine.Audio;

/// <summary>The capture calls of OpenAL Soft (Debian libopenal1).</summary>
internal static partial class OpenAlCapture
{
    const string Library = "libopenal.so.1";
    public const int FormatMono16 = 0x1101;
    const int CaptureDeviceSpecifier = 0x310;
    const int CaptureSamples = 0x312;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr alcCaptureOpenDevice(string? deviceName, uint frequency, int format, int bufferSamples);

    /// <summary>
    /// The native boolean is a single byte, so the return value is marshalled as one.
    /// </summary>
    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool alcCaptureCloseDevice(IntPtr device);

    [LibraryImport(Library)]
    public static partial void alcCaptureStart(IntPtr device);

    [LibraryImport(Library)]
    public static partial void alcCaptureStop(IntPtr device);

    /// <summary>
    /// The buffer must have room for the requested samples and stay pinned during the call.
    /// </summary>
    [LibraryImport(Library)]
    public static unsafe partial void alcCaptureSamples(IntPtr device, short* buffer, int samples);

    [LibraryImport(Library)]
    private static partial void alcGetIntegerv(IntPtr device, int param, int size, out int value);

    [LibraryImport(Library)]
    private static partial IntPtr alcGetString(IntPtr device, int param);

    [LibraryImport(Library)]
    public static partial int alcGetError(IntPtr device);

    public static int AvailableSamples(IntPtr device)
    {
        alcGetIntegerv(device, CaptureSamples, 1, out var n);
        return n;
    }

    /// <summary>The capture device names, from OpenAL's list of NUL-separated names ending in a double NUL.</summary>
    public static List<string> DeviceNames()
    {
        var names = new List<string>();
        var p = alcGetString(IntPtr.Zero, CaptureDeviceSpecifier);
        if (p == IntPtr.Zero) return names;
        while (Marshal.PtrToStringUTF8(p) is { Length: > 0 } name)
        {
            names.Add(name);
            // Steps over the name and its NUL in bytes, not characters: "é" is one character but
            // two bytes, so the step is 3. The empty string at the list's final NUL ends the loop.
            p += System.Text.Encoding.UTF8.GetByteCount(name) + 1;
        }
        return names;
    }
}
