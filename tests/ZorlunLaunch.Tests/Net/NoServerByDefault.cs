using System.Runtime.CompilerServices;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.Tests.Net;

/// <summary>
/// Tests that turn network requests on without a server of their own must not reach whatever listens on
/// the shipped development address (another run's server may): by default they talk to a loopback port
/// where nothing listens. Tests with a server set <see cref="ServerSettings.Current"/> themselves.
/// </summary>
internal static class NoServerByDefault
{
    public const string Address = "http://127.0.0.1:1";

    [ModuleInitializer]
    internal static void PointAtNothing()
    {
        Environment.SetEnvironmentVariable(ServerSettings.ServerVariable, Address);
        Environment.SetEnvironmentVariable(ServerSettings.MissionServerVariable, Address + "/mission/");
    }
}
