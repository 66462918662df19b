using BenchmarkDotNet.Running;
using ZorlunLaunch.Server.Benchmarks;

// dotnet run -c Release --project bench/ZorlunLaunch.Server.Benchmarks -- places [--redis HOST:PORT]
// dotnet run -c Release --project bench/ZorlunLaunch.Server.Benchmarks -- load [--seconds S] [--connections C] [--rate WRITES] [--database CONN] [--redis HOST:PORT]
// dotnet run -c Release --project bench/ZorlunLaunch.Server.Benchmarks -- store [--seconds S] [--connections C]
// dotnet run -c Release --project bench/ZorlunLaunch.Server.Benchmarks -- --filter '*'   (BenchmarkDotNet)
return args.FirstOrDefault() switch
{
    "places" => await PlaceLatency.RunAsync(args[1..]),
    "load" => await LoadGenerator.RunAsync(args[1..]),
    "store" => await StoreLoad.RunAsync(args[1..]),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(PlaceLatency).Assembly).Run(args);
    return 0;
}
