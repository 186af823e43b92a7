namespace Tablemate.Engine.Audio;

/// <summary>The capture device of a node; the device closes when the node goes.</summary>
public sealed class MicrophoneInput : Behaviour
{
    /// <summary>Captures through OpenAL.</summary>
    public MicrophoneInput() : this(new OpenAlMicrophone()) { }

    public MicrophoneInput(IMicrophone device) => Device = device;

    public IMicrophone Device { get; }

    protected internal override void OnDestroy() => Device.Dispose();
}
