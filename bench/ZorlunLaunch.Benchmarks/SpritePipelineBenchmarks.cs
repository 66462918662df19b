using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Benchmarks;

/// <summary>
/// The world half of a frame on the recording device: N sprites from one atlas (a third of them turned,
/// all under a few parents, a tenth off screen), a few world texts, drawn through the main camera.
/// Also the camera brain's late step while it blends between two following, shaking views, and a
/// re-sort after one sorting order changed. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SpritePipelineBenchmarks
{
    private SpriteRenderer[] _sprites = [];
    private int _flip;

    [Params(500, 2000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        RenderPipeline.Device = new RecordingGraphicsDevice();
        RenderPipeline.DefaultFont = new Font("bench", "bench.ttf");

        var atlas = new TextureAtlas("bench", 512, 512);
        var star = atlas.Add("star", new Texture2D(16, 16), 100f);
        var fin = atlas.Add("fin", new Texture2D(32, 64), new Vector2(0.5f, 0f), 100f);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        var brain = camera.GameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(1e6f);
        var rocket = new GameObject("rocket").Transform;
        var pad = new GameObject("pad").AddComponent<VirtualCamera>();
        pad.Follow = rocket;
        pad.FollowDamping = 0.3f;
        var flyObject = new GameObject("fly");
        flyObject.SetActive(false);
        var fly = flyObject.AddComponent<VirtualCamera>();
        fly.Follow = rocket;
        fly.Priority = 20;
        fly.Noise = new CameraNoise(1) { AmplitudeGain = 3f };

        var parents = new Transform[8];
        for (var p = 0; p < parents.Length; p++)
        {
            parents[p] = new GameObject($"group{p}").Transform;
            parents[p].Position = new Vector3(p - 4f, 0f, 0f);
        }

        _sprites = new SpriteRenderer[Sprites];
        var random = new Random(7);
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject("sprite");
            go.Transform.SetParent(parents[i % parents.Length], false);
            var offScreen = i % 10 == 0;
            go.Transform.LocalPosition = new Vector3(
                (random.NextSingle() * 10f) - 5f + (offScreen ? 40f : 0f),
                (random.NextSingle() * 18f) - 9f,
                0f);
            if (i % 3 == 0)
            {
                go.Transform.EulerAngles = new Vector3(0f, 0f, random.NextSingle() * 360f);
            }

            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = i % 2 == 0 ? star : fin;
            renderer.SortingOrder = i % 5;
            _sprites[i] = renderer;
        }

        for (var i = 0; i < 8; i++)
        {
            var text = new GameObject("label").AddComponent<WorldText>();
            text.Text = "launch #3";
            text.Transform.Position = new Vector3(0f, i - 4f, 0f);
        }

        for (var i = 0; i < 10; i++)
        {
            GameLoop.Tick(1f / 60f);
        }

        flyObject.SetActive(true);
        for (var i = 0; i < 10; i++)
        {
            GameLoop.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.ResetForTests();

    /// <summary>Only the drawing: clear, cull and draw every sprite and text.</summary>
    [Benchmark]
    public void Render() => RenderPipeline.Render();

    /// <summary>A whole engine frame: the brain's blend and the drawing.</summary>
    [Benchmark]
    public void Frame() => GameLoop.Tick(1f / 60f);

    /// <summary>One sprite changes its sorting order, so the next drawing re-sorts first.</summary>
    [Benchmark]
    public void RenderAfterReorder()
    {
        _flip ^= 1;
        _sprites[_sprites.Length / 2].SortingOrder = _flip == 0 ? 0 : 4;
        RenderPipeline.Render();
    }
}
