/*
 * Plays one of several roles chosen by the first argument, because the benchmarks start this same
 * program again as their child processes. The frames part launches one child per measured case and
 * the start-up part launches bare windows, and both read the results from the child's standard
 * output. The two child modes are handled first and return, so a child never goes on to start
 * benchmarks of its own. With no argument both parts run, frames before start-up; an unknown mode
 * matches no branch and ends without output.
 */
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
    // The arguments after the mode are side, sprite count and tween count, in the order
    // RenderBenchmarks.RunChild adds them; both ends use the invariant culture.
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

    // Run adds bare, then engine, for each sprite count, so the pairs start at even indexes: 0 and
    // 1 hold 500 sprites, 2 and 3 hold 2000.
    for (int i = 0; i + 1 < results.Count; i += 2)
    {
        var bare = results[i];
        var engine = results[i + 1];
        // The label relies on the double space in the engine's case name: "engine  N=500 M=200"
        // splits into "engine" and "N=500 M=200". A ratio above 1.00 means the engine took longer.
        Console.Out.WriteLine(
            $"ratio engine/bare {engine.Name.Split("  ")[1],-14} frame {engine.MedianFrameMs / bare.MedianFrameMs:0.00}  CPU submit {engine.MedianSubmitMs / bare.MedianSubmitMs:0.00}");
    }
}

if (mode is "all" or "startup")
{
    string dll = Path.Combine(AppContext.BaseDirectory, "ZorlunLaunch.Desktop.dll");
    string? readyToRun = StartupBenchmark.PublishReadyToRun(out string? published);
    string gameData = StartupBenchmark.PrimedDataFolder(dll);
    string? readyToRunData = readyToRun != null ? StartupBenchmark.PrimedDataFolder(readyToRun) : null;
    try
    {
        // The three take turns, a run each, so the rest of the machine weighs on them alike.
        var times = new List<double>();
        var bare = new List<double>();
        var ahead = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            times.Add(StartupBenchmark.RunWarm(dll, gameData));
            bare.Add(StartupBenchmark.RunBare());
            if (readyToRun != null)
            {
                ahead.Add(StartupBenchmark.RunWarm(readyToRun, readyToRunData!));
            }
        }

        // Sorts the caller's list in place, so run order is lost; with five runs the median is
        // index 2.
        static (double Median, double Min, double Max) Spread(List<double> values)
        {
            values.Sort();
            return (values[values.Count / 2], values[0], values[^1]);
        }

        var (reference, bareMin, bareMax) = Spread(bare);
        var (game, gameMin, gameMax) = Spread(times);
        Console.Out.WriteLine($"bare Raylib-cs window, start to first frame: median {reference:0} ms (min {bareMin:0}, max {bareMax:0}) over {bare.Count} runs");
        Console.Out.WriteLine($"desktop game, warm start to first frame: median {game:0} ms (min {gameMin:0}, max {gameMax:0}) over {times.Count} runs");
        Console.Out.WriteLine($"ratio game/bare start-up {game / reference:0.00}");
        if (ahead.Count > 0)
        {
            var (r2r, r2rMin, r2rMax) = Spread(ahead);
            Console.Out.WriteLine($"desktop game published ReadyToRun (as the player's package), warm start to first frame: median {r2r:0} ms (min {r2rMin:0}, max {r2rMax:0}) over {ahead.Count} runs");
            Console.Out.WriteLine($"ratio ReadyToRun game/bare start-up {r2r / reference:0.00}");
        }
    }
    finally
    {
        // A failed publish returns null for the dll but still sets its folder, so the folder is
        // tracked separately to be deleted here.
        foreach (string? folder in new[] { published, gameData, readyToRunData })
        {
            if (folder != null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
