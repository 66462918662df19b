using Orvane.Engine.Core;

namespace Orvane.Engine.Audio;

/// <summary>
/// The process's audio: the one <see cref="IAudioDevice"/> and the sources that play through it. Each
/// frame, before input, the device is moved on by the frame's step (so a clip that does not loop ends
/// after its length) and finished one-shots are given back. Until a host sets a real device, a
/// <see cref="NullAudioDevice"/> keeps time silently. <see cref="GameLoop.ResetForTests"/> brings
/// everything back to that state. Main thread only.
/// </summary>
public static class AudioSystem
{
    /// <summary>The log line of a game that could not open its sound card.</summary>
    public const string SilentLogLine = "audio device unavailable, running silently";

    /// <summary>Where in the PreUpdate phase the device is updated (before input).</summary>
    public const int UpdateOrder = -1000;

    private static readonly List<AudioSource> Sources = new();
    private static readonly Action UpdateCallback = Update;
    private static IAudioDevice _device = new NullAudioDevice();
    private static bool _silentLogged;

    static AudioSystem()
    {
        GameLoop.AfterReset += OnEngineReset;
        GameLoop.AddHook(FramePhase.PreUpdate, UpdateCallback, UpdateOrder);
    }

    /// <summary>
    /// The device every source plays through. Setting it stops every source first (voices belong to
    /// the device that made them); sources carry on with the new device at their next Play.
    /// </summary>
    public static IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device))
            {
                return;
            }

            StopAllSources();
            _device = value;
        }
    }

    /// <summary>True while the device makes no sound (headless, tests, or no sound card).</summary>
    public static bool IsSilent => _device is NullAudioDevice;

    /// <summary>Enabled sources on active objects.</summary>
    public static int LiveSourceCount => Sources.Count;

    /// <summary>
    /// Falls back to a silent device because the real one could not open; writes
    /// <see cref="SilentLogLine"/> (with the reason) once per run, however often it is called.
    /// </summary>
    public static void RunSilently(string? reason = null)
    {
        if (!_silentLogged)
        {
            _silentLogged = true;
            Log.Warning(string.IsNullOrEmpty(reason) ? SilentLogLine : $"{SilentLogLine} ({reason})");
        }

        if (!IsSilent)
        {
            Device = new NullAudioDevice();
        }
    }

    /// <summary>True while the host holds every sound (the window is minimised).</summary>
    public static bool IsHostPaused { get; private set; }

    /// <summary>
    /// Holds everything that sounds now (the host calls it when the window is minimised, next to
    /// <see cref="GameLoop.SetApplicationPaused"/>) and lets exactly those sounds go on again after.
    /// Sounds the game paused itself stay paused.
    /// </summary>
    public static void SetHostPaused(bool paused)
    {
        if (IsHostPaused == paused)
        {
            return;
        }

        IsHostPaused = paused;
        for (var i = 0; i < Sources.Count; i++)
        {
            Sources[i].HoldForHost(paused);
        }
    }

    /// <summary>Stops every live source, one-shots included (a host shutting down).</summary>
    public static void StopAllSources()
    {
        for (var i = Sources.Count - 1; i >= 0; i--)
        {
            Sources[i].StopAndRelease();
        }
    }

    /// <summary>A fresh silent device, mixer at full volume, the silent line unsaid, hooks in place.</summary>
    public static void ResetForTests()
    {
        StopAllSources();
        Sources.Clear();
        _device = new NullAudioDevice();
        _silentLogged = false;
        IsHostPaused = false;
        AudioMixer.Reset();
        GameLoop.RemoveHook(FramePhase.PreUpdate, UpdateCallback);
        GameLoop.AddHook(FramePhase.PreUpdate, UpdateCallback, UpdateOrder);
    }

    internal static void Register(AudioSource source)
    {
        source.RegistryIndex = Sources.Count;
        Sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        var index = source.RegistryIndex;
        if (index < 0 || index >= Sources.Count || !ReferenceEquals(Sources[index], source))
        {
            return;
        }

        var last = Sources.Count - 1;
        if (index != last)
        {
            Sources[index] = Sources[last];
            Sources[index].RegistryIndex = index;
        }

        Sources.RemoveAt(last);
        source.RegistryIndex = -1;
    }

    /// <summary>The mixer changed: every live voice gets its new volume now.</summary>
    internal static void ApplyVolumes()
    {
        for (var i = 0; i < Sources.Count; i++)
        {
            Sources[i].ApplyVolume();
        }
    }

    private static void Update()
    {
        _device.Update(Time.DeltaTime);
        for (var i = 0; i < Sources.Count; i++)
        {
            Sources[i].ReleaseFinishedOneShots();
        }
    }

    private static void OnEngineReset() => ResetForTests();
}
