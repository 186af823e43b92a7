namespace Tablemate.Client.Voice;

/// <summary>A finished voice message as the scripts receive it.</summary>
[LuaClass("VoiceData")]
public sealed class VoiceData
{
    /// <summary>Recording time in whole seconds.</summary>
    public int length;

    /// <summary>The message: packets laid out by <see cref="VoiceMessage"/>.</summary>
    public byte[] byteData = [];
}
