using Tablemate.Engine.Audio.Speex;

namespace Tablemate.Client.Voice;

/// <summary>A recording mode: its rate, Speex band and 20 ms frame.</summary>
public sealed record VoiceRecordingMode(int Mode, SpeexBandMode Band, int FrameSamples)
{
    public static readonly VoiceRecordingMode Narrow = new(0, SpeexBandMode.Narrow, 160);
    public static readonly VoiceRecordingMode Wide = new(1, SpeexBandMode.Wide, 320);
    public static readonly VoiceRecordingMode UltraWide = new(2, SpeexBandMode.UltraWide, 640);

    public static VoiceRecordingMode Default => Wide;

    public static IReadOnlyList<VoiceRecordingMode> All { get; } = [Narrow, Wide, UltraWide];

    /// <summary>Indexed by a rate byte: every packet of a message is looked up here.</summary>
    static readonly VoiceRecordingMode?[] byRateKHz = ByRateKHz();

    public int Rate => Band.SampleRate();
    public byte RateKHz => (byte)(Rate / 1000);

    /// <summary>The mode a packet's rate byte names, or null for a rate no mode uses.</summary>
    public static VoiceRecordingMode? FromRateKHz(byte kHz) => byRateKHz[kHz];

    static VoiceRecordingMode?[] ByRateKHz()
    {
        var modes = new VoiceRecordingMode?[byte.MaxValue + 1];
        foreach (var mode in All) modes[mode.RateKHz] = mode;
        return modes;
    }

    /// <summary>The scripts' quality level: 1 is 8 kHz, 3 is 32 kHz, anything else 16 kHz.</summary>
    public static VoiceRecordingMode FromLevel(int level) => level switch
    {
        1 => Narrow,
        3 => UltraWide,
        _ => Wide,
    };
}
