using Orvane.Engine.Core;

namespace Orvane.Engine.Audio;

/// <summary>
/// A player of sounds on an object: one clip played with <see cref="Play"/> (looping or not), and any
/// number of overlapping one-shots with <see cref="PlayOneShot"/>. What reaches the speakers is
/// <see cref="Volume"/> × the group's volume × the master volume (see <see cref="AudioMixer"/>), or
/// silence while <see cref="Mute"/> is on — a muted source keeps playing, so unmuting it carries on
/// where the sound is now. A source that is disabled, or whose object is deactivated or destroyed,
/// stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> _oneShots = new(4);
    private AudioClip? _clip;
    private AudioVoice _voice;
    private IAudioDevice? _voiceDevice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private AudioGroup _group = AudioGroup.Effects;
    private bool _mainHeldByHost;

    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that plays now (not the one-shots).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            ReleaseMainVoice();
            _clip = value;
        }
    }

    /// <summary>Whether the clip starts over at its end; takes effect on a clip already playing too.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (HasMainVoice)
            {
                _voiceDevice!.SetLoop(_voice, value);
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
            {
                return;
            }

            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The source's own volume, clamped to 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a volume must be a number from 0 to 1.");
            }

            var clamped = Math.Clamp(value, 0f, 1f);
            if (_volume == clamped)
            {
                return;
            }

            _volume = clamped;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed and pitch together (1 = as made), clamped to <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a pitch must be a number.");
            }

            _pitch = Math.Clamp(value, MinPitch, MaxPitch);
            if (HasMainVoice)
            {
                _voiceDevice!.SetPitch(_voice, _pitch);
            }

            for (var i = 0; i < _oneShots.Count; i++)
            {
                _voiceDevice?.SetPitch(_oneShots[i].Voice, _pitch);
            }
        }
    }

    /// <summary>The mixer group this source plays through; effects unless set.</summary>
    public AudioGroup Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group = value;
            ApplyVolume();
        }
    }

    /// <summary>Plays <see cref="Clip"/> each time the source is enabled (including when it is added).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while <see cref="Clip"/> sounds (a muted clip counts; a paused or finished one does not).</summary>
    public bool IsPlaying => HasMainVoice && _voiceDevice!.IsPlaying(_voice);

    /// <summary>True while <see cref="Clip"/> is paused.</summary>
    public bool IsPaused => HasMainVoice && _voiceDevice!.IsPaused(_voice);

    /// <summary>One-shots still sounding (or paused).</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>The volume the voices get now: 0 when muted, else volume × group × master.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * AudioMixer.GroupGain(_group);

    /// <summary>The device voice of <see cref="Clip"/>, or <see cref="AudioVoice.None"/> (for tests and tools).</summary>
    public AudioVoice Voice => HasMainVoice ? _voice : AudioVoice.None;

    internal int RegistryIndex { get; set; } = -1;

    private bool HasMainVoice => _voice.IsValid && ReferenceEquals(_voiceDevice, AudioSystem.Device);

    /// <summary>
    /// Plays <see cref="Clip"/> from the start (restarting it when it plays). Nothing happens without a
    /// clip; a disabled source logs a warning and stays quiet.
    /// </summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)) || _clip == null)
        {
            return;
        }

        var device = AudioSystem.Device;
        if (!HasMainVoice)
        {
            _voice = device.CreateVoice(_clip);
            _voiceDevice = device;
        }

        device.SetLoop(_voice, _loop);
        device.SetPitch(_voice, _pitch);
        device.SetVolume(_voice, EffectiveVolume);
        device.Play(_voice);
        _mainHeldByHost = false;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever plays, without touching <see cref="Clip"/>, at
    /// the source's volume × <paramref name="volumeScale"/> (clamped to 0..1 in the end).
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (float.IsNaN(volumeScale) || volumeScale < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, $"{this}: a one-shot's volume scale must be zero or more.");
        }

        if (!CanPlay(nameof(PlayOneShot)))
        {
            return;
        }

        var device = AudioSystem.Device;
        if (_oneShots.Count > 0 && !ReferenceEquals(_voiceDevice, device))
        {
            _oneShots.Clear();
        }

        var voice = device.CreateVoice(clip);
        device.SetPitch(voice, _pitch);
        device.SetVolume(voice, OneShotVolume(volumeScale));
        device.Play(voice);
        _voiceDevice = device;
        _oneShots.Add(new OneShot(voice, volumeScale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (HasMainVoice)
        {
            _voiceDevice!.Stop(_voice);
        }

        ReleaseOneShots();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (!ReferenceEquals(_voiceDevice, AudioSystem.Device))
        {
            return;
        }

        if (_voice.IsValid)
        {
            _voiceDevice!.Pause(_voice);
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            _voiceDevice!.Pause(_oneShots[i].Voice);
        }
    }

    /// <summary>Carries on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!ReferenceEquals(_voiceDevice, AudioSystem.Device))
        {
            return;
        }

        if (_voice.IsValid)
        {
            _voiceDevice!.Resume(_voice);
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            _voiceDevice!.Resume(_oneShots[i].Voice);
        }
    }

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnAwake && _clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        StopAndRelease();
        AudioSystem.Unregister(this);
    }

    internal void StopAndRelease()
    {
        ReleaseMainVoice();
        ReleaseOneShots();
        _voiceDevice = null;
    }

    /// <summary>Pauses what sounds now for the host, or resumes what the host paused.</summary>
    internal void HoldForHost(bool hold)
    {
        var device = _voiceDevice;
        if (device == null || !ReferenceEquals(device, AudioSystem.Device))
        {
            return;
        }

        if (hold)
        {
            _mainHeldByHost = _voice.IsValid && device.IsPlaying(_voice);
            if (_mainHeldByHost)
            {
                device.Pause(_voice);
            }
        }
        else if (_mainHeldByHost)
        {
            _mainHeldByHost = false;
            device.Resume(_voice);
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            if (hold && device.IsPlaying(shot.Voice))
            {
                device.Pause(shot.Voice);
                _oneShots[i] = shot with { HeldByHost = true };
            }
            else if (!hold && shot.HeldByHost)
            {
                device.Resume(shot.Voice);
                _oneShots[i] = shot with { HeldByHost = false };
            }
        }
    }

    internal void ApplyVolume()
    {
        if (_voiceDevice == null || !ReferenceEquals(_voiceDevice, AudioSystem.Device))
        {
            return;
        }

        if (_voice.IsValid)
        {
            _voiceDevice.SetVolume(_voice, EffectiveVolume);
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            _voiceDevice.SetVolume(_oneShots[i].Voice, OneShotVolume(_oneShots[i].VolumeScale));
        }
    }

    /// <summary>Gives back the voices of one-shots that have ended (each frame, from the audio system).</summary>
    internal void ReleaseFinishedOneShots()
    {
        if (_oneShots.Count == 0)
        {
            return;
        }

        var device = _voiceDevice;
        if (device == null || !ReferenceEquals(device, AudioSystem.Device))
        {
            _oneShots.Clear();
            return;
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var voice = _oneShots[i].Voice;
            if (device.IsPlaying(voice) || device.IsPaused(voice))
            {
                continue;
            }

            device.ReleaseVoice(voice);
            var last = _oneShots.Count - 1;
            _oneShots[i] = _oneShots[last];
            _oneShots.RemoveAt(last);
        }
    }

    private float OneShotVolume(float volumeScale) => Math.Clamp(EffectiveVolume * volumeScale, 0f, 1f);

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"{this}: {what} on a disabled audio source does nothing");
        return false;
    }

    private void ReleaseMainVoice()
    {
        _mainHeldByHost = false;
        if (HasMainVoice)
        {
            _voiceDevice!.ReleaseVoice(_voice);
        }

        _voice = AudioVoice.None;
    }

    private void ReleaseOneShots()
    {
        if (_voiceDevice != null && ReferenceEquals(_voiceDevice, AudioSystem.Device))
        {
            for (var i = 0; i < _oneShots.Count; i++)
            {
                _voiceDevice.ReleaseVoice(_oneShots[i].Voice);
            }
        }

        _oneShots.Clear();
    }

    private readonly record struct OneShot(AudioVoice Voice, float VolumeScale, bool HeldByHost = false);
}
