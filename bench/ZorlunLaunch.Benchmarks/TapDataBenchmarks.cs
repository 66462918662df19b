using BenchmarkDotNet.Attributes;
using Orvane.Engine.Core;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The verdict lookup runs on every scored touch and must not allocate; the offline generator runs once
/// per practice game and allocates only its list.
/// </summary>
[MemoryDiagnoser]
public class TapDataBenchmarks
{
    private ScoreSettings _score = null!;
    private BalanceSettings _balance = null!;
    private float _quality;

    [GlobalSetup]
    public void Setup()
    {
        _score = SettingsLoader.Load<ScoreSettings>();
        _balance = SettingsLoader.Load<BalanceSettings>();
        GameRandom.InitState(1);
    }

    [Benchmark]
    public ScoreSettings.TapScoreData? VerdictLookup()
    {
        // Walk the qualities so every tier, and the last one, is reached.
        _quality += 0.07f;
        if (_quality > 1f)
        {
            _quality = 0f;
        }

        return _score.GetScoreData(_quality);
    }

    [Benchmark]
    public List<TapInputData> GenerateBiggestRocket() =>
        new OfflineTapDataGenerator(_balance.PartsPrices.Count, _balance).Generate();
}
