using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Orvane.Engine.Tests.Core;

namespace Orvane.Engine.Tests.Audio;

/// <summary>A clean engine with a fresh silent device; warnings are collected too.</summary>
public abstract class AudioTest : EngineTest
{
    protected AudioTest()
    {
        AudioSystem.ResetForTests();
        Device = (NullAudioDevice)AudioSystem.Device;
        Log.LineWritten += OnLine;
    }

    protected NullAudioDevice Device { get; }

    protected List<string> Warnings { get; } = new();

    /// <summary>A silent clip of <paramref name="seconds"/>; the silent device only needs its length.</summary>
    protected static AudioClip Clip(string name, double seconds) =>
        new(name, new float[(int)Math.Round(seconds * 8000)], 1, 8000);

    protected static AudioSource Source(string name = "speaker", Action<AudioSource>? configure = null)
    {
        var go = new GameObject(name);
        return configure == null ? go.AddComponent<AudioSource>() : go.AddComponent(configure);
    }

    private void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Warning)
        {
            Warnings.Add(line);
        }
    }
}
