using System.Diagnostics;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Orvane.Engine.Rendering.Color;
using EngineTexture = Orvane.Engine.Rendering.Texture2D;
using Transform = Orvane.Engine.Core.Transform;

namespace RenderLoop.Bench;

/// <summary>
/// The engine drawing N sprites from one atlas with M tweens running, against a bare Raylib-cs loop
/// drawing the same N textured sprites (same texture, sizes, turns and moving share) with
/// DrawTexturePro. Both run unthrottled in a window of the same size. Per frame: the whole frame (with the
/// buffer swap, where the software rasteriser does its work) and the CPU part before the swap; bytes
/// allocated on the main thread around the measured frames.
/// </summary>
public static class RenderBenchmarks
{
    private const int WarmupFrames = 240;
    private const int Rounds = 3;
    private const int MeasuredFrames = 600;
    private const float Step = 1f / 60f;

    /// <summary>
    /// Mesa's software rasteriser starts a thread per core; on a machine shared with other work the
    /// frame then waits on whichever thread was descheduled, and frame times swung by a fifth from run
    /// to run. Both sides get the same few threads unless the caller chose a number.
    /// </summary>
    public static readonly string RasterThreads = Environment.GetEnvironmentVariable(RasterThreadsVariable) is { Length: > 0 } chosen ? chosen : "4";

    private const string RasterThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Mode name of a child process that measures one case.</summary>
    public const string CaseMode = "frames-case";

    /// <summary>
    /// Measures each case (bare and engine at each size) in a process of its own: in one shared GL
    /// context the software rasteriser drew the engine's frames several times slower after the bare
    /// case had run than when the engine's case ran first, so only fresh processes compare fairly.
    /// </summary>
    public static List<FrameStats> Run(int[] spriteCounts, int tweens)
    {
        var results = new List<FrameStats>();
        string self = typeof(RenderBenchmarks).Assembly.Location;
        foreach (int sprites in spriteCounts)
        {
            // Rounds take turns, so both sides meet the same load from the rest of the machine.
            var bare = new List<FrameStats>();
            var engine = new List<FrameStats>();
            for (int round = 0; round < Rounds; round++)
            {
                bare.Add(RunChild(self, "bare", sprites, tweens));
                engine.Add(RunChild(self, "engine", sprites, tweens));
            }

            results.Add(FrameStats.Combine(bare));
            results.Add(FrameStats.Combine(engine));
        }

        return results;
    }

    /// <summary>The child's side of <see cref="Run"/>: one case in a fresh window, its figures on standard output.</summary>
    public static void RunCase(string side, int sprites, int tweens)
    {
        Log.ConsoleOutput = false;
        FrameStats stats;
        using (var window = RaylibWindow.Open(540, 960, "render bench"))
        {
            SetTargetFPS(0);
            using var device = new RaylibGraphicsDevice();
            stats = side == "bare" ? Bare(sprites, tweens) : Engine(device, sprites, tweens);
        }

        Console.Out.WriteLine(stats.Serialize());
    }

    private static FrameStats RunChild(string self, string side, int sprites, int tweens)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment[RasterThreadsVariable] = RasterThreads;
        start.ArgumentList.Add(self);
        start.ArgumentList.Add(CaseMode);
        start.ArgumentList.Add(side);
        start.ArgumentList.Add(sprites.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(tweens.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith(FrameStats.Prefix, StringComparison.Ordinal));
        if (process.ExitCode != 0 || line == null)
        {
            throw new InvalidOperationException($"The {side} case at {sprites} sprites failed (exit code {process.ExitCode}): {output}");
        }

        return FrameStats.Parse(line);
    }

    private static FrameStats Engine(RaylibGraphicsDevice device, int count, int tweenCount)
    {
        GameLoop.ResetForTests();
        Time.TargetFrameRate = 0;
        RenderPipeline.Device = device;
        var atlas = BuildAtlas();
        var star = atlas.Get("star");
        var fin = atlas.Get("fin");

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = Color.FromHex("#0B1230");
        var random = new Random(7);
        var transforms = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("sprite");
            go.Transform.Position = new Vector3((random.NextSingle() * 10.8f) - 5.4f, (random.NextSingle() * 19.2f) - 9.6f, 0f);
            if (i % 3 == 0)
            {
                go.Transform.EulerAngles = new Vector3(0f, 0f, random.NextSingle() * 360f);
            }

            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = i % 2 == 0 ? star : fin;
            renderer.SortingOrder = i % 5;
            transforms[i] = go.Transform;
        }

        Tweens.Prewarm(tweenCount);
        for (int i = 0; i < tweenCount && i < count; i++)
        {
            var t = transforms[i];
            t.MoveTo(t.Position + new Vector3(1.5f, 0.8f, 0f), 0.5f + (0.01f * (i % 50))).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        var stats = Measure($"engine  N={count} M={Math.Min(tweenCount, count)}", () =>
        {
            device.BeginFrame();
            GameLoop.Tick(Step);
            device.EndFrame();
        });

        if (Tweens.ActiveCount != Math.Min(tweenCount, count))
        {
            throw new InvalidOperationException($"expected {tweenCount} tweens running, found {Tweens.ActiveCount}");
        }

        RenderPipeline.Device = null;
        GameLoop.ResetForTests();
        return stats;
    }

