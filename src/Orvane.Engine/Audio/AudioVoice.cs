namespace Orvane.Engine.Audio;

/// <summary>
/// A device's handle to one playing copy of a clip. The generation makes a released voice's handle
/// stale, so a late Stop or SetVolume on it touches nothing; <c>default</c> is no voice.
/// </summary>
public readonly record struct AudioVoice(int Slot, int Generation)
{
    public static AudioVoice None => default;

    /// <summary>False for <see cref="None"/>; a device still checks that the voice is live.</summary>
    public bool IsValid => Generation != 0;
}
