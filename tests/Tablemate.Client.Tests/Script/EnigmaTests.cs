/*
 * Checks that the Enigma byte scrambler undoes itself and turns its wheels in step. Each byte is
 * XORed with one entry from each of three tables, picked by three positions that SetEncodeIndex or
 * SetDecodeIndex puts at one start value. Encode and decode keep separate positions, so both must
 * start at the same index, with the same wheel set, for the bytes to come back.
 */
using Tablemate.Engine.Diagnostics;
using Tablemate.Formats.Scripts;

namespace Tablemate.Client.Tests.Script;

public class EnigmaTests
{
    [Theory]
    [InlineData(4, 10)]
    [InlineData(0, 70_000)] // past a full turn of the second wheel
    [InlineData(255, 300)]
    public void EncodeThenDecodeRestoresTheBytes(int index, int length)
    {
        var source = new byte[length];
        new Random(length).NextBytes(source);
        var enigma = new Enigma();
        enigma.SetEncodeIndex(index);
        var scrambled = enigma.encode(source);
        Assert.NotEqual(source, scrambled);
        enigma.SetDecodeIndex(index);
        Assert.Equal(source, enigma.decode(scrambled));
    }

    [Fact]
    public void WheelsTurnLikeAnOdometer()
    {
        var enigma = new Enigma();
        enigma.SetDecodeIndex(255);
        // Zero bytes decode to the key stream itself, as x ^ 0 = x, so the table entries in use
        // show directly in the output.
        var zero = enigma.decode(new byte[2]);
        // All three at 255 for the first byte; every wheel carries over to 0 for the second.
        Assert.Equal(Enigma.STATIC_GEAR1[255] ^ Enigma.STATIC_GEAR2[255] ^ Enigma.STATIC_GEAR3[255], zero[0]);
        Assert.Equal(Enigma.STATIC_GEAR1[0] ^ Enigma.STATIC_GEAR2[0] ^ Enigma.STATIC_GEAR3[0], zero[1]);
        // Wheel 3 is the fast one: from (0, 0, 0) the second byte moves it alone.
        Assert.Equal((0, 0, 1), (enigma.m_iDecodeIdx1, enigma.m_iDecodeIdx2, enigma.m_iDecodeIdx3));
    }

    [Fact]
    public void OutOfRangeIndexIsLoggedAndLeavesThePositions()
    {
        var enigma = new Enigma(Logger.Error);
        enigma.SetDecodeIndex(7);
        using var log = EngineLog.Capture();
        enigma.SetDecodeIndex(256);
        Assert.True(log.Contains(LogSeverity.Error, "Index is out of range. Index=256"));
        Assert.Equal((7, 7, 7), (enigma.m_iDecodeIdx1, enigma.m_iDecodeIdx2, enigma.m_iDecodeIdx3));
    }

    [Fact]
    public void SecondWheelSetScramblesDifferently()
    {
        var a = new Enigma();
        var b = new Enigma();
        b.ChangeGEAR(true);
        a.SetEncodeIndex(4);
        b.SetEncodeIndex(4);
        var text = "function Main() end"u8.ToArray();
        Assert.NotEqual(a.encode(text), b.encode(text));
    }
}
