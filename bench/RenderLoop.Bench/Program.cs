using RenderLoop.Bench;

// Needs a display (e.g. Xvfb :99 and DISPLAY=:99 LIBGL_ALWAYS_SOFTWARE=1). Run with:
//   dotnet run -c Release --project bench/RenderLoop.Bench            (frames and start-up)
//   dotnet run -c Release --project bench/RenderLoop.Bench -- frames  (frames only)
//   dotnet run -c Release --project bench/RenderLoop.Bench -- startup (start-up only, warm, against a bare window)
string mode = args.Length > 0 ? args[0] : "all";
if (mode == StartupBenchmark.BareWindowMode)
{
    StartupBenchmark.BareWindow();
    return;
}

int tweens = 200;
if (mode == RenderBenchmarks.CaseMode)
{
    RenderBenchmarks.RunCase(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
    return;
}

if (mode is "all" or "frames")
{
    Console.Out.WriteLine($"software rasteriser threads for both sides (LP_NUM_THREADS): {RenderBenchmarks.RasterThreads}");
    var results = RenderBenchmarks.Run([500, 2000], tweens);
    foreach (var result in results)
    {
        Console.Out.WriteLine(result);
    }

    for (int i = 0; i + 1 < results.Count; i += 2)
    {
        var bare = results[i];
        var engine = results[i + 1];
        Console.Out.WriteLine(
            $"ratio engine/bare {engine.Name.Split("  ")[1],-14} frame {engine.MedianFrameMs / bare.MedianFrameMs:0.00}  CPU submit {engine.MedianSubmitMs / bare.MedianSubmitMs:0.00}");
    }
}

if (mode is "all" or "startup")
{
    string dll = Path.Combine(AppContext.BaseDirectory, "ZorlunLaunch.Desktop.dll");
    var times = StartupBenchmark.Run(dll, 5);
    var bare = StartupBenchmark.RunBare(5);
    Array.Sort(times);
    Array.Sort(bare);
    double game = times[times.Length / 2];
    double reference = bare[bare.Length / 2];
    Console.Out.WriteLine($"bare Raylib-cs window, start to first frame: median {reference:0} ms (min {bare[0]:0}, max {bare[^1]:0}) over {bare.Length} runs");
    Console.Out.WriteLine($"desktop game, warm start to first frame: median {game:0} ms (min {times[0]:0}, max {times[^1]:0}) over {times.Length} runs");
    Console.Out.WriteLine($"ratio game/bare start-up {game / reference:0.00}");
}
