namespace Tablemate.Engine.Audio.Speex;

/// <summary>Speex band modes; the values are libspeex's mode ids.</summary>
public enum SpeexBandMode
{
    /// <summary>8 kHz, 160 samples a frame.</summary>
    Narrow = 0,
    /// <summary>16 kHz, 320 samples a frame.</summary>
    Wide = 1,
    /// <summary>32 kHz, 640 samples a frame.</summary>
    UltraWide = 2,
}

public static class SpeexBandModes
{
    public static int SampleRate(this SpeexBandMode mode) => mode switch
    {
        SpeexBandMode.Narrow => 8000,
        SpeexBandMode.Wide => 16000,
        SpeexBandMode.UltraWide => 32000,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
    };
}
