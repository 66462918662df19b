namespace Orvane.Engine.Audio;

/// <summary>The mixer group a source plays through; the settings drive each group's volume.</summary>
public enum AudioGroup
{
    /// <summary>Sound effects, engine loops and everything else that is not music.</summary>
    Effects,

    /// <summary>The soundtrack.</summary>
    Music,
}
