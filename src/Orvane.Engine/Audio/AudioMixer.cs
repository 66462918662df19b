namespace Orvane.Engine.Audio;

/// <summary>
/// The master, music and effects volumes that every source plays through (a source's volume is
/// multiplied by its group's and by the master volume). Volumes are clamped to 0..1; a change reaches
/// the voices already playing at once. Main thread only.
/// </summary>
public static class AudioMixer
{
    private static float _master = 1f;
    private static float _music = 1f;
    private static float _effects = 1f;

    public static float MasterVolume
    {
        get => _master;
        set => Change(ref _master, value, nameof(MasterVolume));
    }

    public static float MusicVolume
    {
        get => _music;
        set => Change(ref _music, value, nameof(MusicVolume));
    }

    public static float EffectsVolume
    {
        get => _effects;
        set => Change(ref _effects, value, nameof(EffectsVolume));
    }

    /// <summary>The group's own volume (without the master).</summary>
    public static float GetVolume(AudioGroup group) => group switch
    {
        AudioGroup.Music => _music,
        AudioGroup.Effects => _effects,
        _ => throw new ArgumentOutOfRangeException(nameof(group), group, "Unknown audio group."),
    };

    public static void SetVolume(AudioGroup group, float volume)
    {
        switch (group)
        {
            case AudioGroup.Music:
                MusicVolume = volume;
                break;
            case AudioGroup.Effects:
                EffectsVolume = volume;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(group), group, "Unknown audio group.");
        }
    }

    /// <summary>What a source of <paramref name="group"/> at full volume is played at: group × master.</summary>
    public static float GroupGain(AudioGroup group) => GetVolume(group) * _master;

    /// <summary>All volumes back to 1 (tests; the engine reset does it too).</summary>
    public static void Reset()
    {
        _master = 1f;
        _music = 1f;
        _effects = 1f;
        AudioSystem.ApplyVolumes();
    }

    private static void Change(ref float field, float value, string name)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "A volume must be a number from 0 to 1.");
        }

        var clamped = Math.Clamp(value, 0f, 1f);
        if (field == clamped)
        {
            return;
        }

        field = clamped;
        AudioSystem.ApplyVolumes();
    }
}
