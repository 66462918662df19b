using RenderLoop.Bench;

// Needs a display (e.g. Xvfb :99 and DISPLAY=:99 LIBGL_ALWAYS_SOFTWARE=1). Run with:
//   dotnet run -c Release --project bench/RenderLoop.Bench            (frames and start-up)
//   dotnet run -c Release --project bench/RenderLoop.Bench -- frames  (frames only)
string mode = args.Length > 0 ? args[0] : "all";
int tweens = 200;

if (mode is "all" or "frames")
{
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
    Array.Sort(times);
    Console.Out.WriteLine($"desktop start to first frame: median {times[times.Length / 2]:0} ms (min {times[0]:0}, max {times[^1]:0}) over {times.Length} runs");
}
