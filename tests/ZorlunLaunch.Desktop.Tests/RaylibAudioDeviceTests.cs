using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Orvane.Engine.Raylib.Audio;
using ZorlunLaunch.Desktop.Tests.Display;
using static Raylib_cs.Raylib;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>
/// The Raylib sound device on a real audio pipeline: ALSA's null sink stands in for the sound card,
/// so miniaudio mixes and sends frames as it would to speakers, and what it mixed is read back from
/// Raylib's mixed-output hook. Voices, their volumes, loops, pauses and stops are checked by level.
/// </summary>
[Collection(AudioCollection.Name)]
public sealed partial class RaylibAudioDeviceTests : IDisposable
{
    // A steady level rather than a tone: what a volume or a second voice does is read straight off it.
    private const float Level = 0.4f;
    private const float Tolerance = 0.02f;

    // A centred voice reaches each side at 0.6875 of its level (Raylib's pan law, 0.5 x (3 - 0.5²) x 0.5).
    private const float Heard = Level * 0.6875f;

    private const double CardRate = 48000;
    private static float _peak;
    private static int _peakReset;
    private static int _blocks;
    private static long _frames;

    private readonly RaylibAudioDevice? _device;
    private readonly List<string> _lines = new();
    private readonly AudioClip _clip;

    public RaylibAudioDeviceTests(NullSoundCard card)
    {
        Log.ConsoleOutput = false;
        Log.LineWritten += OnLine;
        var samples = new float[48000 * 10]; // ten seconds: longer than any test plays it
        Array.Fill(samples, Level);
        _clip = new AudioClip("steady", samples, 1, 48000);
        if (card.Ready)
        {
            _device = RaylibAudioDevice.Install();
            if (_device != null)
            {
                Attach();
            }
        }
    }

    public void Dispose()
    {
        if (_device != null)
        {
            Detach();
            _device.Dispose();
        }

        Log.LineWritten -= OnLine;
        AudioSystem.Device = new NullAudioDevice();
    }

    [AudioFact]
    public void The_device_opens_on_the_null_sink_and_mixes_a_voice_at_its_volume()
    {
        Assert.True(_device != null, "the Raylib device did not open: " + string.Join(" | ", _lines));
        Assert.Same(_device, AudioSystem.Device);
        AssertLevel(0f, 0.15);

        AudioVoice voice = _device.CreateVoice(_clip);
        _device.Play(voice);
        AssertLevel(Heard, 0.2);

        _device.SetVolume(voice, 0.5f);
        AssertLevel(Heard * 0.5f, 0.2);

        _device.Pause(voice);
        Assert.True(_device.IsPaused(voice));
        AssertLevel(0f, 0.15);
        _device.Resume(voice);
        AssertLevel(Heard * 0.5f, 0.2);

        _device.Stop(voice);
        Assert.False(_device.IsPlaying(voice));
        AssertLevel(0f, 0.15);
    }

    [AudioFact]
    public void Two_voices_of_one_clip_add_up_and_a_looping_voice_outlasts_its_clip()
    {
        Assert.True(_device != null, "the Raylib device did not open: " + string.Join(" | ", _lines));
        var shortClip = new AudioClip("blip", Enumerable.Repeat(Level, 2400).ToArray(), 1, 48000);
        AudioVoice first = _device.CreateVoice(_clip);
        AudioVoice second = _device.CreateVoice(_clip);
        _device.Play(first);
        _device.Play(second);
        AssertLevel(2 * Heard, 0.2);
        _device.Stop(first);
        _device.Stop(second);

        // A twentieth of a second, looped: still sounding after many times its length.
        AudioVoice loop = _device.CreateVoice(shortClip);
        _device.SetLoop(loop, true);
        _device.Play(loop);
        AssertLevel(Heard, 0.5);
        Assert.True(_device.IsPlaying(loop));

        // The same clip played through ends by itself, and the device notices.
        AudioVoice once = _device.CreateVoice(shortClip);
        _device.Stop(loop);
        _device.Play(once);
        PeakOver(0.3);
        Assert.False(_device.IsPlaying(once));
        AssertLevel(0f, 0.15);
    }

    private void AssertLevel(float expected, double seconds)
    {
        long frames = Interlocked.Read(ref _frames);
        var watch = Stopwatch.StartNew();
        float heard = PeakOver(seconds);
        double mixed = (Interlocked.Read(ref _frames) - frames) / CardRate;
        Assert.True(
            Math.Abs(heard - expected) <= (expected == 0f ? 0.001f : Tolerance),
            $"heard {heard}, expected {expected}; {mixed:0.000} s mixed in {watch.Elapsed.TotalSeconds:0.000} s");
    }

    // Lets the device run (as the game's frames do) and returns the loudest sample mixed meanwhile,
    // after a short settling time so frames mixed before the change are not counted.
    private float PeakOver(double seconds)
    {
        Pump(0.06);
        Volatile.Write(ref _peakReset, 1);
        int from = Volatile.Read(ref _blocks);
        Pump(seconds);
        Assert.True(Volatile.Read(ref _blocks) > from, "nothing was mixed: the audio thread did not run");
        return Volatile.Read(ref _peak);
    }

    private void Pump(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            _device!.Update(1f / 60f);
            Thread.Sleep(5);
        }
    }

    private static unsafe void Attach()
    {
        Interlocked.Exchange(ref _frames, 0);
        AttachAudioMixedProcessor(&OnMixed);
    }

    private static unsafe void Detach() => DetachAudioMixedProcessor(&OnMixed);

    // Raylib's audio thread, after mixing: interleaved float frames, two channels.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMixed(void* buffer, uint frames)
    {
        float* samples = (float*)buffer;
        float peak = Interlocked.Exchange(ref _peakReset, 0) == 1 ? 0f : Volatile.Read(ref _peak);
        for (uint i = 0; i < frames * 2; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        Volatile.Write(ref _peak, peak);
        Interlocked.Increment(ref _blocks);
        Interlocked.Add(ref _frames, frames);
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (_lines)
        {
            _lines.Add(text);
        }
    }
}
