using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/ZorlunLaunch.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(ZorlunLaunch.Benchmarks.LaunchPhaseBenchmarks).Assembly).Run(args);