    private static unsafe FrameStats Bare(int count, int moving)
    {
        // The same picture as the engine's atlas, uploaded by hand.
        var atlas = BuildAtlas();
        var pixels = atlas.Texture.Pixels;
        Raylib_cs.Texture2D texture;
        fixed (Color32* data = pixels)
        {
            var image = new Image { Data = data, Width = atlas.Texture.Width, Height = atlas.Texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }

        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
        var star = atlas.Get("star");
        var fin = atlas.Get("fin");
        float pixelsPerUnit = 960f / 19.2f;
        var random = new Random(7);
        var sprites = new (Rectangle Source, Vector2 Position, Vector2 Size, float Rotation)[count];
        for (int i = 0; i < count; i++)
        {
            var sprite = i % 2 == 0 ? star : fin;
            var world = new Vector2((random.NextSingle() * 10.8f) - 5.4f, (random.NextSingle() * 19.2f) - 9.6f);
            // The engine turns counter-clockwise with y up, DrawTexturePro clockwise with y down: the
            // same angle, negated, gives the same picture.
            float rotation = i % 3 == 0 ? -(random.NextSingle() * 360f) : 0f;
            var r = sprite.Rect;
            var source = new Rectangle(r.X, atlas.Texture.Height - r.Y - r.Height, r.Width, r.Height);
            sprites[i] = (source, new Vector2(270f + (world.X * pixelsPerUnit), 480f - (world.Y * pixelsPerUnit)), sprite.Size * pixelsPerUnit, rotation);
        }

        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
        }

        // Drawn in sorting-order groups, as the engine draws them.
        Array.Sort(order, (a, b) => (a % 5).CompareTo(b % 5) != 0 ? (a % 5).CompareTo(b % 5) : a.CompareTo(b));
        float time = 0f;
        var background = new Raylib_cs.Color(11, 18, 48, 255);
        var stats = Measure($"bare raylib N={count} M={Math.Min(moving, count)}", () =>
        {
            time += Step;
            ClearBackground(background);
            for (int k = 0; k < order.Length; k++)
            {
                int i = order[k];
                ref var s = ref sprites[i];
                var position = s.Position;
                if (i < moving)
                {
                    float phase = 0.5f - (0.5f * MathF.Cos(time * MathF.PI / (0.5f + (0.01f * (i % 50)))));
                    position += new Vector2(1.5f * pixelsPerUnit * phase, -0.8f * pixelsPerUnit * phase);
                }

                var dest = new Rectangle(position.X, position.Y, s.Size.X, s.Size.Y);
                DrawTexturePro(texture, s.Source, dest, s.Size * 0.5f, s.Rotation, Raylib_cs.Color.White);
            }
        });

        UnloadTexture(texture);
        return stats;
    }

    private static FrameStats Measure(string name, Action frame)
    {
        for (int i = 0; i < WarmupFrames; i++)
        {
            OneFrame(frame);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var frameMs = new double[MeasuredFrames];
        var submitMs = new double[MeasuredFrames];
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            BeginDrawing();
            frame();
            Rlgl.DrawRenderBatchActive();
            long submitted = Stopwatch.GetTimestamp();
            EndDrawing();
            long end = Stopwatch.GetTimestamp();
            submitMs[i] = Stopwatch.GetElapsedTime(start, submitted).TotalMilliseconds;
            frameMs[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return new FrameStats(name, frameMs, submitMs, allocated, GC.CollectionCount(0) - collections);
    }

    private static void OneFrame(Action frame)
    {
        BeginDrawing();
        frame();
        EndDrawing();
    }

    private static TextureAtlas BuildAtlas()
    {
        var atlas = new TextureAtlas("bench", 512, 512);
        atlas.Add("star", Paint(48, 48, new Color32(255, 201, 60, 255)), 100f);
        atlas.Add("fin", Paint(64, 96, new Color32(255, 77, 94, 255)), new Vector2(0.5f, 0.5f), 100f);
        atlas.Texture.Apply();
        return atlas;
    }

    private static EngineTexture Paint(int width, int height, Color32 colour)
    {
        var texture = new EngineTexture(width, height, "piece");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // A soft disc, so blending and edges are part of the work.
                float dx = ((x + 0.5f) / width) - 0.5f;
                float dy = ((y + 0.5f) / height) - 0.5f;
                float d = MathF.Sqrt((dx * dx) + (dy * dy)) * 2f;
                byte alpha = (byte)(Math.Clamp(1.2f - d, 0f, 1f) * 255f);
                texture.SetPixel(x, y, colour with { A = alpha });
            }
        }

        return texture;
    }
}
