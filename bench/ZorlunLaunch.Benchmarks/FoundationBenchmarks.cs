/*
 * Prepares the time scheduler, the preferences and the save system once, then times single calls
 * into them. Setup points the static data folder at a temporary directory before preferences and
 * saves are used, and registers ten callbacks that all add to one counter. The benchmarks share
 * that state, and Cleanup detaches it and deletes the directory.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrvaneGames.SaveSystem;
using OrvaneGames.TimeSystem;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.Foundation;
using Util = OrvaneGames.Utilities.Utilities;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The foundation's per-frame calls (scheduler tick, capsule angle clamp, arc test, preference reads)
/// must not allocate; the save round trip is measured for scale, it runs only when a setting changes.
/// </summary>
[MemoryDiagnoser]
public class FoundationBenchmarks
{
    private readonly Action<long>[] _callbacks = new Action<long>[10];
    private string _dataDir = "";
    private long _ticks;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        // The GUID in the name gives each run its own folder, so Cleanup can delete it recursively
        // without touching another run's files.
        _dataDir = Path.Combine(Path.GetTempPath(), "zorlun-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Configure(_dataDir);
        Preferences.Reload();
        Preferences.SetInt("PracticeScore", 1200);
        SavesManager.ResetForTests();
        SavesManager.RegisterRecord<GameSettings.Save>(GameSettings.SaveRecordName);

        TimeProgression.ResetForTests();
        TimeProgression.Start();
        for (int i = 0; i < _callbacks.Length; i++)
        {
            _callbacks[i] = ms => _ticks += ms;
            // The second argument runs from 50 to 140 in steps of 10, so no two registrations
            // share a value.
            TimeProgression.Register(_callbacks[i], 50 + (i * 10));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TimeProgression.ResetForTests();
        DataFolder.Configure(null);
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Description = "TimeProgression.UpdateTime, 10 registrations, 60 fps")]
    public long SchedulerTick()
    {
        TimeProgression.UpdateTime(1f / 60f);
        return _ticks;
    }

    [Benchmark(Description = "Utilities.ClampAngle")]
    public float ClampAngle()
    {
        // Moves the input by 7.3 a call and wraps it below 360 (358 becomes 5.3), so calls cover
        // angles both inside and outside the -45 to 45 range.
        _angle = (_angle + 7.3f) % 360f;
        return Util.ClampAngle(_angle, -45f, 45f);
    }

    [Benchmark(Description = "Utilities.VectorAngleInArc")]
    public bool VectorAngleInArc() => Util.VectorAngleInArc(new Vector2(0.3f, 0.9f), 10f, 60f);

    [Benchmark(Description = "Preferences.GetInt")]
    public int PreferenceRead() => Preferences.GetInt("PracticeScore");

    [Benchmark(Description = "SavesManager Save + Load of GameSettings.Save")]
    public float SaveRoundTrip()
    {
        SavesManager.Save(new GameSettings.Save { MusicVolume = 0.4f }, "GameSettings");
        return SavesManager.Load<GameSettings.Save>("GameSettings")!.MusicVolume;
    }
}
