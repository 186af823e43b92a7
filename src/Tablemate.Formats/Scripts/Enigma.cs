namespace Tablemate.Formats.Scripts;

/// <summary>
/// The script de-scrambler: each byte is XORed with one byte from each of three 256-byte
/// wheels, which then turn like an odometer. The wheels are part of the scrambled-file
/// format; the packer scrambles with this same class, so both always agree.
/// </summary>
public class Enigma
{
    const int WheelSize = 256;

    // Permutations of 0..255 drawn from a fixed xorshift sequence per wheel; never change the
    // seeds, they are the format.
    public static readonly byte[] STATIC_GEAR1 = Wheel(0x9E3779B9);
    public static readonly byte[] STATIC_GEAR2 = Wheel(0x7F4A7C15);
    public static readonly byte[] STATIC_GEAR3 = Wheel(0x85EBCA6B);
    public static readonly byte[] Mono_GEAR1 = Wheel(0xC2B2AE35);
    public static readonly byte[] Mono_GEAR2 = Wheel(0x27D4EB2F);
    public static readonly byte[] Mono_GEAR3 = Wheel(0x165667B1);

    static Enigma? instance;

    readonly Action<string>? reportError;

    /// <param name="reportError">Where a refused start index is reported; the host passes its error log.</param>
    public Enigma(Action<string>? reportError = null) => this.reportError = reportError;

    public byte[] GEAR1 = STATIC_GEAR1;
    public byte[] GEAR2 = STATIC_GEAR2;
    public byte[] GEAR3 = STATIC_GEAR3;

    public int m_iDecodeIdx1, m_iDecodeIdx2, m_iDecodeIdx3;
    public int m_iEncodeIdx1, m_iEncodeIdx2, m_iEncodeIdx3;

    public static Enigma getInstance() => instance ??= new Enigma();

    /// <summary>Selects the second wheel set (true) or the default one.</summary>
    public void ChangeGEAR(bool mono)
    {
        (GEAR1, GEAR2, GEAR3) = mono ? (Mono_GEAR1, Mono_GEAR2, Mono_GEAR3) : (STATIC_GEAR1, STATIC_GEAR2, STATIC_GEAR3);
    }

    /// <summary>Whether an index can start the wheels; file names this long or longer cannot be de-scrambled.</summary>
    public static bool IsValidIndex(int index) => index >= 0 && index < WheelSize;

    public void SetDecodeIndex(int index)
    {
        if (!CheckIndex(index)) return;
        m_iDecodeIdx1 = m_iDecodeIdx2 = m_iDecodeIdx3 = index;
    }

    public void SetEncodeIndex(int index)
    {
        if (!CheckIndex(index)) return;
        m_iEncodeIdx1 = m_iEncodeIdx2 = m_iEncodeIdx3 = index;
    }

    public byte[] decode(byte[] source) => Turn(source, ref m_iDecodeIdx1, ref m_iDecodeIdx2, ref m_iDecodeIdx3);

    public byte[] encode(byte[] source) => Turn(source, ref m_iEncodeIdx1, ref m_iEncodeIdx2, ref m_iEncodeIdx3);

    bool CheckIndex(int index)
    {
        if (index >= GEAR1.Length || index >= GEAR2.Length || index >= GEAR3.Length || index < 0)
        {
            reportError?.Invoke("Index is out of range. Index=" + index);
            return false;
        }
        return true;
    }

    byte[] Turn(byte[] source, ref int p1, ref int p2, ref int p3)
    {
        var result = new byte[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            result[i] = (byte)(source[i] ^ GEAR1[p1] ^ GEAR2[p2] ^ GEAR3[p3]);
            if (++p3 < GEAR3.Length) continue;
            p3 = 0;
            if (++p2 < GEAR2.Length) continue;
            p2 = 0;
            if (++p1 >= GEAR1.Length) p1 = 0;
        }
        return result;
    }

    static byte[] Wheel(uint seed)
    {
        var wheel = new byte[WheelSize];
        for (var i = 0; i < WheelSize; i++) wheel[i] = (byte)i;
        var x = seed;
        for (var i = WheelSize - 1; i > 0; i--)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            var j = (int)(x % (uint)(i + 1));
            (wheel[i], wheel[j]) = (wheel[j], wheel[i]);
        }
        return wheel;
    }
}
