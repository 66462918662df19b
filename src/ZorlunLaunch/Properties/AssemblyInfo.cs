using System.Runtime.CompilerServices;

// Tests and benchmarks reset the process-wide state and reach the pure rules behind the components.
[assembly: InternalsVisibleTo("ZorlunLaunch.Tests")]
[assembly: InternalsVisibleTo("ZorlunLaunch.Benchmarks")]
[assembly: InternalsVisibleTo("ZorlunLaunch.EndToEnd.Tests")]
