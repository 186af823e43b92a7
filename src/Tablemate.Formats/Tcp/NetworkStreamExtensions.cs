using System.Runtime.CompilerServices;

namespace Tablemate.Formats.Tcp;

public static class NetworkStreamExtensions
{
    /// <summary>Reads until <paramref name="amount"/> bytes are in; false when the stream ends first. Short reads just ask for the rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool ReadExactly(Stream stream, byte[] buffer, int amount)
    {
        var read = 0;
        while (read < amount)
        {
            var n = ReadSafely(stream, buffer, read, amount - read);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    /// <summary>
    /// One read; a failed or closed connection counts as the end of the stream (0 bytes). A read time-out
    /// is not an end the connection met by itself, so it goes on to the caller as the IOException it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int ReadSafely(Stream stream, byte[] buffer, int offset, int size)
    {
        try
        {
            return stream.Read(buffer, offset, size);
        }
        catch (IOException e) when (e.InnerException is not System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.TimedOut })
        {
            return 0;
        }
        catch (ObjectDisposedException)
        {
            return 0;
        }
    }
}
