using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
using ZorlunLaunch.Art.Painting;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The art and sounds are made at start-up, so their build time is start-up time: the whole set on
/// the thread pool (as the game does) and on one thread (a machine with a single free core), and one
/// character drawing and one big fill for the painter's own speed.
/// </summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    private Painter _canvas = null!;

    [GlobalSetup]
    public void Setup() => _canvas = new Painter(512, 512);

    [Benchmark]
    public GameArt ArtParallel() => GameArt.Build();

    [Benchmark]
    public GameArt ArtOneThread() => GameArt.Build(parallel: false);

    [Benchmark]
    public GameSounds SoundsParallel() => GameSounds.Build();

    [Benchmark]
    public GameSounds SoundsOneThread() => GameSounds.Build(parallel: false);

    /// <summary>One 200x216 walking drawing of the fox.</summary>
    [Benchmark]
    public Texture2D CharacterFrame()
    {
        var painter = new Painter(200, 216);
        CharacterPainter.Draw(painter, ZorlunType.Fennow, CharacterPose.Walk(0), new Vector2(100f, 16f), 1.42f);
        return painter.ToTexture("fennow");
    }

    /// <summary>An outlined circle 460 pixels across: the cost of a large soft-edged shape.</summary>
    [Benchmark]
    public Painter OutlinedCircle()
    {
        _canvas.FillOutlined(new Circle(new Vector2(256f, 256f), 230f), Color.White, Palette.Ink, 4f);
        return _canvas;
    }
}
